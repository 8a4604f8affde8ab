/// <summary>A float item under the finger: the camera follows it tightly and the touch goes to it.</summary>
public sealed class MainWorldFloatItemControlState : AbstractMainWorldState<MainWorldFloatItemControlState>
{
    public MainWorldFloatItemControlState() => AddAction(EMainWorldStateEventType.E_Gesture, new MWStateAction_FloatItemControl());

    public override void Enter(SceneLogic_MainWorld owner, IMainWorldStateEvent? stateEvent)
    {
        if (owner.PickedObj is not Obj_FloatItem item) return;
        if (item.ModelNode != null) owner.MMainWorldCmCameraManager?.SetToMapItemControlType(item.ModelNode.Transform);
        if (stateEvent != null) owner.ProcessStateEvent(stateEvent);
    }
}
