using System.Globalization;
using Engine;
using Engine.UI;
using GameTools.Capsule;

/// <summary>
/// A demanded-item cell of an order: the item's icon with owned over needed (the owned count red
/// while short), a tick once the demand is spent, the empty backing when the cell has no item, or
/// the missing count of a refused accept.
/// </summary>
public class DemandItemControl : Behaviour
{
    public Image? m_ItemImage;
    public Text? m_ItemNumber;
    public Image? m_noItemImage;
    public Image? m_Agree;

    [NotCopied] public int currentitemnumber;
    [NotCopied] public int m_needitemnumber = -1;
    [NotCopied] public int ItemID = -1;

    private static void Show(Component? part, bool shown) => part?.GameObject.SetActive(shown);

    /// <summary>Shows a demanded item and its counts; a negative id shows the empty cell.</summary>
    public void DemandMessage(int itemID, int needitemnumber)
    {
        Show(m_ItemImage, false);
        Show(m_Agree, false);
        ItemID = itemID;
        m_needitemnumber = needitemnumber;
        if (itemID < 0)
        {
            currentitemnumber = 0;
            Show(m_noItemImage, true);
            Show(m_ItemNumber, false);
            return;
        }
        Show(m_noItemImage, false);
        Show(m_ItemNumber, true);
        var capsule = CapsuleTool.Instance.GetCapsuleData(itemID);
        currentitemnumber = capsule?.ownedCount ?? 0;
        _LoadIcon(capsule?.assetPath);
        if (m_ItemNumber == null) return;
        var owned = currentitemnumber.ToString(CultureInfo.InvariantCulture);
        var need = needitemnumber.ToString(CultureInfo.InvariantCulture);
        m_ItemNumber.Value = currentitemnumber < needitemnumber ? "<color=#FF0000>" + owned + "</color>/" + need : owned + "/" + need;
    }

    /// <summary>A spent demand shows a tick instead of its counts.</summary>
    public void Agree(bool state)
    {
        if (!state || ItemID < 0) return;
        Show(m_Agree, true);
        Show(m_ItemNumber, false);
    }

    /// <summary>How many of the demanded item are missing; 0 for an empty cell.</summary>
    public int Checkdifnumber()
    {
        if (m_needitemnumber == -1) return 0;
        return currentitemnumber < m_needitemnumber ? m_needitemnumber - currentitemnumber : 0;
    }

    /// <summary>Shows a missing item and how many are short; nothing short hides the cell.</summary>
    public void Itemnotenough(int ID, int difnumber)
    {
        Show(m_Agree, false);
        Show(m_noItemImage, false);
        if (difnumber == 0)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        Show(m_ItemNumber, true);
        _LoadIcon(CapsuleTool.Instance.GetCapsuleData(ID)?.assetPath);
        if (m_ItemNumber != null) m_ItemNumber.Value = difnumber.ToString(CultureInfo.InvariantCulture);
    }

    private void _LoadIcon(string? path)
    {
        if (path == null) return;
        UIAssets.Load<Sprite>(path, sprite =>
        {
            if (sprite == null || m_ItemImage == null || !m_ItemImage) return;
            m_ItemImage.Sprite = sprite;
            Show(m_ItemImage, true);
        });
    }
}
