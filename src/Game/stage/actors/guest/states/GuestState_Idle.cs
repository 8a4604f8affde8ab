/*
 * Groups the guest states that need little logic of their own: each sets the animation or
 * visibility and the patience clock on entering. Only the idle state watches the guest on update,
 * moving it to E_Fail or refreshing its look as hearts run down. The two states that work a device
 * switch an effect on in OnEnter and off again in OnExit. The clock call in each OnEnter goes with
 * the value its ClockIn returns, so the two have to be changed together.
 */
using GameStruct.TimeMachine;
using GameDefine;
using GameStruct.MyStateMachine;

namespace Kvb.Ui.GameModule.Obj.Guest.GuestState
{
    /// <summary>Standing or seated; patience runs. At no hearts the character fails; at the angry count it turns eager.</summary>
    public sealed class GuestState_Idle : AbstractGuestState<GuestState_Idle>
    {
        public override ETimeMachineStateType? ClockIn(global::Obj_Guest guest) => ETimeMachineStateType.E_Play;

        public GuestState_Idle() => AddAction(EGuestStateEventType.E_PopBubble, GuestStateAction_PopBubble.Instance);

        protected override void OnEnter(global::Obj_Guest guest, IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent)
        {
            guest.ResumeTimeMachine();
            guest.SetIdleLook();
        }

        protected override bool RefreshLook(global::Obj_Guest guest, bool sideChanged)
        {
            if (sideChanged) guest.SetOneHandIdleLook();
            else guest.SetIdleLook();
            return true;
        }

        protected override void OnUpdate(global::Obj_Guest guest, float deltaTime)
        {
            // Tested first and left with a return, so a guest on its way to E_Fail does not get an
            // idle look on top.
            if (guest.CurHeartCount == 0)
            {
                guest.TryEnterState(EGuestStateType.E_Fail, null);
                return;
            }
            // Without a config instance the count falls back to 0, which cannot match below
            // because a heart count of 0 has already returned.
            var angry = GameTable.Extends.TableGameConfigExtend.Instance?.GetMissionAngryCount() ?? 0;
            // Acts on the change and not on the level: with an angry count of 2, going from 3
            // hearts to 2 refreshes the look, while 2 after 2 does nothing.
            if (guest.CurHeartCount == angry && guest.CurHeartCount != guest.PreHeartCount) guest.SetIdleLook();
        }
    }

    /// <summary>Working a device by hand: the products are put away and patience waits.</summary>
    public sealed class GuestState_OperateMachine : AbstractGuestState<GuestState_OperateMachine>
    {
        public override ETimeMachineStateType? ClockIn(global::Obj_Guest guest) => ETimeMachineStateType.E_Pause;

        public GuestState_OperateMachine() => AddAction(EGuestStateEventType.E_PopBubble, GuestStateAction_PopBubble.Instance);

        protected override void OnEnter(global::Obj_Guest guest, IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent)
        {
            guest.IsSit = false;
            guest.PlayAnimation(EGuestAni.E_Operate, true);
            guest.IsPlayerOperateEffect(true);
            // Hidden only for the time in this state; OnExit shows the products again.
            guest.IsShowProduct = false;
            guest.PauseTimeMachine();
        }

        protected override bool OnExit(global::Obj_Guest guest)
        {
            guest.IsPlayerOperateEffect(false);
            guest.IsShowProduct = true;
            return true;
        }
    }

    /// <summary>
    /// Uses the same animation and effect as GuestState_OperateMachine, but leaves IsShowProduct
    /// alone and registers no bubble action.
    /// </summary>
    public sealed class GuestState_ClearDevice : AbstractGuestState<GuestState_ClearDevice>
    {
        public override ETimeMachineStateType? ClockIn(global::Obj_Guest guest) => ETimeMachineStateType.E_Pause;

        protected override void OnEnter(global::Obj_Guest guest, IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent)
        {
            guest.IsSit = false;
            guest.PlayAnimation(EGuestAni.E_Operate, true);
            guest.IsPlayerOperateEffect(true);
            guest.PauseTimeMachine();
        }

        protected override bool OnExit(global::Obj_Guest guest)
        {
            // Undoes the effect started in OnEnter, which would otherwise run on into the next
            // state.
            guest.IsPlayerOperateEffect(false);
            return true;
        }
    }

    /// <summary>
    /// Seats the guest and loops the eating animation with patience paused. It has no update of its
    /// own, so the meal ends when a caller requests another state.
    /// </summary>
    public sealed class GuestState_Eat : AbstractGuestState<GuestState_Eat>
    {
        public override ETimeMachineStateType? ClockIn(global::Obj_Guest guest) => ETimeMachineStateType.E_Pause;

        protected override void OnEnter(global::Obj_Guest guest, IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent)
        {
            guest.PauseTimeMachine();
            guest.IsSit = true;
            guest.PlayAnimation(EGuestAni.E_Eat_Sit, true);
        }
    }

    /// <summary>Gone: the clock stops and the character's object is hidden; the stage drops a dead guest after its tick.</summary>
    public sealed class GuestState_Dead : AbstractGuestState<GuestState_Dead>
    {
        public override ETimeMachineStateType? ClockIn(global::Obj_Guest guest) => ETimeMachineStateType.E_End;

        protected override void OnEnter(global::Obj_Guest guest, IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent)
        {
            // Stopped and not merely paused, in line with the E_End that ClockIn returns.
            guest.StopTimeMachine();
            guest.GameObject.SetActive(false);
        }
    }
}
