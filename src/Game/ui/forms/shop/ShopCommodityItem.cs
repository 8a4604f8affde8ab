/*
 * Binds a card object to one shop record and redraws it from ShopData. The order of calls matters:
 * Awake finds the parts and hooks the buttons, Init settles what UpdateView relies on (empty or
 * not, chest or not, sprites loaded), and UpdateView fills the card from the current record.
 * Clicks send the purchase to ServerShop, on video cards after the video was watched; OnBuyFinish
 * and OnAdsFinish then redraw. A running flash sale keeps a callback in the time module until the
 * next redraw or Destroy. The sprite dictionary is shared by the cards, filled in Init and emptied
 * in Destroy.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameData.Data;
using GameServer;
using GameTable;
using GameTools;
using GameTools.Capsule;

/// <summary>
/// One card of the shop grid, wrapped around a card object: a commodity's name, icon, amount,
/// purchases left, flash badge and price, with a buy or video button; sold out shows the lock part,
/// the empty record an empty card. Chest cards also open the list of what the chest can yield.
/// </summary>
public class ShopCommodityItem
{
    /// <summary>The map item classification of a treasure chest.</summary>
    private const int TreasureChest = 5;

    public GameObject? gameObject;
    public Transform? transform;
    /// <summary>
    /// Init sets this and UpdateView replaces it with ShopData's current record; the clicks, the
    /// countdown and the late currency icon check read it at the moment they run.
    /// </summary>
    public ShopCommodityDisplayData curCommodity;
    public Text? _nameText;
    public Button? _detailsButton;
    public Image? _discountImage;
    public Text? _discountText;
    public Image? _commodityIconBg, _commodityIcon, _smailIcon;
    public Text? _countText, _surplusCountText, _timeLimitText;
    public Button? _buyButton;
    public Image? _currencyIcon;
    public Text? _originalPriceText, _priceText;
    public Button? _videoButton;
    public GameObject? _unlockContainer, _lockContainer, _buyAnimContainer, _nameContainer, _bg, _emptyContainer;
    /// <summary>
    /// Both are settled in Init alone: _isSpecials when the first award is a treasure chest,
    /// _isEmpty when the record's id is 0. UpdateView relies on them without working them out
    /// again.
    /// </summary>
    public bool _isSpecials, _isEmpty;

    // One atlas holds every commodity icon and type sprite; the cards share its sprites until a card is destroyed.
    private static Dictionary<string, Sprite> _configShopSpriteDic => UiState.Current.ShopSprites;

    /// <summary>
    /// _ticking is true exactly while _Countdown is registered with the time module, so it is added
    /// and removed in pairs. _videoPending spans from the video click to OnAdsFinish and keeps the
    /// button dead through redraws in between.
    /// </summary>
    private bool _ticking, _videoPending;

    /// <summary>
    /// Run once per card object: a second run would add the click listeners again, and one click
    /// would then act twice. The paths must match the card's hierarchy.
    /// </summary>
    public void Awake(GameObject go)
    {
        gameObject = go;
        transform = go.Transform;
        _nameText = Find<Text>("NameContainer/NameText");
        _detailsButton = Find<Button>("UnlockContainer/DetailsButton");
        _discountImage = Find<Image>("UnlockContainer/DiscountContainer");
        _discountText = Find<Text>("UnlockContainer/DiscountContainer/DiscountText");
        _commodityIconBg = Find<Image>("UnlockContainer/CommodityIconBg");
        _commodityIcon = Find<Image>("UnlockContainer/CommodityIcon");
        _smailIcon = Find<Image>("UnlockContainer/CommodityInfoContainer/SmailIcon");
        _countText = Find<Text>("UnlockContainer/CommodityInfoContainer/CountText");
        _surplusCountText = Find<Text>("UnlockContainer/SurplusCountContainer/Text");
        _timeLimitText = Find<Text>("UnlockContainer/TimeLimitText");
        _buyButton = Find<Button>("BuyButton");
        _currencyIcon = Find<Image>("BuyButton/BuyInfo/Icon/CurrencyIcon");
        _originalPriceText = Find<Text>("BuyButton/BuyInfo/OriginalPrice");
        _priceText = Find<Text>("BuyButton/BuyInfo/Price");
        _videoButton = Find<Button>("VideoButton");
        _unlockContainer = transform.Find("UnlockContainer")?.GameObject;
        _lockContainer = transform.Find("LockContainer")?.GameObject;
        _buyAnimContainer = transform.Find("UnlockContainer/BuyAnimContainer")?.GameObject;
        _nameContainer = transform.Find("NameContainer")?.GameObject;
        _bg = transform.Find("Background")?.GameObject;
        _emptyContainer = transform.Find("EmptyContainer")?.GameObject;
        _detailsButton?.OnClick.AddListener(OnClickDetailsButton);
        _buyButton?.OnClick.AddListener(OnClickBuyButton);
        _videoButton?.OnClick.AddListener(OnClickVideoButton);
    }

    /// <summary>
    /// Needs transform set. A missing path is logged and gives null, which the users of these
    /// fields check for, so a card lacking a part still shows the rest.
    /// </summary>
    private T? Find<T>(string path) where T : Component
    {
        var found = transform!.Find(path);
        if (found == null)
        {
            Log.Error("shop card lacks " + path);
            return null;
        }
        return found.GameObject.GetComponent<T>();
    }

    /// <summary>
    /// Takes the card over for a record, and may be called again to reuse it for another. A
    /// non-empty card still needs UpdateView afterwards to fill in texts, pictures and buttons.
    /// </summary>
    public void Init(ShopCommodityDisplayData record)
    {
        _buyAnimContainer?.SetActive(false);
        curCommodity = record;
        _isEmpty = record.id == 0;
        _nameContainer?.SetActive(!_isEmpty);
        _emptyContainer?.SetActive(_isEmpty);
        var bg = _bg?.GetComponent<Graphic>();
        if (_isEmpty)
        {
            ToolsForUI.SetAlpha(bg, 0.6f);
            _videoButton?.GameObject.SetActive(false);
            _buyButton?.GameObject.SetActive(false);
            _unlockContainer?.SetActive(false);
            _lockContainer?.SetActive(false);
            return;
        }
        ToolsForUI.SetAlpha(bg, 1);
        // Reloads when nothing is held or a held sprite has been destroyed, since a dead sprite
        // would still be found by name. The record's atlas name counts only at that moment;
        // otherwise the sprites already held serve this record too.
        if (_configShopSpriteDic.Count == 0 || _configShopSpriteDic.Values.Any(s => s.IsDestroyed))
        {
            _configShopSpriteDic.Clear();
            foreach (var sprite in Resources.LoadAll<Sprite>("Atlas/" + record.iconAtlasName)) _configShopSpriteDic[sprite.Name] = sprite;
            if (_configShopSpriteDic.Count == 0) Log.Error("shop atlas not found: Atlas/" + record.iconAtlasName);
        }
        var first = _FirstAward(record);
        _isSpecials = first != null && TableManager.GetMapItemConfigByID(first[0]) is { MapItemClassification: TreasureChest };
    }

    /// <summary>
    /// An award row is read as item id, then amount, so a first row with fewer than two numbers
    /// counts as no award, as does a null or empty array.
    /// </summary>
    private static int[]? _FirstAward(ShopCommodityDisplayData record)
        => record.awardArray is { Length: > 0 } && record.awardArray[0].Length > 1 ? record.awardArray[0] : null;

    public void UpdateView()
    {
        if (_isEmpty || gameObject == null) return;
        // With no record for this id in ShopData, the card keeps what it showed before.
        if (!ShopData.Instance.GetCommodityData(curCommodity.id, out var record)) return;
        curCommodity = record;
        if (_nameText != null) _nameText.Value = record.name;

        // limitNum 0 means sold out and -1 means no limit. With 3 the card shows the surplus text
        // and live buttons; with -1 the text turns transparent while the buttons stay live; with 0
        // the lock part replaces the unlock part and the buttons go dead.
        var soldOut = record.limitNum == 0;
        _lockContainer?.SetActive(soldOut);
        _unlockContainer?.SetActive(!soldOut);
        SetSprite(_commodityIcon, record.iconSpriteName);
        SetSprite(_commodityIconBg, GetIconBgByCommodityType(record.commodityType));
        SetSprite(_smailIcon, GetSmailIconByCommodityType(record.commodityType));

        _UpdateDiscount(record);
        if (!record.isAds) _UpdatePrice(record);

        var first = _FirstAward(record);
        // A chest shows "x1" whatever its row says; a first award of { 101, 50 } shows "+50".
        if (_countText != null) _countText.Value = _isSpecials ? "x1" : first != null ? "+" + first[1] : "";
        var surplusAlpha = record.limitNum == -1 ? 0 : 1;
        if (_surplusCountText != null)
        {
            ToolsForUI.SetAlpha(_surplusCountText, surplusAlpha);
            _surplusCountText.Value = "Surplus：" + record.limitNum;
            if (_surplusCountText.Transform.Parent?.GameObject.GetComponent<Graphic>() is { } box) ToolsForUI.SetAlpha(box, surplusAlpha);
        }

        _buyButton?.GameObject.SetActive(!record.isAds);
        _videoButton?.GameObject.SetActive(record.isAds);
        _detailsButton?.GameObject.SetActive(_isSpecials);
        var live = record.limitNum != 0;
        SetButtonLive(_buyButton, live);
        SetButtonLive(_videoButton, live && !_videoPending);
    }

    /// <summary>
    /// A name that is null or not in the atlas switches the image off, so a reused card does not
    /// keep the previous commodity's picture.
    /// </summary>
    private static void SetSprite(Image? image, string? name)
    {
        if (image == null) return;
        var sprite = name != null && _configShopSpriteDic.TryGetValue(name, out var found) ? found : null;
        image.Sprite = sprite;
        image.Enabled = sprite != null;
    }

    private static void SetButtonLive(Button? button, bool live)
    {
        if (button == null) return;
        button.Interactable = live;
        button.Transform.Find("Normal")?.GameObject.SetActive(live);
        button.Transform.Find("Disable")?.GameObject.SetActive(!live);
        if (button.GameObject.GetComponent<Graphic>() is { } own) ToolsForUI.SetAlpha(own, live ? 1 : 0);
    }

    private void _UpdateDiscount(ShopCommodityDisplayData record)
    {
        // Stops first, so that repeated redraws leave one registration and a sale that has ended
        // loses its ticking.
        _StopCountdown();
        var flash = record.isFlashSale && record.flashSaleDuration != 0;
        // The badge shows the part taken off: a discount of 80 reads "20%".
        if (_discountText != null) _discountText.Value = string.Format("{0}%", 100 - record.discount);
        _discountImage?.GameObject.SetActive(flash);
        ToolsForUI.SetAlpha(_timeLimitText, flash ? 1 : 0);
        if (!flash) return;
        GameManager.timeModule.AddPerSecondFunction(_Countdown);
        _ticking = true;
        // Shows the time at once instead of leaving the old text until the first tick.
        _Countdown();
    }

    // The flash sale's texts, one per second left, shared by every card: made when a countdown first shows.
    private static readonly PrefixedSecondTexts s_TimeLimitTexts = new("Time limit ");

    private void _Countdown()
    {
        // Start 1000, duration 60 and now 1045 leave 15; at 1070 the result is -10 and is shown as
        // 0. Reaching 0 does not end the ticking.
        var left = curCommodity.flashSaleStartTime + curCommodity.flashSaleDuration - (int)GameManager.timeModule.GetSystemTime();
        if (_timeLimitText != null) _timeLimitText.Value = s_TimeLimitTexts.Get(Math.Max(0, left));
    }

    private void _StopCountdown()
    {
        if (!_ticking) return;
        GameManager.timeModule.RemovePerSecondFunction(_Countdown);
        _ticking = false;
    }

    private void _UpdatePrice(ShopCommodityDisplayData record)
    {
        var flash = record.isFlashSale && record.flashSaleDuration != 0;
        if (_priceText != null) _priceText.Value = record.price == 0 ? "Free" : record.price.ToString();
        if (_originalPriceText != null)
        {
            _originalPriceText.GameObject.SetActive(flash);
            _originalPriceText.Value = record.originalPrice.ToString();
        }
        if (_currencyIcon == null) return;
        var path = TableManager.GetCurrencyConfigByID(record.currencyId)?.CurrencyImagePath;
        _currencyIcon.GameObject.SetActive(path != null);
        if (path == null) return;
        var icon = _currencyIcon;
        var asked = record.id;
        UIAssets.Load<Sprite>(path, sprite =>
        {
            // The load may finish after the card was destroyed or given another commodity; the id
            // check keeps a late icon off the wrong card.
            if (sprite != null && icon && asked == curCommodity.id) icon.Sprite = sprite;
        });
    }

    /// <summary>
    /// The names must equal the atlas sprite names to the letter, the space in "building material"
    /// included. An unlisted type gives null, and SetSprite then hides the background.
    /// </summary>
    public static string? GetIconBgByCommodityType(ShopCommodityTypeEnum type) => type switch
    {
        ShopCommodityTypeEnum.BuildingMaterial => "ui_building material_commodity_bg",
        ShopCommodityTypeEnum.Character => "ui_character_commodity_bg",
        ShopCommodityTypeEnum.Diamond => "ui_diamond_commodity_bg",
        ShopCommodityTypeEnum.Food => "ui_food_commodity_bg",
        ShopCommodityTypeEnum.Energy => "ui_power_commodity_bg",
        ShopCommodityTypeEnum.Sun => "ui_sun_commodity_bg",
        _ => null,
    };

    public static string? GetSmailIconByCommodityType(ShopCommodityTypeEnum type) => type switch
    {
        ShopCommodityTypeEnum.BuildingMaterial => "ui_building material_m_icon",
        ShopCommodityTypeEnum.Character => "ui_character_m_icon",
        ShopCommodityTypeEnum.Diamond => "ui_diamond_m_icon",
        ShopCommodityTypeEnum.Food => "ui_food_m_icon",
        ShopCommodityTypeEnum.Energy => "ui_power_m_icon",
        ShopCommodityTypeEnum.Sun => "ui_sun_m_icon",
        _ => null,
    };

    /// <summary>
    /// Redraws first, so the purchases left are current by the time the award panel opens.
    /// </summary>
    public void OnBuyFinish()
    {
        UpdateView();
        ShowAwardEffectPanel();
    }

    public void ShowAwardEffectPanel()
    {
        // The awards come from the table row, not from the displayed record; the effect starts at
        // the icon, else at the card, else at the zero point.
        var row = TableManager.GetShopCommodityByID(curCommodity.id);
        var from = _commodityIcon != null ? _commodityIcon.Transform.Position : transform?.Position ?? Vector3.Zero;
        UIManager.ShowUI(UIDefine.AwardEffect, AwardEffectPanelData.AfterPurchase(TableUtility.ConvertExDataToIntArray(row?.Award), from));
    }

    /// <summary>
    /// Only chests animate; otherwise completed runs at once, so a caller can wait on it in both
    /// cases.
    /// </summary>
    public void PlayBuyAnim(Action? completed)
    {
        if (!_isSpecials || _buyAnimContainer == null || _commodityIcon == null)
        {
            completed?.Invoke();
            return;
        }
        var part = _buyAnimContainer.Transform;
        var icon = _commodityIcon.Transform;
        part.Position = icon.Position;
        _buyAnimContainer.SetActive(true);
        Tweening.Sequence()
            .Append(part.TweenScale(1.8f, 0.2f))
            .Insert(0, icon.TweenScale(1.1f, 0.2f))
            .Append(part.TweenScale(0f, 0.6f))
            .Insert(0.25f, icon.TweenScale(0f, 0.6f))
            .AppendCallback(() => completed?.Invoke());
    }

    /// <summary>
    /// The countdown must come off here, or the time module would go on calling a dead card. The
    /// null gameObject makes later UpdateView calls return early, such as one from a video still
    /// playing.
    /// </summary>
    public void Destroy()
    {
        _StopCountdown();
        if (gameObject != null) EngineObject.Destroy(gameObject);
        gameObject = null;
        transform = null;
        _configShopSpriteDic.Clear();
    }

    public void OnClickBuyButton()
    {
        if (_isEmpty) return;
        ServerShop.Instance.BuyCommodity(curCommodity.shopPageId, curCommodity.id);
    }

    public void OnClickVideoButton()
    {
        if (_isEmpty || _videoPending) return;
        // The video pays for the commodity shown when it started.
        var (page, id) = (curCommodity.shopPageId, curCommodity.id);
        _videoPending = true;
        SetButtonLive(_videoButton, false);
        GameManager.AdsManager.PlayAds(MirelAdsType.RewardVideo, AnalyticsEventId.Charge_ShopAds, done => OnAdsFinish(done, page, id));
    }

    /// <summary>
    /// An unwatched video buys nothing. The flag is cleared before UpdateView so that the redraw
    /// can make the button live again.
    /// </summary>
    public void OnAdsFinish(bool watched, int page, int id)
    {
        _videoPending = false;
        if (watched) ServerShop.Instance.BuyCommodity(page, id);
        UpdateView();
    }

    public void OnClickDetailsButton()
    {
        if (_isEmpty) return;
        UIManager.ShowUI(UIDefine.ShopDetailsPanel, new ShopDetailsPanelData { awardArray = curCommodity.awardArray });
    }
}
