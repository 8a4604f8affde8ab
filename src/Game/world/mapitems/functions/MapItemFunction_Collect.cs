using GameDefine;
using GameModule;

/// <summary>A tap on a normal collectable item hands it to the world, which turns it into its currency or bag item.</summary>
public class MapItemFunction_Collect : AbstractMapItemFunction
{
    private string? m_CollectionInfo;

    public MapItemFunction_Collect(Obj_MapItem owner, string? configStr) : base(owner, configStr)
    {
    }

    public override EMapItemFunctionType FunctionType => EMapItemFunctionType.E_Collect;

    public override void ParseConfigStr(string? configStr) => m_CollectionInfo = configStr;

    public override bool HandlerTouchEndEvent(GestureData gestureData)
    {
        if (!Enabled) return false;
        if (Owner.GetExistsStateMachine()?.CurentState != EMainWorldMapItemExistsState.E_Normal || !Owner.IsTap(gestureData)) return true;
        var world = Owner.MainWorldLogic ?? GameManager.mainWorldMapItemManager?.MainWorldLogic;
        return world != null && world.ExecuteMapItem(Owner);
    }
}
