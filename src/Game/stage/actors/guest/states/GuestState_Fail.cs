using System.Numerics;
using Engine;
using Engine.Tweens;
using GameDefine;
using GameStruct.MyStateMachine;

namespace Kvb.Ui.GameModule.Obj.Guest.GuestState
{
    /// <summary>Out of patience: the guest leaves its table angrily, walks to the exit looking sad and is gone there.</summary>
    public sealed class GuestState_Fail : AbstractGuestState<GuestState_Fail>
    {
        private global::Obj_Guest? m_Owner;
        private List<Vector3> m_WorldPath = new();
        private Vector3 m_TargetPosition;
        private Vector3 m_StepPosition;
        private int m_StepIndex;
        private bool m_IsStart;
        private bool m_IsStepOver;
        private readonly Action m_OnStepComplete;

        public GuestState_Fail()
        {
            AddAction(EGuestStateEventType.E_GotoPosition, GuestStateAction_Move.Instance);
            AddAction(EGuestStateEventType.E_PopBubble, GuestStateAction_PopBubble.Instance);
            m_OnStepComplete = OnStepComplete;
        }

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
            var index = m_WorldPath.Count - 1 - m_StepIndex;
            if (index < 0)
            {
                m_IsStart = false;
                guest.TryEnterState(EGuestStateType.E_Dead, null);
                return;
            }
            var next = m_WorldPath[index];
            var current = guest.Transform.Position;
            guest.IsLookAtRight = next.X > current.X;
            m_StepPosition = new Vector3(next.X, next.Y, current.Z);
            m_IsStepOver = false;
            guest.Transform.TweenMove(m_StepPosition, guest.Speed).SetEase(Ease.Linear).OnComplete(m_OnStepComplete);
        }

        private void OnStepComplete()
        {
            m_IsStepOver = true;
            m_StepIndex++;
            if (m_Owner != null) m_Owner.Transform.Position = m_StepPosition;
        }

        protected override void DoCleanUpState()
        {
            m_Owner = null;
            m_IsStart = false;
            m_WorldPath.Clear();
        }
    }
}
