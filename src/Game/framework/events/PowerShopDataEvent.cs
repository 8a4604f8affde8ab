/*
 * Defines power-shop keys for data changes and purchases, and a payload type holding a commodity
 * id.
 */
namespace GameEvent.DataEvent;

public enum PowerShopDataEventEnum
{
    DATA_CHANGE = 0,
    BUY_COMMODITY = 1,
}

public class PowerShopDataEvent
{
    public int commodityId;
}
