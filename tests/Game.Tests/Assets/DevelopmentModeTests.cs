/*
 * Starts a whole game in developer mode and checks that the resource module reads sprites from the
 * content folder, answers through callbacks within the next frames, and reports a missing asset
 * while no bundle loader exists.
 */
using Engine;
using Engine.Hosting;
using Game.Tests.Framework;
using Vorn.Core;
using Vorn.Framework.Asset;

namespace Game.Tests.Assets;

public sealed class DevelopmentModeTests : IDisposable
{
    private readonly GameFixture _game = GameFixture.Create(developMode: true);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Development_mode_reads_the_content_folder_on_the_next_frame()
    {
        Assert.True(_game.Host.StepUntil(() => _game.Game.isFrameInitDone, 30));
        using var log = Log.Capture();
        var got = new List<string>();
        Sprite? carrot = null;

        GameManager.ResourceModule.LoadBundleAsset<Sprite>("Art/food/carrot", s => { carrot = s; got.Add("carrot"); });
        GameManager.ResourceModule.LoadBundleAsset<Sprite>("Art/food/no_such", s => got.Add(s == null ? "none" : "?"));
        // Neither callback may run inside its own call, so a caller can finish its setup before
        // the sprite arrives.
        Assert.Empty(got);
        _game.Host.StepFrames(2);

        Assert.Equal(new[] { "carrot", "none" }, got);
        Assert.Equal(128, carrot!.Texture.Width);
        Assert.Contains("LoadBundleAsset error : 'Art/food/no_such'", log.Errors);
        Assert.Null(AssetManager.Loader);
    }
}
