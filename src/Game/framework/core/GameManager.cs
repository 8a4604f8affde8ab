using Engine;

/// <summary>
/// The root component on the persistent object "GameManager". It creates the module managers,
/// each on a child object named after its type, in a fixed order that is also their start,
/// tick and clean-up order; runs the start-up routine; and, once start-up is done, ticks every
/// manager every frame.
/// </summary>
public partial class GameManager : Behaviour
{
    public static GameManager? mInstance;

    // Set by start-up, in this order, which is also the tick order.
    public static ResourceManager ResourceModule = null!;
    public static UIManager UIModule = null!;
    public static CameraManager CameraModule = null!;
    public static ScenesManager SceneModule = null!;
    public static SettingManager SettingModule = null!;
    public static TimeManager timeModule = null!;
    public static AudioManager AudioModule = null!;
    public static EventManager eventModule = null!;
    public static MainWorldMapItemManager mainWorldMapItemManager = null!;
    public static MainWorldFloatItemManager MainWorldFloatItemManager = null!;
    public static ObjectPool objectPool = null!;
    public static OrderManager OrderManager = null!;
    public static StageManager StageManager = null!;
    public static OrderTaskManager OrderTaskManager = null!;
    public static TaskManager TaskManager = null!;
    public static AchievementManager AchievementManager = null!;
    public static AdsManager AdsManager = null!;

    private readonly OrderDictionary<Type, BaseManager> m_ModuleManagers = new(8);

    public PlayerOperationEvent? Achievement_Event;

    /// <summary>Set at the end of start-up; until then no manager is ticked.</summary>
    public bool isFrameInitDone;

    /// <summary>The version gate's answer.</summary>
    public string? number;

    public override void Awake()
    {
        Application.NeverSleep = true;
        Application.TargetFrameRate = 60;
        PersistentPath.UseOverrideFiles = AppConst.useOverrideFiles;
        if (mInstance == null) mInstance = this;
    }

    public override void Start()
    {
        StartRoutine(StartInitManagerLogic());
    }

    public override void Update()
    {
        if (!isFrameInitDone) return;
        // The count is read at every step and the time service's frame time at every manager:
        // the managers before the time manager see the previous frame's time.
        for (var i = 0; i < m_ModuleManagers.Count; i++)
        {
            var manager = m_ModuleManagers[i];
            if (manager == null) continue;
            try
            {
                manager.InternalTick(TimeManager.TimeInfo);
            }
            catch (Exception e)
            {
                // One failing manager or event handler must not stop the others or the game.
                Log.Exception(e, $"Tick of {manager.GetType().Name}");
            }
        }
    }

    /// <summary>The registered manager of type T, created (as a child of the root when asked) when missing.</summary>
    public static T GetManager<T>(bool isDontDestroyOnLoad) where T : BaseManager, new()
    {
        var instance = mInstance!;
        if (instance.m_ModuleManagers.TryGetValue(typeof(T), out var found)) return (found as T)!;
        return instance.CreateManager<T>(isDontDestroyOnLoad);
    }

    public T CreateManager<T>(bool isDontDestroyOnLoad) where T : BaseManager, new()
    {
        var holder = new GameObject(typeof(T).Name);
        if (isDontDestroyOnLoad) holder.Transform.SetParent(Transform, false);
        var manager = holder.AddComponent<T>();
        m_ModuleManagers.Add(typeof(T), manager);
        return manager;
    }

    /// <summary>Runs on every scene load and close: each manager in registry order, then the data models.</summary>
    public static void CleanUpOnSceneChange()
    {
        var managers = mInstance!.m_ModuleManagers;
        for (var i = 0; i < managers.Count; i++) managers[i]!.CleanUpOnSceneChange();
        DataCenter.CleanUpOnSceneChange();
    }

    public void ShowTips(string text) => UIManager.ShowUI(UIDefine.Tips, text);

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

    public static void SetTargetFrameRate(bool is60)
    {
        PlayerPrefs.SetInt("targetFrameRate", is60 ? 60 : 30);
        Application.TargetFrameRate = PlayerPrefs.GetInt("targetFrameRate");
    }

    public static bool GetTargetFrameRate() => PlayerPrefs.GetInt("targetFrameRate") == 60;
}
