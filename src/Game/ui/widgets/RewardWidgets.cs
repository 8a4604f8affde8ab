using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>A reward icon with its count; shows itself once the icon has arrived.</summary>
public class RewardImageContainer : Behaviour
{
    public Image? m_RewardIcon;
    public Text? m_RewardText;

    public void Init(int id, int count)
    {
        if (m_RewardText != null) m_RewardText.Value = count.ToString(CultureInfo.InvariantCulture);
        UIAssets.Load<Sprite>(UIServices.IconPathOf(id) ?? "", sprite =>
        {
            if (!this) return;
            if (m_RewardIcon != null) m_RewardIcon.Sprite = sprite;
            GameObject.SetActive(true);
        });
    }
}

/// <summary>An order's reward: its icon on the backing of the order type, or the no-reward backing.</summary>
public class RewardItemControl : Behaviour
{
    public Image? m_RewardItemImage;
    public Image? m_Rewardback;
    public Image? m_Rewardspecialback;
    public Image? m_NoRewardback;
    public Image? m_NoRewardspecialback;
    /// <summary>The count under the icon, where the layout gives the cell one.</summary>
    public Text? m_RewardNumber;

    [NotCopied] public int Id;
    [NotCopied] public string AssetPath = "";

    public Image? RewardItemImage => m_RewardItemImage;

    public GameObject? GetImage() => m_RewardItemImage?.GameObject;

    private static void Show(Image? image, bool show) => image?.GameObject.SetActive(show);

    /// <summary>A reward with its count, for a cell that shows one id however many units it gives.</summary>
    public void RewardMessage(int rewarditemID, int orderType, int count)
    {
        RewardMessage(rewarditemID, orderType);
        if (m_RewardNumber == null) return;
        m_RewardNumber.GameObject.SetActive(rewarditemID >= 0);
        m_RewardNumber.Value = "x" + count.ToString(CultureInfo.InvariantCulture);
    }

    public void RewardMessage(int rewarditemID, int orderType)
    {
        if (rewarditemID < 0)
        {
            m_RewardNumber?.GameObject.SetActive(false);
            Show(m_RewardItemImage, false);
            Show(m_Rewardback, false);
            Show(m_Rewardspecialback, false);
            Show(m_NoRewardback, orderType == 1);
            Show(m_NoRewardspecialback, orderType == 2);
            return;
        }
        Show(m_Rewardback, orderType == 1);
        Show(m_Rewardspecialback, orderType == 2);
        Show(m_NoRewardback, false);
        Show(m_NoRewardspecialback, false);
        Id = rewarditemID;
        AssetPath = UIServices.IconPathOf(rewarditemID) ?? "";
        UIAssets.Load<Sprite>(AssetPath, sprite =>
        {
            if (sprite == null || m_RewardItemImage == null || !m_RewardItemImage) return;
            m_RewardItemImage.Sprite = sprite;
            Show(m_RewardItemImage, true);
        });
    }
}

/// <summary>A currency and its amount on a stage victory form.</summary>
public class CurrencyRewardControl : Behaviour
{
    public Image? m_ItemImage;
    public Text? m_ItemNumber;

    public void CurrencyRewardMessage(string assetPath, int number)
    {
        GameObject.SetActive(true);
        UIAssets.Load<Sprite>(assetPath, sprite =>
        {
            if (sprite != null && m_ItemImage != null && m_ItemImage) m_ItemImage.Sprite = sprite;
        });
        if (m_ItemNumber != null) m_ItemNumber.Value = number.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A failure reward: "+" and the amount at once, the icon when it has arrived.</summary>
public class CurrencyFailureControl : Behaviour
{
    public Image? Icon;
    public Text? text;

    public void ShowFailRewardMessage(string assetPath, int number)
    {
        GameObject.SetActive(true);
        Icon?.GameObject.SetActive(false);
        if (text != null) text.Value = "+" + number.ToString(CultureInfo.InvariantCulture);
        UIAssets.Load<Sprite>(assetPath, sprite =>
        {
            if (sprite == null || Icon == null || !Icon) return;
            Icon.Sprite = sprite;
            Icon.GameObject.SetActive(true);
        });
    }
}
