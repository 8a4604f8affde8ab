using GameDefine;

/// <summary>
/// The functions a table row's operation codes make, keyed by the codes of
/// <c>TableMapItemConfig.MapItemOpType</c>. A new kind of map item behaviour is one entry here.
/// </summary>
public static class MapItemFunctionRegistry
{
    private static readonly Dictionary<EMainWorldMapItemOperatorType, Func<Obj_MapItem, string?, AbstractMapItemFunction>> Makers = new()
    {
        [EMainWorldMapItemOperatorType.E_MERGE] = (owner, config) => new MapItemFunction_Merge(owner, config),
        [EMainWorldMapItemOperatorType.E_ADD] = (owner, config) => new MapItemFunction_Add(owner, config),
        [EMainWorldMapItemOperatorType.E_OPENSTATE] = (owner, config) => new MapItemFunction_OpenStage(owner, config),
        [EMainWorldMapItemOperatorType.E_OUT_PUT] = (owner, config) => new MapItemFunction_Havest(owner, config),
        [EMainWorldMapItemOperatorType.E_COLLECT] = (owner, config) => new MapItemFunction_Collect(owner, config),
        [EMainWorldMapItemOperatorType.E_BE_ADDED] = (owner, config) => new MapItemFunction_BeAdd(owner, config),
    };

    /// <summary>The function of an operation code, or none for a code that makes none.</summary>
    public static AbstractMapItemFunction? Create(int code, Obj_MapItem owner, string? config)
        => Makers.TryGetValue((EMainWorldMapItemOperatorType)code, out var make) ? make(owner, config) : null;
}
