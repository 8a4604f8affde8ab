/*
 * Controls the life of the shop window and passes page switches and shop events to its layers.
 * Activation runs Init, registers the listeners and plays the opening animation. ClosePanel plays
 * the reverse, and only when that ends does _EndClose unregister, clear the layers and deactivate
 * the window. SwitchPage gives the list its new page and shows the matching strip, with curPage
 * remembering the choice until ClearData resets it.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameData.Data;
using GameEvent.DataEvent;

/// <summary>
/// The shop: sun and diamond counts, five page tabs, the strips of the video and specials pages
/// and the grid of the chosen page. It opens on the page asked (the video page when none) and
/// closes itself after every purchase.
/// </summary>
public class ShopPanel : UIBase
{
    private static readonly Vector3 CloseHidden = new(540, 298, 0), CloseShown = new(690, 298, 0);
    private const float AnimSeconds = 0.5f;

    public Button? _closeButton;
    public PageLayer? _pageLayer;
    public VideoTitleLayer? _videoTitleLayer;
    public SpecialsTitleLayer? _specialsTitleLayer;
    public CommodityListLayer? _commodityListLayer;
    public Text? _sunCountText, _diamondCountText;
    public Button? _plusButton;
    public CanvasGroup? _mainViewContainer;
    public GameObject? _mask;
    public Transform? _closeContainer;

    [NotCopied] public ShopPanelData _showPanelData = new();
    [NotCopied] public ShopPageEnum curPage = ShopPageEnum.Define;
    [NotCopied] public readonly Dictionary<ShopPageEnum, IPageTitle> _pageTitleDic = new();
    [NotCopied] private Sequence? _animation;
    /// <summary>
    /// Stays true from ClosePanel until the next Init, so further close calls can't restart the
    /// closing animation.
    /// </summary>
    [NotCopied] private bool _closing;
    [NotCopied] private EventListenerSet? _listeners;

    public override void OnLogicInit()
    {
        if (_videoTitleLayer != null) _pageTitleDic[ShopPageEnum.Video] = _videoTitleLayer;
        if (_specialsTitleLayer != null) _pageTitleDic[ShopPageEnum.Specials] = _specialsTitleLayer;
        _closeButton?.OnClick.AddListener(OnClickCloseButton);
        _plusButton?.OnClick.AddListener(OnClickPlusButton);
    }

    /// <summary>
    /// A missing or foreign parameter gives fresh data with the page Define, so the page of an
    /// earlier opening is not reused.
    /// </summary>
    public override void SetParam(object? param)
        => _showPanelData = param as ShopPanelData ?? new ShopPanelData { showPage = ShopPageEnum.Define };

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive) return;
        Init();
        BeforeShow();
        _PlayOpen();
    }

    public void Init()
    {
        // A leftover animation would go on changing the scale, alpha and position that are reset
        // below.
        _animation?.Kill();
        _closing = false;
        if (_mainViewContainer != null)
        {
            _mainViewContainer.Alpha = 0;
            _mainViewContainer.Transform.LocalScale = Vector3.Zero;
        }
        if (_closeContainer != null) _closeContainer.LocalPosition = CloseHidden;
        _mask?.SetActive(false);
        OnSunChange();
        OnDiamondChange();
        foreach (var title in _pageTitleDic.Values) title.Hide();
        // SwitchPage calls into the list layer, so that layer is set up before the page layer
        // receives this panel.
        _commodityListLayer?.Init(this);
        _pageLayer?.Init(this, _showPanelData);
        _videoTitleLayer?.Init();
        _specialsTitleLayer?.Init();
    }

    /// <summary>
    /// Built once on first use and then kept, so RemoveAll works on the same handlers that AddAll
    /// registered.
    /// </summary>
    private EventListenerSet Listeners => _listeners ??= new EventListenerSet()
        .On<ShopDataEvent>(ShopDataEventEnum.DATA_CHANGE, OnShopDataChange)
        .On<ShopDataEvent>(ShopDataEventEnum.BUY_COMMODITY, OnBuyCommodity)
        .On(UserDateEvent.DIAMOND_COUNT_CHANGE, OnDiamondChange)
        .On(UserDateEvent.SUN_COUNT_CHANGE, OnSunChange)
        .On<ShopDataEvent>(ShopDataEventEnum.ENABLE_FLASH_SALE, OnCommodityEnableFlashSale)
        .On<ShopDataEvent>(ShopDataEventEnum.DISABLE_FLASH_SALE, OnCommodityDisableFlashSale);

    public void BeforeShow() => Listeners.AddAll(GameManager.eventModule);

    public void BeforeHide() => _listeners?.RemoveAll(GameManager.eventModule);

    /// <summary>
    /// Choosing the current page again does nothing. A page without a strip in _pageTitleDic leaves
    /// all strips hidden.
    /// </summary>
    public void SwitchPage(ShopPageEnum page)
    {
        if (page == curPage) return;
        _commodityListLayer?.RefreshCommodityData(GetShopPageId(page));
        foreach (var (owner, title) in _pageTitleDic)
        {
            if (owner == page) title.Show();
            else title.Hide();
        }
        curPage = page;
    }

    /// <summary>
    /// Pages from Energy to Diamond use their enum value as the shop page id; any other value falls
    /// back to page 1.
    /// </summary>
    public static int GetShopPageId(ShopPageEnum page) => page is >= ShopPageEnum.Energy and <= ShopPageEnum.Diamond ? (int)page : 1;

    public void OnClickPlusButton() => _pageLayer?.SwitchOn(ShopPageEnum.Video);

    public void OnClickCloseButton() => ClosePanel();

    public void ClosePanel()
    {
        if (_closing) return;
        _closing = true;
        _mask?.SetActive(true);
        _animation?.Kill();
        // Closing can interrupt the opening, so the window jumps to its fully open state first and
        // the closing animation starts from the same values each time.
        if (_mainViewContainer != null)
        {
            _mainViewContainer.Alpha = 1;
            _mainViewContainer.Transform.LocalScale = Vector3.One;
        }
        if (_closeContainer != null) _closeContainer.LocalPosition = CloseShown;
        _animation = _Animate(0, CloseHidden, 0).AppendCallback(_EndClose);
    }

    /// <summary>
    /// Listeners go before the data, so no shop event reaches layers that have already been
    /// cleared.
    /// </summary>
    private void _EndClose()
    {
        _animation = null;
        BeforeHide();
        ClearData();
        GameObject.SetActive(false);
    }

    public void ClearData()
    {
        // The page layer needs the page being left, so curPage is reset last. Without the reset,
        // SwitchPage would ignore the next opening if it asked for the same page.
        _pageLayer?.ClearData(curPage);
        _commodityListLayer?.ClearData();
        _videoTitleLayer?.ClearData();
        _specialsTitleLayer?.ClearData();
        curPage = ShopPageEnum.Define;
    }

    private void _PlayOpen() => _animation = _Animate(1, CloseShown, 1);

    /// <summary>
    /// Scale and fade run together for 0.5 s, while the close button moves only during the first
    /// 0.2 s. Without a main container an empty interval keeps the length, so the callback of
    /// ClosePanel still comes after 0.5 s.
    /// </summary>
    private Sequence _Animate(float scale, Vector3 closeAt, float alpha)
    {
        var sequence = Tweening.Sequence();
        if (_mainViewContainer != null)
        {
            sequence.Append(_mainViewContainer.Transform.TweenScale(scale, AnimSeconds).SetEase(Ease.InOutBack));
            sequence.Insert(0, _mainViewContainer.TweenFade(alpha, AnimSeconds));
        }
        else sequence.AppendInterval(AnimSeconds);
        if (_closeContainer != null) sequence.Insert(0, _closeContainer.TweenLocalMove(closeAt, 0.2f));
        return sequence;
    }

    private void OnShopDataChange(ShopDataEvent _) => _commodityListLayer?.OnShopDataChange();

    private void OnBuyCommodity(ShopDataEvent e)
    {
        // Within this class only Init takes the mask off again, so it stays up from the purchase
        // until the next opening.
        _mask?.SetActive(true);
        _commodityListLayer?.OnBuyFinish(e.id);
    }

    private void OnDiamondChange()
    {
        if (_diamondCountText != null) _diamondCountText.Value = Data.User.Diamond.ToString();
    }

    private void OnSunChange()
    {
        if (_sunCountText != null) _sunCountText.Value = Data.User.Sun.ToString();
    }

    private void OnCommodityEnableFlashSale(ShopDataEvent e) => _commodityListLayer?.UpdateCommodityData(e.id);
    private void OnCommodityDisableFlashSale(ShopDataEvent e) => _commodityListLayer?.UpdateCommodityData(e.id);
}
