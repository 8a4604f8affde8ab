/*
 * Builds a temporary resources folder holding one atlas page and its sprite sheet, then writes a
 * bundle whose entries name that page by its resource path. Each test loads the same picture
 * through the bundle and through Resources and compares the texture objects by identity. The
 * resources path is static, so the constructor redirects it and Dispose puts it back.
 */
using Engine.Hosting;

namespace Engine.Tests.Assets;

/// <summary>
/// A bundle whose sprites are cut from a built-in atlas page: the bundle's callers and the built-in
/// resources' callers get one texture, and unloading the bundle leaves the built-in page alone.
/// </summary>
public sealed class BuiltInPageTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-builtin-page-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body replaces the path.
    /// </summary>
    private readonly string _resources = AppPaths.ResourcesPath;

    public BuiltInPageTests()
    {
        AppPaths.ResourcesPath = Path.Combine(_dir, "resources");
        Directory.CreateDirectory(Path.Combine(AppPaths.ResourcesPath, "Atlas"));
        Assert.True(new Texture2D(16, 8).SaveQoi(Path.Combine(AppPaths.ResourcesPath, "Atlas", "food.qoi")));
        // The page an older build wrote, still in the folder.
        Assert.True(new Texture2D(4, 4).SavePng(Path.Combine(AppPaths.ResourcesPath, "Atlas", "food.png")));
        // The sheet names the .qoi page. That page is 16 by 8 and the leftover .png is 4 by 4, so
        // the size of a loaded texture tells which of the two was used.
        var sheet = new SpriteSheet { Texture = "food.qoi", Sprites = { Carrot } };
        File.WriteAllText(Path.Combine(AppPaths.ResourcesPath, "Atlas", "food" + SpriteSheet.Extension), sheet.ToJson());
    }

    public void Dispose()
    {
        _host.Dispose();
        AppPaths.ResourcesPath = _resources;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds a new object on each read; the sheet and the bundle get equal but separate
    /// descriptions of the same cut.
    /// </summary>
    private static SpriteInfo Carrot => new() { Name = "carrot", Rect = [0, 0, 8, 8] };

    /// <summary>
    /// Writes a texture entry for the page and a sprite entry cut from it, then opens the file. The
    /// page is not looked up here: a name that matches nothing, like Atlas/none, comes to light
    /// when an asset is loaded.
    /// </summary>
    private AssetBundle Bundle(string page)
    {
        var file = Path.Combine(_dir, "art_food.b");
        new BundleWriter("art_food.b")
            .AddBuiltInPageAsset("Art/food", AssetKind.Texture, page)
            .AddBuiltInPageAsset("Art/food/carrot", AssetKind.Sprite, page, Carrot)
            .Save(file);
        return AssetBundle.LoadFromFile(file)!;
    }

    [Fact]
    public void The_bundle_and_the_built_in_resources_share_one_page_which_outlives_the_bundle()
    {
        using var logs = Log.Capture();
        var bundle = Bundle("Atlas/food");
        var builtIn = Resources.Load<Sprite>("Atlas/food/carrot")!;

        var sprite = bundle.LoadAsset<Sprite>("Art/food/carrot")!;
        Assert.Equal((16, 8), (builtIn.Texture.Width, builtIn.Texture.Height));
        Assert.Same(builtIn.Texture, sprite.Texture);
        Assert.Same(builtIn.Texture, bundle.LoadAsset<Texture2D>("Art/food"));
        Assert.Equal(new Rect(0, 0, 8, 8), sprite.Rect);

        // Passing true also destroys the objects loaded from the bundle. The sprite was made for
        // the bundle and goes, but the texture belongs to the resources and must stay usable.
        bundle.Unload(true);
        Assert.True(sprite.IsDestroyed);
        Assert.False(builtIn.Texture.IsDestroyed);
        Assert.Same(builtIn.Texture, Resources.Load<Texture2D>("Atlas/food"));
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_sprite_whose_built_in_page_was_unloaded_is_cut_again_from_the_reloaded_page()
    {
        var bundle = Bundle("Atlas/food");
        var first = bundle.LoadAsset<Sprite>("Art/food/carrot")!;
        // Destroys the page while the bundle stays open. If the bundle handed out its earlier
        // sprite again, that sprite would point at a destroyed texture.
        Resources.UnloadAsset(first.Texture);

        var again = bundle.LoadAsset<Sprite>("Art/food/carrot")!;
        Assert.False(again.Texture.IsDestroyed);
        Assert.Same(Resources.Load<Texture2D>("Atlas/food"), again.Texture);
        bundle.Unload(true);
    }

    [Fact]
    public void A_missing_built_in_page_gives_nothing_and_names_the_resource()
    {
        using var logs = Log.Capture();
        var bundle = Bundle("Atlas/none");

        Assert.Null(bundle.LoadAsset<Sprite>("Art/food/carrot"));
        // The message has to name both the missing page and the bundle that asked for it.
        Assert.Contains(logs.Errors, e => e.Contains("'Atlas/none'") && e.Contains("art_food.b"));
        bundle.Unload(true);
    }
}
