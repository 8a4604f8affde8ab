using Engine;

/// <summary>
/// Base of every form. The engine's calls become the form's hooks, each run inside a guard that logs
/// a failure with its stack trace and ends that step:
/// creation → <see cref="OnLogicInit"/>, then <see cref="OnRegisterEvent"/> (subscribe);
/// first frame → <see cref="OnLogicStart"/>;
/// destruction → <see cref="OnLogicDestroy"/>, then <see cref="OnRegisterEvent"/> again (unsubscribe).
/// The UI manager calls <see cref="SetParam"/> and then <see cref="OnLogicActive"/>(true) on every
/// opening, and <see cref="OnLogicActive"/>(false) when it closes the form.
/// </summary>
public class UIBase : Behaviour, IUIBase
{
    public Define_Layer.UICanvasGroup m_UILayer = Define_Layer.UICanvasGroup.PopGroup;
    public int m_BaseGroupNum;

    [NotCopied] protected TimeInterval? mTickInterval;
    [NotCopied] protected bool m_IsBehaviourEnable;
    [NotCopied] protected readonly LogicBase _logic = new();

    public override void Awake() => Guard("OnLogicInit", () =>
    {
        m_IsBehaviourEnable = true;
        OnLogicInit();
        OnRegisterEvent();
    });

    public override void Start() => Guard("OnLogicStart", OnLogicStart);

    public override void OnDestroy() => Guard("OnLogicDestroy", () =>
    {
        OnLogicDestroy();
        if (!m_IsBehaviourEnable) return;
        m_IsBehaviourEnable = false;
        OnRegisterEvent();
    });

    protected void Guard(string step, Action action)
    {
        try { action(); }
        catch (Exception e)
        {
            // The failure is logged in full and the form stays as the hook left it; a developer
            // running under a debugger stops here instead.
            Log.Error($"{GetType().Name}.{step}: {e}");
            if (System.Diagnostics.Debugger.IsAttached) System.Diagnostics.Debugger.Break();
        }
    }

    public void SetUIActive(bool isActive) => Guard("OnLogicActive", () => OnLogicActive(isActive));
    public Define_Layer.UICanvasGroup GetUILayer() => m_UILayer;
    public int GetBaseGroupNum() => m_BaseGroupNum;

    void IUIBase.SetParam(object? param) => Guard("SetParam", () => SetParam(param));
    GameObject? IUIBase.GetPanelGameObject() => GetPanelGameObject();

    public virtual void SetParam(object? param) { }
    public virtual void OnLogicInit() { }
    public virtual void OnLogicStart() { }
    public virtual void OnLogicActive(bool isActive) { }
    public virtual void OnRegisterEvent() { }
    public virtual GameObject? GetPanelGameObject() => GameObject;
    public virtual void OnFormTick(float tickSecond, float intervalCount) { }

    public virtual void OnLogicDestroy()
    {
        if (mTickInterval == null) return;
        mTickInterval.CleanUp();
        mTickInterval = null;
    }

    /// <summary>Adds or removes a data-change listener depending on whether the form is being created or destroyed.</summary>
    public void RegisterEvent<T>(T data, DataExtension.DataEventAction<T, DataEventArg> action) where T : DataBase
        => _logic.RegisterEvent(data, action, m_IsBehaviourEnable);

    /// <summary>Starts (seconds &gt; 0, calling the tick once at once) or ends the form's periodic tick on real time.</summary>
    public void SetTickInterval(float seconds)
    {
        var time = GameManager.timeModule;
        if (mTickInterval == null)
        {
            if (time == null)
            {
                Log.Error($"{GetType().Name}: no time service for the form tick");
                return;
            }
            mTickInterval = time.GetInterval();
        }
        if (seconds > 0)
        {
            mTickInterval.SetInterval(seconds);
            mTickInterval.SetSecond(0, Define_Common.ETime_UpdateType.Tick);
            mTickInterval.SetIntervalAction(OnFormTick);
            mTickInterval.PreStart();
            mTickInterval.Start();
        }
        else mTickInterval.End();
    }
}
