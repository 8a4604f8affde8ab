using System.Numerics;
using Engine.Tweens;
using GameDefine;

namespace Kvb.Ui.GameModule.Obj.Guest.GuestState
{
    /// <summary>
    /// Base of the states that walk a grid path in tweened steps, one cell a step lasting the
    /// character's Speed. A path lists its cells from its end back to its start, so step i goes to
    /// the cell count − 1 − i. A step turns the character towards its cell and keeps its depth; when
    /// the step is over the character stands on the cell exactly and the next step may start.
    /// </summary>
    public abstract class GuestStepWalkState<T> : AbstractGuestState<T>
        where T : GuestStepWalkState<T>, new()
    {
        protected global::Obj_Guest? m_Owner;
        protected Vector3 m_StepPosition;
        protected int m_StepIndex;
        protected bool m_IsStart;
        protected bool m_IsStepOver;
        private readonly Action m_OnStepComplete;

        protected GuestStepWalkState()
        {
            AddAction(EGuestStateEventType.E_GotoPosition, GuestStateAction_Move.Instance);
            AddAction(EGuestStateEventType.E_PopBubble, GuestStateAction_PopBubble.Instance);
            m_OnStepComplete = OnStepComplete;
        }

        /// <summary>Where in a path of this many cells the next step goes; below 0 once the path is used up.</summary>
        protected int NextCellIndex(int cellCount) => cellCount - 1 - m_StepIndex;

        protected Tween StepTo(global::Obj_Guest guest, Vector3 cell)
        {
            var current = guest.Transform.Position;
            guest.IsLookAtRight = cell.X > current.X;
            m_StepPosition = new Vector3(cell.X, cell.Y, current.Z);
            m_IsStepOver = false;
            // A recycled tween: the walk lets go of it when it ends or is killed.
            return guest.Transform.TweenMoveRecycled(m_StepPosition, guest.Speed).SetEase(Ease.Linear).OnComplete(m_OnStepComplete);
        }

        protected virtual void OnStepComplete()
        {
            m_IsStepOver = true;
            m_StepIndex++;
            if (m_Owner != null) m_Owner.Transform.Position = m_StepPosition;
        }

        protected override void DoCleanUpState()
        {
            m_Owner = null;
            m_IsStart = false;
        }
    }
}
