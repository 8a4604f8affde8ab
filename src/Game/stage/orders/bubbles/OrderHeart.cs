using System.Numerics;
using Engine;

/// <summary>
/// One heart of the patience bar: a grey back and a red heart over it that sinks from full height to
/// nothing as the patience of its step runs out.
/// </summary>
public class OrderHeart : Behaviour
{
    public SpriteRenderer? m_HeartBack;
    public SpriteRenderer? m_RedHeart;
    /// <summary>The red heart's full size; taken from its picture when it has one at creation.</summary>
    public Vector2 m_RedHeartBaseSize;
    public Color m_RedHeartColor = Color.White;

    [NotCopied] private float m_ReadHeartBaseHeight;
    [NotCopied] private Vector3 m_RedHeartBasePosition;
    [NotCopied] public int BasePercent;
    [NotCopied] private bool m_IsShowHeart = true;
    [NotCopied] private float m_HeartPercent = -1;

    public override void Awake()
    {
        if (m_RedHeart == null) return;
        if (m_RedHeart.Sprite != null) m_RedHeartBaseSize = m_RedHeart.Sprite.Size;
        m_ReadHeartBaseHeight = m_RedHeartBaseSize.Y;
        m_RedHeartBasePosition = m_RedHeart.Transform.LocalPosition;
    }

    public bool IsShowHeart
    {
        get => m_IsShowHeart;
        set
        {
            if (value == m_IsShowHeart) return;
            m_IsShowHeart = value;
            GameObject.SetActive(value);
        }
    }

    /// <summary>How full the heart is, 0 to 1; the red heart keeps its bottom edge where it was, so it drains downwards.</summary>
    public float HeartPercent
    {
        get => m_HeartPercent;
        set
        {
            // Compared once clamped: a heart never drawn (-1) and told -1 must still empty.
            var v = Math.Clamp(value, 0f, 1f);
            if (v == m_HeartPercent) return;
            m_HeartPercent = v;
            if (m_RedHeart == null) return;
            var height = m_ReadHeartBaseHeight * v;
            m_RedHeart.Size = new Vector2(m_RedHeartBaseSize.X, height);
            m_RedHeart.Transform.LocalPosition = m_RedHeartBasePosition - new Vector3(0, (m_ReadHeartBaseHeight - height) / 2, 0);
        }
    }

    /// <summary>The red heart's drawn height, for whoever must check what the bar shows.</summary>
    public float RedHeartHeight => m_RedHeart?.Size.Y ?? 0;

    public void SetSortingLayer(string layerName)
    {
        if (m_HeartBack) m_HeartBack!.SortingLayerName = layerName;
        if (m_RedHeart) m_RedHeart!.SortingLayerName = layerName;
    }

    public void SetOrderInLayer(int order)
    {
        if (m_HeartBack) m_HeartBack!.SortingOrder = order;
        if (m_RedHeart) m_RedHeart!.SortingOrder = order;
    }
}
