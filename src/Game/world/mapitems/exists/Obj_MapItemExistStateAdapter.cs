/*
 * Ties one map item to its exists machine and supplies that machine with its state objects. The
 * machine gets the adapter as owner, and the states reach the item through MapItem and request
 * further changes through GetStateMachine. LogicUpdate passes the time on to the machine.
 */
using GameDefine;
using GameStruct.MyStateMachine;

/// <summary>The owner of a map item's exists machine, so that one item can own two machines.</summary>
public class Obj_MapItemExistStateAdapter : IMyStateOwner<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent>
{
    private readonly MyStateMachine<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent> m_ExistStateMachine;

    public Obj_MapItemExistStateAdapter(Obj_MapItem mapItem)
    {
        // Set before the machine is made, because the machine receives this adapter and the states
        // read the item from it.
        MapItem = mapItem;
        m_ExistStateMachine = new MyStateMachine<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent>(this, "Obj_MapItem");
    }

    public Obj_MapItem MapItem { get; }

    public void LogicUpdate(TimeInfo timeInfo) => m_ExistStateMachine.LogicUpdate(timeInfo);

    public void Destroy()
    {
    }

    /// <summary>
    /// Refuses only a change to the state already held: E_ProduceCD to E_ProduceCD gives false,
    /// E_ProduceCD to E_PrepareForHavest gives true.
    /// </summary>
    public bool CheckStateChangeable(EMainWorldMapItemExistsState curState, EMainWorldMapItemExistsState newState) => curState != newState;

    /// <summary>
    /// A new state value needs an entry here as well as a class; E_Non and any value not listed
    /// give null.
    /// </summary>
    public IMyState<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent>? GetStateInstance(EMainWorldMapItemExistsState state) => state switch
    {
        EMainWorldMapItemExistsState.E_Building => MapItemExistsState_Building.Get(),
        EMainWorldMapItemExistsState.E_Havested => MapItemExistsState_Harvested.Get(),
        EMainWorldMapItemExistsState.E_Normal => MapItemExistsState_Normal.Get(),
        EMainWorldMapItemExistsState.E_PrepareForHavest => MapItemExistsState_PrepareForHarvest.Get(),
        EMainWorldMapItemExistsState.E_ProduceCD => MapItemExistsState_ProductCD.Get(),
        EMainWorldMapItemExistsState.E_WaitingBuild => MapItemExistsState_WaitingBuild.Get(),
        EMainWorldMapItemExistsState.E_ReadyForMerge => MapItemExistsState_ReadyForMerge.Get(),
        EMainWorldMapItemExistsState.E_ReadyForAddTo => MapItemExistsState_ReadyForAddTo.Get(),
        EMainWorldMapItemExistsState.E_PrepareForProduce => MapItemExistsState_PrepareForProduce.Get(),
        EMainWorldMapItemExistsState.E_PrepareForBeAdd => MapItemExistsState_PrepareForBeAdd.Get(),
        _ => null,
    };

    public MyStateMachine<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent> GetStateMachine() => m_ExistStateMachine;
}
