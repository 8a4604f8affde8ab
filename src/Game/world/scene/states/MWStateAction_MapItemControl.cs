/// <summary>Map items take their own touches, so the world never holds one; any event here returns to looking around.</summary>
public sealed class MWStateAction_MapItemControl : AbstractMainWorldStateAction
{
    public static readonly MWStateAction_MapItemControl Instance = new();

    protected override bool DoAction(IMainWorldStateEvent stateEvent, SceneLogic_MainWorld owner)
    {
        owner.PickedObj = null;
        owner.TryEnterState(EMainWorldState.E_Tourist, null);
        return true;
    }
}
