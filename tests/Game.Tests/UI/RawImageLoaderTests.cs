/*
 * Checks that a raw image given an atlas sprite takes over the whole atlas texture and narrows its
 * UV rectangle to the sprite, for a full, an inner and an edge rectangle.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.UI;

public sealed class RawImageLoaderTests
{
    [Theory]
    [InlineData(0, 0, 256, 256)]
    [InlineData(128, 64, 64, 32)]
    [InlineData(192, 224, 64, 32)]
    public void A_raw_image_shows_only_its_sprites_part_of_an_atlas(float x, float y, float width, float height)
    {
        var atlas = new Texture2D(256, 256);
        var sprite = new Sprite(atlas, new Rect(x, y, width, height), new Vector2(0.5f, 0.5f));
        var image = new GameObject("Icon").AddComponent<RawImage>();
        RawImageLoader.ShowSprite(image, sprite);
        Assert.Same(atlas, image.Texture);
        // The image draws the texture pixels (u·w, (1 − v − h)·H, …): that must be the sprite's own rectangle.
        var uv = image.UvRect;
        Assert.Equal(x, uv.X * 256, 3);
        // For the sprite at (128, 64) sized 64×32, v is 0.625 and the height 0.125, so (1 − 0.625
        // − 0.125) · 256 gives back 64.
        Assert.Equal(y, (1 - uv.Y - uv.Height) * 256, 3);
        Assert.Equal(width, uv.Width * 256, 3);
        Assert.Equal(height, uv.Height * 256, 3);
    }
}
