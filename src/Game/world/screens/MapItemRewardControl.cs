using Engine;
using Engine.UI;

/// <summary>A reward row's picture of a map item on the result screens, loaded from its asset path.</summary>
public class MapItemRewardControl : Behaviour
{
    public Image? m_ItemImage;

    [NotCopied] public string? assetpath;
    [NotCopied] public int ID;

    public void MapItemRewardMessage(string assetPath, int id)
    {
        assetpath = assetPath;
        ID = id;
        MainWorldServices.LoadSprite(assetPath, sprite =>
        {
            // A later request for another item wins over this one.
            if (sprite == null || m_ItemImage == null || assetpath != assetPath) return;
            m_ItemImage.Sprite = sprite;
            m_ItemImage.GameObject.SetActive(true);
        });
    }

    public Image? ItemImage => m_ItemImage;

    public Image? GetImage() => m_ItemImage;
}
