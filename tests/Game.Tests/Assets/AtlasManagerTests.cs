/*
 * Checks sprite lookup by atlas and sprite name, and which misses are logged as errors, against a
 * headless game host.
 */
using Engine;
using Engine.Hosting;
using Game.Tests.Framework;
using Vorn.Core;
using Vorn.Framework.Asset;

namespace Game.Tests.Assets;

public sealed class AtlasManagerTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Sprites_come_from_the_built_atlas_and_misses_are_reported_as_specified()
    {
        using var log = Log.Capture();
        var atlas = new AtlasManager();

        // The order matters: this miss must log nothing, while the same lookup after "carrot" has
        // been found must log an error.
        Assert.Null(atlas.GetAtlasSprite("food", "unicorn"));
        Assert.Empty(log.Errors);
        Assert.Equal("carrot", atlas.GetAtlasSprite("food", "carrot")!.Name);
        Assert.Null(atlas.GetAtlasSprite("food", "unicorn"));
        Assert.Contains("图片资源不存在。atlasName : food, spriteName : unicorn", log.Errors);
        // Two sprites of one atlas share the same texture object.
        Assert.Same(atlas.GetAtlasSprite("food", "carrot")!.Texture, atlas.GetAtlasSprite("food", "bread")!.Texture);

        Assert.Null(atlas.GetAtlasSprite("nowhere", "x"));
        Assert.Null(atlas.GetAtlasSprite("nowhere", "x"));
        // Two lookups give two errors, so a missing atlas is reported each time.
        Assert.Equal(2, log.Errors.Count(e => e == "图集不存在。atlasName ： nowhere"));
    }
}
