/*
 * Takes object trees through their JSON form and back, and checks when the resulting objects wake.
 * Loading a document gives a sleeping template outside any scene, Instantiate makes live objects
 * from a template or directly from a document, and LoadInto fills a scene. The fixtures' static
 * call log records the order of the hooks, and DictionaryResolver supplies asset references and
 * their paths. The remaining tests check that a broken document yields null, an error naming the
 * place, and no objects left in the scene.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Assets;

public sealed class ObjectDocumentTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();

    /// <summary>
    /// Each test compares the complete call log, so it has to start empty.
    /// </summary>
    public ObjectDocumentTests() => DocProbe.Calls.Clear();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a tree of three levels whose root component has its fields moved off their defaults,
    /// since unchanged values would not be written and so would not be tested. The resolver must
    /// already hold the carrot sprite and the coin template, or the lookups below throw.
    /// </summary>
    private static GameObject BuildRichTree(DictionaryResolver assets)
    {
        var root = new GameObject("Root") { Layer = 5, Tag = "Player" };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform, false);
        var probe = child.AddComponent<DocProbe>();
        probe.Id = "child";
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(child.Transform, false);
        hidden.SetActive(false);

        var e = root.AddComponent<DocEverything>();
        // Chosen to strain the text form: a number beyond 32 bits, fractions that have no exact
        // binary form, non-ASCII letters, and quotes that need escaping.
        e.Number = -42; e.Big = 1L << 40; e.Ratio = 0.1f; e.Precise = Math.PI; e.Flag = true; e.Text = "汤 & \"soup\"";
        e.Kind = DocKind.Pear; e.Flags = DocFlags.Red | DocFlags.Round;
        e.V2 = new Vector2(1.5f, -2); e.V3 = new Vector3(1, 2, 3); e.V4 = new Vector4(4, 3, 2, 1);
        e.Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        e.Tint = Color.FromHex("#FF804020");
        e.Area = new Rect(1, 2, 30, 40);
        e.Numbers = new List<int> { 3, 1, 2 };
        e.Words = new[] { "a", "b" };
        // These three point inside the tree, at an object, a transform and a component, and are
        // written as references within the document. The two after them point outside it and need
        // an asset path.
        e.Other = hidden;
        e.OtherTransform = child.Transform;
        e.OtherProbe = probe;
        e.Picture = (Sprite)assets.Assets["Art/food/carrot"];
        e.Template = (GameObject)assets.Assets["Templates/Coin"];
        e.Slot = new DocSlot { Label = "first", Count = 2, Kind = DocKind.Apple };
        e.Slots = new List<DocSlot> { new() { Label = "x", Count = 1 }, new() { Label = "y", Kind = DocKind.Pear } };
        e.Pair = new DocPair { A = 9, B = 0.25f };
        e.Maybe = 11;
        e.Secret = 8;
        e.AutoProperty = 5;
        // Set so that its absence after loading proves that the field was skipped.
        e.Runtime = 99;
        e.Enabled = false;
        return root;
    }

    /// <summary>
    /// The coin is itself loaded from a document, so it is a template like those that real
    /// references point to.
    /// </summary>
    private static DictionaryResolver SampleAssets()
    {
        var r = new DictionaryResolver();
        r.Assets["Art/food/carrot"] = Sprite.Create(new Texture2D(4, 4), "carrot");
        var coin = ObjectDocument.Load("""{"objects": [{"name": "Coin"}]}""", "coin.json")!;
        r.Assets["Templates/Coin"] = coin;
        return r;
    }

    [Fact]
    public void A_written_tree_reads_back_with_every_kind_of_value()
    {
        var assets = SampleAssets();
        // PathOf supplies the names for the two outside objects; without it the writer could not
        // express them.
        var json = ObjectDocument.Write(BuildRichTree(assets), assets.PathOf)!;

        var copy = ObjectDocument.Load(json, "rich.json", assets)!;

        Assert.Equal("Root", copy.Name);
        // A template belongs to no scene.
        Assert.Null(copy.Scene);
        Assert.Equal(5, copy.Layer);
        Assert.Equal("Player", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(90f, copy.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), copy.Transform.LocalScale);
        var child = copy.Transform.Find("Child")!;
        var hidden = copy.Transform.Find("Child/Hidden")!;
        Assert.False(hidden.GameObject.ActiveSelf);

        var e = copy.GetComponent<DocEverything>()!;
        Assert.False(e.Enabled);
        Assert.Equal(-42, e.Number);
        Assert.Equal(1L << 40, e.Big);
        Assert.Equal(0.1f, e.Ratio);
        Assert.Equal(Math.PI, e.Precise);
        Assert.True(e.Flag);
        Assert.Equal("汤 & \"soup\"", e.Text);
        Assert.Equal(DocKind.Pear, e.Kind);
        Assert.Equal(DocFlags.Red | DocFlags.Round, e.Flags);
        Assert.Equal(new Vector2(1.5f, -2), e.V2);
        Assert.Equal(new Vector3(1, 2, 3), e.V3);
        Assert.Equal(new Vector4(4, 3, 2, 1), e.V4);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), e.Turn);
        Assert.Equal(Color.FromHex("#FF804020"), e.Tint);
        Assert.Equal(new Rect(1, 2, 30, 40), e.Area);
        Assert.Equal(new[] { 3, 1, 2 }, e.Numbers);
        Assert.Equal(new[] { "a", "b" }, e.Words);
        // Same, not Equal: inner references must lead to the copy's own objects. Assets, checked
        // below, must be the very objects the resolver holds.
        Assert.Same(hidden.GameObject, e.Other);
        Assert.Same(child, e.OtherTransform);
        Assert.Same(child.GetComponent<DocProbe>(), e.OtherProbe);
        Assert.Same(assets.Assets["Art/food/carrot"], e.Picture);
        Assert.Same(assets.Assets["Templates/Coin"], e.Template);
        Assert.Equal(("first", 2, DocKind.Apple), (e.Slot.Label, e.Slot.Count, e.Slot.Kind));
        Assert.Equal(new[] { "x", "y" }, e.Slots.Select(s => s.Label));
        Assert.Equal(DocKind.Pear, e.Slots[1].Kind);
        Assert.Equal(9, e.Pair.A);
        Assert.Equal(0.25f, e.Pair.B);
        Assert.Equal(11, e.Maybe);
        Assert.Equal(8, e.Secret);
        Assert.Equal(5, e.AutoProperty);
        Assert.Equal(0, e.Runtime);

        // Writing the copy again must give identical text, which also catches losses in values not
        // checked one by one above.
        Assert.Equal(json, ObjectDocument.Write(copy, assets.PathOf));
    }

    [Fact]
    public void Only_changed_values_are_written_and_the_text_stays_readable()
    {
        var go = new GameObject("Plain");
        go.AddComponent<DocEverything>().Text = "面包";

        var json = ObjectDocument.Write(go)!;

        // Only the changed Text appears, and the Chinese characters stay as they are without
        // escapes. The literal takes its line endings from the source file, so they are brought to
        // a line feed before comparing; its last blank line stands for the final newline.
        Assert.Equal("""
            {
              "objects": [
                {
                  "name": "Plain",
                  "components": [
                    {"type": "DocEverything", "fields": {"Text": "面包"}}
                  ]
                }
              ]
            }

            """.ReplaceLineEndings("\n"), json);
    }

    [Fact]
    public void A_template_sleeps_and_its_copies_wake_up_with_their_fields_set()
    {
        // References are paths from the root, such as A/B. A refers to B before B has appeared in
        // the text, so references can be resolved only once all objects exist.
        const string json = """
            {"objects": [{"name": "A", "components": [{"type": "DocProbe", "fields": {"Id": "a", "Partner": {"ref": "A/B"}}}],
              "children": [{"name": "B", "components": [{"type": "DocProbe", "fields": {"Id": "b"}}]},
                           {"name": "C", "active": false, "components": [{"type": "DocProbe", "fields": {"Id": "c"}}]}]}]}
            """;
        var template = ObjectDocument.Load(json, "probe.json")!;
        // Loading a template runs no hooks, although its objects are marked active.
        Assert.Empty(DocProbe.Calls);

        var copy = EngineObject.Instantiate(template);

        // The parent wakes before its child, with Awake and OnEnable paired on each object. C is
        // inactive and stays silent until it is switched on below, and Start is missing because no
        // frame has been stepped.
        Assert.Equal(new[] { "a.Awake partner=b", "a.OnEnable", "b.Awake partner=-", "b.OnEnable" }, DocProbe.Calls);
        // The copy's partner must be its own B and not the one in the template.
        Assert.Same(copy.Transform.Find("B")!.GetComponent<DocProbe>(), copy.GetComponent<DocProbe>()!.Partner);
        DocProbe.Calls.Clear();
        copy.Transform.Find("C")!.GameObject.SetActive(true);
        Assert.Equal(new[] { "c.Awake partner=-", "c.OnEnable" }, DocProbe.Calls);
    }

    [Fact]
    public void A_scene_document_wakes_its_objects_inside_the_load()
    {
        const string json = """
            {"objects": [
              {"name": "One", "components": [{"type": "DocProbe", "fields": {"Id": "one", "Partner": {"ref": "Two"}}}]},
              {"name": "Two", "active": false, "components": [{"type": "DocProbe", "fields": {"Id": "two"}}]}]}
            """;
        var scene = SceneRegistry.CreateScene("Doc");

        var roots = ObjectDocument.Parse(json, "scene.json")!.LoadInto(scene)!;

        Assert.Equal(new[] { "One", "Two" }, scene.GetRootGameObjects().Select(r => r.Name));
        Assert.All(roots, r => Assert.Same(scene, r.Scene));
        // Two is inactive and runs no hook, yet One already sees its Id, so fields are filled in
        // on all objects before the first Awake.
        Assert.Equal(new[] { "one.Awake partner=two", "one.OnEnable" }, DocProbe.Calls);
        // Start waits for the first frame, unlike Awake and OnEnable, which ran within the load.
        _host.Step();
        Assert.Contains("one.Start", DocProbe.Calls);
        Assert.DoesNotContain(DocProbe.Calls, c => c.StartsWith("two.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds straight from the parsed document with no template in between, so the object wakes
    /// during the call and joins its parent's scene.
    /// </summary>
    [Fact]
    public void Instantiate_builds_live_under_a_parent()
    {
        var parent = new GameObject("Parent");
        var doc = ObjectDocument.Parse("""{"objects": [{"name": "Kid", "components": [{"type": "DocProbe", "fields": {"Id": "k"}}]}]}""", "kid.json")!;

        var kid = doc.Instantiate(parent.Transform)!;

        Assert.Same(parent.Transform, kid.Transform.Parent);
        Assert.Same(parent.Scene, kid.Scene);
        Assert.Equal(new[] { "k.Awake partner=-", "k.OnEnable" }, DocProbe.Calls);
    }

    /// <summary>
    /// Each row holds one fault and the beginning of the error it must give: the file, then the
    /// path of the object (R/S for a nested one), then the component and field where these apply.
    /// Besides misspelt names and wrong value types, the rows cover a short type name shared by two
    /// types, a layer of 40 where 31 is the highest, and two roots where a template allows one.
    /// </summary>
    [Theory]
    [InlineData("""{"objects": [{"name": "R", "children": [{"name": "S", "components": [{"type": "NoSuchThing"}]}]}]}""", "bad.json: object 'R/S': unknown component type 'NoSuchThing'")]
    [InlineData("""{"objects": [{"name": "R", "components": [{"type": "DocProbe", "fields": {"Idd": "x"}}]}]}""", "bad.json: object 'R': DocProbe: unknown field 'Idd'")]
    [InlineData("""{"objects": [{"name": "R", "components": [{"type": "DocEverything", "fields": {"Number": "ten"}}]}]}""", "bad.json: object 'R': DocEverything.Number: expected a number")]
    [InlineData("""{"objects": [{"name": "R", "components": [{"type": "DocEverything", "fields": {"Kind": "Plum"}}]}]}""", "bad.json: object 'R': DocEverything.Kind: 'Plum' is not a name of DocKind")]
    [InlineData("""{"objects": [{"name": "R", "components": [{"type": "DocEverything", "fields": {"Tint": "red"}}]}]}""", "bad.json: object 'R': DocEverything.Tint: expected a colour")]
    [InlineData("""{"objects": [{"name": "R", "components": [{"type": "DocEverything", "fields": {"Other": {"ref": "R/Nope"}}}]}]}""", "bad.json: object 'R': DocEverything.Other: no object 'R/Nope' in this document")]
    [InlineData("""{"objects": [{"name": "R", "components": [{"type": "DocEverything", "fields": {"Slot": {"Lable": "x"}}}]}]}""", "bad.json: object 'R': DocEverything.Slot: unknown field 'Lable' of DocSlot")]
    [InlineData("""{"objects": [{"name": "R", "colour": 1}]}""", "bad.json: object 'R': unknown property 'colour'")]
    [InlineData("""{"objects": [{"name": "R", "components": [{"type": "DocTwin"}]}]}""", "bad.json: object 'R': component type 'DocTwin' is ambiguous")]
    [InlineData("""{"objects": [{"name": "R", "layer": 40}]}""", "bad.json: object 'R': layer must be 0..31")]
    [InlineData("""{"objects": [{"name": "R",}""", "bad.json: not valid JSON")]
    [InlineData("""{"things": []}""", "bad.json: not an object document")]
    [InlineData("""{"objects": [{"name": "A"}, {"name": "B"}]}""", "bad.json: a template holds exactly one root object")]
    public void A_broken_document_gives_null_and_an_error_naming_file_and_object(string json, string error)
    {
        using var log = Log.Capture();
        var scene = SceneRegistry.ActiveScene;
        // Counted before loading, so that half-built objects left in the active scene would show
        // up.
        int before = scene.RootCount;

        Assert.Null(ObjectDocument.Load(json, "bad.json"));

        Assert.Contains(log.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
        Assert.Equal(before, scene.RootCount);
    }

    [Fact]
    public void A_broken_scene_document_leaves_nothing_behind()
    {
        using var log = Log.Capture();
        var scene = SceneRegistry.CreateScene("Broken");
        // The first object is sound and the second names an unknown type. The text parses, so the
        // failure comes from LoadInto, which must also discard the sound object and must not have
        // woken it.
        const string json = """{"objects": [{"name": "Fine", "components": [{"type": "DocProbe"}]}, {"name": "Bad", "components": [{"type": "Nope"}]}]}""";

        Assert.Null(ObjectDocument.Parse(json, "broken.json")!.LoadInto(scene));

        Assert.Equal(0, scene.RootCount);
        Assert.Empty(DocProbe.Calls);
    }

    [Fact]
    public void Full_names_tell_twins_apart_and_the_writer_uses_them()
    {
        // The short name alone would be refused as ambiguous, so the document gives the full one.
        // The writer has to do the same, or its own output could not be read back.
        const string json = """{"objects": [{"name": "R", "components": [{"type": "Engine.Tests.Assets.Two.DocTwin", "fields": {"Value": 2}}]}]}""";

        var r = ObjectDocument.Load(json, "twin.json")!;

        Assert.Equal(2, r.GetComponent<Engine.Tests.Assets.Two.DocTwin>()!.Value);
        Assert.Contains("\"Engine.Tests.Assets.Two.DocTwin\"", ObjectDocument.Write(r));
    }

    [Fact]
    public void A_missing_asset_is_logged_and_left_empty()
    {
        using var log = Log.Capture();
        const string json = """{"objects": [{"name": "R", "components": [{"type": "DocEverything", "fields": {"Picture": {"asset": "Art/none"}}}]}]}""";
        // Parsed and built in two steps to keep the document at hand, as it also lists the asset
        // paths it refers to.
        var doc = ObjectDocument.Parse(json, "missing.json")!;

        // An empty resolver finds nothing. Unlike the faults above, this does not refuse the
        // document: the object is built and the field stays null.
        var r = doc.BuildTemplate(new DictionaryResolver())!;

        Assert.Null(r.GetComponent<DocEverything>()!.Picture);
        Assert.Contains("missing.json: object 'R', DocEverything.Picture: asset 'Art/none' (Sprite) not found", log.Errors);
        Assert.Equal(new[] { "Art/none" }, doc.AssetReferences);
    }

    [Fact]
    public void Writing_a_reference_to_an_unknown_outside_object_fails_clearly()
    {
        using var log = Log.Capture();
        var go = new GameObject("R");
        go.AddComponent<DocEverything>().Picture = Sprite.Create(new Texture2D(1, 1), "loose");

        // No path lookup is passed and the sprite lies outside the tree, so there is nothing to
        // write for it. The whole write gives null and does not drop the reference silently.
        Assert.Null(ObjectDocument.Write(go));

        Assert.Contains(log.Errors, e => e.Contains("object 'R', DocEverything.Picture: 'loose' is neither in the document nor a known asset"));
    }
}
