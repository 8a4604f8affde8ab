namespace GameEvent.DataEvent;

public enum ShopDataEventEnum
{
    BUY_COMMODITY = 0,
    ENABLE_FLASH_SALE = 1,
    DISABLE_FLASH_SALE = 2,
    DATA_CHANGE = 3,
}

/// <summary>The shop's bus payload: the commodity for purchases and sales, the page for a data change.</summary>
public class ShopDataEvent
{
    public int id;
    public int pageId;
}
