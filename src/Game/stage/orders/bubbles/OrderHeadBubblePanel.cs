using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameDefine;
using GameModule.SceneLogic.SolidObjTouch;
using Kvb.Ui.GameModule.Obj;

/// <summary>
/// The panel over a character's head: the bubble with what its order waits for, and the heart bar of
/// its patience. A tap on the bubble (or on the character's body, when its collider agent is given)
/// asks the staff to serve the character. It pops in when shown and shrinks away when hidden or when
/// its last icon is crossed off.
/// </summary>
public class OrderHeadBubblePanel : Behaviour, ISolidTouchable
{
    public const string k_SortingLayer = "MW_Foggy";
    private const float k_TweenSeconds = 0.3f;

    [NotCopied] public Action<OrderHeadBubblePanel>? EventOnHeadBubbleClick;

    public RectTransform? m_RootRectTrans;
    public RectTransform? m_HeartProgressRectTrans;
    public RectTransform? OrderHeadBubbleRTrans;
    public OrderHeartProgressBar? OrderHeartProgressBar;
    public OrderHeadBubble? OrderHeadBubble;
    public ObjColliderAgent? m_OrderBubbleColliderAgent;
    public ObjColliderAgent? guestColliderAgent;
    public ParticleSystem? m_SubOrderAchieveEffect;

    [NotCopied] private BoxCollider2D? m_OrderBubbleCollider;
    [NotCopied] private Vector2 m_ColliderSize;
    [NotCopied] private IOrderHeadBubbleOwner? m_Owner;
    [NotCopied] private GameObject? m_PanelRoot;
    [NotCopied] private EOrderHeadBubblePanelState m_CurState = EOrderHeadBubblePanelState.E_Hide;
    [NotCopied] private bool m_HasState;
    [NotCopied] private bool m_IsApplyPending;
    [NotCopied] private Tween? m_Tween;
    [NotCopied] private EOrderHeadBubblePanelState m_AfterTween;
    // Made with the panel (a guest's copy at the stage's load), not as it wakes or first pops in.
    [NotCopied] private readonly Action m_OnTweenComplete;
    [NotCopied] private readonly Action m_OnTweenKilled;
    [NotCopied] private readonly Action<Vector2> m_OnBubbleSizeChanged;

    // Every guest's panel wakes at its arrival; one list serves them all, and none is kept filled.
    [ThreadStatic] private static List<Renderer>? t_Renderers;
    private static List<Renderer> s_Renderers => t_Renderers ??= new List<Renderer>();

    public OrderHeadBubblePanel()
    {
        m_OnTweenComplete = OnTweenComplete;
        m_OnTweenKilled = OnTweenKilled;
        m_OnBubbleSizeChanged = OnBubbleSizeChanged;
    }

    public EOrderHeadBubblePanelState CurState => m_CurState;

    public IOrderHeadBubbleOwner? Owner => m_Owner;

    public GameObject? PanelRoot => m_PanelRoot;

    public override void Awake()
    {
        if (OrderHeadBubble != null) OrderHeadBubble.EventOnSizeChanged += m_OnBubbleSizeChanged;
        if (m_OrderBubbleColliderAgent != null) m_OrderBubbleColliderAgent.SolidTouchable = this;
        if (guestColliderAgent != null) guestColliderAgent.SolidTouchable = this;
        m_PanelRoot = m_RootRectTrans != null ? m_RootRectTrans.GameObject : GameObject;
        GetComponentsInChildren(true, s_Renderers);
        foreach (var r in s_Renderers) r.SortingLayerName = k_SortingLayer;
        s_Renderers.Clear();
    }

    public override void Start()
    {
        m_OrderBubbleCollider = m_OrderBubbleColliderAgent?.ObjCollider as BoxCollider2D
            ?? m_OrderBubbleColliderAgent?.GetComponent<BoxCollider2D>();
        if (m_OrderBubbleCollider != null) m_ColliderSize = m_OrderBubbleCollider.Size;
        // The bubble may have sized itself before this panel listened.
        if (OrderHeadBubble != null && OrderHeadBubble.BubbleSize != Vector2.Zero) OnBubbleSizeChanged(OrderHeadBubble.BubbleSize);
        if (!m_HasState) SetState(EOrderHeadBubblePanelState.E_Hide);
        else if (m_IsApplyPending) Apply(m_CurState);
    }

    public override void OnDestroy()
    {
        EventOnHeadBubbleClick = null;
        m_Tween?.Kill();
        m_Tween = null;
    }

    public void SetOwner(IOrderHeadBubbleOwner? owner) => m_Owner = owner;

    public void Show() => SetState(EOrderHeadBubblePanelState.E_Showing);

    public void Hide() => SetState(EOrderHeadBubblePanelState.E_Hiding);

    public void SetState(EOrderHeadBubblePanelState state)
    {
        if (m_HasState && state == m_CurState) return;
        m_HasState = true;
        m_CurState = state;
        Apply(state);
    }

    // A state asked for while the character is still inactive is shown once the panel has its root.
    private void Apply(EOrderHeadBubblePanelState state)
    {
        var root = m_PanelRoot;
        m_IsApplyPending = root == null;
        if (root == null) return;
        var t = root.Transform;
        switch (state)
        {
            case EOrderHeadBubblePanelState.E_Showing:
                t.LocalScale = Vector3.Zero;
                root.SetActive(true);
                StartTween(t.TweenScaleRecycled(Vector3.One, k_TweenSeconds), EOrderHeadBubblePanelState.E_Idle);
                break;
            case EOrderHeadBubblePanelState.E_Idle:
                t.LocalScale = Vector3.One;
                root.SetActive(true);
                break;
            case EOrderHeadBubblePanelState.E_Hiding:
                root.SetActive(true);
                StartTween(t.TweenScaleRecycled(new Vector3(0, 0, 1), k_TweenSeconds), EOrderHeadBubblePanelState.E_Hide);
                break;
            case EOrderHeadBubblePanelState.E_Hide:
                t.LocalScale = Vector3.Zero;
                root.SetActive(false);
                break;
        }
    }

    // A new pop-in or shrink replaces the one under way, so two never fight over the scale; a tween
    // that completes moves the panel on whatever was asked in the meantime. The tweens are recycled:
    // the panel lets go of one as it is killed, and only the one under way can complete, as every
    // other was killed when it was replaced.
    private void StartTween(Tween tween, EOrderHeadBubblePanelState next)
    {
        m_Tween?.Kill();
        m_Tween = tween;
        m_AfterTween = next;
        tween.OnComplete(m_OnTweenComplete).OnKill(m_OnTweenKilled);
    }

    private void OnTweenComplete()
    {
        var done = m_Tween;
        m_Tween = null;
        done?.Kill();
        if (this) SetState(m_AfterTween);
    }

    private void OnTweenKilled()
    {
        if (m_Tween is { IsActive: false }) m_Tween = null;
    }

    public void SetBubbleIconId(int id, string iconPath) => OrderHeadBubble?.SetShowInfo(id, iconPath);

    public void SetBubbleIconId(int[] ids, string[] iconPaths) => OrderHeadBubble?.SetShowInfo(ids, iconPaths);

    /// <summary>As <see cref="SetBubbleIconId(int[], string[])"/>, the lists read in place.</summary>
    public void SetBubbleIcons(List<int> ids, List<string> iconPaths)
        => OrderHeadBubble?.ShowIcons(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ids), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(iconPaths));

    /// <summary>Remaining patience, 0 to 1; answers how many hearts still show some red (0 without a heart bar).</summary>
    public int SetRedHeartPercent(float percent)
    {
        if (OrderHeartProgressBar == null) return 0;
        OrderHeartProgressBar.OrderHeartPercent = percent;
        return OrderHeartProgressBar.HeartCount;
    }

    /// <summary>Crosses the code off the bubble; when the last icon goes, the panel celebrates and shrinks away.</summary>
    public void HandleConditionCodeAchieved(double code)
    {
        if (OrderHeadBubble == null) return;
        OrderHeadBubble.HandleConditionCodeAchieved(code, out var position);
        if (OrderHeadBubble.ItemCount > 0) return;
        if (position != Vector3.Zero && m_SubOrderAchieveEffect != null)
        {
            m_SubOrderAchieveEffect.Stop(true);
            m_SubOrderAchieveEffect.Play(true);
        }
        SetState(EOrderHeadBubblePanelState.E_Hiding);
    }

    public List<int> GetNeedProductIdList() => OrderHeadBubble?.GetNeedProductIdList() ?? new List<int>();

    private void OnBubbleSizeChanged(Vector2 size)
    {
        float h = size.Y;
        if (OrderHeadBubbleRTrans != null) OrderHeadBubbleRTrans.SizeDelta = OrderHeadBubbleRTrans.SizeDelta with { Y = h };
        if (m_RootRectTrans != null)
        {
            float bar = m_HeartProgressRectTrans?.SizeDelta.Y ?? 0;
            m_RootRectTrans.SizeDelta = m_RootRectTrans.SizeDelta with { Y = bar + h };
        }
        if (m_OrderBubbleCollider != null)
        {
            m_OrderBubbleCollider.Size = new Vector2(m_ColliderSize.X, h);
            m_ColliderSize.Y = h;
        }
    }

    public void OnSolidPressed()
    {
    }

    public void OnSolidClicked()
    {
        GameManager.eventModule?.Dispatch(GameDefine_Event.E_OrderPanelClicked, this);
        EventOnHeadBubbleClick?.Invoke(this);
        m_Owner?.HandleOrderHeadBubbleClicked(this);
    }

    public void OnSolidUnSelected()
    {
    }

    public bool IsTouchable() => true;

    /// <summary>The panel always draws above the canteen's objects, whatever layer its character is on.</summary>
    public void SetSortingLayer(string layerName)
    {
        OrderHeartProgressBar?.SetSortingLayer(k_SortingLayer);
        OrderHeadBubble?.SetSortingLayer(k_SortingLayer);
    }

    public void SetOrderInLayer(int order)
    {
        OrderHeartProgressBar?.SetOrderInLayer(order);
        OrderHeadBubble?.SetOrderInLayer(order);
    }
}
