/*
 * Numbers the commodity types; ShopData casts a row's CommodityType straight to them.
 */
namespace GameData.Data;

public enum ShopCommodityTypeEnum
{
    None = 0,
    BuildingMaterial = 1,
    Character = 2,
    Diamond = 3,
    Food = 4,
    Energy = 5,
    Sun = 6,
}
