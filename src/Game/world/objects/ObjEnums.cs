/// <summary>A map item's kind of operation, from its table row's <c>MapItemType</c>.</summary>
public enum EMainWorldMapItemOpType
{
    E_Non = 0,
    E_NormalItem = 1,
    E_BuildBase = 2,
    E_AddedBuild = 3,
    E_Collectable = 4,
    E_Factory = 5,
    E_Build = 6,
}

/// <summary>A map item's classification, from its table row's <c>MapItemClassification</c>.</summary>
public enum EMainWorldMapItemClassification
{
    E_Non = 0,
    BuildingMaterial = 1,
    E_Ingredients = 2,
    E_Compound = 3,
    E_Currency = 4,
    E_TreasureChest = 5,
    E_Ore = 6,
    E_Pedestal = 7,
    E_Shop = 8,
    E_Prop = 9,
    E_PropFragments = 10,
    E_FarmlandCompound = 11,
    E_Farmland = 12,
}

public enum EMainWorldMapItemControlConfig
{
    E_CantBeMove = 0,
    E_Moveabel = 1,
}

public enum EProductUsageType
{
    E_Non = 0,
    E_Direct = 1,
    E_Additive = 2,
    E_Event = 3,
}

public enum OBJ_TYPE
{
    INVALID = 0,
    OBJ_HERO = 1,
    OBJ_ROLE = 2,
    OBJ_MONSTER = 3,
    OBJ_HERO_Base = 4,
    OBJ_SERVER = 5,
    OBJ_CHEF = 6,
    OBJ_GUEST = 7,
}
