using Engine;
using Engine.Hosting;
using Game.Tests.Tables;
using GameTable;

namespace Game.Tests.Scenes;

/// <summary>The loading form as the scene flow sees it: records calls and, like the real form, starts the change when its cloud has closed.</summary>
internal sealed class StubForms : ISceneFlowForms
{
    public readonly List<string> Calls = new();

    public void ShowLoadingForm(LoadShowType type)
    {
        Calls.Add("show " + type);
        if (type == LoadShowType.Original) return;
        var scenes = GameManager.SceneModule;
        scenes.StartRoutine(AfterCloud());

        System.Collections.IEnumerator AfterCloud()
        {
            yield return new WaitForSeconds(0.59f);
            scenes.StartRoutine(type == LoadShowType.CloudOnly ? scenes.DoUnloadCurSceneSync() : scenes.LoadSceneSync());
        }
    }

    public void CloseLoadingForm(LoadShowType type) => Calls.Add("close " + type);
    public void LoadingFormValue(float value) => Calls.Add("value " + value.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
    public float LoadingFormProgressValue() => 0.9f;
    public void CloseAllUI() => Calls.Add("closeAll");
    public void SetBaseUIGroupActive(bool active) => Calls.Add("baseGroup " + active);
    public void InitOnSceneLogicStart() => Calls.Add("initOnSceneLogicStart");
}

/// <summary>Counts the scene-change clean-ups that the game manager runs over its managers.</summary>
public sealed class CountingManager : BaseManager
{
    public int SceneChanges;
    public override void CleanUpOnSceneChange() => SceneChanges++;
}

/// <summary>A scene logic that records its hooks; the world finishes its own loading a frame later, as the world does.</summary>
public sealed class StubSceneLogic : SceneLogicBase
{
    public static readonly List<string> Log = new();
    public bool IsWorld;

    public override void OnSceneInactive() { Log.Add(GameObject.Name + " inactive"); GameObject.SetActive(false); }
    public override void OnSceneResetActive() { GameObject.SetActive(true); Log.Add(GameObject.Name + " resetActive"); }
    public override void SceneLogicStart() => Log.Add(GameObject.Name + " start");

    public override void LoadSceneObjectAsync(Action callBack)
    {
        Log.Add(GameObject.Name + " loadObjects");
        if (IsWorld) StartRoutine(PlaceItems());
        else callBack();
    }

    private System.Collections.IEnumerator PlaceItems()
    {
        yield return null;
        GameManager.SceneModule.DealChangeSceneLogic();
    }
}

/// <summary>A headless engine with a game manager carrying the scene, camera and counting managers, the scene class table and three code scenes.</summary>
public sealed class SceneFlowFixture : IDisposable
{
    public readonly HeadlessHost Host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    public readonly TableFiles Tables = new();
    internal readonly StubForms Forms = new();
    public readonly GameManager Game;
    public readonly ScenesManager Scenes;
    public readonly CountingManager Counter;

    public SceneFlowFixture(params TableSceneClass[] rows)
    {
        StubSceneLogic.Log.Clear();
        Tables.Resource("SceneClass", rows.Length > 0 ? rows : new[]
        {
            new TableSceneClass { SceneID = 1, AssetPath = "Scenes/MainWorld", BGMusic = 0 },
            new TableSceneClass { SceneID = 2, AssetPath = "Scenes/StageScene_1", BGMusic = 0 },
            new TableSceneClass { SceneID = 3, AssetPath = "Scenes/Missing" },
        });
        SceneManager.CodeScenes.Register("Login", s => s.CreateGameObject("LoginRoot"));
        SceneManager.CodeScenes.Register("MainWorld", s => Logic(s, "World", true));
        SceneManager.CodeScenes.Register("StageScene_1", s => Logic(s, "Stage", false));
        SceneManager.LoadScene("Login");

        var root = new GameObject("GameManager");
        EngineObject.DontDestroyOnLoad(root);
        Game = root.AddComponent<GameManager>();
        // Start-up is not under test: the managers are made and started by hand.
        Game.Enabled = false;
        GameManager.mInstance = Game;
        GameManager.CameraModule = Game.CreateManager<CameraManager>(true);
        Scenes = GameManager.SceneModule = Game.CreateManager<ScenesManager>(true);
        Counter = Game.CreateManager<CountingManager>(true);
        ScenesManager.Forms = Forms;
        GameManager.CameraModule.StartLogic();
        Scenes.StartLogic();
    }

    private static void Logic(Scene scene, string name, bool world)
    {
        var go = scene.CreateGameObject(name);
        var cam = go.AddComponent<Camera>();
        go.Tag = "MainCamera";
        cam.Depth = world ? 0 : 1;
        go.AddComponent<StubSceneLogic>().IsWorld = world;
    }

    public StubSceneLogic? LogicNamed(string name)
        => SceneRegistry.LoadedScenes.SelectMany(s => s.GetRootGameObjects()).FirstOrDefault(g => g.Name == name)?.GetComponent<StubSceneLogic>();

    public void Dispose()
    {
        ScenesManager.Forms = null!;
        GameManager.mInstance = null;
        GameManager.SceneModule = null!;
        GameManager.CameraModule = null!;
        CameraManager.MainCamera = null;
        CameraManager.UICamera = null;
        Host.Dispose();
        Tables.Dispose();
    }
}
