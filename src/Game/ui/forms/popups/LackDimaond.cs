using Engine;
using Engine.UI;
using Kvb.Ui;

/// <summary>
/// The popup that tells the player a currency is short (diamonds unless told otherwise). The background
/// and the close button hide it; OK hides it and leads to the shop, where the currency can be had.
/// </summary>
public class LackDimaond : Behaviour
{
    public Button? m_CloseButton, m_OkButton;
    public GameObject? m_BackGound;
    public Text? m_Message;
    public Image? m_Icon;

    /// <summary>The string rows of the shortage messages, by currency.</summary>
    public static readonly IReadOnlyDictionary<int, int> MessageTextIds = new Dictionary<int, int>
    {
        [MoneyDefine.Sun] = 46,
        [MoneyDefine.Gold] = 47,
        [MoneyDefine.Diamond] = 24,
        [MoneyDefine.Power] = 26,
    };

    [NotCopied] public int currencyId = MoneyDefine.Diamond;

    /// <summary>The short tip for too little of an item: the currency's own message, else the materials' one, with what is held of what is needed.</summary>
    public static string ShortageTip(int itemId, long owned, long needed)
    {
        var text = Tool_StrDic.GetStr(MessageTextIds.TryGetValue(itemId, out var id) ? id : MaterialsTextId);
        return needed > 0 ? $"{text} ({owned}/{needed})" : text;
    }

    private const int MaterialsTextId = 25;

    public override void Start()
    {
        m_CloseButton?.OnClick.AddListener(Close);
        m_OkButton?.OnClick.AddListener(GoToShop);
        if (m_BackGound != null) ToolsForUI.AddClickEvent(m_BackGound, OnBackGroundClicked);
    }

    /// <summary>Shows the popup for a currency: its picture and the message that it is short.</summary>
    public void Show(int shortCurrencyId)
    {
        currencyId = shortCurrencyId;
        if (m_Message != null && MessageTextIds.TryGetValue(shortCurrencyId, out var textId)) m_Message.Value = Tool_StrDic.GetStr(textId);
        UIPicture.LoadItem(m_Icon, shortCurrencyId);
        GameObject.SetActive(true);
    }

    public void Close() => GameObject.SetActive(false);

    public void GoToShop()
    {
        Close();
        UIServices.OpenShop();
    }

    public void OnBackGroundClicked(GameObject clicked) => Close();
}
