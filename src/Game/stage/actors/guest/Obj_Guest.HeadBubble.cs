using System.Numerics;
using Engine;

// The head bubble: the icons of what the character waits for and the heart bar of its patience.
// Until the canteen's bubble panel is part of the characters, the character keeps what its bubble
// would show (the ids still wanted, whether it is shown, the hearts) and a tap on the character
// itself stands in for a tap on its bubble.
public partial class Obj_Guest
{
    [NotCopied] private readonly List<int> m_BubbleIds = new();
    [NotCopied] private bool m_IsBubbleShown;

    public bool IsBubbleShown => m_IsBubbleShown;

    private void InitHeadBubbleSorting()
    {
    }

    private void InitTapTarget(GameObject obj)
    {
        var agent = obj.GetComponentInChildren<Kvb.Ui.GameModule.Obj.ObjColliderAgent>(true);
        if (agent != null) agent.SolidTouchable = this;
    }

    private void MoveHeadBubbleX(float x)
    {
    }

    public void PopBubble(int itemId, string iconPath) => PopBubble([itemId], [iconPath]);

    public void PopBubble(int[] itemIds, string[] iconPaths)
    {
        m_BubbleIds.Clear();
        m_BubbleIds.AddRange(itemIds);
        m_IsBubbleShown = true;
        ResumeTimeMachine();
    }

    public void HideBubble()
    {
        m_IsBubbleShown = false;
        PauseTimeMachine();
    }

    /// <summary>The product ids the bubble still shows.</summary>
    public List<int> GetNeedProductIdList() => new(m_BubbleIds);

    private void CrossOffBubbleCode(double code) => m_BubbleIds.Remove((int)code);

    /// <summary>The hearts the bar shows at that fraction of patience left.</summary>
    private int HeartsShown(float fraction) => HeartCountFor(fraction, BaseData?.HeartNum ?? 5);

    public void HandleOrderHeadBubbleClicked() => OrderSystem?.HandleCurOrderClicked(this, GetInstanceID(), m_ProcessDeviceId);

    public override void OnSolidClicked()
    {
        base.OnSolidClicked();
        if (m_IsBubbleShown) HandleOrderHeadBubbleClicked();
    }
}
