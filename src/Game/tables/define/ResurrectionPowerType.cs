namespace GameDefine
{
    /// <summary>What a revive grants (codes of the revive reward cells).</summary>
    public enum ResurrectionPowerType
    {
        E_Time = 1,
        E_People = 2,
        E_Pack_Item_1 = 120000005,
        E_Pack_Item_2 = 120000006,
    }
}
