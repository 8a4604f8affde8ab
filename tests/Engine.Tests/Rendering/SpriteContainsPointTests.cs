/*
 * Checks the sprite renderer's world point test just inside and just outside the edges of a scaled
 * sprite, on a headless host.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class SpriteContainsPointTests
{
    [Theory]
    [InlineData(10, 5, true)]
    [InlineData(10.9f, 5.4f, true)]
    [InlineData(11.1f, 5, false)]
    [InlineData(10, 5.6f, false)]
    public void AWorldPointIsTestedAgainstTheScaledSpriteRectangle(float x, float y, bool inside)
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject("Panel");
        go.Transform.Position = new Vector3(10, 5, -2);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        var r = go.AddComponent<SpriteRenderer>();
        var texture = new Texture2D(128, 128, new byte[128 * 128 * 4]);
        // 128 px at 128 px per unit is one unit, doubled in x by the scale. Centred on (10, 5),
        // the sprite covers x 9..11 and y 4.5..5.5.
        r.Sprite = new Sprite(texture, new Rect(0, 0, 128, 128), new Vector2(0.5f, 0.5f), 128, default, "panel");
        Assert.Equal(inside, r.ContainsWorldPoint(new Vector2(x, y)));
    }
}
