/*
 * Lays the shop's rows on reused cards and routes events to them. Activation registers three
 * listeners and draws everything; after that a data change redraws all the listed cards, a diamond
 * change only the buttons, and a purchase goes to the card showing the bought row. _UpdateView
 * matches cards to rows by position and has a new card made only when the list runs short.
 * _ClosePanel takes the listeners off before hiding the form.
 */
using Engine;
using Engine.UI;
using GameEvent.DataEvent;
using GameTable;

/// <summary>
/// The power shop: the listed rows, largest Sort first and then by id, each on a card, followed
/// by one locked card. The server module sells and counts; the form reads the day's counts.
/// </summary>
public class PowerShopPanel : UIBase
{
    public Button? backgroundButton, closeButton;
    public GameObject? powerShopItemClone;
    public Transform? powerShopItemContainer;

    [NotCopied] public readonly List<PowerShopItem> powerShopItemList = new();
    [NotCopied] private EventListenerSet? _listeners;

    public override void OnLogicInit()
    {
        powerShopItemClone?.SetActive(false);
        closeButton?.OnClick.AddListener(_ClosePanel);
    }

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive) return;
        // Built once and kept, so that RemoveAll works on the same set of handlers that AddAll
        // registered.
        _listeners ??= new EventListenerSet()
            .On(PowerShopDataEventEnum.DATA_CHANGE, _OnDataChange)
            .On(UserDateEvent.DIAMOND_COUNT_CHANGE, _OnDiamondCountChange)
            .On<PowerShopDataEvent>(PowerShopDataEventEnum.BUY_COMMODITY, _OnBuyCommodity);
        _listeners.AddAll(GameManager.eventModule);
        _UpdateView();
    }

    private void _OnDataChange() => _UpdateView();

    private void _OnDiamondCountChange()
    {
        // The locked card has no row, and _UpdateButton would fail on it.
        foreach (var card in powerShopItemList)
            if (card.tablePowerShop != null) card._UpdateButton();
    }

    private void _OnBuyCommodity(PowerShopDataEvent dataEvent)
    {
        // Hidden cards keep their last commodityId, so without the ActiveSelf check a leftover
        // card could answer for the purchase.
        var card = powerShopItemList.FirstOrDefault(c => c.GameObject.ActiveSelf && c.commodityId == dataEvent.commodityId);
        card?.BuySucess();
    }

    public void _UpdateView()
    {
        // Hiding all cards first leaves the surplus hidden when the list gets shorter. Three
        // listed rows use four cards, the last one for the null entry.
        foreach (var card in powerShopItemList) card.GameObject.SetActive(false);
        var ids = _GetCommodityIdList();
        for (var i = 0; i < ids.Count; i++)
        {
            var card = _GetPowerShopItem(i);
            if (card == null) return;
            // The id is set before the card is shown, so it does not appear with its former row.
            card.commodityId = ids[i];
            card.GameObject.SetActive(true);
        }
    }

    /// <summary>The listed rows' ids in showing order, then one empty entry for the locked card.</summary>
    public static List<int?> _GetCommodityIdList()
    {
        var ids = _GetTablePowerShopList().Select(r => (int?)r.Id).ToList();
        ids.Add(null);
        return ids;
    }

    public static List<TablePowerShop> _GetTablePowerShopList()
    {
        var rows = new List<TablePowerShop>();
        for (var i = 0; i < TableManager.GetPowerShopLength(); i++)
        {
            var row = TableManager.GetPowerShopByIndex(i);
            if (row != null && row.IsShow != 0) rows.Add(row);
        }
        rows.Sort(_SortCommodity);
        return rows;
    }

    /// <summary>
    /// Comparing b with a puts the larger Sort first. Rows 1 and 2 with Sort 10 and row 3 with Sort
    /// 20 come out as 3, 1, 2. The id settles ties because List.Sort does not keep equal rows in
    /// order.
    /// </summary>
    private static int _SortCommodity(TablePowerShop a, TablePowerShop b)
        => a.Sort != b.Sort ? b.Sort.CompareTo(a.Sort) : a.Id.CompareTo(b.Id);

    private PowerShopItem? _GetPowerShopItem(int index)
    {
        // _UpdateView asks for indexes upwards from 0, so a newly added card lands exactly at the
        // index asked for.
        if (index < powerShopItemList.Count) return powerShopItemList[index];
        if (powerShopItemClone == null) return null;
        var copy = EngineObject.Instantiate(powerShopItemClone, powerShopItemContainer ?? Transform, false);
        var card = copy.GetComponent<PowerShopItem>();
        if (card == null) return null;
        powerShopItemList.Add(card);
        return card;
    }

    private void _ClosePanel()
    {
        _listeners?.RemoveAll(GameManager.eventModule);
        GameObject.SetActive(false);
    }
}
