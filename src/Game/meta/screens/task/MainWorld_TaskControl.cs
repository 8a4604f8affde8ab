/*
 * Switches the task window between its two tabs and carries it from activation to hiding.
 * OnLogicInit publishes the form as m_Intance and ties the end of the close animation to
 * SetActive; OnLogicStart wires the buttons and the bus events. Each activation picks a tab,
 * dispatches it on the event bus and calls that tab's mode switch. The detail card reads
 * m_CurrentTaskState through m_Intance to decide which task dictionary an id belongs to, so the
 * state must change before a tab lists its tasks.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameEvent.DataEvent;
using GameEvent.SystemEvent;

/// <summary>
/// The task form: the main-line tab and, once the loop-task function is open, the loop-task tab,
/// sharing one detail card. It opens with the buttons' "Out" and the window's "Enter" animations
/// and closes with "In" and "Close", hiding when "Close" has played; a task search, a level change
/// or a function opening close it too.
/// </summary>
public class MainWorld_TaskControl : UIBase
{
    public MainWorld_TaskForm? MainWorld_TaskForm;
    public MainWorld_RandomTaskForm? MainWorld_RandomTaskForm;
    public Button? MainTaskBut, RandomTaskBut, TaskCloseBut;
    public TweenAnimation? m_AniRoot, m_AniButtonRoot;
    public Image? m_RandomTaskLockImage;
    public UIObjContainerBubble? UIObjContainerBubble;
    public List<UIObjContainerBubble> uIObjContainerBubbleList = new();

    [NotCopied] public int ObjContainerBubbleItemIndex;
    [NotCopied] public TaskTypeStateUI m_CurrentTaskState = TaskTypeStateUI.MainLineTaskState;
    /// <summary>
    /// One-shot flag: TaskInfo's search sets it before it opens the tips, and the next activation
    /// reads it in OnLogicActive and clears it.
    /// </summary>
    [NotCopied] public bool IsReturnOriginState;
    [NotCopied] private EventListenerSet? _listeners;

    /// <summary>The task form while it exists; the task widgets read its tab.</summary>
    public static MainWorld_TaskControl? m_Intance
    {
        get => MetaState.Current.TaskControl;
        set => MetaState.Current.TaskControl = value;
    }

    public static MainWorld_TaskControl? Instance => m_Intance;

    public TaskTypeStateUI m_LastTaskTypeStateUI => m_CurrentTaskState;

    public MainWorld_TaskForm? GetMainWorld_TaskForm => MainWorld_TaskForm;

    public MainWorld_RandomTaskForm? GetMainWorld_RandomTaskForm => MainWorld_RandomTaskForm;

    public UIObjContainerBubble? GetUIObjContainerBubble => UIObjContainerBubble;

    private static bool LoopTaskOpen => SystemFunctionManager.Instance.IsOpen(FunctionEnum.LoopTask);

    public override void OnLogicInit()
    {
        m_Intance = this;
        // Close only starts the animations; this handler is what hides the form once the close
        // animation ends.
        FormAnimations.OnEnd(m_AniRoot, MainWorld_AchievementForm.CloseAni, SetActive);
    }

    public override void OnRegisterEvent()
    {
        MainWorld_TaskForm?.RegisterEvent(m_IsBehaviourEnable);
        MainWorld_RandomTaskForm?.RegisterEvent(m_IsBehaviourEnable);
    }

    public override void OnLogicStart()
    {
        MainTaskBut?.OnClick.AddListener(OnMainTaskClick);
        RandomTaskBut?.OnClick.AddListener(OnRandomTaskClick);
        TaskCloseBut?.OnClick.AddListener(Close);
        // The set is built once and kept, so OnLogicDestroy removes the same handlers that were
        // added here. The two search events are dispatched by TaskInfo.OnTaskFormClose.
        _listeners ??= new EventListenerSet()
            .On(MainTaskClick.MainTaskSearchClick, Close)
            .On(RandomTaskClick.RandomTaskSearchClick, Close)
            .On<SystemFunctionEvent>(SystemFunctionEventEnum.OpenFunction, OnOpenFunction)
            .On(UserDateEvent.LEVEL_CHANGE, OnLevelChange);
        _listeners.AddAll(GameManager.eventModule);
        PlayAppear();
    }

    public override void OnLogicDestroy()
    {
        _listeners?.RemoveAll(GameManager.eventModule);
        // Cleared only if it still points here, so destroying an old form does not unregister a
        // newer one.
        if (m_Intance == this) m_Intance = null;
        base.OnLogicDestroy();
    }

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive) return;
        UpdateRandomTab();
        // Reward bubbles start each showing hidden; TaskInfo.MapItemRewardFly turns the form's
        // bubble on when a claim has map items to fly.
        foreach (var bubble in uIObjContainerBubbleList) bubble.GameObject.SetActive(false);
        if (IsReturnOriginState)
        {
            // Back from the tips, the form comes up on the loop-task tab.
            m_CurrentTaskState = TaskTypeStateUI.RandomTaskState;
            GameManager.eventModule.Dispatch(TaskTypeStateUI.RandomTaskState);
            MainWorld_RandomTaskForm?.RandomTaskModeSwitch();
            IsReturnOriginState = false;
        }
        else
        {
            // Set before TaskModeSwitch, which puts the first task on the card through
            // TaskInfo.TaskInit. With the old tab still set, the card would look the id up in the
            // other tab's dictionary.
            m_CurrentTaskState = TaskTypeStateUI.MainLineTaskState;
            GameManager.eventModule.Dispatch(TaskTypeStateUI.MainLineTaskState);
            MainWorld_TaskForm?.TaskModeSwitch();
        }
        PlayAppear();
    }

    private void UpdateRandomTab()
    {
        var open = LoopTaskOpen;
        RandomTaskBut?.GameObject.SetActive(open);
        m_RandomTaskLockImage?.GameObject.SetActive(!open);
    }

    private void OnMainTaskClick()
    {
        // A click on the tab already shown is ignored, which spares clearing and rebuilding the
        // strip.
        if (m_CurrentTaskState != TaskTypeStateUI.RandomTaskState || !LoopTaskOpen) return;
        m_CurrentTaskState = TaskTypeStateUI.MainLineTaskState;
        GameManager.eventModule.Dispatch(TaskTypeStateUI.MainLineTaskState);
        MainWorld_TaskForm?.TaskModeSwitch();
    }

    private void OnRandomTaskClick()
    {
        if (m_CurrentTaskState == TaskTypeStateUI.RandomTaskState || !LoopTaskOpen) return;
        m_CurrentTaskState = TaskTypeStateUI.RandomTaskState;
        GameManager.eventModule.Dispatch(TaskTypeStateUI.RandomTaskState);
        MainWorld_RandomTaskForm?.RandomTaskModeSwitch();
    }

    private void OnOpenFunction(SystemFunctionEvent e)
    {
        // Any opened function closes a visible form, while the tab button and lock change only
        // when LoopTask is among those opened. A hidden form skips the close, so its animations
        // are not restarted.
        if (GameObject.ActiveInHierarchy) Close();
        if (e.openSystemList.Contains(FunctionEnum.LoopTask)) UpdateRandomTab();
    }

    private void OnLevelChange()
    {
        if (GameObject.ActiveInHierarchy) Close();
    }

    private void PlayAppear()
    {
        m_AniButtonRoot?.RestartById(MainWorld_AchievementForm.OutAni);
        m_AniRoot?.RestartById(MainWorld_AchievementForm.EnterAni);
    }

    /// <summary>Shrinks a reward bubble away.</summary>
    public void BubbleClose(UIObjContainerBubble bubble) => bubble.Transform.TweenScale(Vector3.Zero, 1);

    public void Close()
    {
        // The form stays active while these animations play, and SetActive hides it afterwards.
        ObjContainerBubbleItemIndex = 0;
        m_AniButtonRoot?.RestartById(MainWorld_AchievementForm.InAni);
        m_AniRoot?.RestartById(MainWorld_AchievementForm.CloseAni);
    }

    /// <summary>The hide step at the end of the window's close animation: posts pending fly boxes and hides.</summary>
    public void SetActive()
    {
        // Takes no flag and only ever hides; the fly boxes are generated before the manager is
        // cleared.
        Data.LoadableObjData.GenerateFlyBoxArray();
        UILoadableObjManager.Clear();
        GameObject.SetActive(false);
    }
}
