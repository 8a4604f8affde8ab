/*
 * Checks in what order the scene manager loads, activates and unloads scenes, and what it does to
 * the objects in them. The constructor registers three code scenes, each with one root carrying a
 * Marker, and subscribes to the manager's events. Marker and the handlers write to one shared
 * list, so a test can compare the whole sequence as text. Tests clear that list after their setup
 * loads, then step the host by hand to see which frame an operation finishes in.
 */
using Engine.Hosting;

namespace Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();
    private readonly List<string> _events = new();

    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, because a scene's builder adds the component by type and Awake may run before a
        /// list could be handed to the instance. Null turns the recording off.
        /// </summary>
        public static List<string>? Events;
        public override void Awake() => Events?.Add("awake " + GameObject.Scene?.Name);
    }

    public SceneManagerTests()
    {
        Marker.Events = _events;
        foreach (var name in new[] { "Login", "MainWorld", "StageScene_1" })
            SceneManager.CodeScenes.Register(name, scene =>
            {
                var go = scene.CreateGameObject(name + "Root");
                go.AddComponent<Marker>();
            });
        SceneManager.SceneLoaded += (s, m) => _events.Add($"loaded {s.Name} {m}");
        SceneManager.SceneUnloaded += s => _events.Add($"unloaded {s.Name}");
        // IsLoaded is read while the handler runs, so the text keeps the previous scene's state at
        // the moment of the change.
        SceneManager.ActiveSceneChanged += (p, n) => _events.Add($"active {p.Name}->{n.Name} (previous loaded: {p.IsLoaded})");
    }

    public void Dispose()
    {
        // The static reference is dropped before the host stops, so no later Awake writes into a
        // finished test's list.
        Marker.Events = null;
        _host.Dispose();
    }

    [Fact]
    public void A_single_load_removes_the_previous_scene_before_the_active_scene_changes_and_keeps_persistent_objects()
    {
        SceneManager.LoadScene("Login");
        var keeper = new GameObject("GameManager");
        // Login is the active scene here, and the single load below removes its objects; this call
        // exempts the keeper.
        EngineObject.DontDestroyOnLoad(keeper);
        var loginRoot = GameObject.Find("LoginRoot");
        _events.Clear();

        var op = SceneManager.LoadSceneAsync("Assets/Bundle/Scenes/MainWorld.json");
        Assert.False(op.IsDone);
        Assert.Empty(_events);   // never inside the call
        // The operation takes two steps: after the first it reports 0.9, and in the second the old
        // scene goes, the new one wakes and the events are raised.
        _host.Step();
        Assert.Equal(0.9f, op.Progress);
        _host.Step();
        Assert.True(op.IsDone && op.Succeeded);
        Assert.Equal(new[] { "unloaded Login", "awake MainWorld", "active Login->MainWorld (previous loaded: False)", "loaded MainWorld Single" }, _events);
        // The variable still holds the reference found before the load, so this relies on the
        // engine's own ==, which treats a destroyed object as null.
        Assert.True(loginRoot == null);
        Assert.True(keeper != null);
        Assert.Equal("MainWorld", SceneManager.GetActiveScene().Name);
        Assert.Equal("Assets/Bundle/Scenes/MainWorld.json", SceneManager.GetActiveScene().Path);
    }

    [Fact]
    public void Setting_the_active_scene_inside_the_loaded_handler_of_an_additive_load_raises_the_change_there()
    {
        SceneManager.LoadScene("MainWorld");
        // Handlers run in the order they were added, so the constructor's one writes "loaded"
        // first. SetActiveScene raises its event before it returns, which puts "active" ahead of
        // "handler done".
        SceneManager.SceneLoaded += (s, m) => { SceneManager.SetActiveScene(s); _events.Add("handler done"); };
        _events.Clear();
        SceneManager.LoadScene("StageScene_1", LoadSceneMode.Additive);
        Assert.Equal(new[] { "awake StageScene_1", "loaded StageScene_1 Additive", "active MainWorld->StageScene_1 (previous loaded: True)", "handler done" }, _events);
        Assert.Equal(2, SceneManager.SceneCount);

        _events.Clear();
        var stage = SceneManager.GetActiveScene();
        // The stage is the active scene, so its unloading must also hand that role to MainWorld,
        // after the stage has already stopped being loaded.
        var op = SceneManager.UnloadSceneAsync(stage);
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "unloaded StageScene_1", "active StageScene_1->MainWorld (previous loaded: False)" }, _events);
        Assert.NotNull(GameObject.Find("MainWorldRoot"));
    }

    [Fact]
    public void A_routine_can_wait_for_a_load_and_an_unknown_scene_fails_with_an_error()
    {
        using var log = Log.Capture();
        var host = new GameObject("host").AddComponent<Marker>();
        // The routine runs on this component, which has to outlive the single load it is waiting
        // for.
        EngineObject.DontDestroyOnLoad(host.GameObject);
        SceneOperation? seen = null;
        host.StartRoutine(Wait());
        // The variable is set only after the yield, so it stays null unless the routine resumes
        // once the load is done.
        _host.StepFrames(3);
        Assert.NotNull(seen);
        Assert.Equal("MainWorld", SceneManager.GetActiveScene().Name);

        var missing = SceneManager.LoadSceneAsync("Nowhere");
        // An unknown scene ends in one step: the operation is done but not succeeded, and nothing
        // is thrown to the caller.
        _host.Step();
        Assert.True(missing.IsDone);
        Assert.False(missing.Succeeded);
        Assert.Contains(log.Errors, e => e.Contains("Nowhere"));

        System.Collections.IEnumerator Wait()
        {
            var op = SceneManager.LoadSceneAsync("MainWorld");
            yield return op;
            seen = op;
        }
    }

    [Fact]
    public void A_scene_document_in_a_folder_loads_through_its_source()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tw-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Doc.json"), """{"objects": [{"name": "A", "children": [{"name": "B"}]}, {"name": "C"}]}""");
        SceneManager.AddSource(new DocumentSceneSource(dir));
        // The file lies directly in the source's folder, so the lookup must match Doc without
        // needing a Scenes subfolder there.
        Assert.True(SceneManager.Exists("Scenes/Doc.json"));
        var scene = SceneManager.LoadScene("Scenes/Doc.json");
        Assert.NotNull(scene);
        // B is a child of A, so it is missing from the roots and is looked up by its path A/B
        // instead.
        Assert.Equal(new[] { "A", "C" }, scene!.GetRootGameObjects().Select(g => g.Name));
        Assert.NotNull(GameObject.Find("A/B"));
        Directory.Delete(dir, true);
    }
}
