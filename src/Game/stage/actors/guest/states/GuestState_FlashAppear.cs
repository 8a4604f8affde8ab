/*
 * Moves a character to a target behind a short shrink and then enters E_Dead. OnEnter remembers
 * the guest and the target and starts a delayed tween; the rest happens in OnShrunk when that
 * tween completes, with m_Owner carrying the guest from one to the other.
 */
using GameStruct.TimeMachine;
using System.Numerics;
using Engine.Tweens;
using GameDefine;
using GameStruct.MyStateMachine;

namespace Kvb.Ui.GameModule.Obj.Guest.GuestState
{
    /// <summary>The character shrinks away after half a second and reappears at its target with the appear effect.</summary>
    public sealed class GuestState_FlashAppear : AbstractGuestState<GuestState_FlashAppear>
    {
        public override ETimeMachineStateType? ClockIn(global::Obj_Guest guest) => ETimeMachineStateType.E_Pause;

        private const float k_Delay = 0.5f;
        private const float k_ShrinkSeconds = 0.05f;

        private global::Obj_Guest? m_Owner;
        private Vector3 m_TargetP;
        private float m_OrignScaleX;
        private readonly Action m_OnShrunk;

        /// <summary>
        /// One delegate is kept for the life of the state, so entering it again allocates no new
        /// one.
        /// </summary>
        public GuestState_FlashAppear() => m_OnShrunk = OnShrunk;

        protected override void OnEnter(global::Obj_Guest guest, IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent)
        {
            // Without a target no tween starts and the guest is left as it was.
            if (stateEvent is not GuestStateEvent_GotoPosition go || go.TargetPositionArray.IsEmpty) return;
            m_Owner = guest;
            m_TargetP = go.TargetPositionArray[0];
            guest.IsSit = false;
            guest.PlayAnimation(EGuestAni.E_Idle, true);
            m_OrignScaleX = guest.Transform.LocalScale.X;
            guest.PauseTimeMachine();
            // Completes 0.5 + 0.05 = 0.55 seconds after entering.
            guest.Transform.TweenScaleX(0, k_ShrinkSeconds).SetDelay(k_Delay).OnComplete(m_OnShrunk);
        }

        private void OnShrunk()
        {
            // A local copy is needed because leaving the state sets m_Owner to null, while
            // EventOnAppearOver is still to be raised on the guest after TryEnterState.
            var guest = m_Owner;
            if (guest == null || !guest) return;
            guest.EventOnStartDisappear?.Invoke(guest.BaseData?.DataId ?? 0);
            guest.Transform.LocalPosition = m_TargetP;
            guest.PlayAppearEffect();
            guest.TryEnterState(EGuestStateType.E_Dead, null);
            guest.EventOnAppearOver?.Invoke();
        }

        protected override bool OnExit(global::Obj_Guest guest)
        {
            m_Owner = null;
            return true;
        }

        protected override void DoCleanUpState() => m_Owner = null;
    }
}
