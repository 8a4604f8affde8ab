using Engine;

/// <summary>
/// The patience bar: n hearts, each standing for one n-th of the patience. The last heart of the array
/// holds the lowest step, so the hearts empty from the first of the array towards the last.
/// </summary>
public class OrderHeartProgressBar : Behaviour
{
    public OrderHeart[] m_OrderHeartArray = [];
    public SpriteRenderer[] m_AllSpriteRenderer = [];

    [NotCopied] private int m_StepPercent;
    [NotCopied] private bool m_IsInit;
    [NotCopied] private float m_OrderHeartPercent;

    public int HeartCount { get; private set; }

    public int StepPercent => m_StepPercent;

    public override void Awake()
    {
        int n = m_OrderHeartArray.Length;
        m_StepPercent = n == 0 ? 0 : (int)(10000f / n);
        for (int i = n - 1, k = 0; i >= 0; i--, k++)
            if (m_OrderHeartArray[i] != null) m_OrderHeartArray[i].BasePercent = k * m_StepPercent;
        m_IsInit = true;
    }

    public override void Start() => UpdateHeart(m_OrderHeartPercent);

    /// <summary>Remaining patience, 0 to 1; a value set before the bar is set up is drawn at its first frame.</summary>
    public float OrderHeartPercent
    {
        get => m_OrderHeartPercent;
        set
        {
            if (m_IsInit && value != m_OrderHeartPercent) UpdateHeart(value);
            m_OrderHeartPercent = value;
        }
    }

    public void UpdateHeart(float percent)
    {
        HeartCount = 0;
        if (m_StepPercent <= 0) return;
        int whole = (int)(percent * 10000);
        foreach (var heart in m_OrderHeartArray)
        {
            if (heart == null) continue;
            float fill = (whole - heart.BasePercent) / (float)m_StepPercent;
            heart.HeartPercent = fill;
            if (fill > 0) HeartCount++;
        }
    }

    public void SetSortingLayer(string layerName)
    {
        foreach (var r in m_AllSpriteRenderer)
            if (r) r.SortingLayerName = layerName;
        foreach (var heart in m_OrderHeartArray) heart?.SetSortingLayer(layerName);
    }

    public void SetOrderInLayer(int order)
    {
        foreach (var r in m_AllSpriteRenderer)
            if (r) r.SortingOrder = order;
        foreach (var heart in m_OrderHeartArray) heart?.SetOrderInLayer(order);
    }
}
