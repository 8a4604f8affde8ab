using System.Numerics;
using Engine;

/// <summary>
/// One heart of the patience bar: a grey back and a red heart over it that sinks from full height to
/// nothing as the patience of its step runs out. The red heart is cut from the bottom of its picture,
/// so it drains like a glass rather than flattening.
/// </summary>
public class OrderHeart : Behaviour
{
    // Heights are cut in this many steps, so a draining heart reuses a few pictures instead of making
    // one per frame; the hearts of all guests share them.
    private const int k_CutSteps = 32;

    public SpriteRenderer? m_HeartBack;
    public SpriteRenderer? m_RedHeart;
    /// <summary>The red heart's full size; taken from its picture once it has one.</summary>
    public Vector2 m_RedHeartBaseSize;
    public Color m_RedHeartColor = Color.White;

    [NotCopied] private float m_ReadHeartBaseHeight;
    [NotCopied] private Vector3 m_RedHeartBasePosition;
    [NotCopied] public int BasePercent;
    [NotCopied] private bool m_IsShowHeart = true;
    [NotCopied] private float m_HeartPercent = -1;
    [NotCopied] private Sprite? m_FullSprite;
    [NotCopied] private Sprite?[]? m_Cuts;
    [NotCopied] private float m_RedHeartHeight;
    [NotCopied] private Sprite? m_ShownSprite;

    public override void Awake()
    {
        if (m_RedHeart == null) return;
        m_ReadHeartBaseHeight = m_RedHeartBaseSize.Y;
        m_RedHeartHeight = m_ReadHeartBaseHeight;
        m_RedHeartBasePosition = m_RedHeart.Transform.LocalPosition;
        TakeFullSprite();
    }

    // The pictures load by path and land in the renderer whenever they arrive, maybe after the heart
    // was drained: a picture that is none of ours is the full heart, and the fill is drawn again.
    public override void LateUpdate()
    {
        if (m_RedHeart == null || m_HeartPercent < 0 || m_RedHeart.Sprite == m_ShownSprite) return;
        TakeFullSprite();
        if (m_FullSprite != null) ShowCut(m_HeartPercent);
    }

    // A picture that is none of our cuts is the full heart.
    private void TakeFullSprite()
    {
        var sprite = m_RedHeart?.Sprite;
        if (sprite == null || sprite == m_FullSprite || (m_Cuts != null && Array.IndexOf(m_Cuts, sprite) >= 0)) return;
        m_FullSprite = sprite;
        m_Cuts = StageState.Current.HeartCuts.GetValue(sprite, static full => Cuts(full));
        m_RedHeartBaseSize = sprite.Size;
        m_ReadHeartBaseHeight = m_RedHeartBaseSize.Y;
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

    /// <summary>How full the heart is, 0 to 1; the red heart keeps its bottom edge where it was.</summary>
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
            TakeFullSprite();
            if (m_FullSprite != null) ShowCut(v);
            else
            {
                // No picture yet: the renderer's size stands in until it comes.
                m_RedHeart.Size = new Vector2(m_RedHeartBaseSize.X, m_ReadHeartBaseHeight * v);
                Place(m_ReadHeartBaseHeight * v);
            }
        }
    }

    // Every step's cut at once, when a picture first shows as a heart: a heart drains a step now and
    // then for as long as a guest waits, and a frame in which it does then makes nothing.
    private static Sprite?[] Cuts(Sprite full)
    {
        var cuts = new Sprite?[k_CutSteps + 1];
        var r = full.Rect;
        for (int step = 1; step < k_CutSteps; step++)
        {
            float h = r.Height * step / k_CutSteps;
            cuts[step] = new Sprite(full.Texture, new Rect(r.X, r.Y + r.Height - h, r.Width, h), full.Pivot, full.PixelsPerUnit, default, full.Name);
        }
        return cuts;
    }

    private void ShowCut(float v)
    {
        int step = (int)MathF.Ceiling(v * k_CutSteps);
        var full = m_FullSprite!;
        if (step >= k_CutSteps) m_RedHeart!.Sprite = full;
        else if (step <= 0) m_RedHeart!.Sprite = null;
        else m_RedHeart!.Sprite = m_Cuts![step];
        m_ShownSprite = m_RedHeart!.Sprite;
        Place(m_ReadHeartBaseHeight * step / k_CutSteps);
    }

    private void Place(float height)
    {
        m_RedHeartHeight = height;
        m_RedHeart!.Transform.LocalPosition = m_RedHeartBasePosition - new Vector3(0, (m_ReadHeartBaseHeight - height) / 2, 0);
    }

    /// <summary>The red heart's drawn height, for whoever must check what the bar shows.</summary>
    public float RedHeartHeight => m_RedHeartHeight;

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
