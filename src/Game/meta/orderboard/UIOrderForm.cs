using Engine;
using Engine.Tweens;
using Engine.UI;
using GameData.Data;
using GameEvent.DataEvent;
using GameServer;

/// <summary>
/// The order board form: the three slot cards and the refresh of the whole board, free a number of
/// times a day ("Free n") and then for the ladder's diamond price.
/// </summary>
public class UIOrderForm : UIBase
{
    public List<OrderItemControl> OrderCards = new();
    public Button? m_CloseButton, m_BackButton;
    public Button? m_RefreshButton;
    public Text? m_RefreshText;
    public UIObjContainerBubble? m_ObjContainerBubble;

    [NotCopied] private bool _listening;
    [NotCopied] private readonly List<Tween> _refreshStagger = new();

    private static readonly UserDateEvent[] WalletKeys =
        { UserDateEvent.SUN_COUNT_CHANGE, UserDateEvent.GOLD_COUNT_CHANGE, UserDateEvent.DIAMOND_COUNT_CHANGE, UserDateEvent.ITEMBAG_CHANGE };

    public override void OnLogicInit()
    {
        m_CloseButton?.OnClick.AddListener(_Close);
        m_BackButton?.OnClick.AddListener(_Close);
        m_RefreshButton?.OnClick.AddListener(_OnClickRefresh);
        foreach (var card in OrderCards) card.m_UIOrderForm = this;
    }

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive)
        {
            _StopListening();
            return;
        }
        for (var i = 0; i < OrderCards.Count; i++) OrderCards[i].index = i + 1;
        Refreshorderstatus();
        if (_listening) return;
        foreach (var key in WalletKeys) GameManager.eventModule.AddListener(key, _OnWalletChange);
        _listening = true;
    }

    /// <summary>Redraws the refresh button: offered while an order is on offer and a free refresh or the price is there.</summary>
    public void Refreshorderstatus()
    {
        var free = OrderRefreshData.GetfreeCount() - OrderRefreshData.refreshCount;
        if (m_RefreshText != null)
            m_RefreshText.Value = free > 0 ? "Free " + free : ServerOrderRefresh.Instance.GetCurrentPrice().ToString();
        if (m_RefreshButton != null) m_RefreshButton.Interactable = GameManager.OrderTaskManager.CanRefreshBoard();
    }

    private void _OnWalletChange()
    {
        foreach (var card in OrderCards)
            if (card.state == OrderTaskState.Acceptable) card.UpdateDemand();
        Refreshorderstatus();
    }

    private void _OnClickRefresh()
    {
        if (!GameManager.OrderTaskManager.RefreshBoard())
        {
            UIManager.ShowUI(UIDefine.Tips, "Not enough diamonds");
            return;
        }
        _StopStagger();
        // The rolled orders fly in card after card rather than all at once.
        var delay = 0f;
        foreach (var card in OrderCards)
        {
            if (card.state != OrderTaskState.Acceptable) continue;
            var shown = card;
            _refreshStagger.Add(Tweening.Delay(delay).OnComplete(() => { if (shown) shown.RefeshOrderin(); }));
            delay += 0.03f;
        }
        Refreshorderstatus();
    }

    private void _StopStagger()
    {
        foreach (var tween in _refreshStagger) tween.Kill();
        _refreshStagger.Clear();
    }

    private void _Close()
    {
        _StopStagger();
        foreach (var card in OrderCards)
        {
            card.StopFly();
            card.RemoveUpdateTime();
            card.HidePopups();
        }
        _StopListening();
        GameObject.SetActive(false);
    }

    private void _StopListening()
    {
        if (!_listening) return;
        foreach (var key in WalletKeys) GameManager.eventModule.RemoveListener(key, _OnWalletChange);
        _listening = false;
    }
}
