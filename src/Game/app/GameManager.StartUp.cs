using System.Collections;
using Engine;

// The start-up routine. Every step is guarded: a failing step is logged with its stack trace,
// start-up stops there and the failure shows on the start-up error screen instead of a silent,
// frozen window.
public partial class GameManager
{
    private string? m_StartUpFailure;

    public PlayerOperationEvent? Achievement_Event;
    public OperationSounds? OperationSounds;

    public override void Start()
    {
        StartRoutine(StartInitManagerLogic());
    }

    /// <summary>Play may begin: the order engine starts ticking and the login form opens.</summary>
    public void StartGameLogic()
    {
        OrderManager.SetTickLogicActive(true);
        // A missing scene class row must not keep the login form away: skip the music and go on.
        var sceneClass = GameTable.TableManager.GetSceneClassByID(1);
        if (sceneClass == null) Log.Error("scene class 1 is missing: no background music at the start of play");
        else AudioModule.PlayAudio(sceneClass.BGMusic, Define_Audio.EAudioType.BGM);
        UIManager.ShowUI(UIDefine.LoginForm, null);
    }

    /// <summary>What failed during start-up, if anything.</summary>
    public string? StartUpFailure => m_StartUpFailure;

    private IEnumerator StartInitManagerLogic()
    {
        if (!OpenSave()) yield break;
        if (!Step("AnalyticsManager.LogicStart", () => AnalyticsManager.Instance.LogicStart())) yield break;
        if (!Step("TableManager.CheckTables", CheckTables)) yield break;
        if (!Step("CheckBuiltInTemplates", CheckBuiltInTemplates)) yield break;
        if (!Step("DataCenter.Init", DataCenter.Init)) yield break;
        if (!Step("InitModuleManager", InitModuleManager)) yield break;
        if (!Step("CreatUILight", CreatUILight)) yield break;

        if (SettingModule.isUseBundle != Define_Common.LAssetLoad_T.Develop)
        {
            if (!Step("AssetBundleData.InitData", AssetBundleData.InitData)) yield break;
            yield return Guarded("ResourceManager.LoadManifest", ResourceModule.LoadManifest());
            if (m_StartUpFailure != null) yield break;
            if (!Step("ResourceManager.CheckBundleFiles", ResourceManager.CheckBundleFiles)) yield break;
            yield return Guarded("LoadBundleConfig", LoadBundleConfig(), stopOnFailure: false);
        }

        if (!InOneSavedChange(StartSavedState)) yield break;

        isFrameInitDone = true;
        StartRoutine(Guarded("GetTXT", GetTXT()));
    }

    // The saved state loads, and a new game writes its first records, before any manager starts.
    private bool StartSavedState()
    {
        if (!Step("ServerManager.Init", () => GameServer.ServerManager.Instance.Init())) return false;
        if (!Step("RedDotManager.Init", () => RedDotManager.Instance.Init())) return false;
        for (var i = 0; i < m_ModuleManagers.Count; i++)
        {
            var manager = m_ModuleManagers[i]!;
            if (!Step(manager.GetType().Name + ".StartLogic", manager.StartLogic)) return false;
        }
        if (!Step("PlayerOperationEvent.Init", CreateAchievementEvent)) return false;
        if (!Step("ConditionManager.Init", () => ConditionManager.Instance.Init())) return false;
        if (!Step("SystemFunctionManager.Init", () => SystemFunctionManager.Instance.Init())) return false;
        return Step("TaskManager.TaskAllocationInit", TaskManager.TaskAllocationInit);
    }

    // A new game's first start writes a few dozen records, and each write on its own is a change
    // the disk must sync before it returns. Made in one frame, they are one change here, with one
    // sync: kept whole, or, when a step stops start-up, not at all (the next start makes them
    // again). A write the save cannot keep is handled as a step's is: logged, the lasting notice
    // tells the player, and start-up goes on.
    private bool InOneSavedChange(Func<bool> steps)
    {
        IStoreScope scope;
        try { scope = PlayerPrefs.BeginScope(); }
        catch (StoreWriteException e)
        {
            Log.Error($"Start-up could not begin its saved change: {e.Message}");
            return steps();
        }
        using (scope)
        {
            if (!steps()) return false;
            try { scope.Complete(); }
            catch (StoreWriteException e) { Log.Error($"Start-up could not save: {e.Message}"); }
            return true;
        }
    }

    // Every table is read once here so that a broken table file shows in the log at start, not
    // mid-play; a core table the game cannot run without ends start-up, naming its file.
    private static void CheckTables()
    {
        var broken = GameTable.TableManager.BrokenCoreTables();
        if (broken.Count == 0) return;
        throw new InvalidDataException(string.Join("; ", broken.Select(b => $"the {b.Table} table file {b.File} is missing or damaged"))
            + ", and the game cannot run without it. Reinstall the game, or remove the override file.");
    }

    // The templates every map item and every flying reward icon is made from: without them the
    // world would come up empty, so a missing or unreadable one ends start-up naming its file.
    private static void CheckBuiltInTemplates()
    {
        var missing = new List<string>();
        if (MainWorldMapItemManager.MapItemTemplate == null) missing.Add("MapItem.json");
        if (Resources.Load<GameObject>("UILoadableObj") == null) missing.Add("UILoadableObj.json");
        if (missing.Count == 0) return;
        throw new InvalidDataException(string.Join("; ", missing.Select(m => $"the built-in file {Path.Combine(AppPaths.ResourcesPath, m)} is missing or damaged"))
            + ", and the game cannot run without it. Reinstall the game.");
    }

    private const string SaveWriteCheckKey = "startup.writecheck";

    // The save is opened, and a write tried, before anything reads it. A file that cannot be
    // opened or written (read-only, a full disk, one the system refuses) ends start-up naming it,
    // and is left exactly as it is: playing on would freeze at the first read, or let the player
    // play a session of which nothing is kept, and a new game must never replace it.
    private bool OpenSave()
    {
        try
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            var store = PlayerPrefs.Store;
            using (var scope = store.BeginScope())
            {
                store.SetInt(SaveWriteCheckKey, 1);
                store.DeleteKey(SaveWriteCheckKey);
                scope.Complete();
            }
            LogStepTime("PlayerPrefs.Open", started);
            return true;
        }
        catch (Exception e)
        {
            var path = (PlayerPrefs.IsOpen ? (PlayerPrefs.Store as SqliteKeyValueStore)?.FilePath : null)
                ?? Path.Combine(AppPaths.PersistentDataPath, PlayerPrefs.DefaultFileName);
            Log.Exception(e, "Start-up step PlayerPrefs.Open failed");
            m_StartUpFailure = $"The save {path} could not be opened for writing: {e.Message.TrimEnd('.')}. Nothing in it was changed. "
                + "Free some disk space and make sure the file and its folder can be written, then start again.";
            StartUpErrorScreen.Show(m_StartUpFailure);
            return false;
        }
    }

    private void InitModuleManager()
    {
        _ = GestureModule.Instance;
        ResourceModule = GetManager<ResourceManager>(true);
        BundleAssets.Loader = ResourceModule;
        UIModule = GetManager<UIManager>(true);
        CameraModule = GetManager<CameraManager>(true);
        SceneModule = GetManager<ScenesManager>(true);
        SettingModule = GetManager<SettingManager>(true);
        timeModule = GetManager<TimeManager>(true);
        AudioModule = GetManager<AudioManager>(true);
        eventModule = GetManager<EventManager>(true);
        mainWorldMapItemManager = GetManager<MainWorldMapItemManager>(true);
        MainWorldFloatItemManager = GetManager<MainWorldFloatItemManager>(true);
        objectPool = GetManager<ObjectPool>(true);
        OrderManager = GetManager<OrderManager>(true);
        StageManager = GetManager<StageManager>(true);
        OrderTaskManager = GetManager<OrderTaskManager>(true);
        TaskManager = GetManager<TaskManager>(true);
        AchievementManager = GetManager<AchievementManager>(true);
        AdsManager = GetManager<AdsManager>(true);
        ConnectServices();
    }

    private void CreatUILight()
    {
        var light = new GameObject("UILight");
        light.Transform.SetParent(Transform, false);
        light.Transform.LocalEulerAngles = new System.Numerics.Vector3(2.5f, 12f, -5f);
        var component = light.AddComponent<Light>();
        component.Type = LightType.Directional;
        component.Intensity = 1.4f;
        component.CullingMask = Define_Layer.SetMaskLayer(Define_Layer.Layer.UIModel, Define_Layer.Layer.UI);
        UILight = component;
    }

    private void CreateAchievementEvent()
    {
        Achievement_Event = new PlayerOperationEvent();
        Achievement_Event.Init();
        OperationSounds = new OperationSounds();
        OperationSounds.Init();
    }

    // Persistent override first, then the development build folder, then the shipped copy. A
    // configuration found nowhere leaves the bundle map empty rather than stopping start-up.
    private IEnumerator LoadBundleConfig()
    {
        var path = AssetBundleData.ConfigCandidatePath();

        AssetBundleConfig? config = null;
        Step("Tool_File.ReadABXmlData", () => config = Tool_File.ReadABXmlData(path), stopOnFailure: false);
        AssetBundleData.abConfig = config;
        if (config != null)
        {
            FillBundlePathMap(config);
            yield break;
        }

        yield return Guarded("Tool_File.ReadABXmlDataFromStreamingAssets",
            Tool_File.ReadABXmlDataFromStreamingAssets(path, OnABXmlLoaded), stopOnFailure: false);
        if (AssetBundleData.abConfig == null)
            Log.Error($"No bundle configuration at {path}; starting with an empty bundle map");
    }

    private void OnABXmlLoaded(AssetBundleConfig? config)
    {
        AssetBundleData.abConfig = config;
        if (config != null) FillBundlePathMap(config);
    }

    /// <summary>The first entry for an asset name wins; later ones are ignored.</summary>
    internal static void FillBundlePathMap(AssetBundleConfig config)
    {
        foreach (var entry in config.ABList)
            AssetBundleData.m_ABPathDic!.TryAdd(entry.AssetName, entry.BundleName);
    }

    private bool Step(string name, Action step, bool stopOnFailure = true)
    {
        try
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            step();
            LogStepTime(name, started);
            return true;
        }
        // A save that cannot be written must not keep the player from playing: the lasting
        // notice tells them, and start-up goes on with what the step did before the write.
        catch (StoreWriteException e)
        {
            Log.Error($"Start-up step {name} could not save: {e.Message}");
            return true;
        }
        catch (Exception e)
        {
            Fail(name, e, stopOnFailure);
            return false;
        }
    }

    // A run measured to a milestone says where its start-up went.
    private static void LogStepTime(string name, long started)
    {
        if (Application.RunUntil != null)
            Log.Info($"start-up step {name}: {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F1} ms, frame {Time.FrameCount}");
    }

    // Runs a nested routine step by step so that its failures are caught like a plain step's.
    private IEnumerator Guarded(string name, IEnumerator routine, bool stopOnFailure = true)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!routine.MoveNext()) yield break;
                current = routine.Current;
            }
            catch (Exception e)
            {
                Fail(name, e, stopOnFailure);
                yield break;
            }
            yield return current;
        }
    }

    private void Fail(string name, Exception e, bool stopStartUp)
    {
        Log.Exception(e, $"Start-up step {name} failed");
        if (!stopStartUp) return;
        m_StartUpFailure = $"Start-up failed at {name}: {e.Message}";
        StartUpErrorScreen.Show(m_StartUpFailure);
    }
}
