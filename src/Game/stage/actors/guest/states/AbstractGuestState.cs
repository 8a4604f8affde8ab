using GameDefine;
using GameStruct.MyStateMachine;

namespace Kvb.Ui.GameModule.Obj.Guest.GuestState
{
    /// <summary>Base of the character's states: leaving is allowed and a frame does nothing unless a state says otherwise.</summary>
    public abstract class AbstractGuestState<T> : MyBaseState<T, EGuestStateType, EGuestStateEventType>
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

        protected abstract void OnEnter(global::Obj_Guest guest, IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent);

        protected virtual void OnUpdate(global::Obj_Guest guest, float deltaTime) { }

        protected virtual bool OnExit(global::Obj_Guest guest) => true;

        protected override void DoCleanUpState() { }

        /// <summary>True while this instance is the state its character is in.</summary>
        protected bool IsCurrent(global::Obj_Guest guest) => ReferenceEquals(guest.GetStateMachine().CurStateInstance, this);
    }
}
