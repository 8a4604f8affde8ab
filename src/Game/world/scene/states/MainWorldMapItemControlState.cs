/// <summary>The world holding a map item; map items take their own touches, so play never enters it.</summary>
public sealed class MainWorldMapItemControlState : AbstractMainWorldState<MainWorldMapItemControlState>
{
    public MainWorldMapItemControlState() => AddAction(EMainWorldStateEventType.E_Gesture, MWStateAction_MapItemControl.Instance);

    public override void Enter(SceneLogic_MainWorld owner, IMainWorldStateEvent? stateEvent)
    {
        if (stateEvent != null) owner.ProcessStateEvent(stateEvent);
    }
}
