using Engine;

/// <summary>
/// A simple bubble of tappable item icons over a character: one icon per wanted item, hidden once the
/// item is delivered; a tap on an icon goes to the owner. The canteen's characters carry the order
/// head bubble panel instead.
/// </summary>
public class Obj_HeadBubble : Behaviour
{
    public GameObject? m_BubbleBack;
    public List<Obj_HeadBubble_Order> m_HeadBubbleOrderList = new();
    /// <summary>Background X scales; the first is the bubble's width from the start.</summary>
    public List<float> m_BackWidthList = new();

    [NotCopied] private readonly int[] m_TempContainer = new int[1];
    [NotCopied] private IHeadBubbleOwner? m_Owner;
    [NotCopied] private readonly Action<Obj_HeadBubble_Order> m_OnBubbleOrderClicked;

    public Obj_HeadBubble() => m_OnBubbleOrderClicked = OnBubbleOrderClicked;

    public IHeadBubbleOwner? Owner => m_Owner;

    public override void Awake()
    {
        foreach (var order in m_HeadBubbleOrderList)
        {
            if (order == null) continue;
            order.EventOnHeadBubbleOrderClick -= m_OnBubbleOrderClicked;
            order.SetActive(false);
        }
        if (m_BubbleBack != null && m_BackWidthList.Count > 0)
        {
            var t = m_BubbleBack.Transform;
            t.LocalScale = t.LocalScale with { X = m_BackWidthList[0] };
        }
        Hide();
    }

    public void SetOwner(IHeadBubbleOwner? owner) => m_Owner = owner;

    public void Show()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void InitHeadBubble()
    {
    }

    public void StartHeadBubble()
    {
    }

    public void LogicUpdate(TimeInfo timeInfo)
    {
    }

    public void DestroyHeadBubble()
    {
    }

    public void SetBubbleIconId(int id)
    {
        m_TempContainer[0] = id;
        SetBubbleIconIdList(m_TempContainer);
    }

    /// <summary>Ids beyond the icon slots are not shown; slots beyond the ids are hidden.</summary>
    public void SetBubbleIconIdList(int[] ids)
    {
        for (int i = 0; i < m_HeadBubbleOrderList.Count; i++)
        {
            var order = m_HeadBubbleOrderList[i];
            if (order == null) continue;
            order.EventOnHeadBubbleOrderClick -= m_OnBubbleOrderClicked;
            if (i < ids.Length)
            {
                order.SetActive(true);
                order.EventOnHeadBubbleOrderClick += m_OnBubbleOrderClicked;
                order.ItemId = ids[i];
                order.HeadBubble = this;
            }
            else order.SetActive(false);
        }
    }

    public Obj_HeadBubble_Order? GetOrderProduct(int productTypeId)
        => m_HeadBubbleOrderList.FirstOrDefault(o => o != null && o.GameObject.ActiveSelf && o.ItemId == productTypeId);

    /// <summary>Every icon of the delivered item goes, not only the first.</summary>
    public void HandleConditionCodeAchieved(float conditionCode)
    {
        int id = (int)conditionCode;
        foreach (var order in m_HeadBubbleOrderList)
            if (order != null && order.ItemId == id) order.SetActive(false);
    }

    private void OnBubbleOrderClicked(Obj_HeadBubble_Order order) => m_Owner?.HandleBubbleClicked(order);
}
