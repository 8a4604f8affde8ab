using Engine;
using Game.Tests.UI;
using Game.Tests.UI.Feedback;

namespace Game.Tests.Progression;

/// <summary>
/// A UI manager on the running host whose forms come from content templates or from probes that
/// record each opening with its parameter; disposing it removes its objects and the asset loader.
/// </summary>
internal sealed class FormBed : IDisposable
{
    public readonly CodeAssets Assets = new();
    private readonly List<GameObject> _made = new();

    public FormBed()
    {
        RecordingForm.Openings.Clear();
        UIAssets.Loader = Assets;
        Made("pump").AddComponent<CodeAssets.Pump>().Assets = Assets;
        var ui = Made("UIManager");
        EngineObject.DontDestroyOnLoad(ui);
        ui.AddComponent<UIManager>().StartLogic();
    }

    /// <summary>The asset path of the probe of a form id.</summary>
    public static string ProbePath(int id) => "UI/Probe/" + id;

    public void Probe(int id) => Assets.Add(ProbePath(id), () =>
    {
        var go = UiForms.FormRoot("Probe" + id);
        go.AddComponent<RecordingForm>().FormId = id;
        return go;
    });

    public GameObject Made(string name)
    {
        var go = new GameObject(name);
        _made.Add(go);
        return go;
    }

    public void Dispose()
    {
        foreach (var go in _made) EngineObject.Destroy(go);
        UIAssets.Loader = null;
        RecordingForm.Openings.Clear();
    }
}
