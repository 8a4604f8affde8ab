using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameData.Data;
using GameEvent.DataEvent;
using GameServer;
using GameTools.Capsule;

/// <summary>
/// The order board form: the three slot cards and the refresh of the whole board, free a number of
/// times a day ("Free:n") and then for the ladder's diamond price, red while the diamonds fall short.
/// </summary>
public class UIOrderForm : UIBase
{
    public OrderItemControl? OrderOne, OrderTwo, OrderThree;
    public Button? m_CloseButton, m_BackGound;
    public Button? m_RefeshButton;
    /// <summary>Shown while no slot has an order on offer, so nothing can be refreshed.</summary>
    public GameObject? m_NoItemFreshback;
    /// <summary>The free face of the refresh button, and the paid one.</summary>
    public GameObject? m_TimeFresh, m_DiamondFresh;
    public Text? m_refreshText, m_diomandrefreshText;
    /// <summary>The panel and the button row that the opening and closing animations move.</summary>
    public RectTransform? m_AniRoot, m_AniButtonRoot;
    public UIObjContainerBubble? m_ObjContainerBubble;

    /// <summary>Rewards were collected in the bubble since the form last closed.</summary>
    [NotCopied] public bool m_IsAni;
    [NotCopied] public readonly List<OrderItemControl> orderItemControlsList = new();
    [NotCopied] private bool _listening;
    [NotCopied] private bool _closing;
    [NotCopied] private readonly List<Tween> _refreshStagger = new();

    public static readonly Color PriceShort = new(1, 0, 0, 1), PriceCovered = new(1, 1, 1, 1);
    private const float CloseSeconds = 0.2f;

    private static readonly UserDateEvent[] WalletKeys =
        { UserDateEvent.SUN_COUNT_CHANGE, UserDateEvent.GOLD_COUNT_CHANGE, UserDateEvent.DIAMOND_COUNT_CHANGE, UserDateEvent.ITEMBAG_CHANGE };

    public override void OnLogicInit()
    {
        m_CloseButton?.OnClick.AddListener(PlayDisapper);
        m_BackGound?.OnClick.AddListener(OnBackGroundClicked);
        m_RefeshButton?.OnClick.AddListener(Fresh);
        orderItemControlsList.Clear();
        foreach (var card in new[] { OrderOne, OrderTwo, OrderThree })
        {
            if (card == null) continue;
            orderItemControlsList.Add(card);
            card.m_UIOrderForm = this;
        }
    }

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive)
        {
            _StopListening();
            return;
        }
        _closing = false;
        _PlayEnter();
        for (var i = 0; i < orderItemControlsList.Count; i++) orderItemControlsList[i].index = i + 1;
        Refreshorderstatus();
        if (_listening) return;
        foreach (var key in WalletKeys) GameManager.eventModule.AddListener(key, _OnWalletChange);
        _listening = true;
    }

    /// <summary>Redraws the refresh button: its face, whether it takes a tap, and the sign that nothing can be refreshed.</summary>
    public void Refreshorderstatus()
    {
        if (m_TimeFresh != null) m_TimeFresh.SetActive(false);
        if (m_DiamondFresh != null) m_DiamondFresh.SetActive(false);
        var free = OrderRefreshData.GetfreeCount() - OrderRefreshData.refreshCount;
        if (free > 0)
        {
            if (m_refreshText != null) m_refreshText.Value = "Free:" + free.ToString(CultureInfo.InvariantCulture);
            m_TimeFresh?.SetActive(true);
        }
        else
        {
            var price = ServerOrderRefresh.Instance.GetCurrentPrice();
            if (m_diomandrefreshText != null)
            {
                m_diomandrefreshText.Value = price.ToString(CultureInfo.InvariantCulture);
                m_diomandrefreshText.Color = _Diamonds() < price ? PriceShort : PriceCovered;
            }
            m_DiamondFresh?.SetActive(true);
        }
        var offered = Data.OrderTaskDataCenter.GetOrderTaskDataDic.Values.Any(r => r.OrderTaskState == OrderTaskState.Acceptable);
        m_NoItemFreshback?.SetActive(!offered);
        if (m_RefeshButton != null) m_RefeshButton.Interactable = GameManager.OrderTaskManager.CanRefreshBoard();
    }

    private static int _Diamonds() => CapsuleTool.Instance.GetCapsuleData(MoneyDefine.Diamond)?.ownedCount ?? Data.User.Diamond;

    private void _OnWalletChange()
    {
        foreach (var card in orderItemControlsList)
            if (card.state == OrderTaskState.Acceptable) card.UpdateDemand();
        Refreshorderstatus();
    }

    /// <summary>The refresh button: a press animation, then every order on offer is rolled anew and flies in, card after card.</summary>
    public void Fresh()
    {
        if (m_RefeshButton != null)
        {
            var button = m_RefeshButton.Transform;
            Tweening.Kill(button);
            button.TweenScale(new Vector3(0.8f, 0.8f, 1), 0.1f).OnComplete(() => { if (button) button.TweenScale(Vector3.One, 0.1f); });
        }
        if (!GameManager.OrderTaskManager.RefreshBoard())
        {
            UIManager.ShowUI(UIDefine.Tips, "Not enough diamonds");
            return;
        }
        _StopStagger();
        // The rolled orders fly in card after card rather than all at once.
        var delay = 0f;
        foreach (var card in orderItemControlsList)
        {
            if (card.state != OrderTaskState.Acceptable) continue;
            var shown = card;
            if (delay == 0) shown.RefeshOrderin();
            else _refreshStagger.Add(Tweening.Delay(delay).OnComplete(() => { if (shown) shown.RefeshOrderin(); }));
            delay += 0.03f;
        }
        Refreshorderstatus();
    }

    private void _PlayEnter()
    {
        if (m_AniRoot != null)
        {
            Tweening.Kill(m_AniRoot.Transform);
            m_AniRoot.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1);
            m_AniRoot.Transform.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack);
        }
        if (m_AniButtonRoot != null)
        {
            Tweening.Kill(m_AniButtonRoot.Transform);
            m_AniButtonRoot.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>The close button: the panel shrinks away, then the form closes.</summary>
    public void PlayDisapper()
    {
        if (_closing) return;
        _closing = true;
        if (m_AniButtonRoot != null) m_AniButtonRoot.Transform.TweenScale(new Vector3(0, 0, 1), CloseSeconds);
        if (m_AniRoot == null)
        {
            CloseUI();
            return;
        }
        Tweening.Kill(m_AniRoot.Transform);
        m_AniRoot.Transform.TweenScale(new Vector3(0.85f, 0.85f, 1), CloseSeconds).SetEase(Ease.InBack).OnComplete(() => { if (this) CloseUI(); });
    }

    /// <summary>A tap on the background closes at once, without the animation.</summary>
    public void OnBackGroundClicked() => CloseUI();

    /// <summary>The closing steps: collected rewards go to the world, the cards stop, the form hides and pending fly icons are dropped.</summary>
    public void CloseUI()
    {
        _StopStagger();
        if (m_IsAni)
        {
            m_ObjContainerBubble?.GenerateFlyBoxArray();
            m_IsAni = false;
        }
        _StopListening();
        foreach (var card in orderItemControlsList)
        {
            card.StopFly();
            card.RemoveUpdateTime();
            card.HidePopups();
        }
        if (m_AniRoot != null)
        {
            Tweening.Kill(m_AniRoot.Transform);
            m_AniRoot.Transform.LocalScale = Vector3.One;
        }
        if (m_AniButtonRoot != null)
        {
            Tweening.Kill(m_AniButtonRoot.Transform);
            m_AniButtonRoot.Transform.LocalScale = Vector3.One;
        }
        GameObject.SetActive(false);
        UILoadableObjManager.Clear();
        _closing = false;
    }

    private void _StopStagger()
    {
        foreach (var tween in _refreshStagger) tween.Kill();
        _refreshStagger.Clear();
    }

    private void _StopListening()
    {
        if (!_listening) return;
        foreach (var key in WalletKeys) GameManager.eventModule.RemoveListener(key, _OnWalletChange);
        _listening = false;
    }
}
