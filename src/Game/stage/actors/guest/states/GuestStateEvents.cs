using System.Numerics;
using GameDefine;
using GameStruct.MyStateMachine;

namespace Kvb.Ui.GameModule.Obj.Guest.GuestState
{
    /// <summary>A path kept from its end (index 0, the target's cell) to its start (index StepCount − 1, the walker's own cell).</summary>
    public struct WorldPathWrapper
    {
        public List<Vector3>? WorldPathNodeList;
        public int StepCount;

        public void AddNode(Vector3 position)
        {
            WorldPathNodeList ??= new List<Vector3>();
            if (WorldPathNodeList.Count <= StepCount) WorldPathNodeList.Add(position);
            else WorldPathNodeList[StepCount] = position;
            StepCount++;
        }

        public void Clear() => StepCount = 0;

        /// <summary>Room for a path of this many cells, so that no path up to that long grows the list.</summary>
        public void MakeRoom(int cells) => (WorldPathNodeList ??= new List<Vector3>(cells)).EnsureCapacity(cells);

        public void Copy(List<Vector3>? list, int stepCount)
        {
            StepCount = 0;
            if (list == null) return;
            // Room for the whole path at once, so a longer path than the last grows the list once.
            (WorldPathNodeList ??= new List<Vector3>(stepCount)).EnsureCapacity(stepCount);
            for (var i = 0; i < stepCount && i < list.Count; i++) AddNode(list[i]);
        }

        public Vector3 this[int index] => WorldPathNodeList![index];
    }

    /// <summary>
    /// The places a walk may end at, copied into a room of the holder's own, which grows only for more places
    /// than it held before: a pooled event or state keeps its room from one walk to the next, and nothing
    /// outside it ever holds that room.
    /// </summary>
    public struct WalkTargets
    {
        private Vector3[]? m_Room;
        private int m_Count;

        public readonly int Count => m_Count;

        /// <summary>The places held without the room growing.</summary>
        public readonly int Room => m_Room?.Length ?? 0;

        public readonly ReadOnlySpan<Vector3> Span => new(m_Room, 0, m_Count);

        public void Set(ReadOnlySpan<Vector3> targets)
        {
            MakeRoom(targets.Length);
            targets.CopyTo(m_Room);
            m_Count = targets.Length;
        }

        /// <summary>Room for this many places, so that no walk to as many grows it.</summary>
        public void MakeRoom(int places)
        {
            if ((m_Room?.Length ?? 0) < places) m_Room = new Vector3[places];
        }

        public void Clear() => m_Count = 0;
    }

    public sealed class GuestStateEvent_Common : ReferenceObject<GuestStateEvent_Common>, IMyStateEvent<EGuestStateType, EGuestStateEventType>
    {
        public EGuestStateEventType StateEventType;
        public int EventData;

        public EGuestStateEventType GetStateEventType() => StateEventType;

        public override void CleanUp()
        {
        }
    }

    public sealed class GuestStateEvent_GotoPosition : ReferenceObject<GuestStateEvent_GotoPosition>, IMyStateEvent<EGuestStateType, EGuestStateEventType>
    {
        private WalkTargets m_TargetPositionArray;
        public WorldPathWrapper WorldPathWrapper;
        public int BeginStepIndex = 1;

        /// <summary>The walk's places, in the event's own room: setting them stores a copy, and a state that keeps them copies them.</summary>
        public ReadOnlySpan<Vector3> TargetPositionArray
        {
            get => m_TargetPositionArray.Span;
            set => m_TargetPositionArray.Set(value);
        }

        internal int PlacesRoom => m_TargetPositionArray.Room;

        /// <summary>Has this many events wait in the pool, each with room for this many places; the pool hands each out in turn.</summary>
        public static void ReserveWithRoom(int waiting, int places) => ReserveReadied(waiting, e => e.m_TargetPositionArray.MakeRoom(places));

        public EGuestStateEventType GetStateEventType() => EGuestStateEventType.E_GotoPosition;

        public override void CleanUp()
        {
            WorldPathWrapper.StepCount = 0;
            BeginStepIndex = 1;
            m_TargetPositionArray.Clear();
        }
    }

    public sealed class GuestStateEvent_Partrol : ReferenceObject<GuestStateEvent_Partrol>, IMyStateEvent<EGuestStateType, EGuestStateEventType>
    {
        public Vector3[]? PathNode;

        public EGuestStateEventType GetStateEventType() => EGuestStateEventType.E_Partrol;

        public override void CleanUp() => PathNode = null;
    }

    public sealed class GuestStateEvent_PopBubble : ReferenceObject<GuestStateEvent_PopBubble>, IMyStateEvent<EGuestStateType, EGuestStateEventType>
    {
        public readonly List<int> IDList = new();
        public readonly List<string> IconPathList = new();

        public EGuestStateEventType GetStateEventType() => EGuestStateEventType.E_PopBubble;

        public override void CleanUp()
        {
            IDList.Clear();
            IconPathList.Clear();
        }
    }

    /// <summary>Shows the event's icons in the bubble; the bubble's showing lets patience run.</summary>
    public sealed class GuestStateAction_PopBubble : IMyStateAction<EGuestStateType, EGuestStateEventType>
    {
        public static readonly GuestStateAction_PopBubble Instance = new();

        public bool DoIt(IMyStateEvent<EGuestStateType, EGuestStateEventType> stateEvent, IMyStateOwner<EGuestStateType, EGuestStateEventType> owner)
        {
            if (stateEvent is not GuestStateEvent_PopBubble pop || owner is not global::Obj_Guest guest) return false;
            guest.PopBubbleWith(pop.IDList, pop.IconPathList);
            return true;
        }

        public bool IsInAction() => false;

        public void StopAction(IMyStateOwner<EGuestStateType, EGuestStateEventType> owner)
        {
        }
    }

    /// <summary>Registered for go-to events, which always arrive as state changes: it does nothing.</summary>
    public sealed class GuestStateAction_Move : IMyStateAction<EGuestStateType, EGuestStateEventType>
    {
        public static readonly GuestStateAction_Move Instance = new();

        public bool DoIt(IMyStateEvent<EGuestStateType, EGuestStateEventType> stateEvent, IMyStateOwner<EGuestStateType, EGuestStateEventType> owner) => false;

        public bool IsInAction() => true;

        public void StopAction(IMyStateOwner<EGuestStateType, EGuestStateEventType> owner)
        {
        }
    }
}
