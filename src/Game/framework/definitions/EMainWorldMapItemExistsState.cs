namespace GameDefine
{
    /// <summary>A map item's existence state; saved in its record as the integer value.</summary>
    public enum EMainWorldMapItemExistsState
    {
        E_Non = 0,
        E_Building = 1,
        E_Havested = 2,
        E_Normal = 3,
        E_PrepareForHavest = 4,
        E_ProduceCD = 5,
        E_WaitingBuild = 6,
        E_ReadyForMerge = 7,
        E_ReadyForAddTo = 8,
        E_PrepareForProduce = 9,
        E_PrepareForBeAdd = 10,
    }
}
