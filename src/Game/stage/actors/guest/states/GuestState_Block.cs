/*
 * Keeps a guest standing or seated while the queue ahead of it is blocked, then sends it back into
 * its walk. OnEnter takes the targets, path and step index out of the event into fields of the
 * state, because the sender releases that event once the state change returns. OnUpdate asks
 * QueueBlockCheck on each update and, when it answers false, packs the same values into a new
 * event for E_GotoPosition. Running out of hearts is tested before that and ends the wait in
 * E_Fail.
 */
using GameStruct.TimeMachine;
using System.Numerics;
using GameDefine;
using GameStruct.MyStateMachine;

namespace Kvb.Ui.GameModule.Obj.Guest.GuestState
{
    /// <summary>Waiting behind another guest in a device queue; the walk goes on from its step once the guest in front has moved away.</summary>
    public sealed class GuestState_Block : AbstractGuestState<GuestState_Block>
    {
        /// <summary>
        /// Must agree with OnEnter, which resumes the clock at a dinner table and pauses it
        /// elsewhere.
        /// </summary>
        public override ETimeMachineStateType? ClockIn(global::Obj_Guest guest) => guest.IsAtDinnerTable() ? ETimeMachineStateType.E_Play : ETimeMachineStateType.E_Pause;

        private WalkTargets m_TargetPositionArray;
        private WorldPathWrapper m_WorldPathNodeWrapper;
        private int m_StepIndex;
        /// <summary>
        /// OnUpdate resumes the walk only for E_GotoPosition; entering without an event stores
        /// E_Non.
        /// </summary>
        private EGuestStateEventType m_EnterEventType;
        private bool m_IsStart;

        internal int PlacesRoom => m_TargetPositionArray.Room;

        /// <summary>Has this many waits in the pool, each with room for this many places of the walk it holds; the pool hands each out in turn.</summary>
        public static void ReserveWithRoom(int waiting, int places) => ReserveReadied(waiting, block => block.m_TargetPositionArray.MakeRoom(places));

        protected override void OnEnter(global::Obj_Guest guest, IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent)
        {
            m_EnterEventType = stateEvent?.GetStateEventType() ?? EGuestStateEventType.E_Non;
            if (stateEvent is GuestStateEvent_GotoPosition go)
            {
                m_TargetPositionArray.Set(go.TargetPositionArray);
                m_WorldPathNodeWrapper.Copy(go.WorldPathWrapper.WorldPathNodeList, go.WorldPathWrapper.StepCount);
                m_IsStart = true;
                // GuestState_Move does not advance its index when the queue stops it, so the
                // resumed walk aims at the same cell again: with 6 cells and index 2 that is cell
                // 6 − 1 − 2 = 3.
                m_StepIndex = go.BeginStepIndex;
            }
            var calm = guest.IsCalm;
            if (guest.IsAtDinnerTable())
            {
                guest.IsSit = true;
                guest.PlayAnimation(calm ? EGuestAni.E_Idle_Sit : EGuestAni.E_Eager_Sit, true);
                guest.ResumeTimeMachine();
            }
            else
            {
                guest.IsSit = false;
                guest.PlayAnimation(calm ? EGuestAni.E_Idle : EGuestAni.E_Eager_Stand, true);
                guest.PauseTimeMachine();
            }
        }

        protected override void OnUpdate(global::Obj_Guest guest, float deltaTime)
        {
            if (!m_IsStart) return;
            if (guest.CurHeartCount == 0)
            {
                guest.TryEnterState(EGuestStateType.E_Fail, null);
                return;
            }
            if (m_EnterEventType != EGuestStateEventType.E_GotoPosition || guest.QueueBlockCheck()) return;
            m_IsStart = false;
            var e = GuestStateEvent_GotoPosition.Get();
            e.WorldPathWrapper.Copy(m_WorldPathNodeWrapper.WorldPathNodeList, m_WorldPathNodeWrapper.StepCount);
            e.TargetPositionArray = m_TargetPositionArray.Span;
            e.BeginStepIndex = m_StepIndex;
            guest.TryEnterState(EGuestStateType.E_GotoPosition, e);
            // Released only after TryEnterState has returned, since the walk reads its targets,
            // path and step index from the event on entering.
            e.Release();
        }

        protected override bool OnExit(global::Obj_Guest guest)
        {
            m_IsStart = false;
            return true;
        }

        protected override void DoCleanUpState()
        {
            m_TargetPositionArray.Clear();
            m_IsStart = false;
            m_EnterEventType = EGuestStateEventType.E_Non;
        }
    }
}
