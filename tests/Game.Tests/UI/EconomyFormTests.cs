using Engine;
using Engine.UI;
using GameData.Data;
using GameServer;
using GameServer.User;
using GameTable;
using GameTools.Capsule;
using Game.Tests.Server;
using Game.Tests.UI.Feedback;

namespace Game.Tests.UI;

/// <summary>
/// The order form and the online gift form from their content templates, driven by clicks in a
/// headless window on a settable clock: a card accepts and receives, the gift counts down and pays
/// once, doubled only after a video that completed.
/// </summary>
public sealed class EconomyFormTests : IDisposable
{
    private const int SUN = EconomyFormBed.SUN, GOLD = EconomyFormBed.GOLD, DIAMOND = EconomyFormBed.DIAMOND;

    private static readonly Action[] Resets =
    {
        Singletons.Reset<ServerOrderRefresh>, Singletons.Reset<ServerOrderTask>, Singletons.Reset<ServerOnlineAward>, Singletons.Reset<OnlineAwardData>,
    };

    private readonly EconomyFormBed _bed = new(Resets, (15, "UI/Forms/OrderForm"), (26, "UI/Forms/OnlineAwardForm"));

    public EconomyFormTests()
    {
        _bed.F.Tables.Resource("GameConfig", new TableGameConfig { Id = 1, Value = "10000000" }, new TableGameConfig { Id = 22, Value = "0:0#1:10" });
        _bed.F.Tables.Resource("OrderFormConfig",
            Order(80000001, SUN + ":10"), Order(80000002, GOLD + ":5"), Order(80000003, SUN + ":3," + GOLD + ":5"));
        _bed.F.Tables.Resource("OnlineAward",
            new TableOnlineAward { Id = 1, OnlineTime = 600, Award = GOLD + ":10," + GOLD + ":5," + DIAMOND + ":1", NextId = 2 },
            new TableOnlineAward { Id = 2, OnlineTime = 60, Award = SUN + ":4", NextId = 0 });
        ServerUser.Instance.Init();
        ServerOrderRefresh.Instance.Init();
        ServerOnlineAward.Instance.Init();
        RandomSource.Use(new Game.Tests.ServerModules.ScriptedRandom());
        GameManager.OrderTaskManager = _bed.Holder<OrderTaskManager>();
        GameManager.OrderTaskManager.StartLogic();
    }

    public void Dispose()
    {
        GameManager.OrderTaskManager = null!;
        OrderRefreshData.refreshCount = 0;
        RandomSource.Reset();
        _bed.Dispose();
    }

    private static TableOrderFormConfig Order(int id, string demand)
        => new() { Id = id, OrderType = 1, ImagePath = "Art/food/soup", RequiredObjectsNum = demand, AwardObjects = GOLD + ":7," + DIAMOND + ":1", RequiredTime = 95, RefreshWeight = 10 };

    private T Open<T>(UIDefine id) where T : Component
    {
        UIManager.ShowUI(id);
        _bed.F.Host.Step();
        _bed.F.Host.Step();
        return _bed.F.Manager.UICache[(int)id].GetComponent<T>()!;
    }

    private void Click(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.GameObject.ActiveInHierarchy, button.Name + " is not shown");
        _bed.F.Click(_bed.F.ScreenOf(button));
    }

    private void Frames(int n) => _bed.Frames(n);

    [Fact]
    public void Order_card_shortage_popups_show_on_a_refused_tap_charge_nothing_and_hide_on_a_tap_or_close()
    {
        var form = Open<UIOrderForm>(UIDefine.OrderForm);
        var card = form.OrderCards[0];
        Click(card.m_AcceptButton);
        Assert.True(card.m_PopLackMaterials!.ActiveSelf, "too few items: the materials popup shows");
        Assert.Equal(OrderTaskState.Acceptable, card.state);
        _bed.F.Click(_bed.F.ScreenOf(card.m_PopLackMaterials.Transform));
        Assert.False(card.m_PopLackMaterials.ActiveSelf, "a tap hides the popup");

        ServerItemTool.Instance.AcquireItem(SUN, 10);
        Click(card.m_AcceptButton);
        Frames(12);
        Click(card.m_DiamondButton);
        Assert.True(card.m_PopLackDiamond!.ActiveSelf, "no diamonds: the diamond popup shows");
        Assert.Equal((OrderTaskState.Accepted, 0), (card.state, Owned(DIAMOND)));
        Click(form.m_CloseButton);
        Assert.False(card.m_PopLackDiamond.ActiveSelf, "closing the form hides the popup");
    }

    [Fact]
    public void A_shortage_popup_leaves_the_card_once_its_order_or_state_has_moved_on()
    {
        var form = Open<UIOrderForm>(UIDefine.OrderForm);
        var card = form.OrderCards[0];
        ServerItemTool.Instance.AcquireItem(SUN, 10);
        Click(card.m_AcceptButton);
        Frames(12);
        Click(card.m_DiamondButton);
        Assert.True(card.m_PopLackDiamond!.ActiveSelf);
        Seconds(96);
        Assert.True(card.m_CompleteButton!.GameObject.ActiveSelf);
        Assert.False(card.m_PopLackDiamond.ActiveSelf, "step: the countdown ended; no speed-up is asked for any more");

        var other = form.OrderCards[1];
        Click(other.m_AcceptButton);
        Assert.True(other.m_PopLackMaterials!.ActiveSelf);
        var refreshes = OrderRefreshData.refreshCount;
        Click(form.m_RefreshButton);
        Frames(140);
        Assert.Equal(refreshes + 1, OrderRefreshData.refreshCount);
        Assert.False(other.m_PopLackMaterials.ActiveSelf, "step: a new order came into the card");
    }

    private static int Owned(int id) => EconomyFormBed.Owned(id);

    private void Seconds(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _bed.Now = _bed.Now.AddSeconds(1);
            _bed.F.Host.Step(1f);
            GameManager.timeModule.InternalTick(new TimeInfo(1, 1f));
        }
    }

    [Fact]
    public void An_order_card_shows_its_demand_accepts_counts_down_and_receives_with_the_fly_effect()
    {
        var form = Open<UIOrderForm>(UIDefine.OrderForm);
        var card = form.OrderCards[0];
        Assert.Equal("0/10", card.DemandTexts[0].Value);
        Assert.Equal("01:35", card.m_DurationTimetext!.Value);
        Assert.Equal("2", card.m_DiamondNumbertext!.Value);
        Assert.Equal("Free 1", form.m_RefreshText!.Value);

        Click(card.m_AcceptButton);
        Assert.Equal(OrderTaskState.Acceptable, card.state);
        ServerItemTool.Instance.AcquireItem(SUN, 12);
        Assert.Equal("12/10", card.DemandTexts[0].Value);
        Click(card.m_AcceptButton);
        Assert.Equal((OrderTaskState.Accepted, 2), (card.state, Owned(SUN)));
        // The accept button shrinks away and takes no second tap meanwhile.
        Assert.False(card.m_AcceptButton!.Interactable);
        Frames(12);
        Assert.True(card.m_DiamondButton!.GameObject.ActiveSelf);
        Assert.False(card.m_AcceptButton.GameObject.ActiveSelf);

        Seconds(6);
        Assert.Equal("01:29", card.m_DurationTimetext.Value);
        Assert.Equal("1", card.m_DiamondNumbertext.Value);
        Seconds(90);
        Assert.True(card.m_CompleteButton!.GameObject.ActiveSelf);
        Click(card.m_CompleteButton);
        Assert.Equal((7, 1), (Owned(GOLD), Owned(DIAMOND)));
        // The rewards' icons leave their cells and fly into a copy of the form's bubble; the board granted them, so no fly box is recorded.
        var flying = Assert.Single(form.m_ObjContainerBubble!.GetComponentsInChildren<UIObjContainerBubble>(true), b => b != form.m_ObjContainerBubble);
        Assert.Equal(2, flying.LoadObjList.Count);
        // Each flight starts where its icon is seen, though the bubble is shown for the first time.
        for (var k = 0; k < 2; k++)
            Assert.True(System.Numerics.Vector3.Distance(card.RewardIcons[k].Transform.Position, flying.LoadObjList[k].Transform.Position) < 0.01f, "icon " + k + " starts on its cell");
        Assert.All(card.RewardIcons.Take(2), icon => Assert.False(icon.GameObject.ActiveSelf));
        Assert.All(card.RewardTexts.Take(2), count => Assert.False(count.GameObject.ActiveSelf));
        Assert.Equal(0, Data.LoadableObjData.ListBoxCount);
        Assert.False(card.m_CompleteButton.Interactable, "a second tap cannot receive again");

        // A second later the received order flies off and the next one slides into the card.
        var home = card.Refreshpanel!.Transform.LocalPosition;
        var window = card.Refreshpanelparent!.Transform;
        var before = window.ChildCount;
        Frames(62);
        Assert.Equal(OrderTaskState.Acceptable, card.state);
        Assert.True(card.RewardIcons[0].GameObject.ActiveSelf && card.RewardTexts[0].GameObject.ActiveSelf, "the next order shows its rewards");
        Assert.Equal(before + 1, window.ChildCount);
        Assert.NotEqual(home, card.Refreshpanel.Transform.LocalPosition);
        Frames(70);
        Assert.Equal(before, window.ChildCount);
        Assert.True(System.Numerics.Vector3.Distance(home, card.Refreshpanel.Transform.LocalPosition) < 0.01f, "the panel comes back to its place in the card");
    }

    [Fact]
    public void A_refused_accept_shows_what_is_missing_and_spends_nothing_then_an_accept_with_everything_owned_goes_through()
    {
        ServerItemTool.Instance.AcquireItem(SUN, 1);
        ServerItemTool.Instance.AcquireItem(GOLD, 5);
        var form = Open<UIOrderForm>(UIDefine.OrderForm);
        var card = Assert.Single(form.OrderCards, c => c.orderTaskData!.FoodDic.Count == 2);

        Click(card.m_AcceptButton);
        Assert.True(card.m_PopLackMaterials!.ActiveSelf);
        Assert.Equal((true, "x2"), (card.MissCells[0].ActiveSelf, card.MissTexts[0].Value));
        Assert.False(card.MissCells[1].ActiveSelf, "a demand already met shows no missing cell");
        Assert.Equal((OrderTaskState.Acceptable, 1, 5), (card.state, Owned(SUN), Owned(GOLD)));

        ServerItemTool.Instance.AcquireItem(SUN, 2);
        Click(card.m_AcceptButton);
        Assert.Equal((OrderTaskState.Accepted, 0, 0), (card.state, Owned(SUN), Owned(GOLD)));
        Assert.False(card.m_PopLackMaterials.ActiveSelf, "an accept that goes through hides the popup");
    }

    [Fact]
    public void A_card_slides_out_dimmed_and_back_showing_its_slot_and_closing_meanwhile_puts_it_back()
    {
        var form = Open<UIOrderForm>(UIDefine.OrderForm);
        var card = form.OrderCards[1];
        var group = card.GetComponent<Engine.UI.CanvasGroup>()!;
        var rest = card.Transform.LocalPosition.X;
        Frames(10);
        Assert.Equal((rest, 1f), (card.Transform.LocalPosition.X, group.Alpha));

        card.RefeshOrder();
        Frames(11);
        Assert.True(card.Transform.LocalPosition.X < -1000, "the card is sliding out to the left");
        Assert.True(group.Alpha < 1f, "and is dimmed");
        Frames(50);
        Assert.True(Math.Abs(card.Transform.LocalPosition.X - rest) < 0.5f, "the card is back in its place");
        Assert.True(group.Alpha > 0.99f);
        Assert.True(card.m_AcceptButton!.GameObject.ActiveSelf);

        card.RefeshOrder();
        Frames(6);
        Click(form.m_CloseButton);
        Frames(60);
        Assert.Equal((rest, 1f), (card.Transform.LocalPosition.X, group.Alpha));
    }

    [Fact]
    public void A_board_refresh_flies_each_open_order_off_card_after_card_and_leaves_an_accepted_one()
    {
        ServerItemTool.Instance.AcquireItem(SUN, 10);
        var form = Open<UIOrderForm>(UIDefine.OrderForm);
        Click(form.OrderCards[0].m_AcceptButton);
        Frames(12);
        var window = form.OrderCards[0].Refreshpanelparent!.Transform;
        var before = window.ChildCount;

        Click(form.m_RefreshButton);
        Frames(1);
        Assert.Equal(before + 1, window.ChildCount);
        Frames(2);
        Assert.Equal(before + 2, window.ChildCount);
        Assert.Equal(OrderTaskState.Accepted, form.OrderCards[0].state);
        Frames(70);
        Assert.Equal(before, window.ChildCount);
        Assert.All(form.OrderCards.Skip(1), c => Assert.True(c.m_AcceptButton!.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_online_gift_counts_down_then_pays_once_and_doubles_only_after_a_completed_video()
    {
        ServerOnlineAward.Instance.StartGame();
        var form = Open<OnlineAwardPanel>(UIDefine.OnlineAward);
        Assert.Equal("10:00", form.countdownText!.Value);
        Assert.Equal(new[] { (GOLD, 15), (DIAMOND, 1) }, form.onlineAwardItemList.Where(c => c.GameObject.ActiveSelf).Select(c => (c.cfgId, c.count)));
        Seconds(1);
        Assert.Equal("09:59", form.countdownText.Value);
        Assert.False(form.receiveContainer!.ActiveSelf);

        Seconds(605);
        Assert.True(form.receiveContainer.ActiveSelf);
        Click(form.receiveButton);
        Assert.Equal((15, 1), (Owned(GOLD), Owned(DIAMOND)));
        Assert.False(form.GameObject.ActiveSelf);
        Assert.False(ServerOnlineAward.Instance.ReceiveAward(false));
        Assert.Equal(15, Owned(GOLD));

        Seconds(65);
        form = Open<OnlineAwardPanel>(UIDefine.OnlineAward);
        var atOnce = AdsManager.Service.CompleteAtOnce;
        AdsManager.Service.CompleteAtOnce = true;
        try
        {
            Click(form.advertisingButton);
        }
        finally
        {
            AdsManager.Service.CompleteAtOnce = atOnce;
        }
        Assert.Equal(8, Owned(SUN));
        Assert.Equal(-1, OnlineAwardData.Instance.awardId);
    }
}
