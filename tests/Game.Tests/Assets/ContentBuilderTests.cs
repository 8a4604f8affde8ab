/*
 * Runs the ContentBuilder tool as a separate process over a small content folder written for each
 * test, then checks its exit code, its error text and the files it wrote. It is called in two
 * ways: with a content and an output folder it builds, and with check, the content folder and the
 * compiled game assembly it validates. Tests first write sound content with WriteValidContent or
 * WriteTown, and break one thing where a failure is wanted. The expected errors quote the tool's
 * wording and line numbers, so the sample documents and the tool's messages have to change
 * together.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Engine;
using Engine.Hosting;

namespace Game.Tests.Assets;

/// <summary>The content build as the game's build runs it: the tool over a small content folder.</summary>
public sealed class ContentBuilderTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per test instance keeps runs from meeting in the temporary folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tw-content-" + Guid.NewGuid().ToString("N"));

    private string Content => Path.Combine(_root, "content");
    private string Output => Path.Combine(_root, "out");

    public void Dispose()
    {
        // A test that fails before writing leaves no folder, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// Finds the tool by climbing from the test's output folder to the one holding Tilewood.slnx.
    /// The tool has to be built already, in the same configuration as the tests.
    /// </summary>
    private static string BuilderDll
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            // The folder above the framework folder names the configuration: for
            // bin/Release/net10.0 this gives Release.
            var config = dir.Parent!.Name;
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tilewood.slnx"))) dir = dir.Parent;
            return Path.Combine(dir!.FullName, "tools", "ContentBuilder", "bin", config, "net10.0", "ContentBuilder.dll");
        }
    }

    /// <summary>
    /// Creates missing folders and overwrites an existing file, so a test can replace part of the
    /// sound content.
    /// </summary>
    private void Write(string relativePath, string text)
    {
        var file = Path.Combine(Content, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Covers each destination once: art/food becomes art_food.b, the UI template templates_ui.b
    /// and the scene scene_hall.b, while templates/Resources stays outside the bundles as a
    /// built-in resource. The UI template and the scene each name a sprite, which gives both
    /// bundles a dependency on art_food.b.
    /// </summary>
    private void WriteValidContent()
    {
        Directory.CreateDirectory(Path.Combine(Content, "art", "food"));
        File.WriteAllBytes(Path.Combine(Content, "art", "food", "carrot.png"), BundleFixture.Png());
        File.WriteAllBytes(Path.Combine(Content, "art", "food", "bread.png"), BundleFixture.Png(8, 6));
        Write("templates/UI/Coin.json", """{"objects": [{"name": "Coin", "components": [{"type": "SpriteRenderer", "fields": {"Sprite": {"asset": "Art/food/carrot"}}}]}]}""");
        Write("templates/Resources/Plain.json", """{"objects": [{"name": "Plain"}]}""");
        Write("scenes/Hall.json", """{"objects": [{"name": "Table", "components": [{"type": "SpriteRenderer", "fields": {"Sprite": {"asset": "Art/food/bread"}}}]}]}""");
    }

    private (int Code, string Errors) RunBuilder() => RunBuilder(Content, Output);

    private static (int Code, string Errors) RunBuilder(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The command becomes dotnet ContentBuilder.dll followed by the arguments; ArgumentList
        // quotes each one, so paths with spaces survive.
        foreach (var a in args.Prepend(BuilderDll)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the tool runs. Waiting for exit first could hang, since a
        // process blocks once a redirected pipe is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the content builder did not finish");
        _ = stdout.Result;
        return (p.ExitCode, stderr.Result);
    }

    [Fact]
    public void A_clean_build_writes_the_bundles_the_manifest_the_configuration_and_the_built_in_resources()
    {
        WriteValidContent();

        var (code, errors) = RunBuilder();

        Assert.True(code == 0, errors);
        var bundles = Path.Combine(Output, "Data", "AssetData", "Bundle");
        // The file named plain Bundle holds the manifest; ordinal order puts its capital B ahead
        // of the lower-case names.
        Assert.Equal(new[] { "Bundle", "art_food.b", "scene_hall.b", "templates_ui.b" },
            Directory.GetFiles(bundles).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        var config = XDocument.Load(Path.Combine(Output, "Data", "AssetData", "File", "AssetBundleConfig.xml"));
        var map = config.Root!.Elements("ABList").ToDictionary(e => (string)e.Attribute("AssetName")!, e => (string)e.Attribute("BundleName")!);
        Assert.Equal("templates_ui.b", map["UI/Coin"]);
        Assert.Equal("art_food.b", map["Art/food/carrot"]);
        Assert.Equal("scene_hall.b", map["Scenes/Hall"]);
        Assert.False(map.ContainsKey("Plain"));

        using var host = HeadlessHost.Start(game: GameIdentity.HostOptions);
        var manifestBundle = AssetBundle.LoadFromFile(Path.Combine(bundles, "Bundle"))!;
        var manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        // Passing false frees the bundle but keeps the manifest object, which the checks below
        // still read.
        manifestBundle.Unload(false);
        Assert.Equal(new[] { "art_food.b" }, manifest.GetDirectDependencies("templates_ui.b"));
        Assert.Equal(new[] { "art_food.b" }, manifest.GetDirectDependencies("scene_hall.b"));
        Assert.Empty(manifest.GetDirectDependencies("art_food.b"));

        var resources = Path.Combine(Output, "Resources");
        Assert.True(File.Exists(Path.Combine(resources, "Plain.json")));
        Assert.True(File.Exists(Path.Combine(resources, "Atlas", "food.qoi")));
        Assert.True(File.Exists(Path.Combine(resources, "Atlas", "food" + SpriteSheet.Extension)));

        // The art bundle carries no copy of the atlas page: its sprites are cut from the built-in one.
        using (var zip = System.IO.Compression.ZipFile.OpenRead(Path.Combine(bundles, "art_food.b")))
            Assert.DoesNotContain(zip.Entries, e => e.FullName.EndsWith(".qoi", StringComparison.Ordinal) || e.FullName.EndsWith(".png", StringComparison.Ordinal));
        // ResourcesPath is static, so it is pointed at the new output only for this check and
        // restored in the finally block, even when an assertion throws.
        var shippedResources = AppPaths.ResourcesPath;
        AppPaths.ResourcesPath = resources;
        try
        {
            var art = AssetBundle.LoadFromFile(Path.Combine(bundles, "art_food.b"))!;
            Assert.Same(Resources.Load<Sprite>("Atlas/food/carrot")!.Texture, art.LoadAsset<Sprite>("Art/food/carrot")!.Texture);
            art.Unload(true);
        }
        finally
        {
            AppPaths.ResourcesPath = shippedResources;
        }
    }

    /// <summary>
    /// The first two cases name a sprite that does not exist. The third names one that does, but
    /// from a built-in template, which may not reach into a bundle.
    /// </summary>
    [Theory]
    [InlineData("templates/UI/Broken.json", "Art/food/none", "which content/ does not hold")]
    [InlineData("scenes/Broken.json", "Art/food/none", "which content/ does not hold")]
    [InlineData("templates/Resources/Broken.json", "Art/food/carrot", "which lives in a bundle; a built-in template can only name built-in resources")]
    public void A_document_that_names_an_asset_it_cannot_have_stops_the_build(string document, string asset, string reason)
    {
        WriteValidContent();
        Write(document, """{"objects": [{"name": "Broken", "components": [{"type": "SpriteRenderer", "fields": {"Sprite": {"asset": "ASSET"}}}]}]}""".Replace("ASSET", asset));

        var (code, errors) = RunBuilder();

        Assert.Equal(1, code);
        Assert.Contains($"error: content/{document}: names the asset '{asset}', {reason}", errors);
        // A refused build writes no Data folder at all, so a bad document cannot leave half of one
        // behind.
        Assert.False(Directory.Exists(Path.Combine(Output, "Data")));
    }

    // The second case runs as the game's build does once the game is compiled, with its assembly.
    [Theory]
    [InlineData("maps/Town.tmx", "<?xml version=\"1.0\"?><map version=\"1.10\" orientation=\"orthogonal\" width=\"4\" height=\"4\" tilewidth=\"32\" tileheight=\"32\"><layer id=\"1\" name=\"Ground\" width=\"4\" height=\"4\"><data encoding=\"csv\">1,1,", "cannot read tile map", false)]
    [InlineData("templates/UI/Odd.json", """{"objects": [{"name": "Odd", "components": [{"type": "NoSuchThing"}]}]}""", "content/templates/UI/Odd.json(1): object 'Odd' has the component type 'NoSuchThing'", true)]
    [InlineData("tables/UIPath.csv", "Id,Name,AssetPath\n99,NoSuchForm,UI/Coin\n", "content/tables/UIPath.csv(2): form id 99 is not a member of UIDefine", true)]
    [InlineData("tables/UIPath.csv", "Id,Name,AssetPath\n15,OrderForm,UI/Forms/NoSuchForm\n", "form OrderForm names the template UI/Forms/NoSuchForm, which content/templates does not hold", true)]
    [InlineData("tables/UIPath.csv", "Id,Name,AssetPath\n15,Orders,UI/Coin\n", "form id 15 is UIDefine.OrderForm in the game, not 'Orders'", true)]
    public void Broken_content_that_would_only_fail_at_run_time_stops_the_build(string file, string text, string reason, bool afterCompile)
    {
        // The sound content goes first, so the one file written over or beside it is the only
        // thing wrong: UI/Coin exists, for instance, and id 99 fails on the id alone.
        WriteValidContent();
        Write(file, text);

        // The check takes the game assembly because component types and UIDefine members are
        // defined in compiled code. It is given no output folder, so the Data assertion below
        // applies to builds alone.
        var (code, errors) = afterCompile
            ? RunBuilder("check", Content, Path.Combine(AppContext.BaseDirectory, "Tilewood.dll"))
            : RunBuilder();

        Assert.Equal(1, code);
        Assert.Contains(reason, errors);
        if (!afterCompile) Assert.False(Directory.Exists(Path.Combine(Output, "Data")));
    }

    // A town: a picture for its cells, a map of two layers whose fog tiles belong to area 1, the
    // area table, and a scene that shows both layers and points a camera at one of them.
    private const string TownMap = """
        <?xml version="1.0" encoding="UTF-8"?>
        <map version="1.10" orientation="orthogonal" renderorder="right-down" width="3" height="2" tilewidth="32" tileheight="32" infinite="0">
         <tileset firstgid="1" name="Cells" tilewidth="32" tileheight="32" tilecount="2" columns="0">
          <tile id="0" type="CustomTiles.MapTile"><properties><property name="Sprite" value="Atlas/tiles/grass"/></properties></tile>
          <tile id="1" type="CustomTiles.FoggyTile"><properties><property name="AreaId" type="int" value="1"/><property name="Sprite" value="Atlas/tiles/grass"/></properties></tile>
         </tileset>
         <layer id="1" name="Ground" width="3" height="2">
          <data encoding="csv">
        1,1,1,
        1,1,1
        </data>
         </layer>
         <layer id="2" name="Fog" width="3" height="2">
          <data encoding="csv">
        0,2,2,
        0,0,2
        </data>
         </layer>
        </map>
        """;

    private const string TownScene = """
        {"objects": [
          {"name": "Ground", "components": [
            {"type": "TiledLayer", "fields": {"Map": {"asset": "Maps/Town"}, "Layer": "Ground"}}
          ]},
          {"name": "Fog", "components": [
            {"type": "TiledLayer", "fields": {"Map": {"asset": "Maps/Town"}, "Layer": "Fog"}}
          ]},
          {"name": "Camera", "components": [
            {"type": "VirtualCamera", "fields": {
              "Follow": {"ref": "Ground"},
              "LensOrthographicSize": 4.7
            }}
          ]}
        ]}
        """;

    /// <summary>
    /// Writes the sound town, or the town with one file altered. Without arguments no path equals
    /// the null file, so both documents go out unchanged; when file is given, find and replace have
    /// to be given too.
    /// </summary>
    private void WriteTown(string? file = null, string? find = null, string? replace = null)
    {
        WriteValidContent();
        Directory.CreateDirectory(Path.Combine(Content, "art", "tiles"));
        File.WriteAllBytes(Path.Combine(Content, "art", "tiles", "grass.png"), BundleFixture.Png());
        // The fog tile's AreaId is 1, so the table needs a row with that id for the map to be
        // sound.
        Write("tables/MapArea.csv", "Id,Price\n1,71000001:5\n");
        foreach (var (path, text) in new[] { ("maps/Town.tmx", TownMap), ("scenes/Town.json", TownScene) })
            Write(path, path == file ? text.Replace(find!, replace!) : text);
    }

    [Fact]
    public void A_sound_map_and_the_scene_that_shows_it_build_and_pass_the_check()
    {
        WriteTown();
        // The same content has to pass both the build and the check, which shows that a failing
        // case below fails because of its own edit.
        var (code, errors) = RunBuilder();
        Assert.True(code == 0, errors);
        (code, errors) = RunBuilder("check", Content, Path.Combine(AppContext.BaseDirectory, "Tilewood.dll"));
        Assert.True(code == 0, errors);
    }

    // Each case breaks the sound town in one way; the error names the file and the line.
    public static TheoryData<string, string, string, string, bool> BrokenMapsAndScenes() => new()
    {
        // Maps: what the game would draw wrong or not at all.
        { "maps/Town.tmx", "value=\"Atlas/tiles/grass\"/></properties></tile>\n  <tile id=\"1\"", "value=\"Atlas/tiles/stone\"/></properties></tile>\n  <tile id=\"1\"",
            "content/maps/Town.tmx(4): tile 0 of tileset 'Cells' names the picture 'Atlas/tiles/stone', which content/ does not hold", false },
        { "maps/Town.tmx", "1,1,1\n</data>", "1,7,1\n</data>", "content/maps/Town.tmx(10): layer 'Ground' uses tile 7 at cell (1, 1), past its tilesets (the last tile is 2)", false },
        { "maps/Town.tmx", "name=\"AreaId\" type=\"int\" value=\"1\"", "name=\"AreaId\" type=\"int\" value=\"4\"",
            "content/maps/Town.tmx(5): tile 1 of tileset 'Cells' has AreaId 4, which no area of content/tables/MapArea.csv has", false },
        { "maps/Town.tmx", "name=\"Fog\"", "name=\"Mist\"", "content/maps/Town.tmx(13): layer 'Mist' is named by no scene or template", false },
        { "maps/Town.tmx", "name=\"Fog\"", "name=\"Mist\"", "content/scenes/Town.json(6): names the layer 'Fog' of Maps/Town, which content/maps/Town.tmx does not have", false },
        // Scene documents: what would only fail when the scene loads (checked once the game is compiled).
        { "scenes/Town.json", "{\"ref\": \"Ground\"}", "{\"ref\": \"Nowhere\"}", "content/scenes/Town.json(10): object 'Camera': VirtualCamera.Follow: no object 'Nowhere' in this document", true },
        { "scenes/Town.json", "\"Layer\": \"Fog\"", "\"Layer\": 5", "content/scenes/Town.json(6): object 'Fog': TiledLayer.Layer: expected a string", true },
        { "scenes/Town.json", "\"LensOrthographicSize\": 4.7", "\"LensSize\": 4.7", "content/scenes/Town.json(11): object 'Camera': VirtualCamera: unknown field 'LensSize'", true },
    };

    /// <summary>
    /// Replace changes every match, so a find text has to be unique: grass appears in both tiles,
    /// and the first case adds the start of tile 1 to reach tile 0 only. Tile 7 is past the
    /// tilesets because two tiles numbered from 1 end at 2. Renaming Fog to Mist is listed twice,
    /// since one run has to report both the unused map layer and the layer the scene no longer
    /// finds.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenMapsAndScenes))]
    public void A_broken_map_or_scene_is_refused_naming_the_file_and_line(string file, string find, string replace, string error, bool afterCompile)
    {
        WriteTown(file, find, replace);
        // Guards against a find text that no longer occurs: Replace would then leave the document
        // sound and the case would test nothing.
        Assert.NotEqual(File.ReadAllText(Path.Combine(Content, file)), file.EndsWith(".tmx") ? TownMap : TownScene);

        var (code, errors) = afterCompile
            ? RunBuilder("check", Content, Path.Combine(AppContext.BaseDirectory, "Tilewood.dll"))
            : RunBuilder();

        Assert.Equal(1, code);
        Assert.Contains("error: " + error, errors);
    }
}
