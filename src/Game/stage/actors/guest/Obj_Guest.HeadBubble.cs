using System.Numerics;
using Engine;
using GameDefine;

// The head bubble panel: the icons of what the character waits for and the heart bar its hearts are
// read from. A tap on it asks the staff to serve the character.
public partial class Obj_Guest
{
    [NotCopied] private OrderHeadBubblePanel? m_HeadBubble;

    public OrderHeadBubblePanel? HeadBubble => m_HeadBubble;

    /// <summary>The bubble is showing or popping in.</summary>
    public bool IsBubbleShown => m_HeadBubble != null && m_HeadBubble.CurState is EOrderHeadBubblePanelState.E_Showing or EOrderHeadBubblePanelState.E_Idle;

    public void SetHeadBubble(OrderHeadBubblePanel? panel)
    {
        m_HeadBubble = panel;
        panel?.SetOwner(this);
    }

    private void InitHeadBubbleSorting()
    {
        if (m_HeadBubble == null) return;
        m_HeadBubble.SetSortingLayer(k_SortingLayerName);
        m_HeadBubble.SetOrderInLayer(0);
    }

    private void MoveHeadBubbleX(float x)
    {
        if (m_HeadBubble == null) return;
        var t = m_HeadBubble.Transform;
        t.LocalPosition = t.LocalPosition with { X = x };
    }

    public void PopBubble(int itemId, string iconPath) => PopBubble([itemId], [iconPath]);

    public void PopBubble(int[] itemIds, string[] iconPaths)
    {
        if (m_HeadBubble != null)
        {
            m_HeadBubble.SetBubbleIconId(itemIds, iconPaths);
            m_HeadBubble.Show();
        }
        ResumeTimeMachine();
    }

    /// <summary>As <see cref="PopBubble(int[], string[])"/>, the lists read in place and not kept.</summary>
    public void PopBubbleWith(List<int> itemIds, List<string> iconPaths)
    {
        if (m_HeadBubble != null)
        {
            m_HeadBubble.SetBubbleIcons(itemIds, iconPaths);
            m_HeadBubble.Show();
        }
        ResumeTimeMachine();
    }

    public void HideBubble()
    {
        m_HeadBubble?.Hide();
        PauseTimeMachine();
    }

    /// <summary>The product ids the bubble still shows.</summary>
    public List<int> GetNeedProductIdList() => m_HeadBubble?.GetNeedProductIdList() ?? new List<int>();

    private void CrossOffBubbleCode(double code) => m_HeadBubble?.HandleConditionCodeAchieved(code);

    /// <summary>The hearts the panel's heart bar shows at that fraction of patience left; none without a panel.</summary>
    private int HeartsShown(float fraction) => m_HeadBubble?.SetRedHeartPercent(fraction) ?? 0;

    public void HandleOrderHeadBubbleClicked(OrderHeadBubblePanel panel)
    {
        GameManager.StageManager?.stageNewbieGuide?.OnBubbleTapped(this);
        OrderSystem?.HandleCurOrderClicked(this, GetInstanceID(), m_ProcessDeviceId);
    }

    /// <summary>
    /// The head bubble panel of a character asset: depth first, each child's descendants before the
    /// child itself and the root last; the first found.
    /// </summary>
    public static OrderHeadBubblePanel? FindHeadBubblePanel(Transform root)
    {
        foreach (var child in root)
        {
            var found = FindHeadBubblePanel(child);
            if (found != null) return found;
        }
        return root.GameObject.GetComponent<OrderHeadBubblePanel>();
    }
}
