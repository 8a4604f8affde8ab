using GameData.Data;
using GameEvent.DataEvent;
using GameEvent.SystemEvent;
using GameServer;
using GameServer.User;
using GameTable;

/// <summary>
/// The tutorial: a chain of steps from the NewbieGuideStep table. A step is entered once its start
/// condition has passed (or skipped ahead when its goal is reached already), announced to the
/// screens, and left when a screen reports that the player did what it asked. The step is saved in
/// the account record.
/// </summary>
public class NewbieGuideManager : Singleton<NewbieGuideManager>
{
    public const string TagWaitLoadingScene = "WaitLoadingScene";
    public const string TagComplete = "NewbieGuideComplete";
    public const string TagStageGuide = "StageMainNewbieGuide";
    public const int GuideFormId = 5;
    public const int StageGuideFormId = 25;

    private static readonly char[] Hash = { '#' };
    private bool m_Waiting;

    public int currentStepId { get; set; } = Data.User.newbieGuideStepId;

    /// <summary>Opens a form by its UI id.</summary>
    public Action<int> ShowForm = id => UIManager.ShowUI((UIDefine)id);

    private static bool IsComplete => Data.User.isNewbieGuideComplete;

    public bool IsCanShowGuide(int stepEnum) => !IsComplete && stepEnum == currentStepId && _CheckGuideStepCondition(stepEnum);

    public void GuideStepComplete(int stepEnum)
    {
        if (!IsCanShowGuide(stepEnum)) return;
        var next = TableManager.GetNewbieGuideStepByID(TableManager.GetNewbieGuideStepByID(stepEnum)?.NextStepId ?? 0);
        if (next == null) return;
        switch (next.Tag)
        {
            case TagWaitLoadingScene:
                currentStepId = next.NextStepId;
                ServerUser.Instance.UpdateNewbieGuideStep(next.Id);
                break;
            case TagComplete:
                ServerUser.Instance.UpdateNewbieGuideStep(next.Id);
                ServerUser.Instance.UpdateNewbieGuideCompleteState(true);
                break;
            default:
                _EnterGuideStep(next.Id);
                ServerUser.Instance.UpdateNewbieGuideStep(next.Id);
                break;
        }
    }

    /// <summary>
    /// Takes the guide from a step, when it is the current one, back to the step's back step: the
    /// player left the road the step was on, and the guide points again where that road begins.
    /// The stage popup needs it: the stage tutorial picks its guest in step 14, so a stage entered
    /// afresh in step 15 could never end that step, and the guide would wait there for good.
    /// </summary>
    public void GuideStepBack(int stepEnum)
    {
        if (!IsCanShowGuide(stepEnum)) return;
        var back = TableManager.GetNewbieGuideStepByID(stepEnum)?.BackStepId ?? 0;
        if (back == 0 || TableManager.GetNewbieGuideStepByID(back) == null) return;
        _EnterGuideStep(back);
        ServerUser.Instance.UpdateNewbieGuideStep(back);
    }

    public void EnterSceneGuide()
    {
        if (!IsComplete) _EnterGuideStep(currentStepId);
    }

    public void EnterGuideDelayInvoke() => _EnterGuideStep(currentStepId);

    /// <summary>Reports the two merge milestones of the guide to the analytics service.</summary>
    public void Analytics(PlayerOperationDataEvent record)
    {
        string label;
        int required;
        if (currentStepId == 5 && record.Id == 4) (label, required) = ("合成出第一个高级建材", 1);
        else if (currentStepId == 10 && record.Id == 4) (label, required) = ("继续合成出两个高级建材", 3);
        else return;
        if (ServerStatistical.Instance.GetBeforeSynheticMapItemCount(4) != required) return;
        AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.NoviceGuide, new Dictionary<string, object> { [label] = 1 }, 0);
    }

    private static bool _AllPass(string? ids, bool whenNone)
    {
        if (string.IsNullOrEmpty(ids) || ids == "0") return whenNone;
        var array = TableUtility.ConvertToDataArray(ids, TableUtility.IntParser, Hash);
        return array == null ? whenNone : ConditionManager.Instance.IsPass(array);
    }

    private static bool _CheckGuideStepCondition(int stepId) => _AllPass(TableManager.GetNewbieGuideStepByID(stepId)?.Condition, true);

    private static bool _CheckGuideStepCompletion(int stepId) => _AllPass(TableManager.GetNewbieGuideStepByID(stepId)?.CompletionCondition, false);

    private void _EnterGuideStep(int s)
    {
        while (true)
        {
            currentStepId = s;
            var row = TableManager.GetNewbieGuideStepByID(s);
            if (row == null) return;
            if (!_CheckGuideStepCondition(s))
            {
                // Listen once: every scene start may wait again, and a second listener would enter the step twice.
                if (!m_Waiting) GameManager.eventModule?.AddListener<ConditionEvent>(ConditionEventEnum.ConditionUnlock, _OnConditionUnlock);
                m_Waiting = true;
                return;
            }
            if (_CheckGuideStepCompletion(s)) s = row.SkipToStep;
            else if (row.Tag != TagStageGuide)
            {
                if (row.IsShowGuidePanel == 1) ShowForm(GuideFormId);
                GameManager.eventModule?.Dispatch(NewbieGuideEventEnum.EnterStep, new NewbeGuideEvent { stepId = currentStepId });
                return;
            }
            else
            {
                s = row.NextStepId;
                ShowForm(StageGuideFormId);
            }
            ServerUser.Instance.UpdateNewbieGuideStep(s);
        }
    }

    private void _OnConditionUnlock(ConditionEvent conditionEvent)
    {
        if (!_CheckGuideStepCondition(currentStepId)) return;
        GameManager.eventModule?.RemoveListener<ConditionEvent>(ConditionEventEnum.ConditionUnlock, _OnConditionUnlock);
        m_Waiting = false;
        _EnterGuideStep(currentStepId);
    }
}
