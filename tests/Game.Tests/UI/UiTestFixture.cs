using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Tests.Support;
using Game.Tests.Tables;
using GameTable;

namespace Game.Tests.UI;

/// <summary>
/// Serves form assets from trees built in code: each request is answered in a later frame with a new,
/// awake copy, as the resource manager does.
/// </summary>
internal sealed class CodeAssets : IBundleAssetLoader
{
    private readonly Dictionary<string, (Func<GameObject> Build, bool Owned)> _templates = new();
    private readonly List<(string Path, Action<GameObject?> Done)> _waiting = new();
    public readonly Dictionary<string, EngineObject> Shared = new();
    public int Requests;

    /// <summary>A template built in code for each request (and dropped after copying).</summary>
    public void Add(string path, Func<GameObject> build) => _templates[path] = (build, true);

    /// <summary>The template document of content/templates for the path.</summary>
    public void AddContent(string path)
        => _templates[path] = (() => (GameObject)UiForms.Content.Load(path, typeof(GameObject))!, false);

    public void LoadBundleAsset<T>(string assetPath, Action<T?> callBack) where T : Engine.EngineObject
    {
        Requests++;
        if (typeof(T) != typeof(GameObject))
        {
            var asset = Shared.GetValueOrDefault(assetPath) as T;
            _waiting.Add((assetPath, _ => callBack(asset)));
            return;
        }
        _waiting.Add((assetPath, go => callBack(go as T)));
    }

    /// <summary>Answers every waiting request; called once per frame by <see cref="Pump"/>.</summary>
    public void Deliver()
    {
        var batch = _waiting.ToList();
        _waiting.Clear();
        foreach (var (path, done) in batch)
        {
            if (!_templates.TryGetValue(path, out var entry)) { done(null); continue; }
            var template = entry.Build();
            var copy = EngineObject.Instantiate(template);
            if (entry.Owned) EngineObject.DestroyImmediate(template);
            copy.SetActive(true);
            done(copy);
        }
    }

    public sealed class Pump : Behaviour
    {
        public CodeAssets? Assets;
        public override void Update() => Assets?.Deliver();
    }
}

/// <summary>A form that records its hooks.</summary>
public class ProbeForm : UIBase
{
    // One list per test: the test classes run side by side.
    private static readonly AsyncLocal<List<string>?> s_Journal = new();
    public static List<string> Journal => s_Journal.Value ??= new();
    public bool FailInit;

    private void Note(string what) => Journal.Add($"{Name}:{what}");

    public override void OnLogicInit()
    {
        Note("init");
        if (FailInit) throw new InvalidOperationException("broken form");
    }

    public override void OnRegisterEvent() => Note("register " + m_IsBehaviourEnable);
    public override void OnLogicStart() => Note("start");
    public override void SetParam(object? param) => Note("param " + (param ?? "null"));

    public override void OnLogicActive(bool isActive)
    {
        Note("active " + isActive);
        if (!isActive) GameObject.SetActive(false);
    }
}

/// <summary>A headless engine with the UI manager started, its forms served from code.</summary>
public sealed class UiTestFixture : IDisposable
{
    public readonly HeadlessHost Host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    public readonly TableFiles Tables = new();
    internal readonly CodeAssets Assets = new();
    public readonly UIManager Manager;
    /// <summary>The stand-ins wired for what the forms and the world ask of the layers above them.</summary>
    internal readonly (WorldProgressionStandIn World, UiProgressionStandIn Ui, UiWorldViewStandIn WorldView, StageGuideStandIn Stage) Seams;

    public UiTestFixture(params (int Id, string Path)[] extraForms)
    {
        ProbeForm.Journal.Clear();
        Seams = SeamStandIns.Wire();
        var rows = new List<TableUIPath>
        {
            new() { Id = 1, AssetPath = "UI/LoginForm" },
            new() { Id = 2, AssetPath = "UI/LoadingForm" },
            new() { Id = 31, AssetPath = "UI/VersionTips" },
            new() { Id = 999, AssetPath = "UI/Tips" },
        };
        rows.AddRange(extraForms.Select(f => new TableUIPath { Id = f.Id, AssetPath = f.Path }));
        Tables.Resource("UIPath", rows.ToArray());
        UIAssets.Loader = Assets;
        new GameObject("pump").AddComponent<CodeAssets.Pump>().Assets = Assets;
        foreach (var path in new[] { "UI/LoadingForm", "UI/LoginForm", "UI/VersionTips", "UI/Tips" }) Assets.AddContent(path);
        var root = new GameObject("UIManager");
        EngineObject.DontDestroyOnLoad(root);
        Manager = root.AddComponent<UIManager>();
        Manager.StartLogic();
        Host.Step();
        Host.Step();
    }

    /// <summary>A probe form of a canvas group, with a full-size raycast background when asked.</summary>
    public void AddProbe(string path, Define_Layer.UICanvasGroup group, bool failInit = false)
        => Assets.Add(path, () =>
        {
            var go = UiForms.FormRoot(path.Split('/').Last());
            var form = go.AddComponent<ProbeForm>();
            form.m_UILayer = group;
            form.FailInit = failInit;
            return go;
        });

    public Vector2 ScreenOf(Component c) => UIManager.ScreenPointOf(c.Transform);

    public void Click(Vector2 at)
    {
        Host.Input.MousePosition = at;
        Host.Step();
        Host.Input.Press();
        Host.Step();
        Host.Input.Release();
        Host.Step();
    }

    public void Dispose()
    {
        Tables.Dispose();
        Host.Dispose();
    }
}
