/*
 * Fills the strip from the shop page's table row and ServerShop's restock time, then keeps the
 * countdown current through a per-second callback. Init registers that callback and ClearData
 * removes it; Hide only deactivates the object, so the callback stays registered. The button
 * handler just calls ServerShop and changes no text here.
 */
using Engine;
using Engine.UI;
using GameServer;
using GameTable;
using GameTools;

/// <summary>The specials page's strip: the time to its next restock and the paid restock button.</summary>
public class SpecialsTitleLayer : Behaviour, IPageTitle
{
    private const int SpecialsPage = 4;

    public Button? _refreshButton;
    public Text? _refreshText, _countText;

    [NotCopied] private bool _bound, _ticking;

    public override void Awake()
    {
        if (_bound) return;
        _bound = true;
        _refreshButton?.OnClick.AddListener(OnClickRefreshButton);
    }

    public void Init()
    {
        var price = TableManager.GetShopPageByID(SpecialsPage)?.RefreshPrice;
        // An empty or "0" price leaves the count text as it was.
        if (!string.IsNullOrEmpty(price) && price != "0" && _countText != null)
        {
            var pairs = TableUtility.ConvertExDataToIntArray(price);
            if (pairs is { Length: > 0 } && pairs[0].Length > 1) _countText.Value = pairs[0][1].ToString();
        }
        UpdateRefreshTime();
        // Init can run again without registering twice, so the single removal in ClearData
        // suffices.
        if (_ticking) return;
        GameManager.timeModule.AddPerSecondFunction(UpdateRefreshTime);
        _ticking = true;
    }

    // The text shows hours and minutes: asked every second, it is made again only when its minute changes.
    [NotCopied] private int _minutesShown = -1;

    public void UpdateRefreshTime()
    {
        if (_refreshText == null) return;
        var next = ServerShop.Instance.GetNextRefreshTime(SpecialsPage);
        var now = (int)GameManager.timeModule.GetSystemTime();
        // A restock time already past counts as 0, not a negative time.
        var left = Math.Max(0, next - now);
        // With 3725 seconds left this is 62, and the text stays until 3719 gives 61.
        if (left / 60 == _minutesShown) return;
        _minutesShown = left / 60;
        _refreshText.Value = "Next auto refresh " + TimeTool.SecondToStringExpend(left, TimeStringStyle.HourMinute);
    }

    public void OnClickRefreshButton() => ServerShop.Instance.ResetShopPage(SpecialsPage);

    public void ClearData()
    {
        if (!_ticking) return;
        GameManager.timeModule.RemovePerSecondFunction(UpdateRefreshTime);
        _ticking = false;
    }

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);
}
