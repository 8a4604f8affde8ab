using System.Collections;
using Engine;
using GameTable;
using Vorn.Framework.Asset;

/// <summary>
/// Changes scenes by scene class id: singly (the world from the login scene) or additively (a stage's
/// canteen over the world), behind the loading form, with the scene clean-up of every manager; later it
/// unloads the additive scene and hands control back to the scene logic below it. It keeps the active
/// scene logic (which receives both ticks) and the one kept under an additive scene.
/// In bundle mode a scene comes through the bundle loader by the scene class's asset path ("Scenes/MainWorld");
/// otherwise through the engine's scene sources under the development path "Assets/Bundle/" + that path.
/// </summary>
public class ScenesManager : BaseManager
{
    private const string SceneFileExtension = ".json";
    private const float SceneChangeWait = 0.3f;
    private const string LoadFailedTip = "Loading failed";

    private static ISceneFlowForms? s_Forms;

    public Define_Common.SCENE_LOAD_STATE_T State = Define_Common.SCENE_LOAD_STATE_T.SceneLoading;
    public ISceneLogic? ActiveScene;
    public ISceneLogic? PreScene;
    private int m_NeedLoadSceneId = -1;
    private string m_NeedLoadScenePath = "";
    private LoadShowType _loadShowType = LoadShowType.Original;
    private LoadSceneMode _loadSceneMode = LoadSceneMode.Single;
    private WaitUntil? m_SceneLoadDone;
    private Scene? m_LoadNewScene;
    private readonly List<string> m_OnUnloadSceneList = new();
    private bool m_Subscribed;
    private bool m_BundleSceneLoadEnded;

    /// <summary>The loading form and form clean-up; the UI manager sets itself here. Without it nothing is shown.</summary>
    public static ISceneFlowForms Forms
    {
        get => s_Forms ??= new NoLoadingForm();
        set => s_Forms = value;
    }

    public LoadShowType LoadShowType => _loadShowType;
    public LoadSceneMode LoadSceneMode => _loadSceneMode;
    public int NeedLoadSceneId => m_NeedLoadSceneId;
    public string NeedLoadScenePath => m_NeedLoadScenePath;

    public override void StartLogic()
    {
        if (!m_Subscribed)
        {
            m_Subscribed = true;
            SceneManager.SceneLoaded += OnSceneLoaded;
            SceneManager.ActiveSceneChanged += OnSceneChanged;
        }
        m_SceneLoadDone = new WaitUntil(() => State == Define_Common.SCENE_LOAD_STATE_T.SceneLoaded);
    }

    public override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.ActiveSceneChanged -= OnSceneChanged;
        m_Subscribed = false;
    }

    // ---- loading ----

    public void LoadScene(int sceneId, LoadShowType loadType, LoadSceneMode loadSceneMode)
    {
        if (sceneId <= 0) return;
        m_NeedLoadSceneId = sceneId;
        _loadShowType = loadType;
        _loadSceneMode = loadSceneMode;
        Forms.ShowLoadingForm(loadType);
        if (loadType == LoadShowType.Original) StartRoutine(LoadSceneSync());
    }

    public void LoadSceneByType_Lua(int sceneId, LoadShowType loadType) => LoadScene(sceneId, loadType, LoadSceneMode.Single);

    /// <summary>The change routine: clean-up, 0.3 s, load, then the new scene logic loads its objects.</summary>
    public IEnumerator LoadSceneSync()
    {
        var row = TableManager.GetSceneClassByID(m_NeedLoadSceneId);
        if (row == null)
        {
            // A missing row would leave the loading form up for good.
            Fail($"no scene class row for scene id {m_NeedLoadSceneId}");
            yield break;
        }
        State = Define_Common.SCENE_LOAD_STATE_T.SceneLoading;
        CleanUpScene();
        yield return new WaitForSeconds(SceneChangeWait);
        bool loaded = false;
        yield return LoadScene(row.AssetPath, ok => loaded = ok);
        if (!loaded) yield break;
        Forms.LoadingFormValue(Forms.LoadingFormProgressValue());
        ActiveScene?.LoadSceneObjectAsync(OnDealChangeSceneLogic);
    }

    private IEnumerator LoadScene(string assetPath, Action<bool> done)
    {
        if (IsBundleMode)
        {
            m_NeedLoadScenePath = assetPath;
            m_BundleSceneLoadEnded = false;
            AssetManager.LoadSceneAsync(assetPath, (int)_loadSceneMode, SceneLoadedAction, null);
            yield return new WaitUntil(() => State == Define_Common.SCENE_LOAD_STATE_T.SceneLoaded || m_BundleSceneLoadEnded);
            // The bundle loader also reports a path it does not know as done; no scene came of it.
            if (State != Define_Common.SCENE_LOAD_STATE_T.SceneLoaded)
            {
                Fail($"scene could not be loaded from its bundle: {assetPath} (scene id {m_NeedLoadSceneId})");
                done(false);
                yield break;
            }
            done(true);
            yield break;
        }
        m_NeedLoadScenePath = Tool_Path.CombinePath(DirPath.BundlePath, assetPath) + SceneFileExtension;
        if (!SceneManager.Exists(m_NeedLoadScenePath))
        {
            Fail($"scene not found: {m_NeedLoadScenePath} (scene id {m_NeedLoadSceneId})");
            done(false);
            yield break;
        }
        var op = SceneManager.LoadSceneAsync(m_NeedLoadScenePath, _loadSceneMode);
        yield return op;
        if (!op.Succeeded)
        {
            Fail($"scene could not be loaded: {m_NeedLoadScenePath} (scene id {m_NeedLoadSceneId})");
            done(false);
            yield break;
        }
        yield return m_SceneLoadDone;
        done(true);
    }

    // Scenes come from their bundles unless the development setting is on; without the setting manager
    // (tools and tests) from the engine's scene sources.
    private static bool IsBundleMode
        => GameManager.SettingModule != null && GameManager.SettingModule.isUseBundle == Define_Common.LAssetLoad_T.Bundle;

    private void Fail(string error)
    {
        Log.Error(error);
        Forms.CloseLoadingForm(_loadShowType);
        GameManager.mInstance?.ShowTips(LoadFailedTip);
    }

    private void OnDealChangeSceneLogic()
    {
        if (ActiveScene == null || m_LoadNewScene?.Name == "MainWorld") return;
        Forms.LoadingFormValue(1);
        OnSceneLoadDone();
        ActiveScene.SceneLogicStart();
    }

    /// <summary>Finishes a change: the loading form closes and the active scene logic starts.</summary>
    public void DealChangeSceneLogic()
    {
        OnSceneLoadDone();
        ActiveScene?.SceneLogicStart();
    }

    public void OnSceneLoadDone() => Forms.CloseLoadingForm(_loadShowType);

    public void SceneLoadedAction(bool isDone, float percent, object? param)
    {
        if (!isDone) return;
        m_BundleSceneLoadEnded = true;
        Log.Info("Scene Loaded");
    }

    /// <summary>Called by each scene logic when it is created, while its scene loads.</summary>
    public void SetActiveScene(ISceneLogic sceneLogic)
    {
        if (_loadSceneMode == LoadSceneMode.Additive && ActiveScene != null)
        {
            ActiveScene.OnSceneInactive();
            PreScene = ActiveScene;
        }
        else PreScene = null;
        ActiveScene = sceneLogic;
    }

    private static void CleanUpScene()
    {
        Forms.CloseAllUI();
        GameManager.CleanUpOnSceneChange();
        Forms.SetBaseUIGroupActive(false);
    }

    // ---- engine scene events ----

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => SceneManager.SetActiveScene(scene);

    private void OnSceneChanged(Scene previous, Scene next)
    {
        if (m_OnUnloadSceneList.Contains(previous.Path)) return;
        State = Define_Common.SCENE_LOAD_STATE_T.SceneLoaded;
        m_LoadNewScene = next;
        if (!previous.IsLoaded) return;
        if (next.Name.Contains("StageScene_")) return;
        SceneManager.UnloadSceneAsync(previous);
    }

    /// <summary>The part of the path from "Scenes" up to its last "."; the path itself (logged) when it has neither.</summary>
    public static string GetSceneKey(string scenePath)
    {
        int start = scenePath.IndexOf("Scenes", StringComparison.Ordinal);
        int end = scenePath.LastIndexOf('.');
        if (start < 0 || end <= start)
        {
            Log.Error($"scene path without \"Scenes\" or an extension: {scenePath}");
            return scenePath;
        }
        return scenePath[start..end];
    }

    // ---- leaving the additive scene ----

    /// <summary>Leaves the additive scene behind the cloud; does nothing (but log) without a scene logic below it.</summary>
    public void CloseCurScene()
    {
        if (PreScene == null)
        {
            Log.Warning("CloseCurScene: no scene below the current one, nothing to close");
            return;
        }
        Forms.ShowLoadingForm(LoadShowType.CloudOnly);
    }

    /// <summary>The unload routine, started by the loading form when the cloud has closed.</summary>
    public IEnumerator DoUnloadCurSceneSync()
    {
        var scene = SceneManager.GetActiveScene();
        m_OnUnloadSceneList.Add(scene.Path);
        yield return DoChangeScene(scene);
    }

    private IEnumerator DoChangeScene(Scene scene)
    {
        SetTickLogicActive(false);
        var op = SceneManager.UnloadSceneAsync(scene);
        yield return op;
        CleanUpScene();
        OnSceneClosed(true, 1, null);
    }

    public void OnSceneClosed(bool isUnloaded, float progress, object? param)
    {
        Forms.CloseLoadingForm(LoadShowType.CloudOnly);
        if (param is string path) m_OnUnloadSceneList.Remove(path);
        if (!isUnloaded) return;
        var loaded = SceneRegistry.LoadedScenes;
        if (loaded.Count > 0) SceneManager.SetActiveScene(loaded[^1]);
        _loadSceneMode = LoadSceneMode.Single;
        ActiveScene = PreScene;
        ActiveScene?.OnSceneResetActive();
        SetTickLogicActive(true);
        PreScene = null;
    }

    // ---- ticks ----

    protected override void Tick(TimeInfo info) => ActiveScene?.Tick(info);

    protected override void TickLogic(TimeInfo info) => ActiveScene?.LogicTick(info);
}
