using Engine;
using Engine.Hosting;
using Game.Tests.Assets;
using Game.Tests.Tables;
using GameTable;
using Vorn.Framework.Asset;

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
    public void ShowLoginForm() => Calls.Add("showLogin");
    public void ShowTips(string text) => Calls.Add("tip " + text);
}

/// <summary>Counts the scene-change clean-ups that the game manager runs over its managers.</summary>
public sealed class CountingManager : BaseManager
{
    public int SceneChanges;
    /// <summary>The number of loaded scenes at each clean-up, to tell whether it ran before or after an unload.</summary>
    public readonly List<int> ScenesAtCleanUp = new();

    public override void CleanUpOnSceneChange()
    {
        SceneChanges++;
        ScenesAtCleanUp.Add(SceneManager.SceneCount);
    }
}

/// <summary>A scene logic that records its hooks; the world finishes its own loading a frame later, as the world does.</summary>
public sealed class StubSceneLogic : SceneLogicBase
{
    // One list per test: the test classes run side by side.
    private static readonly AsyncLocal<List<string>?> s_Log = new();
    public static List<string> Log => s_Log.Value ??= new();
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

/// <summary>
/// A headless engine with a game manager carrying the scene, camera and counting managers, the scene class
/// table and the login, world and stage scenes: built by code, or in bundle mode scene documents in bundles.
/// </summary>
public sealed class SceneFlowFixture : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>The bundles in bundle mode, else none.</summary>
    public readonly BundleFixture? Bundles;
    public readonly TableFiles Tables = new();
    internal readonly StubForms Forms = new();
    public readonly GameManager Game;
    public readonly ScenesManager Scenes;
    public readonly CountingManager Counter;

    public SceneFlowFixture(params TableSceneClass[] rows) : this(null, rows)
    {
    }

    private SceneFlowFixture(BundleFixture? bundles, TableSceneClass[] rows)
    {
        Bundles = bundles;
        Host = bundles?.Host ?? HeadlessHost.Start(game: GameIdentity.HostOptions);
        StubSceneLogic.Log.Clear();
        Tables.Resource("SceneClass", rows.Length > 0 ? rows : new[]
        {
            new TableSceneClass { SceneID = 1, AssetPath = "Scenes/MainWorld", BGMusic = 0 },
            new TableSceneClass { SceneID = 2, AssetPath = "Scenes/StageScene_1", BGMusic = 0 },
            new TableSceneClass { SceneID = 3, AssetPath = "Scenes/Missing" },
        });
        SceneManager.CodeScenes.Register("Login", s => s.CreateGameObject("LoginRoot"));
        if (bundles == null)
        {
            SceneManager.CodeScenes.Register("MainWorld", s => Logic(s, "World", true));
            SceneManager.CodeScenes.Register("StageScene_1", s => Logic(s, "Stage", false));
        }
        SceneManager.LoadScene("Login");

        var root = new GameObject("GameManager");
        EngineObject.DontDestroyOnLoad(root);
        Game = root.AddComponent<GameManager>();
        // Start-up is not under test: the managers are made and started by hand.
        Game.Enabled = false;
        GameManager.mInstance = Game;
        GameManager.CameraModule = Game.CreateManager<CameraManager>(true);
        Scenes = GameManager.SceneModule = Game.CreateManager<ScenesManager>(true);
        if (bundles != null)
        {
            PlayerPrefs.UseInMemory();
            GameManager.SettingModule = Game.CreateManager<SettingManager>(true);
        }
        Counter = Game.CreateManager<CountingManager>(true);
        ScenesManager.Forms = Forms;
        GameManager.CameraModule.StartLogic();
        Scenes.StartLogic();
    }

    /// <summary>
    /// Bundle mode: the world's scene in "scene_world.b" (depending on "common.b"), the stage's in
    /// "scene_stage.b" (depending on "stage_art.b"); <paramref name="more"/> may add or break bundles before the manifest loads.
    /// </summary>
    public static SceneFlowFixture InBundles(Action<BundleFixture>? more = null)
    {
        var bundles = new BundleFixture();
        bundles.Bundle("common.b", w => BundleFixture.AddSprite(w, "Art/common", "common"));
        bundles.Bundle("stage_art.b", w => BundleFixture.AddSprite(w, "Art/stage", "stage"));
        bundles.Bundle("scene_world.b", w => w.AddText("Scenes/MainWorld", AssetKind.Scene, SceneDocument("World", true)), deps: new[] { "common.b" });
        bundles.Bundle("scene_stage.b", w => w.AddText("Scenes/StageScene_1", AssetKind.Scene, SceneDocument("Stage", false)), deps: new[] { "stage_art.b" });
        more?.Invoke(bundles);
        bundles.Start();
        return new SceneFlowFixture(bundles, Array.Empty<TableSceneClass>());
    }

    private static string SceneDocument(string name, bool world)
    {
        string depth = world ? "0" : "1", isWorld = world ? "true" : "false";
        return "{\"objects\": [{\"name\": \"" + name + "\", \"tag\": \"MainCamera\", \"components\": ["
            + "{\"type\": \"Camera\", \"fields\": {\"Depth\": " + depth + "}}, "
            + "{\"type\": \"StubSceneLogic\", \"fields\": {\"IsWorld\": " + isWorld + "}}]}]}";
    }

    public AssetBundleLoader Loader => Bundles!.Loader;

    private static void Logic(Scene scene, string name, bool world)
    {
        var go = scene.CreateGameObject(name);
        var cam = go.AddComponent<Camera>();
        go.Tag = "MainCamera";
        cam.Depth = world ? 0 : 1;
        go.AddComponent<StubSceneLogic>().IsWorld = world;
    }

    /// <summary>Login → world, until the world logic has started.</summary>
    public StubSceneLogic ToWorld()
    {
        Scenes.LoadScene(1, LoadShowType.Original, LoadSceneMode.Single);
        Assert.True(Host.StepUntil(() => StubSceneLogic.Log.Contains("World start"), 120), "the world never started");
        return LogicNamed("World")!;
    }

    /// <summary>World → stage, until the stage logic has started.</summary>
    public StubSceneLogic ToStage()
    {
        StubSceneLogic.Log.Clear();
        Scenes.LoadScene(2, LoadShowType.Animation, LoadSceneMode.Additive);
        Assert.True(Host.StepUntil(() => StubSceneLogic.Log.Contains("Stage start"), 240), "the stage never started");
        return LogicNamed("Stage")!;
    }

    /// <summary>Stage → world, until the world logic is active again and the change has ended.</summary>
    public void BackToWorld()
    {
        StubSceneLogic.Log.Clear();
        Scenes.CloseCurScene();
        Assert.True(Host.StepUntil(() => StubSceneLogic.Log.Contains("World resetActive") && !Scenes.IsChangeUnderWay, 240), "the world never came back");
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
        GameManager.SettingModule = null!;
        if (Bundles != null)
        {
            Bundles.Dispose();
            PlayerPrefs.Close();
        }
        else Host.Dispose();
        Tables.Dispose();
    }
}
