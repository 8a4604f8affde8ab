/*
 * Runs scene documents through the engine on a headless host, with their files in a fresh
 * temporary folder. Two helpers put the same small JSON document either in the content folder or
 * in a bundle that is then loaded, so a test can give one scene name several sources and tell by
 * the root object which one was used. The Tiled tests write their map as inline text and let the
 * waking of a game object fill the tile map. The content and resources paths are static state, so
 * they are saved before a test and put back after it.
 */
using Engine.Hosting;
using Engine.Tiled;

namespace Engine.Tests.Scenes;

/// <summary>
/// Scenes written as documents: found in the loaded bundles, else in the content folder, behind code
/// scenes; loaded through the scene manager by any caller (the bundle loader's scene loader too), so
/// they raise the scene events; and tile layers of a Tiled map filled into a document's tile maps.
/// </summary>
public sealed class DocumentSceneTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-docscene-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run in textual order, so both paths are read after the host has started
    /// and before the constructor or a test replaces them.
    /// </summary>
    private readonly string? _content = AppPaths.ContentSourcePath;
    private readonly string _resources = AppPaths.ResourcesPath;

    public DocumentSceneTests()
    {
        // ContentScene writes straight into this folder, and File.WriteAllText creates no missing
        // directories.
        Directory.CreateDirectory(Path.Combine(_dir, "content", "scenes"));
        AppPaths.ContentSourcePath = Path.Combine(_dir, "content");
    }

    public void Dispose()
    {
        // The host stops while the paths still point at the test's folder, and the folder is
        // deleted last. An IOException, such as one from a file still open, leaves the folder
        // behind without failing the test.
        _host.Dispose();
        AppPaths.ContentSourcePath = _content;
        AppPaths.ResourcesPath = _resources;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// With two dollar signs, single braces are literal and only the doubled ones are filled in:
    /// "HallRoot" gives {"objects": [{"name": "HallRoot"}]}. The name goes in unescaped, so it must
    /// hold no quote or backslash.
    /// </summary>
    private static string Scene(string root) => $$"""{"objects": [{"name": "{{root}}"}]}""";

    private void ContentScene(string name, string root) => File.WriteAllText(Path.Combine(_dir, "content", "scenes", name + ".json"), Scene(root));

    private void BundleScene(string name, string root)
    {
        // Only the bundle's file name is in lower case: "Hall" becomes scene_hall.b, while the
        // asset inside keeps the name Scenes/Hall.
        var file = Path.Combine(_dir, "scene_" + name.ToLowerInvariant() + ".b");
        new BundleWriter("scene_" + name.ToLowerInvariant() + ".b").AddText("Scenes/" + name, AssetKind.Scene, Scene(root)).Save(file);
        Assert.NotNull(AssetBundle.LoadFromFile(file));
    }

    [Theory]
    [InlineData(false, false, "ContentRoot")]
    [InlineData(true, false, "BundleRoot")]
    [InlineData(true, true, "CodeRoot")]
    public void A_scene_comes_from_code_then_the_loaded_bundles_then_the_content_folder(bool inBundle, bool inCode, string expectedRoot)
    {
        // The content document exists in all three cases, and each case adds a source that must
        // win over the ones before it. With both flags true, three scenes named Hall exist and
        // CodeRoot must be the root.
        ContentScene("Hall", "ContentRoot");
        if (inBundle) BundleScene("Hall", "BundleRoot");
        if (inCode) SceneManager.CodeScenes.Register("Hall", s => s.CreateGameObject("CodeRoot"));

        // The same scene is asked for by its full asset path here and by its bare name below; both
        // forms must lead to Hall.
        Assert.True(SceneManager.Exists("Assets/Bundle/Scenes/Hall.json"));
        var scene = SceneManager.LoadScene("Hall");

        Assert.NotNull(scene);
        Assert.Equal(new[] { expectedRoot }, scene!.GetRootGameObjects().Select(g => g.Name));
        Assert.False(SceneManager.Exists("Nowhere"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bundle_loaders_scene_loads_raise_the_scene_events_and_end_with_the_scene(bool additive)
    {
        SceneManager.CodeScenes.Register("Login", s => s.CreateGameObject("LoginRoot"));
        SceneManager.LoadScene("Login");
        BundleScene("Hall", "HallRoot");
        // The handlers are attached after Login has loaded, so the list holds only what the load
        // of Hall raises.
        var events = new List<string>();
        SceneManager.SceneLoaded += (s, m) => events.Add($"loaded {s.Name} {m}");
        SceneManager.ActiveSceneChanged += (p, n) => events.Add($"active {p.Name}->{n.Name}");

        var op = SceneLoading.Loader.LoadSceneAsync("Hall", additive);
        // The load finishes over later steps of the host, so the test steps until it is done,
        // within a limit of 10.
        Assert.True(_host.StepUntil(() => op.IsDone, 10));

        Assert.NotNull(SceneRegistry.GetSceneByName("Hall"));
        Assert.Equal(additive, SceneRegistry.GetSceneByName("Login") != null);
        // An additive load leaves Login loaded and active, so no change of active scene is raised.
        // A single load replaces Login, and the change comes before the loaded event.
        Assert.Equal(additive ? new[] { "loaded Hall Additive" } : new[] { "active Login->Hall", "loaded Hall Single" }, events);

        var unload = SceneLoading.Loader.UnloadSceneAsync("Hall")!;
        Assert.True(_host.StepUntil(() => unload.IsDone, 10));
        Assert.Null(SceneRegistry.GetSceneByName("Hall"));
    }

    [Fact]
    public void A_tiled_layer_fills_its_tile_map_when_woken_and_a_sprite_named_by_a_property_covers_one_cell()
    {
        // A 32 px picture as a built-in resource, for a map of 32 px tiles; the property names it by path.
        AppPaths.ResourcesPath = Path.Combine(_dir, "resources");
        Directory.CreateDirectory(AppPaths.ResourcesPath);
        var picture = new Texture2D(32, 32);
        Assert.True(picture.SavePng(Path.Combine(AppPaths.ResourcesPath, "grass.png")));
        // The data "1,0" holds global tile ids: 1 is firstgid 1 plus tile id 0, and 0 is an empty
        // cell, so one tile is expected from two cells. The colour is written alpha first, so
        // #ff00ff00 is opaque green.
        const string tmx = """
            <map version="1.10" orientation="orthogonal" width="2" height="1" tilewidth="32" tileheight="32" infinite="0">
             <tileset firstgid="1" name="cells" tilewidth="32" tileheight="32" tilecount="1" columns="0">
              <tile id="0"><properties><property name="Sprite" value="grass"/><property name="Color" type="color" value="#ff00ff00"/></properties></tile>
             </tileset>
             <layer id="1" name="Ground" width="2" height="1"><properties><property name="sortingOrder" value="7"/></properties><data encoding="csv">1,0</data></layer>
            </map>
            """;
        var go = new GameObject("Ground");
        // The object stays inactive until its layer component has both Map and Layer, because the
        // filling happens on waking.
        go.SetActive(false);
        var tilemap = go.AddComponent<Tilemap>();
        var renderer = go.AddComponent<TilemapRenderer>();
        var layer = go.AddComponent<TiledLayer>();
        layer.Map = new TextAsset("World", System.Text.Encoding.UTF8.GetBytes(tmx));
        layer.Layer = "Ground";
        using var logs = Log.Capture();

        go.SetActive(true);

        Assert.Empty(logs.Errors);
        Assert.Equal(1, tilemap.TileCount);
        var tile = tilemap.GetTile<Tile>(new Vector3Int(0, 0))!;
        // The picture is 32 px wide and so is a map tile, so the sprite must measure 32 / 32 = 1
        // unit each way.
        Assert.Equal(new System.Numerics.Vector2(1, 1), tile.Sprite!.Size);
        Assert.Equal(Color.Green, tile.Color);
        Assert.Equal(7, renderer.SortingOrder);
    }

    [Fact]
    public void A_tiled_layer_without_its_layer_logs_the_name_and_leaves_the_tile_map_empty()
    {
        var go = new GameObject("Fog");
        go.SetActive(false);
        var tilemap = go.AddComponent<Tilemap>();
        var layer = go.AddComponent<TiledLayer>();
        // The map's one layer is named Ground, so the lookup of Fog below finds nothing.
        layer.Map = new TextAsset("World", System.Text.Encoding.UTF8.GetBytes(
            """<map orientation="orthogonal" width="1" height="1" tilewidth="8" tileheight="8" infinite="0"><layer name="Ground" width="1" height="1"><data encoding="csv">0</data></layer></map>"""));
        layer.Layer = "Fog";
        // Capture starts before the object is activated, as the error is logged during that call.
        using var logs = Log.Capture();

        go.SetActive(true);

        Assert.Contains(logs.Errors, e => e.Contains("no tile layer 'Fog'"));
        Assert.Equal(0, tilemap.TileCount);
    }
}
