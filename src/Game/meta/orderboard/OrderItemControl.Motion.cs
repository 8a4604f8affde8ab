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
        var list = reward.Take(RewardIcons.Count)
            .Select((pair, i) => new BubbleData { ItemId = pair.Key, ItemCount = pair.Value, IconObject = RewardIcons[i].GameObject })
            .ToList();
        if (bubble != null && list.Count > 0)
        {
            bubble.GameObject.SetActive(true);
            bubble.AddLoadableObj(list, 0.1f);
        }
        // The count under an icon that has flown away would label nothing.
        for (var i = 0; i < list.Count; i++)
        {
            list[i].IconObject?.SetActive(false);
            if (i < RewardTexts.Count) RewardTexts[i].GameObject.SetActive(false);
        }
    }

    /// <summary>The received order flies away and the slot's next order slides into the card.</summary>
    public void RefeshOrderin()
    {
        _flyDelay = null;
        if (Refreshpanel != null && Refreshpanelparent != null && FlyPosition != null && GameObject.ActiveInHierarchy)
        {
            var panel = Refreshpanel.Transform;
            var copy = EngineObject.Instantiate(Refreshpanel, Refreshpanelparent.Transform, true);
            copy.Transform.Position = panel.Position;
            var target = FlyPosition.Transform.Position;
            copy.Transform.TweenMove(target, 0.6f).SetEase(Ease.InOutSine).OnStart(() =>
            {
                if (copy) copy.Transform.TweenLocalRotate(new Vector3(0, 0, 18), 0.8f).OnComplete(() => { if (copy) EngineObject.Destroy(copy); });
            });
            if (Backpanel != null) panel.Position = Backpanel.Transform.Position;
        }
        ShowSlot();
        m_UIOrderForm?.Refreshorderstatus();
        if (Refreshpanel == null) return;
        // Back to where the panel rests in the card, not to a world position read as a local one.
        var home = _panelHome;
        var rest = Refreshpanel.Transform;
        Tweening.Delay(0.03f).OnComplete(() =>
        {
            if (rest) rest.TweenLocalMove(home, 0.7f).SetEase(Ease.InOutCubic);
        });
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
