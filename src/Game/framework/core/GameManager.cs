using Engine;

/// <summary>
/// The root component on the persistent object "GameManager". It creates the module managers,
/// each on a child object named after its type, in a fixed order that is also their start,
/// tick and clean-up order; runs the start-up routine; and, once start-up is done, ticks every
/// manager every frame, in the frame's manager slot. The managers are kept in the game context; each layer names its own in a
/// part of this class in its folder (GameManager.*.cs), and start-up sets them in its order, which
/// is also the tick order.
/// </summary>
public partial class GameManager : Behaviour
{
    public static GameManager? mInstance { get => GameContext.Current.GameManager; set => GameContext.Current.GameManager = value; }
    /// <summary>The light meant for 3D models shown in the UI. The engine draws no lighting, so it only keeps the values.</summary>
    public static Light? UILight { get => GameContext.Current.UILight; set => GameContext.Current.UILight = value; }

    public static ResourceManager ResourceModule { get => GameContext.Current.ResourceModule!; set => GameContext.Current.ResourceModule = value; }
    public static CameraManager CameraModule { get => GameContext.Current.CameraModule!; set => GameContext.Current.CameraModule = value; }
    public static ScenesManager SceneModule { get => GameContext.Current.SceneModule!; set => GameContext.Current.SceneModule = value; }
    public static SettingManager SettingModule { get => GameContext.Current.SettingModule!; set => GameContext.Current.SettingModule = value; }
    public static TimeManager timeModule { get => GameContext.Current.TimeModule!; set => GameContext.Current.TimeModule = value; }
    public static AudioManager AudioModule { get => GameContext.Current.AudioModule!; set => GameContext.Current.AudioModule = value; }
    public static EventManager eventModule { get => GameContext.Current.EventModule!; set => GameContext.Current.EventModule = value; }
    public static ObjectPool objectPool { get => GameContext.Current.ObjectPool!; set => GameContext.Current.ObjectPool = value; }

    private readonly OrderDictionary<Type, BaseManager> m_ModuleManagers = new(8);

    /// <summary>Set at the end of start-up; until then no manager is ticked.</summary>
    public bool isFrameInitDone;

    /// <summary>The version gate's answer.</summary>
    public string? number;

    public override void Awake()
    {
        Application.NeverSleep = true;
        Application.TargetFrameRate = 60;
        PersistentPath.UseOverrideFiles = AppConst.useOverrideFiles;
        if (mInstance != null) return;
        mInstance = this;
        // The managers tick at their own place in the frame, after every behaviour's update.
        FrameSchedule.Attach(FrameSlot.ManagerTicks, OnManagerSlot);
    }

    public override void OnDestroy()
    {
        FrameSchedule.Detach(FrameSlot.ManagerTicks, OnManagerSlot);
    }

    private void OnManagerSlot()
    {
        if (IsActiveAndEnabled) TickManagers();
    }

    /// <summary>One tick of every manager, in registry order; nothing until start-up is done.</summary>
    internal void TickManagers()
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

    public static void SetTargetFrameRate(bool is60)
    {
        PlayerPrefs.SetInt("targetFrameRate", is60 ? 60 : 30);
        Application.TargetFrameRate = PlayerPrefs.GetInt("targetFrameRate");
    }

    public static bool GetTargetFrameRate() => PlayerPrefs.GetInt("targetFrameRate") == 60;
}
