using Engine;
using GameDefine;
using GameStruct.TimeMachine;

// Patience: a time machine counting up to the guest's whole patience; the hearts are what the heart
// bar shows of the time left. Staff and world roles have no patience and keep their five hearts.
public partial class Obj_Guest
{
    [NotCopied] private EventAction<float, float>? m_OnTimeUpdate;

    public void RuningTimeMachine()
    {
        var machine = m_TimeMachine;
        if (machine == null || machine.IsRunning) return;
        PreHeartCount = CurHeartCount = BaseData?.HeartNum ?? 5;
        m_OnTimeUpdate ??= OnTimeUpdate;
        machine.EventOnTimeCount -= m_OnTimeUpdate;
        machine.EventOnTimeCount += m_OnTimeUpdate;
        // Characters without patience never count, so their hearts stay full.
        var patience = BaseData?.PatienceValue ?? 0;
        if (patience <= 0) return;
        machine.StartMachine(patience);
        machine.PauseMachine();
    }

    public void ResumeTimeMachine()
    {
        RuningTimeMachine();
        if (m_TimeMachine != null && (BaseData?.PatienceValue ?? 0) > 0) m_TimeMachine.ResumMachine();
    }

    public void PauseTimeMachine() => m_TimeMachine?.PauseMachine();

    public void StopTimeMachine() => m_TimeMachine?.StopMachine();

    /// <summary>What the patience clock does in the state the character is in now; null where that state leaves it as it was.</summary>
    public ETimeMachineStateType? ClockOfState()
        => (m_MyStateMachine?.CurStateInstance as Kvb.Ui.GameModule.Obj.Guest.GuestState.IGuestClockState)?.ClockIn(this);

    private void OnTimeUpdate(float curTime, float maxTime)
    {
        var stage = GameManager.StageManager;
        if (stage == null || stage.IsStageEnd) return;
        PreHeartCount = CurHeartCount;
        CurHeartCount = HeartsShown(maxTime <= 0 ? 0 : 1 - curTime / maxTime);
        if (CurHeartCount == PreHeartCount) return;
        if (CurHeartCount <= 0)
        {
            ServerStatistical.Instance?.AddAllLostGuestDic(1);
            PlayerOperationDataEvent.Raise(PlayerOperationType.AllLostGuest);
            Data.CurStageData.AddCondition(EStageConditionType.E_NoMissedGuest, 1);
        }
        else if (CurHeartCount == (GameTable.Extends.TableGameConfigExtend.Instance?.GetMissionAngryCount() ?? 0))
        {
            Data.CurStageData.AddCondition(EStageConditionType.E_NoAngryGuest, 1);
        }
    }

    /// <summary>The bar's rule: with n hearts and a step of int(10000 / n), the hearts k for which int(10000 × fraction) is above k × step.</summary>
    public static int HeartCountFor(float fraction, int hearts)
    {
        if (hearts <= 0) return 0;
        var step = 10000 / hearts;
        var value = (int)(10000 * fraction);
        var count = 0;
        for (var k = 0; k < hearts; k++)
        {
            if (value > k * step) count++;
        }
        return count;
    }

    private void TearDownPatience()
    {
        if (m_TimeMachine == null) return;
        if (m_OnTimeUpdate != null) m_TimeMachine.EventOnTimeCount -= m_OnTimeUpdate;
        m_TimeMachine.StopMachine();
    }

    /// <summary>Out of patience: the clock and the orders let go of the guest, which then walks out.</summary>
    public void GuestFail()
    {
        TearDownPatience();
        TearDownOrders(OrderSystem);
    }
}
