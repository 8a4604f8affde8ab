/*
 * Takes a guest that has given up to the stage exit and then into E_Dead. OnEnter does the
 * preparation: it stops patience, tells the device at the guest's table, finds the path and
 * reports the failure through GuestFail. OnUpdate then starts one step at a time with the base's
 * NextCellIndex and StepTo, waiting for m_IsStepOver in between.
 */
using GameStruct.TimeMachine;
using System.Numerics;
using GameDefine;
using GameStruct.MyStateMachine;

namespace Kvb.Ui.GameModule.Obj.Guest.GuestState
{
    /// <summary>Out of patience: the guest leaves its table angrily, walks to the exit looking sad and is gone there.</summary>
    public sealed class GuestState_Fail : GuestStepWalkState<GuestState_Fail>
    {
        public override ETimeMachineStateType? ClockIn(global::Obj_Guest guest) => ETimeMachineStateType.E_Pause;

        private List<Vector3> m_WorldPath = new();
        private Vector3 m_TargetPosition;

        protected override void OnEnter(global::Obj_Guest guest, IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent)
        {
            m_Owner = guest;
            guest.PauseTimeMachine();
            guest.HideBubble();
            if (guest.IsAtDinnerTable()) GameManager.StageManager?.GetDeviceByInstanceIdOrTypeId(guest.GetProcessDeviceId())?.AngerLeave();
            guest.PlayAnimation(EGuestAni.E_Angry, true);
            m_IsStart = true;
            m_IsStepOver = true;
            m_StepPosition = Vector3.Zero;
            // The path runs from its end back to its start, so step 0 would be the start cell.
            // Beginning at 1 skips it: with 5 cells the first step goes to cell 5 − 1 − 1 = 3.
            m_StepIndex = 1;
            m_TargetPosition = GameManager.StageManager?.ExitWorldP ?? Vector3.Zero;
            m_WorldPath.Clear();
            guest.FindMoveWorldPath(m_TargetPosition, ref m_WorldPath, out _);
            guest.PlayAnimation(guest.IsGuest ? EGuestAni.E_Move_Sad : EGuestAni.E_Move_Empty, true);
            guest.GuestFail();
        }

        protected override void OnUpdate(global::Obj_Guest guest, float deltaTime)
        {
            if (!m_IsStart) return;
            if (m_WorldPath.Count == 0 || (m_IsStepOver && GuestState_Move.SamePoint(guest.Transform.Position, m_WorldPath[0])))
            {
                m_IsStart = false;
                guest.TryEnterState(EGuestStateType.E_Dead, null);
                return;
            }
            if (!m_IsStepOver) return;
            var index = NextCellIndex(m_WorldPath.Count);
            // A path of one cell gives 1 − 1 − 1 = −1 at once, so a guest that is not already on
            // that cell goes to E_Dead without taking a step.
            if (index < 0)
            {
                m_IsStart = false;
                guest.TryEnterState(EGuestStateType.E_Dead, null);
                return;
            }
            StepTo(guest, m_WorldPath[index]);
        }

        protected override void DoCleanUpState()
        {
            base.DoCleanUpState();
            m_WorldPath.Clear();
        }
    }
}
