/*
 * Opens, animates and refreshes the function buttons and the two gifts, and switches the shovel
 * mode. _InitSystemFunction sets which buttons show; later unlocks arrive in _OnOpenFunction,
 * which opens a function at once or parks it in openSystemList until _OnFlyIconComplete. Both
 * gifts are redrawn from their award data, and the online gift also keeps a per-second countdown
 * registered with the time module while it is not yet due. _UpdateGuide starts the button
 * highlights, and the click handlers complete the guide steps and pause them.
 */
using GameEvent.DataEvent;
using GameEvent.SystemEvent;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameData;
using GameData.Data;
using GameTable;
using GameTools;
using Function = FunctionEnum;

// The buttons of the system functions, their red dots and guide highlights, the gifts and the shovel mode.
public partial class MainWorld_MainUI
{
    /// <summary>
    /// Either of the two task steps lights the task button, and one click on it completes both; the
    /// third step belongs to the mission button.
    /// </summary>
    private const int GuideTaskStep = 2, GuideTaskStep2 = 7, GuideMissionStep = 10;

    private static bool IsOpen(Function f) => MainWorldServices.Progression.IsFunctionOpen((int)f);

    /// <summary>
    /// Built anew at each read, so it holds the current button fields. The two gifts are left out
    /// because showing them also depends on their award data.
    /// </summary>
    private (Button? Button, Function Function)[] FunctionButtons =>
    [
        (m_TaskButton, Function.Task), (m_OrderButton, Function.Order), (m_UpgradeButton, Function.CanteenUpgrade),
        (m_AchievementButton, Function.Achievement), (m_IllustratedButton, Function.IllustratedHandbook), (m_MissionButton, Function.Mission),
    ];

    public void _InitSystemFunction()
    {
        // Works both ways and without animation: open functions show, closed ones hide.
        foreach (var (button, function) in FunctionButtons) button?.GameObject.SetActive(IsOpen(function));
    }

    private void _OnOpenFunction(SystemFunctionEvent e)
    {
        // A function waits only if both conditions hold: with ShowType 0 it opens at once even
        // while the unlock panel is up.
        foreach (var function in e.openSystemList)
        {
            // A function announced by the unlock panel grows in when the panel's flying icon arrives.
            if (TableManager.GetSystemFunctionByID((int)function) is { ShowType: not 0 } && IsUnlockPanelShown()) openSystemList.Add(function);
            else _OpenFunction(function);
        }
    }

    /// <summary>
    /// The cache can hold a form that is hidden, so being cached is not enough; the form must also
    /// be active.
    /// </summary>
    private static bool IsUnlockPanelShown()
        => UIManager.Instance != null && UIManager.Instance.UICache.TryGetValue((int)UIDefine.FunctionUnlock, out var form) && form && form.ActiveInHierarchy;

    private void _OnFlyIconComplete()
    {
        // The list is copied and emptied before anything opens, so a function added during the
        // loop is neither wiped by the clear nor able to break the enumeration.
        var waiting = openSystemList.ToArray();
        openSystemList.Clear();
        foreach (var function in waiting) _OpenFunction(function);
    }

    public void _OpenFunction(Function function)
    {
        switch (function)
        {
            case Function.Order:
                _UpdateGuide();
                _ShowOpenAni(m_OrderButton?.GameObject);
                break;
            case Function.Task or Function.Mission or Function.Achievement or Function.IllustratedHandbook or Function.CanteenUpgrade:
                foreach (var (button, f) in FunctionButtons)
                    if (f == function) _ShowOpenAni(button?.GameObject);
                break;
            // An award id of -1 means there is no gift to show: the case is skipped and only the
            // red dots are refreshed.
            case Function.OnlineAward when OnlineAwardData.Instance.awardId != -1:
                // Refreshed before the animation, so the gift grows in with its current countdown
                // and look.
                _UpdateOnlineAward();
                _ShowOpenAni(onlineAwardContainer);
                break;
            case Function.UserLevelAward when UserLevelAwardData.Instance.currentAwardId != -1:
                _UpdateLevelAward();
                _ShowOpenAni(levelAwardContainer);
                break;
        }
        _UpdateRedDotB();
    }

    public static void _ShowOpenAni(GameObject? go)
    {
        if (go == null) return;
        go.SetActive(true);
        // The scale must drop to zero before the tween starts, otherwise there would be nothing to
        // grow from.
        go.Transform.LocalScale = Vector3.Zero;
        go.Transform.TweenScale(Vector3.One, 0.3f).OnComplete(() =>
        {
            // This runs 0.3 seconds later, when the object may be gone, so it is tested again.
            if (go) go.Transform.Find("EffectContainer")?.GameObject.SetActive(true);
        });
    }

    private void _UpdateRedDotA()
    {
        // Asked through the service itself: a delegate of its method would be made at every check.
        var dots = MainWorldServices.Progression;
        // Achievement and order dots also need their function to be open here; _UpdateRedDotB goes
        // by the red dot state alone.
        m_AchievementRedDotImage?.SetActive(dots.GetRedDotState(RedDotId.Achievement) && IsOpen(Function.Achievement));
        m_OrderRedDotImage?.SetActive(dots.GetRedDotState(RedDotId.OrderTask) && IsOpen(Function.Order));
        m_TaskRedDotImage?.SetActive(dots.GetRedDotState(RedDotId.Task));
    }

    private void _UpdateRedDotB()
    {
        var dots = MainWorldServices.Progression;
        m_AchievementRedDotImage?.SetActive(dots.GetRedDotState(RedDotId.Achievement));
        m_TaskRedDotImage?.SetActive(dots.GetRedDotState(RedDotId.Task));
        m_OrderRedDotImage?.SetActive(dots.GetRedDotState(RedDotId.OrderTask));
    }

    private void _OnEnterGuideStep(NewbeGuideEvent _) => _UpdateGuide();

    public void _UpdateGuide()
    {
        var task = MainWorldServices.Progression.IsCanShowGuide(GuideTaskStep) || MainWorldServices.Progression.IsCanShowGuide(GuideTaskStep2);
        // The mission highlight also needs its button visible, and that test is what allows the
        // null-forgiving use of the button below.
        var mission = MainWorldServices.Progression.IsCanShowGuide(GuideMissionStep) && m_MissionButton != null && m_MissionButton.GameObject.ActiveInHierarchy;
        taskGuideEffect?.SetActive(task);
        missionGuideEffect?.SetActive(mission);
        if (task && m_TaskButton != null) PlimoSequenceTool.Instance.Play(m_TaskButton);
        if (mission) PlimoSequenceTool.Instance.Play(m_MissionButton!);
    }

    private void OnMissionClick()
    {
        UIManager.ShowUI(UIDefine.StageInfo);
        MainWorldServices.Progression.GuideStepComplete(GuideMissionStep);
        if (m_MissionButton != null) PlimoSequenceTool.Instance.Pause(m_MissionButton);
    }

    private void OnOrderClick()
    {
        if (m_OrderButton != null)
        {
            var t = m_OrderButton.Transform;
            Tweening.Sequence().Append(t.TweenScale(new Vector3(0.8f, 0.8f, 1), 0.1f)).Append(t.TweenScale(Vector3.One, 0.1f));
        }
        UIManager.ShowUI(UIDefine.OrderForm);
    }

    private void OnTaskClick()
    {
        // Both steps are reported because the highlight may have come from either one.
        MainWorldServices.Progression.GuideStepComplete(GuideTaskStep);
        MainWorldServices.Progression.GuideStepComplete(GuideTaskStep2);
        UIManager.ShowUI(UIDefine.TaskForm);
        if (m_TaskButton != null) PlimoSequenceTool.Instance.Pause(m_TaskButton);
    }

    // ---- online gift ----

    public void _UpdateOnlineAward()
    {
        var time = GameManager.timeModule;
        var data = OnlineAwardData.Instance;
        if (!IsOpen(Function.OnlineAward))
        {
            onlineAwardContainer?.SetActive(false);
            return;
        }
        // No award and an award without a table row are treated alike: the countdown stops and the
        // gift hides.
        var row = data.awardId == -1 ? null : TableManager.GetOnlineAwardByID(data.awardId);
        if (row == null)
        {
            time?.RemovePerSecondFunction(_OnlineCountdowning);
            onlineAwardContainer?.SetActive(false);
            return;
        }
        if (data.currentOnlineTime >= row.OnlineTime)
        {
            onlineAwardEffect?.SetActive(true);
            _OnOnlineAwardUIChange(true);
            time?.RemovePerSecondFunction(_OnlineCountdowning);
        }
        else
        {
            onlineAwardEffect?.SetActive(false);
            _OnOnlineAwardUIChange(false);
            // Removed before it is added, so repeated data changes leave one registration and not
            // one per refresh.
            time?.RemovePerSecondFunction(_OnlineCountdowning);
            time?.AddPerSecondFunction(_OnlineCountdowning);
        }
        // Called directly so that the text is right at once and not only after the next second.
        _OnlineCountdowning();
        onlineAwardContainer?.SetActive(true);
    }

    public void _OnlineCountdowning()
    {
        var data = OnlineAwardData.Instance;
        var row = data.awardId == -1 ? null : TableManager.GetOnlineAwardByID(data.awardId);
        // With an OnlineTime of 300 and 290 already online, 10 remain and the gift stays closed;
        // at 300 the result is 0, the countdown unregisters itself and the gift opens. A missing
        // row also counts as 0.
        var remaining = row == null ? 0 : row.OnlineTime - data.currentOnlineTime;
        if (remaining <= 0)
        {
            GameManager.timeModule?.RemovePerSecondFunction(_OnlineCountdowning);
            remaining = 0;
        }
        _OnOnlineAwardUIChange(remaining == 0);
        onlineAwardEffect?.SetActive(remaining == 0);
        SetText(onlineCountdownText, TimeTool.SecondToString((int)remaining));
    }

    /// <summary>
    /// Kept so that the next opening can kill the one before it.
    /// </summary>
    [NotCopied] private Sequence? m_OnlineOpenSequence;

    private void _OnOnlineAwardUIChange(bool ended)
    {
        if (onlineAwardButtonClose == null || onlineAwardButtonOpen == null) return;
        if (!ended)
        {
            // The closed and open looks are swapped by scale, not by activation; a zero scale on x
            // and y hides one.
            onlineAwardButtonClose.LocalScale = Vector3.One;
            onlineAwardButtonOpen.LocalScale = new Vector3(0, 0, 1);
            return;
        }
        // One refresh of a due gift gets here twice, from _UpdateOnlineAward and from the
        // countdown it calls, so the earlier sequence must end before both drive the same scales.
        m_OnlineOpenSequence?.Kill();
        var close = onlineAwardButtonClose;
        var open = onlineAwardButtonOpen;
        // The closed look shrinks and swells for 0.3 seconds, then the callback swaps the two at
        // the same 1.05 scale so the change does not jump, and the open look settles in another
        // 0.3.
        m_OnlineOpenSequence = Tweening.Sequence()
            .Append(close.TweenScale(new Vector3(0.9f, 0.9f, 1), 0.2f))
            .Append(close.TweenScale(new Vector3(1.05f, 1.05f, 1), 0.1f))
            .AppendCallback(() =>
            {
                open.LocalScale = new Vector3(1.05f, 1.05f, 1);
                close.LocalScale = new Vector3(0, 0, 1);
            })
            .Append(open.TweenScale(Vector3.One, 0.3f))
            .SetAutoKill(false);
    }

    // ---- level award ----

    public void _UpdateLevelAward()
    {
        var id = UserLevelAwardData.Instance.currentAwardId;
        // An id of -1 gives a null row, so the gift hides just as it does when the function is
        // closed.
        var row = id == -1 ? null : TableManager.GetUserLevelAwardByID(id);
        if (!IsOpen(Function.UserLevelAward) || row == null)
        {
            levelAwardContainer?.SetActive(false);
            return;
        }
        SetText(levelAwardText, "Lv." + row.Level);
        levelAwardContainer?.SetActive(true);
        // The glow marks an award whose level is reached: for a row of level 5 it is off at level
        // 4 and on from 5.
        levelAwardEffect?.SetActive(Data.User.Level >= row.Level);
    }

    // ---- shovel mode ----

    private static readonly Color ShovelOnColor = new(1, 0.3f, 0.3f, 1);

    private void OnShovelClick()
    {
        // The flag is global game state, not the screen's own; its new value picks every colour
        // and target below.
        var on = GameGlobalData.isBrokenState = !GameGlobalData.isBrokenState;
        if (m_ShovelBtn != null && m_ShovelBtn.GameObject.TryGetComponent<Image>(out var image)) image.Color = on ? ShovelOnColor : Color.White;
        const float d = 0.3f;
        // Zero is the resting place of the four corner groups, and BarsAtRest measures their
        // distance from it, so switching off must bring them back to exactly 0.
        topLeftAniContainer?.TweenLocalMoveX(on ? -700 : 0, d);
        topRightAniContainer?.TweenLocalMoveX(on ? 750 : 0, d);
        // The shovel button slides to a second place and does not leave, since it is also the way
        // out of the mode.
        m_ShovelBtn?.Transform.TweenLocalMoveX(on ? ShovelOnX : ShovelOffX, d);
        bottomLeftAniContainer?.TweenLocalMoveY(on ? -420 : 0, d);
        bottomRightAniContainer?.TweenLocalMoveY(on ? -300 : 0, d);
    }
}
