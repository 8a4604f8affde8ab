/*
 * Shows a shop page as cards copied from one template, which the first refresh loads
 * asynchronously. Until it arrives, refreshes only note the page wanted, and the callback draws
 * the latest one. RealRefreshCommodityData then fits the number of cards to the page's records,
 * fills them and adds the padding. Purchases and data changes reach the cards through the update
 * methods, and ClearData destroys the cards but keeps the template.
 */
using Engine;
using GameData.Data;

/// <summary>
/// The grid of commodity cards of the shown page, largest sort first, padded with empty cards to
/// at least four. Cards are reused across pages; only the difference is made or destroyed.
/// </summary>
public class CommodityListLayer : Behaviour
{
    public const string CommodityItemPath = "UI/Window/ShopPanel/CommodityItem";
    private const int LeastCards = 4;

    public Transform? _content;
    public ShopPanel? _panel;

    [NotCopied] public readonly List<ShopCommodityItem> _commodityList = new();
    [NotCopied] private GameObject? _template;
    [NotCopied] private bool _loading;
    [NotCopied] private int _pendingPage;

    public void Init(ShopPanel panel) => _panel = panel;

    public void RefreshCommodityData(int pageId)
    {
        if (_template != null)
        {
            RealRefreshCommodityData(pageId);
            return;
        }
        // Noted before the loading check, so if pages 1 and 2 are asked for during the load, only
        // page 2 is drawn.
        _pendingPage = pageId;
        if (_loading) return;
        _loading = true;
        UIAssets.Load<GameObject>(CommodityItemPath, go =>
        {
            _loading = false;
            if (go == null)
            {
                Log.Error("shop card template cannot be loaded: " + CommodityItemPath);
                return;
            }
            // The template is kept, hidden, with the grid for the rest of the run.
            go.SetActive(false);
            go.Transform.SetParent(Transform, false);
            _template = go;
            // If the panel was closed during the load nothing is drawn; the template is ready for
            // the next refresh.
            if (_panel != null && _panel.GameObject.ActiveSelf) RealRefreshCommodityData(_pendingPage);
        });
    }

    public void RealRefreshCommodityData(int pageId)
    {
        // OrderByDescending is stable, so records with equal sort keep the order they arrive in.
        var records = (ShopData.Instance.GetPageCommodityDataArray(pageId) ?? Array.Empty<ShopCommodityDisplayData>())
            .OrderByDescending(r => r.sort).ToArray();
        while (_commodityList.Count < records.Length) _commodityList.Add(_MakeCard());
        // The count includes the former page's padding. Going from six cards to two records
        // destroys four here and makes two empty ones below; going from two records to five reuses
        // both empty cards and makes one more.
        while (_commodityList.Count > records.Length)
        {
            var last = _commodityList[^1];
            _commodityList.RemoveAt(_commodityList.Count - 1);
            last.Destroy();
        }
        for (var i = 0; i < records.Length; i++)
        {
            _commodityList[i].Init(records[i]);
            _commodityList[i].UpdateView();
        }
        // The list now holds exactly one card per record, so this loop adds only what is missing
        // up to four.
        for (var i = records.Length; i < LeastCards; i++)
        {
            var empty = _MakeCard();
            empty.Init(default);
            _commodityList.Add(empty);
        }
    }

    /// <summary>
    /// Needs the loaded template. ShopCommodityItem is created with new and not found on the copy,
    /// so its Awake has to be called by hand.
    /// </summary>
    private ShopCommodityItem _MakeCard()
    {
        var go = EngineObject.Instantiate(_template!, _content ?? Transform, false);
        go.SetActive(true);
        var card = new ShopCommodityItem();
        card.Awake(go);
        return card;
    }

    public void OnShopDataChange()
    {
        foreach (var card in _commodityList) card.UpdateView();
    }

    /// <summary>
    /// Id 0 is ruled out because it would match the empty padding cards.
    /// </summary>
    public void UpdateCommodityData(int id) => _commodityList.FirstOrDefault(c => c.curCommodity.id == id && id != 0)?.UpdateView();

    public void OnBuyFinish(int id)
    {
        var card = _commodityList.FirstOrDefault(c => c.curCommodity.id == id && id != 0);
        if (card != null)
        {
            card.OnBuyFinish();
            card.PlayBuyAnim(null);
        }
        // The panel closes whether or not a card on this page matches the id.
        _panel?.ClosePanel();
    }

    public void ClearData()
    {
        foreach (var card in _commodityList) card.Destroy();
        _commodityList.Clear();
    }
}
