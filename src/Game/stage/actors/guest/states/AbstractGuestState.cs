using GameStruct.TimeMachine;
using GameDefine;
using GameStruct.MyStateMachine;

namespace Kvb.Ui.GameModule.Obj.Guest.GuestState
{
    /// <summary>
    /// Base of the character's states: leaving is allowed, a frame does nothing and the look stays as
    /// it is when a product goes into or out of the hands, unless a state says otherwise.
    /// </summary>
    /// <summary>A state that can say what the patience clock does while a character is in it.</summary>
    public interface IGuestClockState
    {
        ETimeMachineStateType? ClockIn(global::Obj_Guest guest);
    }

    public abstract class AbstractGuestState<T> : MyBaseState<T, EGuestStateType, EGuestStateEventType>, IGuestClockState
        where T : AbstractGuestState<T>, new()
    {
        public sealed override void Enter(IMyStateOwner<EGuestStateType, EGuestStateEventType> owner, IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent)
        {
            if (owner is global::Obj_Guest guest) OnEnter(guest, stateEvent);
        }

        public sealed override void Update(IMyStateOwner<EGuestStateType, EGuestStateEventType>? owner, float deltaTime)
        {
            if (owner is global::Obj_Guest guest) OnUpdate(guest, deltaTime);
        }

        public sealed override bool Exit(IMyStateOwner<EGuestStateType, EGuestStateEventType> owner)
            => owner is not global::Obj_Guest guest || OnExit(guest);

        public override bool ProcessStateEvent(IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent, IMyStateOwner<EGuestStateType, EGuestStateEventType>? owner)
        {
            if (owner is global::Obj_Guest guest && stateEvent != null)
            {
                var type = stateEvent.GetStateEventType();
                var handsChanged = type is EGuestStateEventType.E_OnPutInProduct or EGuestStateEventType.E_OnPickUpProduct;
                if ((handsChanged || type == EGuestStateEventType.E_LookAtChange) && RefreshLook(guest, !handsChanged)) return true;
            }
            return base.ProcessStateEvent(stateEvent, owner);
        }

        /// <summary>
        /// Shows the look for what the hands now hold, or, when only the side the character looks at
        /// changed, the look with the one-handed pose; false where the state keeps its look.
        /// </summary>
        protected virtual bool RefreshLook(global::Obj_Guest guest, bool sideChanged) => false;

        /// <summary>
        /// What the patience clock does while the character is in this state, as entering it set it:
        /// running, paused or stopped; null where the state leaves the clock as it found it.
        /// </summary>
        public virtual ETimeMachineStateType? ClockIn(global::Obj_Guest guest) => null;

        protected abstract void OnEnter(global::Obj_Guest guest, IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent);

        protected virtual void OnUpdate(global::Obj_Guest guest, float deltaTime) { }

        protected virtual bool OnExit(global::Obj_Guest guest) => true;

        protected override void DoCleanUpState() { }

        /// <summary>True while this instance is the state its character is in.</summary>
        protected bool IsCurrent(global::Obj_Guest guest) => ReferenceEquals(guest.GetStateMachine().CurStateInstance, this);
    }
}
