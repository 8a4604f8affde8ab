/// <summary>
/// Base of the pooled world states: events go to the action registered for their type by the
/// state's constructor. <see cref="CleanUpState"/> returns the state to its pool, which runs
/// <see cref="DoCleanUpState"/>.
/// </summary>
public abstract class AbstractMainWorldState<T> : ReferenceObject<T>, IMainWorldState where T : AbstractMainWorldState<T>, new()
{
    protected readonly Dictionary<EMainWorldStateEventType, AbstractMainWorldStateAction> m_ActionMap = new();

    protected void AddAction(EMainWorldStateEventType type, AbstractMainWorldStateAction action) => m_ActionMap[type] = action;

    public virtual void Enter(SceneLogic_MainWorld owner, IMainWorldStateEvent? stateEvent)
    {
    }

    public virtual void Update(SceneLogic_MainWorld owner, float seconds)
    {
    }

    public virtual bool Exit(SceneLogic_MainWorld owner) => true;

    public bool ProcessStateEvent(IMainWorldStateEvent stateEvent, SceneLogic_MainWorld owner)
        => m_ActionMap.TryGetValue(stateEvent.GetStateEventType(), out var action) && action.DoIt(stateEvent, owner);

    public void CleanUpState() => Release();

    protected virtual void DoCleanUpState()
    {
    }

    public override void CleanUp() => DoCleanUpState();
}
