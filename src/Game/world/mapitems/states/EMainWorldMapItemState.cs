/// <summary>Life states of a map item.</summary>
public enum EMainWorldMapItemState
{
    E_Non = 0,
    E_Locked = 1,
    E_Sleep = 2,
    E_Borning = 3,
    E_Idle = 4,
    E_PickedUp = 5,
    E_PrepareForMerge = 6,
    E_PrepareForBeMerged = 7,
    E_Merging = 8,
    E_BeMerging = 9,
    E_MergingOver = 10,
    E_PrepareForAdd = 11,
    E_PrepareForBeAdded = 12,
    E_Adding = 13,
    E_BeAdding = 14,
    E_AddingOver = 15,
    E_Moving = 16,
    E_Dropping = 17,
    E_Dead = 18,
}

/// <summary>
/// The kind of an event picks the action a state registered for it with AddAction. E_Adding has no
/// action in MapItemState_Adding, which reads the event itself.
/// </summary>
public enum EMainWorldMapItemStateEvent
{
    E_Non = 0,
    E_Move = 1,
    E_PrepareForBeMerged = 2,
    E_BeMerging = 3,
    E_Merging = 4,
    E_Borning = 5,
    E_Adding = 6,
}
