using Engine;

/// <summary>One icon slot of a head bubble: the item it shows and that item's picture.</summary>
public class OrderIconItem : Behaviour
{
    public SpriteRenderer? IconSpriteReander;
    public SpriteRenderer[] m_AllSpriteRenderer = [];

    [NotCopied] private string m_IconPath = "";
    [NotCopied] public int ItemId;

    public void SetData(int id, string iconPath)
    {
        ItemId = id;
        IconPath = iconPath;
    }

    /// <summary>The same picture again loads nothing, so a bubble re-shown with the same order does not flicker.</summary>
    public string IconPath
    {
        get => m_IconPath;
        set
        {
            var path = value ?? "";
            if (!string.IsNullOrEmpty(m_IconPath) && m_IconPath == path) return;
            m_IconPath = path;
            if (path.Length > 0) ImageSpriteLoader.LoadAndSetIcon(path, IconSpriteReander);
        }
    }

    public void SetSortingLayer(string layerName)
    {
        foreach (var r in m_AllSpriteRenderer)
            if (r) r.SortingLayerName = layerName;
    }

    public void SetOrderInLayer(int order)
    {
        foreach (var r in m_AllSpriteRenderer)
            if (r) r.SortingOrder = order;
    }
}
