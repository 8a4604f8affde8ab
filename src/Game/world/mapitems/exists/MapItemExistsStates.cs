/*
 * Answers, state by state, whether a function may act on the item, and switches the item's look on
 * entering and leaving. Obj_MapItemExistStateAdapter.GetStateInstance picks the class for a state
 * value. The classes keep no fields: what they change lives on the item, so an exit hook has to
 * undo what its enter hook set.
 */
using GameDefine;
using GameStruct.MyStateMachine;

// The exists states other than the production cool-down: which functions each allows and the
// opacity or panel it shows.

public class MapItemExistsState_Building : AbstractMapItemExistsState<MapItemExistsState_Building>
{
    protected override void OnEnter(Obj_MapItemExistStateAdapter a, IMyStateEvent<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent>? e) => a.MapItem.DimmedByExistsState = true;

    protected override void OnExit(Obj_MapItemExistStateAdapter a) => a.MapItem.DimmedByExistsState = false;

    /// <summary>
    /// Only the drag passes while the item is being built; merging, harvesting and adding are
    /// refused.
    /// </summary>
    public override bool CheckFunctionEnableByExistsState(EMapItemFunctionType f) => f == EMapItemFunctionType.E_GestureMove;
}

public class MapItemExistsState_Harvested : AbstractMapItemExistsState<MapItemExistsState_Harvested>
{
    /// <summary>
    /// Apart from the states that allow everything, this is the one that lets E_RecoverProcudce
    /// through.
    /// </summary>
    public override bool CheckFunctionEnableByExistsState(EMapItemFunctionType f)
        => f is EMapItemFunctionType.E_GestureMove or EMapItemFunctionType.E_RecoverProcudce;
}

public class MapItemExistsState_Normal : AbstractMapItemExistsState<MapItemExistsState_Normal>
{
    /// <summary>
    /// Clears the dimming on entry as well, so the item is undimmed here whichever state it came
    /// from.
    /// </summary>
    protected override void OnEnter(Obj_MapItemExistStateAdapter a, IMyStateEvent<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent>? e) => a.MapItem.DimmedByExistsState = false;

    public override bool CheckFunctionEnableByExistsState(EMapItemFunctionType f) => true;
}

public class MapItemExistsState_PrepareForHarvest : AbstractMapItemExistsState<MapItemExistsState_PrepareForHarvest>
{
    /// <summary>
    /// An item without a product panel enters all the same and shows nothing.
    /// </summary>
    protected override void OnEnter(Obj_MapItemExistStateAdapter a, IMyStateEvent<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent>? e) => a.MapItem.MapItemProductPanel?.Show(a.MapItem);

    protected override void OnExit(Obj_MapItemExistStateAdapter a) => a.MapItem.MapItemProductPanel?.Hide();

    /// <summary>
    /// Merging stays possible while a product waits, unlike in
    /// MapItemExistsState_PrepareForProduce, which allows only the drag and the harvest.
    /// </summary>
    public override bool CheckFunctionEnableByExistsState(EMapItemFunctionType f)
        => f is EMapItemFunctionType.E_GestureMove or EMapItemFunctionType.E_Merge or EMapItemFunctionType.E_Havest;
}

public class MapItemExistsState_WaitingBuild : AbstractMapItemExistsState<MapItemExistsState_WaitingBuild>
{
    protected override void OnEnter(Obj_MapItemExistStateAdapter a, IMyStateEvent<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent>? e) => a.MapItem.DimmedByExistsState = true;

    protected override void OnExit(Obj_MapItemExistStateAdapter a) => a.MapItem.DimmedByExistsState = false;

    /// <summary>
    /// Besides the states that allow everything, only this one admits E_Build.
    /// </summary>
    public override bool CheckFunctionEnableByExistsState(EMapItemFunctionType f)
        => f is EMapItemFunctionType.E_GestureMove or EMapItemFunctionType.E_Build;
}

public class MapItemExistsState_ReadyForMerge : AbstractMapItemExistsState<MapItemExistsState_ReadyForMerge>
{
    public override bool CheckFunctionEnableByExistsState(EMapItemFunctionType f) => true;
}

public class MapItemExistsState_ReadyForAddTo : AbstractMapItemExistsState<MapItemExistsState_ReadyForAddTo>
{
    /// <summary>
    /// Must include E_Add: MapItemFunction_Add checks Enabled again at the touch end, while the
    /// item is in this state. A refusal there would drop the material without restoring its former
    /// state.
    /// </summary>
    public override bool CheckFunctionEnableByExistsState(EMapItemFunctionType f) => true;
}

public class MapItemExistsState_PrepareForProduce : AbstractMapItemExistsState<MapItemExistsState_PrepareForProduce>
{
    protected override void OnEnter(Obj_MapItemExistStateAdapter a, IMyStateEvent<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent>? e) => a.MapItem.MapItemProduceTimesPanel?.Show();

    protected override void OnExit(Obj_MapItemExistStateAdapter a) => a.MapItem.MapItemProduceTimesPanel?.Hide();

    public override bool CheckFunctionEnableByExistsState(EMapItemFunctionType f)
        => f is EMapItemFunctionType.E_GestureMove or EMapItemFunctionType.E_Havest;
}

public class MapItemExistsState_PrepareForBeAdd : AbstractMapItemExistsState<MapItemExistsState_PrepareForBeAdd>
{
    /// <summary>
    /// MapItemFunction_BeAdd.CheckAllGot enters this state while material or a role is lacking, and
    /// E_Normal once all is there. Whether a piece is taken is decided by the site's CanTakeMore,
    /// not by this answer.
    /// </summary>
    public override bool CheckFunctionEnableByExistsState(EMapItemFunctionType f)
        => f is EMapItemFunctionType.E_GestureMove or EMapItemFunctionType.E_BeAdd;
}
