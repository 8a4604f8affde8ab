using GameStruct.TimeMachine;
using System.Numerics;
using Engine;
using Engine.Tweens;
using GameDefine;
using GameStruct.MyStateMachine;

namespace Kvb.Ui.GameModule.Obj.Guest.GuestState
{
    /// <summary>
    /// A walk along a grid path, one tweened step per cell lasting the character's Speed. It cannot
    /// be left while under way. Coming within reach of the guest in front of it in a device queue
    /// ends the walk in the Block state; arriving reports to the current order.
    /// </summary>
    public sealed class GuestState_Move : GuestStepWalkState<GuestState_Move>
    {
        public override ETimeMachineStateType? ClockIn(global::Obj_Guest guest) => ETimeMachineStateType.E_Pause;

        private bool m_IsFind;
        private bool m_IsMoveOver;
        private Tween? m_MoveTweener;
        private bool m_IsQueueBlock;
        private WalkTargets m_TargetPositionArray;
        private WorldPathWrapper m_WorldPathWrapper;
        private readonly Action m_OnStepUpdate;
        private readonly Action m_OnStepKilled;

        // A request made while walking, made when the walk ends.
        private EGuestStateType? m_DeferredState;
        private EGuestStateEventType m_DeferredEventType;
        private int m_DeferredData;
        private WalkTargets m_DeferredTargets;
        private Vector3[]? m_DeferredPatrol;

        public GuestState_Move()
        {
            m_OnStepUpdate = OnStepUpdate;
            m_OnStepKilled = OnStepKilled;
        }

        /// <summary>
        /// Has this many walks wait in the pool, each with room for a path of this many cells and for as many
        /// places to walk to as given. The pool hands out the longest waiting first, so every walk waiting
        /// there is taken in turn, and each would grow its path and places on its first walks otherwise.
        /// </summary>
        public static void ReserveWithPathRoom(int waiting, int cells, int places) => ReserveReadied(waiting, walk =>
        {
            walk.m_WorldPathWrapper.MakeRoom(cells);
            walk.m_TargetPositionArray.MakeRoom(places);
            walk.m_DeferredTargets.MakeRoom(places);
        });

        /// <summary>The cells of a path the walk holds without growing its list.</summary>
        internal int PathRoom => m_WorldPathWrapper.WorldPathNodeList?.Capacity ?? 0;

        /// <summary>The places to walk to the walk holds without growing their room.</summary>
        internal int PlacesRoom => Math.Min(m_TargetPositionArray.Room, m_DeferredTargets.Room);

        /// <summary>True from the start of the walk until it is over.</summary>
        public bool IsWalking => m_IsStart && !m_IsMoveOver;

        public int StepCount => m_WorldPathWrapper.StepCount;

        protected override void OnEnter(global::Obj_Guest guest, IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent)
        {
            if (stateEvent is not GuestStateEvent_GotoPosition go) return;
            m_StepPosition = Vector3.Zero;
            m_IsMoveOver = m_IsFind = m_IsQueueBlock = false;
            m_IsStart = m_IsStepOver = true;
            m_Owner = guest;
            m_StepIndex = go.BeginStepIndex;
            m_TargetPositionArray.Set(go.TargetPositionArray);
            m_WorldPathWrapper.Clear();
            if (go.WorldPathWrapper.StepCount != 0)
            {
                m_WorldPathWrapper.Copy(go.WorldPathWrapper.WorldPathNodeList, go.WorldPathWrapper.StepCount);
            }
            else if (m_TargetPositionArray.Count > 0)
            {
                guest.FindMoveWorldPath(m_TargetPositionArray.Span, out var path, out var steps);
                m_WorldPathWrapper.Copy(path, steps);
                m_IsFind = steps > 0;
            }
            guest.PauseTimeMachine();
            guest.SetWalkLook(false);
        }

        protected override bool RefreshLook(global::Obj_Guest guest, bool sideChanged)
        {
            if (sideChanged) guest.SetOneHandWalkLook();
            else guest.SetWalkLook(m_IsQueueBlock);
            return true;
        }

        protected override void OnUpdate(global::Obj_Guest guest, float deltaTime)
        {
            if (!m_IsStart) return;
            if (!m_IsMoveOver)
            {
                if (IsArrived(guest))
                {
                    m_IsMoveOver = true;
                    guest.OrderConditionCheck();
                    if (!IsCurrent(guest)) return;
                }
                else if (m_IsStepOver)
                {
                    StartStep(guest);
                }
            }
            if (!m_IsMoveOver) return;
            if (m_DeferredState is { } deferred)
            {
                EnterDeferred(guest, deferred);
                return;
            }
            if (m_IsQueueBlock)
            {
                m_MoveTweener?.Kill();
                var e = GuestStateEvent_GotoPosition.Get();
                e.TargetPositionArray = m_TargetPositionArray.Span;
                e.WorldPathWrapper.Copy(m_WorldPathWrapper.WorldPathNodeList, m_WorldPathWrapper.StepCount);
                e.BeginStepIndex = m_StepIndex;
                guest.TryEnterState(EGuestStateType.E_Block, e);
                e.Release();
                return;
            }
            guest.TryEnterState(EGuestStateType.E_Idle, null);
        }

        private bool IsArrived(global::Obj_Guest guest)
        {
            if (m_WorldPathWrapper.StepCount <= 0) return true;
            if (!m_IsStepOver) return false;
            var p = guest.Transform.Position;
            var end = m_WorldPathWrapper[0];
            return SamePoint(p, end);
        }

        // Positions pass through the character root's transform, so exact equality is asked of the
        // rounding only up to a hair.
        internal static bool SamePoint(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f;

        private void StartStep(global::Obj_Guest guest)
        {
            var index = NextCellIndex(m_WorldPathWrapper.StepCount);
            if (index < 0)
            {
                // The path is used up without reaching its end exactly: the walk stops where it is.
                m_IsMoveOver = true;
                return;
            }
            m_MoveTweener = StepTo(guest, m_WorldPathWrapper[index]).OnUpdate(m_OnStepUpdate).OnKill(m_OnStepKilled);
        }

        // The step's tween goes back to its pool once killed, however that came (its end, the guest
        // destroyed): it is let go of here, unless a newer step already replaced it.
        private void OnStepKilled()
        {
            if (m_MoveTweener is { IsActive: false }) m_MoveTweener = null;
        }

        private void OnStepUpdate()
        {
            if (m_Owner != null && m_Owner.QueueBlockCheck()) m_IsQueueBlock = true;
        }

        protected override void OnStepComplete()
        {
            m_MoveTweener = null;
            if (m_IsQueueBlock)
            {
                m_IsMoveOver = true;
                return;
            }
            base.OnStepComplete();
        }

        /// <summary>Ends the walk where the character stands, so that another walk may start at once.</summary>
        public void StopWalk(global::Obj_Guest guest)
        {
            m_MoveTweener?.Kill();
            m_MoveTweener = null;
            m_IsMoveOver = true;
            m_IsQueueBlock = false;
        }

        /// <summary>Keeps a request made during the walk for its end; a later request replaces an earlier one.</summary>
        public void Defer(EGuestStateType state, IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent)
        {
            m_DeferredState = state;
            m_DeferredEventType = EGuestStateEventType.E_Non;
            m_DeferredData = 0;
            m_DeferredTargets.Clear();
            m_DeferredPatrol = null;
            switch (stateEvent)
            {
                case GuestStateEvent_Common common:
                    m_DeferredEventType = common.StateEventType;
                    m_DeferredData = common.EventData;
                    break;
                case GuestStateEvent_GotoPosition go:
                    m_DeferredEventType = EGuestStateEventType.E_GotoPosition;
                    m_DeferredTargets.Set(go.TargetPositionArray);
                    break;
                case GuestStateEvent_Partrol patrol:
                    m_DeferredEventType = EGuestStateEventType.E_Partrol;
                    m_DeferredPatrol = patrol.PathNode;
                    break;
            }
        }

        private void EnterDeferred(global::Obj_Guest guest, EGuestStateType state)
        {
            m_DeferredState = null;
            switch (m_DeferredEventType)
            {
                case EGuestStateEventType.E_GotoPosition:
                {
                    var e = GuestStateEvent_GotoPosition.Get();
                    e.TargetPositionArray = m_DeferredTargets.Span;
                    guest.TryEnterState(state, e);
                    e.Release();
                    break;
                }
                case EGuestStateEventType.E_Partrol:
                {
                    var e = GuestStateEvent_Partrol.Get();
                    e.PathNode = m_DeferredPatrol;
                    guest.TryEnterState(state, e);
                    e.Release();
                    break;
                }
                case EGuestStateEventType.E_Non:
                    guest.TryEnterState(state, null);
                    break;
                default:
                {
                    var e = GuestStateEvent_Common.Get();
                    e.StateEventType = m_DeferredEventType;
                    e.EventData = m_DeferredData;
                    guest.TryEnterState(state, e);
                    e.Release();
                    break;
                }
            }
            m_DeferredTargets.Clear();
            m_DeferredPatrol = null;
        }

        protected override bool OnExit(global::Obj_Guest guest)
        {
            if (!m_IsMoveOver && m_IsStart) return false;
            m_IsStart = false;
            m_IsQueueBlock = false;
            m_WorldPathWrapper.Clear();
            m_MoveTweener = null;
            return true;
        }

        protected override void DoCleanUpState()
        {
            base.DoCleanUpState();
            m_WorldPathWrapper.Clear();
            m_DeferredState = null;
            m_TargetPositionArray.Clear();
            m_DeferredTargets.Clear();
            m_DeferredPatrol = null;
            m_IsMoveOver = false;
        }
    }
}
