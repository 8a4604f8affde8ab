namespace GameDefine
{
    /// <summary>The functions a map item kind offers (numbers of <c>TableMapItemConfig.MapItemOpType</c>).</summary>
    public enum EMainWorldMapItemOperatorType
    {
        E_NON = 0,
        E_MERGE = 1,
        E_ADD = 2,
        E_OPENSTATE = 3,
        E_OUT_PUT = 4,
        E_COLLECT = 8,
        E_BE_ADDED = 16,
    }
}
