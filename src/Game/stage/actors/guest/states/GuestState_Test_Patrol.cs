/*
 * Walks a character to and fro over the nodes of a patrol event until the state is cleaned up.
 * OnUpdate starts a step and clears m_IsStepOver, which holds back the next one until the tween's
 * completion calls OnStepComplete to choose the following node.
 */
using System.Numerics;
using Engine.Tweens;
using GameDefine;
using GameStruct.MyStateMachine;

namespace Kvb.Ui.GameModule.Obj.Guest.GuestState
{
    /// <summary>A back-and-forth walk over given nodes in two-second steps: 0, 1, … last, last − 1, … 0, 1, …</summary>
    public sealed class GuestState_Test_Patrol : AbstractGuestState<GuestState_Test_Patrol>
    {
        private const float k_StepSeconds = 2f;

        public readonly List<Vector3> PatrolPathList = new();
        private bool m_IsStart;
        private bool m_IsStepOver;
        private int m_StepIndex;
        private int m_IndexAdd;
        private Vector3 m_StepP;
        private readonly Action m_OnStepComplete;

        public GuestState_Test_Patrol() => m_OnStepComplete = OnStepComplete;

        protected override void OnEnter(global::Obj_Guest guest, IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent)
        {
            if (stateEvent is not GuestStateEvent_Partrol patrol) return;
            m_IsStart = true;
            m_IsStepOver = true;
            m_StepIndex = 0;
            m_IndexAdd = 1;
            guest.PlayAnimation(EGuestAni.E_Move_Empty, true);
            // Nodes are appended, so the list counts on DoCleanUpState having emptied it before.
            if (patrol.PathNode != null) PatrolPathList.AddRange(patrol.PathNode);
        }

        protected override void OnUpdate(global::Obj_Guest guest, float deltaTime)
        {
            if (!m_IsStart || !m_IsStepOver || PatrolPathList.Count == 0) return;
            m_StepP = PatrolPathList[m_StepIndex];
            guest.IsLookAtRight = m_StepP.X > guest.Transform.LocalPosition.X;
            m_IsStepOver = false;
            // The time is fixed, so nodes further apart are walked faster.
            guest.Transform.TweenLocalMove(m_StepP, k_StepSeconds).SetEase(Ease.Linear).OnComplete(m_OnStepComplete);
        }

        private void OnStepComplete()
        {
            var next = m_StepIndex + m_IndexAdd;
            // The direction turns before the index moves, so an end node is not repeated: with 3
            // nodes at index 2, next would be 3, the step becomes −1 and the index 1.
            if (next < 0 || next >= PatrolPathList.Count) m_IndexAdd = -m_IndexAdd;
            m_IsStepOver = true;
            // With a single node the index would become −1 and is held at 0. The inner Max keeps
            // the upper bound from falling below 0 on an empty list, where Clamp would throw.
            m_StepIndex = Math.Clamp(m_StepIndex + m_IndexAdd, 0, Math.Max(0, PatrolPathList.Count - 1));
        }

        protected override void DoCleanUpState()
        {
            m_IsStart = false;
            PatrolPathList.Clear();
        }
    }
}
