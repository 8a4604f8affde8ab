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
    public const string LoadFailedTip = "Loading failed";

    private static ISceneFlowForms? s_Forms { get => GameContext.Current.SceneFlowForms; set => GameContext.Current.SceneFlowForms = value; }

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
    // Set from an accepted load or close until it has finished; a second change meanwhile would act on a
    // half-changed state (a second close would unload the world under the stage).
    private bool m_ChangeUnderWay;
    // The path each scene was asked of the loader by; in bundle mode the engine knows a scene by its name only.
    private readonly Dictionary<Scene, string> m_ScenePaths = new();

    /// <summary>The loading form and form clean-up; the UI manager sets itself here. Without it nothing is shown.</summary>
    public static ISceneFlowForms Forms
    {
        get => s_Forms ??= new NoLoadingForm();
        set => s_Forms = value;
    }

    public LoadShowType LoadShowType => _loadShowType;
    public LoadSceneMode LoadSceneMode => _loadSceneMode;
    public bool IsChangeUnderWay => m_ChangeUnderWay;
    internal int PendingUnloadCount => m_OnUnloadSceneList.Count;
    public int NeedLoadSceneId => m_NeedLoadSceneId;
    public string NeedLoadScenePath => m_NeedLoadScenePath;

    public override void StartLogic()
    {
        if (!m_Subscribed)
        {
            m_Subscribed = true;
            SceneManager.SceneLoaded += OnSceneLoaded;
            SceneManager.ActiveSceneChanged += OnSceneChanged;
            SceneManager.SceneUnloaded += OnSceneUnloaded;
        }
        m_SceneLoadDone = new WaitUntil(() => State == Define_Common.SCENE_LOAD_STATE_T.SceneLoaded);
    }

    public override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.ActiveSceneChanged -= OnSceneChanged;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        m_Subscribed = false;
    }

    // ---- loading ----

    public void LoadScene(int sceneId, LoadShowType loadType, LoadSceneMode loadSceneMode)
    {
        if (sceneId <= 0) return;
        if (m_ChangeUnderWay)
        {
            Log.Warning($"LoadScene: scene id {sceneId} refused, a scene change is under way");
            return;
        }
        if (loadSceneMode == LoadSceneMode.Additive && IsUp(sceneId))
        {
            Log.Warning($"LoadScene: scene id {sceneId} refused, its scene is already up");
            return;
        }
        m_ChangeUnderWay = true;
        m_NeedLoadSceneId = sceneId;
        _loadShowType = loadType;
        _loadSceneMode = loadSceneMode;
        Forms.ShowLoadingForm(loadType);
        if (loadType == LoadShowType.Original) StartRoutine(LoadSceneSync());
    }

    private static bool IsUp(int sceneId)
    {
        var row = TableManager.GetSceneClassByID(sceneId);
        return row != null && SceneManager.GetSceneByName(SceneManager.NameOf(row.AssetPath)) != null;
    }

    public void LoadSceneByType_Lua(int sceneId, LoadShowType loadType) => LoadScene(sceneId, loadType, LoadSceneMode.Single);

    /// <summary>The change routine: clean-up, 0.3 s, load, then the new scene logic loads its objects.</summary>
    public IEnumerator LoadSceneSync()
    {
        var row = TableManager.GetSceneClassByID(m_NeedLoadSceneId);
        if (row == null)
        {
            // A missing row would leave the loading form up for good.
            Fail($"no scene class row for scene id {m_NeedLoadSceneId}", cleanedUp: false,
                $"the SceneClass table file {GameTable.TableUtility.TableFilePath("SceneClass")} has no row for it");
            yield break;
        }
        State = Define_Common.SCENE_LOAD_STATE_T.SceneLoading;
        CleanUpScene();
        yield return new WaitForSeconds(SceneChangeWait);
        var before = ActiveScene;
        bool loaded = false;
        yield return LoadScene(row.AssetPath, ok => loaded = ok);
        if (!loaded) yield break;
        // A document that could not be built still gives an empty scene, but no scene logic of its
        // own: the world would never finish loading.
        if (_loadSceneMode == LoadSceneMode.Single && (ActiveScene == null || ReferenceEquals(ActiveScene, before)))
        {
            Fail($"scene came up without its scene logic: {row.AssetPath} (scene id {m_NeedLoadSceneId})", cleanedUp: true,
                $"{SceneFileOf(row.AssetPath)} could not be built (the log says what it could not read)");
            yield break;
        }
        Forms.LoadingFormValue(Forms.LoadingFormProgressValue());
        if (ActiveScene == null)
        {
            // A scene without a scene logic has nobody to finish the change.
            m_ChangeUnderWay = false;
            yield break;
        }
        try
        {
            ActiveScene.LoadSceneObjectAsync(OnDealChangeSceneLogic);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{ActiveScene.GetType().Name}.LoadSceneObjectAsync");
            OnSceneLogicFailed($"{ActiveScene.GetType().Name}.LoadSceneObjectAsync", e);
        }
    }

    /// <summary>
    /// A hook of a scene logic failed. While the world is being set up at the end of start-up
    /// (a new game whose map cannot be saved, say) the change could never finish, so start-up ends
    /// on its error screen instead of a loading form that stays for ever; elsewhere it is only logged.
    /// </summary>
    public void OnSceneLogicFailed(string hook, Exception e)
    {
        if (!m_ChangeUnderWay || _loadSceneMode != LoadSceneMode.Single) return;
        m_ChangeUnderWay = false;
        var advice = e is StoreWriteException
            ? "Free some disk space and make sure the save can be written, then start again."
            : "Reinstall the game, or remove the override files.";
        StartUpErrorScreen.Show($"The game world could not be set up ({hook}): {e.Message}. {advice}");
    }

    private IEnumerator LoadScene(string assetPath, Action<bool> done)
    {
        if (IsBundleMode)
        {
            m_NeedLoadScenePath = assetPath;
            m_BundleSceneLoadEnded = false;
            GameContext.Current.LastFailedBundleFile = null;
            AssetManager.LoadSceneAsync(assetPath, (int)_loadSceneMode, SceneLoadedAction, null);
            yield return new WaitUntil(() => State == Define_Common.SCENE_LOAD_STATE_T.SceneLoaded || m_BundleSceneLoadEnded);
            // The bundle loader also reports a path it does not know as done; no scene came of it.
            if (State != Define_Common.SCENE_LOAD_STATE_T.SceneLoaded)
            {
                var file = GameContext.Current.LastFailedBundleFile;
                Fail($"scene could not be loaded from its bundle: {assetPath} (scene id {m_NeedLoadSceneId})", cleanedUp: true,
                    file != null ? $"its bundle file {file} is missing or damaged" : $"its bundle for {assetPath} is missing or damaged");
                done(false);
                yield break;
            }
            done(true);
            yield break;
        }
        m_NeedLoadScenePath = Tool_Path.CombinePath(DirPath.BundlePath, assetPath) + SceneFileExtension;
        if (!SceneManager.Exists(m_NeedLoadScenePath))
        {
            Fail($"scene not found: {m_NeedLoadScenePath} (scene id {m_NeedLoadSceneId})", cleanedUp: true, $"its file {m_NeedLoadScenePath} is missing");
            done(false);
            yield break;
        }
        var op = SceneManager.LoadSceneAsync(m_NeedLoadScenePath, _loadSceneMode);
        yield return op;
        if (!op.Succeeded)
        {
            Fail($"scene could not be loaded: {m_NeedLoadScenePath} (scene id {m_NeedLoadSceneId})", cleanedUp: true, $"its file {m_NeedLoadScenePath} is damaged");
            done(false);
            yield break;
        }
        yield return m_SceneLoadDone;
        done(true);
    }

    // The file a scene comes from: its bundle's file, else its development document.
    private string SceneFileOf(string assetPath)
        => IsBundleMode && AssetBundleData.m_ABPathDic?.TryGetValue(assetPath, out var bundle) == true
            ? $"its bundle file {ResourceManager.GetBundleFullPath(bundle)}"
            : $"its file {m_NeedLoadScenePath}";

    // Scenes come from their bundles unless the development setting is on; without the setting manager
    // (tools and tests) from the engine's scene sources.
    private static bool IsBundleMode
        => GameManager.SettingModule != null && GameManager.SettingModule.isUseBundle == Define_Common.LAssetLoad_T.Bundle;

    // A stage that cannot load sends the player back to the world with a tip. The world itself is
    // the end of start-up: without it there is nothing to go back to, and trying again from the
    // login form would fail the same way for ever, so it ends on the start-up error screen.
    private void Fail(string error, bool cleanedUp, string why)
    {
        Log.Error(error);
        Forms.CloseLoadingForm(_loadShowType);
        m_ChangeUnderWay = false;
        if (_loadSceneMode == LoadSceneMode.Single)
        {
            var name = TableManager.GetSceneClassByID(m_NeedLoadSceneId)?.AssetPath ?? $"scene {m_NeedLoadSceneId}";
            StartUpErrorScreen.Show($"The game world ({name}) could not be loaded: {why}. Reinstall the game, or remove the override file.");
            return;
        }
        // The clean-up closed every form: without a way back the player would face an empty screen.
        if (cleanedUp) ReturnAfterFailedLoad();
        Forms.ShowTips(LoadFailedTip);
    }

    // Back to the scene logic the player came from (the world under a stage that did not come), else the login form.
    private void ReturnAfterFailedLoad()
    {
        var below = _loadSceneMode == LoadSceneMode.Additive ? PreScene ?? ActiveScene : null;
        _loadSceneMode = LoadSceneMode.Single;
        PreScene = null;
        if (below == null)
        {
            Forms.ShowLoginForm();
            return;
        }
        ActiveScene = below;
        below.OnSceneResetActive();
        SetTickLogicActive(true);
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

    public void OnSceneLoadDone()
    {
        m_ChangeUnderWay = false;
        Forms.CloseLoadingForm(_loadShowType);
    }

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
        if (State == Define_Common.SCENE_LOAD_STATE_T.SceneLoading) m_ScenePaths.TryAdd(next, m_NeedLoadScenePath);
        State = Define_Common.SCENE_LOAD_STATE_T.SceneLoaded;
        m_LoadNewScene = next;
        if (!previous.IsLoaded) return;
        if (next.Name.Contains("StageScene_")) return;
        if (IsBundleMode && !string.IsNullOrEmpty(previous.Path) && previous.Name != "Login")
        {
            AssetManager.UnloadSceneAsync(SceneKeyOf(previous), null, null);
            return;
        }
        SceneManager.UnloadSceneAsync(previous);
    }

    private void OnSceneUnloaded(Scene scene) => m_ScenePaths.Remove(scene);

    // The key the asset manager knows a scene by: the path it was loaded by, else the key within the scene's own path.
    private string SceneKeyOf(Scene scene)
        => m_ScenePaths.TryGetValue(scene, out var path) ? path : GetSceneKey(scene.Path);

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

    /// <summary>
    /// Leaves the additive scene behind the cloud; does nothing (but log) without a scene logic below it
    /// or while a scene change is under way.
    /// </summary>
    public void CloseCurScene()
    {
        if (m_ChangeUnderWay)
        {
            Log.Warning("CloseCurScene: refused, a scene change is under way");
            return;
        }
        if (PreScene == null)
        {
            Log.Warning("CloseCurScene: no scene below the current one, nothing to close");
            return;
        }
        m_ChangeUnderWay = true;
        Forms.ShowLoadingForm(LoadShowType.CloudOnly);
    }

    /// <summary>
    /// The unload routine, started by the loading form when the cloud has closed. In bundle mode the
    /// clean-up runs first and the bundle loader unloads the scene with its bundle, reporting to
    /// <see cref="OnSceneClosed"/> once per frame; otherwise the engine unloads it and the clean-up follows.
    /// </summary>
    public IEnumerator DoUnloadCurSceneSync()
    {
        var scene = SceneManager.GetActiveScene();
        m_OnUnloadSceneList.Add(scene.Path);
        if (IsBundleMode && !string.IsNullOrEmpty(scene.Path) && scene.Name != "Login")
        {
            CleanUpScene();
            AssetManager.UnloadSceneAsync(SceneKeyOf(scene), OnSceneClosed, scene.Path);
            yield break;
        }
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
        m_ChangeUnderWay = false;
    }

    // ---- ticks ----

    protected override void Tick(TimeInfo info) => ActiveScene?.Tick(info);

    protected override void TickLogic(TimeInfo info) => ActiveScene?.LogicTick(info);
}
