/*
 * Checks a guest's head bubble panel: which icons it shows for a list of wanted ids, how
 * crossed-off orders remove them, how showing and hiding move its state, who hears a tap and on
 * which layer it draws. xUnit makes a new instance for each case, so each starts with its own
 * HeadBubbleBed, which Dispose closes. The tests step the bed's clock by hand, so an assert
 * straight after a call sees the state before any animation has run.
 */
using System.Numerics;
using Engine;
using GameDefine;
using Xunit;

namespace Game.Tests.Stage.Bubbles;

public sealed class OrderHeadBubbleTests : IDisposable
{
    private const int P = 30100001, Q = 30100002, R = 30100003, S = 30100004;
    private readonly HeadBubbleBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Columns are the ids, the wait sign, the item count and the icons shown. A 0 in first place
    /// gives the wait sign with count 1 and no icon, even though P follows; a 0 after P keeps its
    /// slot, so [P, 0] counts 2. A -1 is skipped, so [P, -1, Q] closes up to [P, Q], and a fourth
    /// id is dropped.
    /// </summary>
    public static TheoryData<int[], bool, int, int[]> ShowCases => new()
    {
        { [0, P], true, 1, [] },
        { [P, -1, -1], false, 1, [P] },
        { [P, 0], false, 2, [P, 0] },
        { [P, Q, R, S], false, 3, [P, Q, R] },
        { [P, -1, Q], false, 2, [P, Q] },
    };

    [Theory]
    [MemberData(nameof(ShowCases))]
    public void Bubble_shows_an_icon_per_wanted_id_or_the_wait_sign(int[] ids, bool wait, int count, int[] shown)
    {
        _bed.Panel.SetBubbleIconId(ids, ids.Select(i => "Art/food/x" + i).ToArray());

        Assert.Equal(wait, _bed.WaitShown);
        Assert.Equal(!wait, _bed.Bubble.m_HeadBubbleBack!.GameObject.ActiveSelf);
        Assert.Equal(count, _bed.Bubble.ItemCount);
        Assert.Equal(shown, _bed.ShownIcons);
        Assert.Equal(shown, _bed.Bubble.GetNeedProductIdList());
        // The background size is looked up by item count, so the wait case, with no icon, still
        // takes the size at index 1.
        Assert.Equal(_bed.Bubble.m_HeadBubbleBackSizeArray[count], _bed.Bubble.m_HeadBubbleBack.Size);
        Assert.Equal(_bed.Bubble.m_HeadBubbleBackSizeArray[count].Y, _bed.Panel.OrderHeadBubbleRTrans!.SizeDelta.Y, 3);
    }

    [Fact]
    public void Crossing_off_hides_one_icon_at_a_time_and_the_last_one_shrinks_the_panel_away()
    {
        _bed.Host.Step();
        _bed.Panel.SetBubbleIconId([P, Q, P], ["a", "b", "a"]);
        _bed.Panel.Show();
        _bed.Host.StepSeconds(0.4f);
        Assert.Equal(EOrderHeadBubblePanelState.E_Idle, _bed.Panel.CurState);

        // step: the first of two equal icons goes, the other stays wanted
        _bed.Panel.HandleConditionCodeAchieved(P + 0.7);
        // The code was 30100001.7 and still crossed off P, so its fraction is dropped: rounding up
        // would hit Q and leave [P, P]. Only the first P goes, as one code stands for one served
        // item.
        Assert.Equal([Q, P], _bed.ShownIcons);
        Assert.Equal(2, _bed.Bubble.ItemCount);
        Assert.Equal([Q, P], _bed.Bubble.GetNeedProductIdList());

        // step: a code no icon shows keeps the count
        _bed.Panel.HandleConditionCodeAchieved(S);
        Assert.Equal(2, _bed.Bubble.ItemCount);
        Assert.Equal(EOrderHeadBubblePanelState.E_Idle, _bed.Panel.CurState);

        // step: the last icons go; the effect plays and the panel shrinks away
        _bed.Panel.HandleConditionCodeAchieved(Q);
        _bed.Panel.HandleConditionCodeAchieved(P);
        Assert.Empty(_bed.ShownIcons);
        Assert.Empty(_bed.Bubble.GetNeedProductIdList());
        Assert.True(_bed.Panel.m_SubOrderAchieveEffect!.IsPlaying);
        // The state changes inside the call that crosses off the last icon; the root goes inactive
        // only after the shrink has had its time.
        Assert.Equal(EOrderHeadBubblePanelState.E_Hiding, _bed.Panel.CurState);
        _bed.Host.StepSeconds(0.4f);
        Assert.Equal(EOrderHeadBubblePanelState.E_Hide, _bed.Panel.CurState);
        Assert.False(_bed.Panel.PanelRoot!.ActiveSelf);
    }

    [Fact]
    public void Panel_starts_hidden_pops_in_and_shrinks_away_but_a_show_before_its_first_frame_holds()
    {
        _bed.Host.Step();
        Assert.Equal(EOrderHeadBubblePanelState.E_Hide, _bed.Panel.CurState);
        Assert.False(_bed.Panel.PanelRoot!.ActiveSelf);

        _bed.Panel.Show();
        // No step has run since Show, so the zero scale and the active root are set by the call
        // itself, and the pop-in grows from there.
        Assert.Equal(Vector3.Zero, _bed.Panel.PanelRoot.Transform.LocalScale);
        Assert.True(_bed.Panel.PanelRoot.ActiveSelf);
        _bed.Host.StepSeconds(0.35f);
        Assert.Equal(EOrderHeadBubblePanelState.E_Idle, _bed.Panel.CurState);
        Assert.Equal(Vector3.One, _bed.Panel.PanelRoot.Transform.LocalScale);

        // Show interrupts the shrink after 0.1 s. A shrink left running would finish within the
        // next 0.35 s and switch the root off again.
        _bed.Panel.Hide();
        _bed.Host.StepSeconds(0.1f);
        _bed.Panel.Show();
        _bed.Host.StepSeconds(0.35f);
        Assert.Equal(EOrderHeadBubblePanelState.E_Idle, _bed.Panel.CurState);
        Assert.True(_bed.Panel.PanelRoot.ActiveSelf);

        // A guest pops its first bubble in the frame it is made, before the panel's first frame.
        using var fresh = new HeadBubbleBed();
        // No frame has run on this second bed yet, so the hidden start state must not undo the
        // Show when the first frame comes.
        fresh.Panel.SetBubbleIconId(P, "a");
        fresh.Panel.Show();
        fresh.Host.StepSeconds(0.35f);
        Assert.Equal(EOrderHeadBubblePanelState.E_Idle, fresh.Panel.CurState);
        Assert.True(fresh.Panel.PanelRoot!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_bubble_or_the_body_tells_the_bus_the_listener_and_the_owner()
    {
        var body = new GameObject("body").AddComponent<Kvb.Ui.GameModule.Obj.ObjColliderAgent>();
        _bed.Panel.guestColliderAgent = body;
        _bed.Panel.Awake();
        var heard = new List<OrderHeadBubblePanel>();
        _bed.Panel.EventOnHeadBubbleClick = heard.Add;

        Assert.Same(_bed.Panel, _bed.Panel.m_OrderBubbleColliderAgent!.SolidTouchable);
        Assert.Same(_bed.Panel, body.SolidTouchable);
        body.SolidTouchable!.OnSolidClicked();

        // Each list must hold the panel exactly once, so a tap reported twice fails just as a lost
        // one does.
        Assert.Equal([_bed.Panel], _bed.PanelClicks);
        Assert.Equal([_bed.Panel], heard);
        Assert.Equal([_bed.Panel], _bed.PanelOwner.Clicks);
        Assert.True(_bed.Panel.IsTouchable());
    }

    [Fact]
    public void The_panel_draws_on_the_fog_layer_whatever_layer_it_is_given()
    {
        // The layer name is overridden but the order is kept, so -4000 must still reach the
        // bubble's renderers and the red hearts alike.
        _bed.Panel.SetSortingLayer("MW_MapItem_Normal");
        _bed.Panel.SetOrderInLayer(-4000);
        foreach (var r in _bed.Bubble.m_AllSpriteRenderer.Concat(_bed.Bar.m_OrderHeartArray.Select(h => h.m_RedHeart!)))
        {
            Assert.Equal(OrderHeadBubblePanel.k_SortingLayer, r.SortingLayerName);
            Assert.Equal(-4000, r.SortingOrder);
        }
    }
}
