using System.Numerics;
using Engine;
using Kvb.Ui.GameModule.Obj;

/// <summary>
/// The bubble of a head panel: the icons of what the order still waits for, or a wait sign when it
/// waits for nothing in particular. Its background grows with the number of icons shown.
/// </summary>
public class OrderHeadBubble : Behaviour
{
    [NotCopied] public Action<Vector2>? EventOnSizeChanged;

    public SpriteRenderer? m_HeadBubbleBack;
    public GameObject? m_HeadBubbleWait;
    /// <summary>Background sizes by the number of icons shown.</summary>
    public Vector2[] m_HeadBubbleBackSizeArray = [];
    public Transform? orderIconItemRoot;
    public GameObject[] m_OrderIconItemRootArray = [];
    public OrderIconItem[] m_OrderIconItemArray = [];
    public SpriteRenderer[] m_AllSpriteRenderer = [];
    /// <summary>Local positions of the icon parent by the number of icons shown, so the icons stay centred.</summary>
    public Vector3[] itemContainerPositionArray = [];

    [NotCopied] private int[] m_ItemIds = [];
    [NotCopied] private string[] m_ItemIconPaths = [];
    [NotCopied] private int m_ItemCount = -1;
    [NotCopied] private bool m_HasArraysAhead;
    // Room for the icons a bubble shows, made with it (a guest's copy at the stage's load), not at its first pop-in.
    [NotCopied] private readonly List<int> productIdList = new(k_IconRoom);
    private const int k_IconRoom = 4;

    public override void Awake()
    {
        foreach (var root in m_OrderIconItemRootArray)
            if (root) root.SetActive(false);
        m_HeadBubbleWait?.SetActive(false);
        if (!m_HasArraysAhead) MakeArrays();
        m_HasArraysAhead = false;
        ItemCount = 0;
    }

    /// <summary>Makes the bubble's lists of shown ids and pictures before it wakes, as a copy made at a stage's load does.</summary>
    public void MakeArraysAhead()
    {
        MakeArrays();
        m_HasArraysAhead = true;
    }

    private void MakeArrays()
    {
        m_ItemIds = new int[m_OrderIconItemRootArray.Length];
        m_ItemIconPaths = new string[m_OrderIconItemRootArray.Length];
    }

    public override void OnDestroy() => EventOnSizeChanged = null;

    public int ItemCount
    {
        get => Math.Max(m_ItemCount, 0);
        set
        {
            if (value == m_ItemCount) return;
            m_ItemCount = value;
            if (value < 0 || value >= m_HeadBubbleBackSizeArray.Length) return;
            if (m_HeadBubbleBack != null) m_HeadBubbleBack.Size = m_HeadBubbleBackSizeArray[value];
            if (orderIconItemRoot != null && value < itemContainerPositionArray.Length) orderIconItemRoot.LocalPosition = itemContainerPositionArray[value];
            EventOnSizeChanged?.Invoke(BubbleSize);
        }
    }

    public Vector2 BubbleSize => m_ItemCount >= 0 && m_ItemCount < m_HeadBubbleBackSizeArray.Length ? m_HeadBubbleBackSizeArray[m_ItemCount] : Vector2.Zero;

    /// <summary>Ids still shown: what the character still wants.</summary>
    public List<int> GetNeedProductIdList() => productIdList;

    public void SetShowInfo(int id, string iconPath)
    {
        if (m_ItemIds.Length == 0) return;
        m_ItemIds[0] = id;
        for (int i = 1; i < m_ItemIds.Length; i++) m_ItemIds[i] = -1;
        m_ItemIconPaths[0] = iconPath;
        SetShowInfo(m_ItemIds, m_ItemIconPaths);
    }

    /// <summary>An id below 0 leaves its slot empty; a first id of 0 means the order waits for nothing shown.</summary>
    public void SetShowInfo(int[]? ids, string?[]? iconPaths) => ShowIcons(ids, iconPaths);

    /// <summary>As <see cref="SetShowInfo(int[], string[])"/>, read in place: neither is kept.</summary>
    public void ShowIcons(ReadOnlySpan<int> ids, ReadOnlySpan<string?> iconPaths)
    {
        if (ids.Length == 0 || ids[0] == 0)
        {
            ShowWaitPanel();
            return;
        }
        m_HeadBubbleWait?.SetActive(false);
        m_HeadBubbleBack?.GameObject.SetActive(true);
        productIdList.Clear();
        int shown = 0;
        for (int i = 0; i < m_OrderIconItemRootArray.Length; i++)
        {
            var root = m_OrderIconItemRootArray[i];
            if (i >= ids.Length || ids[i] < 0)
            {
                root?.SetActive(false);
                continue;
            }
            // The bubble's own ids are handed back in by the one-id form: copying one onto itself changes nothing.
            if (i < m_ItemIds.Length) m_ItemIds[i] = ids[i];
            var path = i < iconPaths.Length ? iconPaths[i] ?? "" : "";
            if (i < m_OrderIconItemArray.Length) m_OrderIconItemArray[i]?.SetData(ids[i], path);
            root?.SetActive(true);
            productIdList.Add(ids[i]);
            shown++;
        }
        ItemCount = shown;
    }

    public void ShowWaitPanel()
    {
        ItemCount = 1;
        m_HeadBubbleWait?.SetActive(true);
        m_HeadBubbleBack?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Hides the first shown icon of the code and gives its world position (zero when none showed it);
    /// the code leaves the wanted list once either way.
    /// </summary>
    public void HandleConditionCodeAchieved(double code, out Vector3 position)
    {
        position = Vector3.Zero;
        int id = (int)code;
        for (int i = 0; i < m_OrderIconItemRootArray.Length && i < m_OrderIconItemArray.Length; i++)
        {
            var root = m_OrderIconItemRootArray[i];
            var icon = m_OrderIconItemArray[i];
            if (root == null || icon == null || !root.ActiveSelf || icon.ItemId != id) continue;
            root.SetActive(false);
            position = root.Transform.Position;
            productIdList.Remove(id);
            ItemCount = ItemCount - 1;
            return;
        }
        productIdList.Remove(id);
    }

    public void SetSortingLayer(string layerName)
    {
        foreach (var r in m_AllSpriteRenderer)
            if (r) r.SortingLayerName = layerName;
        foreach (var icon in m_OrderIconItemArray) icon?.SetSortingLayer(layerName);
        if (m_HeadBubbleWait != null) Obj_SortingLayerManager.SetGOSortingByPosition(m_HeadBubbleWait, layerName);
    }

    public void SetOrderInLayer(int order)
    {
        foreach (var r in m_AllSpriteRenderer)
            if (r) r.SortingOrder = order;
        foreach (var icon in m_OrderIconItemArray) icon?.SetOrderInLayer(order);
    }
}
