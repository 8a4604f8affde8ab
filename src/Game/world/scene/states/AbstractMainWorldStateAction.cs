/// <summary>What a world state does with an event; the result is true for every event an action receives.</summary>
public abstract class AbstractMainWorldStateAction
{
    public bool DoIt(IMainWorldStateEvent stateEvent, SceneLogic_MainWorld owner) => DoAction(stateEvent, owner);

    protected abstract bool DoAction(IMainWorldStateEvent stateEvent, SceneLogic_MainWorld owner);
}
