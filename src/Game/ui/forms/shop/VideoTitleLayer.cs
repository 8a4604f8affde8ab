using Engine;
using Engine.UI;
using GameTable;

/// <summary>The video page's strip: the hour of the day at which its goods come back.</summary>
public class VideoTitleLayer : Behaviour, IPageTitle
{
    public Text? _refreshText;

    public void Init()
    {
        var hour = TableManager.GetShopPageByID(1)?.RefreshTime ?? 0;
        if (_refreshText != null) _refreshText.Value = "Next Refresh Time " + (hour <= 9 ? "0" + hour : hour.ToString()) + ":00";
    }

    public void ClearData() { }

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);
}
