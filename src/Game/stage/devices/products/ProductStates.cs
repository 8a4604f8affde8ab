using GameStruct.MyStateMachine;

// The product states: a product is idle from its making on; only the dead state means anything,
// to the stage's product tick that drops it.

public abstract class ProductStateBase<T> : MyBaseState<T, EObjProductStateType, EObjProductStateEventType> where T : ProductStateBase<T>, new()
{
    public override void Enter(IMyStateOwner<EObjProductStateType, EObjProductStateEventType> owner, IMyStateEvent<EObjProductStateType, EObjProductStateEventType>? stateEvent) { }
    public override void Update(IMyStateOwner<EObjProductStateType, EObjProductStateEventType>? owner, float deltaTime) { }
    protected override void DoCleanUpState() { }
}

public sealed class ProductState_Idle : ProductStateBase<ProductState_Idle> { }

public sealed class ProductState_Making : ProductStateBase<ProductState_Making> { }

public sealed class ProductState_MakingFailed : ProductStateBase<ProductState_MakingFailed> { }

public sealed class ProductState_MakingSuccess : ProductStateBase<ProductState_MakingSuccess> { }

public sealed class ProductState_Dead : ProductStateBase<ProductState_Dead> { }
