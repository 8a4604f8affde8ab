using System.Numerics;
using Engine;
using Engine.Tweens;
using GameData.Data.BubbleData;

// The card's movements: its start-up, the rewards flying into the form's bubble, the fly-away of a
// received or refreshed order with the slide-in of the next, and the whole card sliding out and back.
public partial class OrderItemControl
{
    private const float k_SlideOutX = -1500f;

    [NotCopied] private Tween? _slide;

    public override void Start()
    {
        foreach (var button in new[] { m_AcceptButton, m_DiamondButton, m_CompleteButton })
            button?.Transform.TweenScale(Vector3.One, 0.1f);
        Transform.TweenLocalMoveX(_restX, 0.1f);
        cg?.TweenFade(1f, 0.1f);
    }

    // The board has granted the rewards already; the bubble only shows their icons arriving.
    private void _FlyRewardsIntoBubble(Dictionary<int, int> reward)
    {
        var bubble = m_UIOrderForm?.m_ObjContainerBubble;
        var cells = RewarditemList.Where(c => c.GameObject.ActiveSelf && c.GetImage() is { ActiveSelf: true }).Take(reward.Count).ToList();
        var list = cells.Select(cell => new BubbleData { ItemId = cell.Id, ItemCount = reward.GetValueOrDefault(cell.Id, 1), IconObject = cell.GetImage() }).ToList();
        if (bubble != null && list.Count > 0)
        {
            bubble.GameObject.SetActive(true);
            bubble.AddLoadableObj(list, 0.1f);
        }
        // The count under an icon that has flown away would label nothing.
        foreach (var cell in cells)
        {
            cell.GetImage()?.SetActive(false);
            cell.m_RewardNumber?.GameObject.SetActive(false);
        }
    }

    /// <summary>The copy of the card's content that flies off while the next order slides in.</summary>
    public sealed class Flyorder
    {
        public GameObject? copy;
    }

    /// <summary>The received order flies away and the slot's next order slides into the card.</summary>
    public void RefeshOrderin()
    {
        _flyDelay = null;
        if (Refreshpanel != null && Refreshpanelparent != null && FlyPosition != null && GameObject.ActiveInHierarchy)
        {
            var panel = Refreshpanel.Transform;
            var fly = new Flyorder { copy = EngineObject.Instantiate(Refreshpanel, Refreshpanelparent.Transform, true) };
            fly.copy.Transform.Position = panel.Position;
            var target = FlyPosition.Transform.Position;
            fly.copy.Transform.TweenMove(target, 0.6f).SetEase(Ease.InOutSine).OnStart(() =>
            {
                if (fly.copy) fly.copy.Transform.TweenLocalRotate(new Vector3(0, 0, 18), 0.8f).OnComplete(() => { if (fly.copy) EngineObject.Destroy(fly.copy); });
            });
            if (Backpanel != null) panel.Position = Backpanel.Transform.Position;
        }
        ShowSlot();
        m_UIOrderForm?.Refreshorderstatus();
        if (Refreshpanel == null) return;
        Tweening.Delay(0.03f).OnComplete(() => { if (this) RefeshOrderOut(); });
    }

    /// <summary>The content panel slides back from where the fly-away left it.</summary>
    public void RefeshOrderOut()
    {
        // Back to where the panel rests in the card, not to a world position read as a local one.
        if (Refreshpanel) Refreshpanel!.Transform.TweenLocalMove(_panelHome, 0.7f).SetEase(Ease.InOutCubic);
    }

    /// <summary>The whole card dims and slides out to the left, then comes back showing the slot's current order.</summary>
    public void RefeshOrder()
    {
        _slide?.Kill();
        Tweening.Kill(Transform);
        cg?.TweenFade(0.8f, 0.3f);
        _slide = Transform.TweenLocalMoveX(k_SlideOutX, 0.2f).OnComplete(() =>
        {
            ShowSlot();
            m_UIOrderForm?.Refreshorderstatus();
            _slide = Transform.TweenLocalMoveX(_restX, 0.5f).SetEase(Ease.OutCubic).OnStart(() => cg?.TweenFade(1f, 0.3f))
                .OnComplete(() => _slide = null);
        });
    }

    /// <summary>Puts the card and its content panel back at rest, for a form closed while an order flew or slid.</summary>
    public void StopFly()
    {
        if (_flyDelay != null)
        {
            _flyDelay.Kill();
            _flyDelay = null;
            ShowSlot();
        }
        if (_slide != null)
        {
            _slide.Kill();
            _slide = null;
            Tweening.Kill(Transform);
            Transform.LocalPosition = Transform.LocalPosition with { X = _restX };
            if (cg != null)
            {
                Tweening.Kill(cg);
                cg.Alpha = 1f;
            }
            ShowSlot();
        }
        if (Refreshpanel == null) return;
        Tweening.Kill(Refreshpanel.Transform);
        Refreshpanel.Transform.LocalPosition = _panelHome;
    }
}
