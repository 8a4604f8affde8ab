/// <summary>One state of the world state machine.</summary>
public interface IMainWorldState
{
    void Enter(SceneLogic_MainWorld owner, IMainWorldStateEvent? stateEvent);

    void Update(SceneLogic_MainWorld owner, float seconds);

    /// <summary>False keeps the old state.</summary>
    bool Exit(SceneLogic_MainWorld owner);

    bool ProcessStateEvent(IMainWorldStateEvent stateEvent, SceneLogic_MainWorld owner);

    void CleanUpState();
}
