/*
 * Turns one TablePowerShop row into a card. Setting commodityId draws it: the setter looks up the
 * row, fills in the name, icon and award, and chooses between the advert button and the price
 * button. A click only asks ServerPowerShop to buy; the panel answers the purchase event by
 * calling BuySucess, which plays the effect and redraws the card. Cards are reused for other rows,
 * so an advert purchase carries the row id it started with.
 */
using Engine;
using Engine.UI;
using GameData.Data;
using GameServer;
using GameTable;
using GameTools;
using GameTools.Capsule;

/// <summary>
/// One card of the power shop: a row's name, icon and award, bought for its price or after a
/// rewarded video, up to the row's limit for the day; the card without a row is the locked one.
/// </summary>
public class PowerShopItem : Behaviour
{
    private static readonly Color PriceShort = new(1, 0.25f, 0.2f);

    public GameObject? lockContainer;
    public GameObject? unLockContianer;
    public Image? commodityIcon;
    public Text? commodityNameText;
    public Text? awardCountText;
    public GameObject? adsBuyContainer;
    public Button? adsBuyButton;
    public Text? adsBuyCountText;
    public GameObject? adsLimitContainer;
    public GameObject? buyButtonContainer;
    public Button? buyButton;
    public Text? priceCountText;

    /// <summary>
    /// Null while the card is locked. The methods that read it with "!" rely on their caller having
    /// checked it.
    /// </summary>
    [NotCopied] public TablePowerShop? tablePowerShop;
    [NotCopied] private int? _commodityId;
    [NotCopied] private bool _bound, _videoPending;

    public int? commodityId
    {
        get => _commodityId;
        set
        {
            // Redraws even when the same id is set again; the panel depends on this to refresh the
            // bought counts.
            _commodityId = value;
            _UpdateView();
        }
    }

    public override void Awake() => _Bind();

    private void _Bind()
    {
        // Keeps the listeners single, since a second registration would turn one click into two
        // purchase requests.
        if (_bound) return;
        _bound = true;
        buyButton?.OnClick.AddListener(_OnClickBuyButton);
        adsBuyButton?.OnClick.AddListener(_OnClickAdsBuyButton);
    }

    /// <summary>After a purchase went through: the award flies to the counters, then the card shows the new count.</summary>
    public void BuySucess()
    {
        _ShowAwardEffectPanel();
        _UpdateView();
    }

    public void DiamondCountChange()
    {
        if (tablePowerShop != null) _UpdateButton();
    }

    private void _UpdateView()
    {
        // A null id and an id missing from the table end the same way, as the locked card.
        tablePowerShop = _commodityId is { } id ? TableManager.GetPowerShopByID(id) : null;
        if (tablePowerShop != null)
        {
            _UpdateCommodityInfo();
            _UpdateButton();
        }
        lockContainer?.SetActive(tablePowerShop == null);
        unLockContianer?.SetActive(tablePowerShop != null);
    }

    private void _UpdateCommodityInfo()
    {
        var row = tablePowerShop!;
        if (commodityNameText != null) commodityNameText.Value = Tool_StrDic.GetText(row.CommodityName);
        var award = TableUtility.ConvertExDataToIntArray(row.Award);
        // Shows the count of the first award pair only: [[3,50],[4,1]] gives "50". Without a
        // complete first pair the text is empty.
        if (awardCountText != null) awardCountText.Value = award is { Length: > 0 } && award[0].Length > 1 ? award[0][1].ToString() : "";
        if (commodityIcon != null) commodityIcon.Sprite = AtlasManager.Instance.GetAtlasSprite(row.IconAtlasName, row.IconSpriteName);
    }

    public void _UpdateButton()
    {
        // Both containers are hidden first because the reused card may have held a row of the
        // other kind; the chosen branch then shows its own. The row must not be null here.
        adsBuyContainer?.SetActive(false);
        buyButtonContainer?.SetActive(false);
        if (tablePowerShop!.IsAds == 1) _UpdateAdsButton();
        else _UpdateBuyButton();
    }

    private void _UpdateAdsButton()
    {
        var row = tablePowerShop!;
        var bought = PowerShopData.Instance.GetCommodityBuyCount(row.Id);
        // A LimitNum of -1 means no limit. With a limit of 5 and 2 bought the text reads "Free
        // x3"; at 5 bought the button gives way to the limit notice.
        var left = row.LimitNum == -1 || bought < row.LimitNum;
        adsBuyButton?.GameObject.SetActive(left);
        adsLimitContainer?.SetActive(!left);
        if (adsBuyCountText != null) adsBuyCountText.Value = row.LimitNum == -1 ? "Free" : "Free x" + (row.LimitNum - bought);
        // A redraw while the video plays must not bring the button back to life.
        if (adsBuyButton != null) adsBuyButton.Interactable = !_videoPending;
        adsBuyContainer?.SetActive(true);
    }

    private void _UpdateBuyButton()
    {
        var row = tablePowerShop!;
        var buyable = true;
        if (row.Price == "0")
        {
            if (priceCountText != null) priceCountText.Value = "Free";
        }
        else
        {
            // The price is parsed as pairs and only the first one counts: [[2,100]] asks for 100
            // of item 2.
            var first = TableUtility.ConvertExDataToIntArray(row.Price);
            if (first is { Length: > 0 } && first[0].Length > 1)
            {
                // An item without capsule data counts as 0 owned, so any price above 0 is out of
                // reach.
                var owned = CapsuleTool.Instance.GetCapsuleData(first[0][0])?.ownedCount ?? 0;
                buyable = owned >= first[0][1];
                if (priceCountText != null)
                {
                    priceCountText.Value = first[0][1].ToString();
                    // The colour tells of a shortage only; a spent limit, checked below, disables
                    // the button without turning the price red.
                    priceCountText.Color = buyable ? Color.White : PriceShort;
                }
            }
        }
        // Holds for free rows too, and can only take buyable away, never restore it.
        if (row.LimitNum != -1 && PowerShopData.Instance.GetCommodityBuyCount(row.Id) >= row.LimitNum) buyable = false;
        if (buyButton != null) buyButton.Interactable = buyable;
        buyButtonContainer?.SetActive(true);
    }

    private void _OnClickBuyButton()
    {
        if (tablePowerShop != null) ServerPowerShop.Instance.BuyCommodity(tablePowerShop.Id);
    }

    private void _OnClickAdsBuyButton()
    {
        if (tablePowerShop == null || _videoPending) return;
        // The video pays for the row that was shown when it started.
        var id = tablePowerShop.Id;
        // Raised before PlayAds so that a callback arriving at once is not overwritten; it also
        // turns away further clicks.
        _videoPending = true;
        if (adsBuyButton != null) adsBuyButton.Interactable = false;
        GameManager.AdsManager.PlayAds(MirelAdsType.RewardVideo, AnalyticsEventId.Charge_GetPhysicalStrength, done => _OnPlayAdsComplete(done, id));
        AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.Charge_GetPhysicalStrength, new Dictionary<string, object> { ["视频开始观看"] = 1 }, 0);
    }

    private void _OnPlayAdsComplete(bool isSuccess, int id)
    {
        // Released whatever the result, so an unfinished video can be tried again.
        _videoPending = false;
        if (adsBuyButton != null) adsBuyButton.Interactable = true;
        if (!isSuccess) return;
        // Buys by the id passed in, because the card may show another row by now.
        ServerPowerShop.Instance.BuyCommodity(id);
        AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.Charge_GetPhysicalStrength, new Dictionary<string, object> { ["视频获得奖励"] = 1 }, 0);
    }

    private void _ShowAwardEffectPanel()
    {
        if (tablePowerShop == null) return;
        // The award flies from the icon, or from the card itself when it has no icon.
        var from = commodityIcon != null ? commodityIcon.Transform.Position : Transform.Position;
        UIManager.ShowUI(UIDefine.AwardEffect, AwardEffectPanelData.AfterPurchase(TableUtility.ConvertExDataToIntArray(tablePowerShop.Award), from));
    }
}
