/*
 * Drives the order form, its cards and the online gift form, then checks both what the widgets
 * show and what the account owns. xUnit builds a new instance for each test: the field initializer
 * creates the bed, which resets the singletons and sets the clock, and the constructor then fills
 * the tables before it initialises the services and starts the order manager. Two kinds of time
 * matter: Frames plays animations and leaves the bed's clock alone, while Seconds moves that clock
 * and ticks the time manager, as the countdowns need. Dispose clears the static state, the bed
 * last.
 */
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

    /// <summary>
    /// Handed to the bed, which runs these after its own account resets, once when it is built and
    /// once when it is disposed, so no order or gift state passes from one test to the next.
    /// </summary>
    private static readonly Action[] Resets =
    {
        Singletons.Reset<ServerOrderRefresh>, Singletons.Reset<ServerOrderTask>, Singletons.Reset<ServerOnlineAward>, Singletons.Reset<OnlineAwardData>,
    };

    /// <summary>
    /// Built before the constructor body runs, so the resets cannot wipe the tables and services
    /// set up there. The numbers 15 and 26 must equal the UIDefine values the tests open, because
    /// Open looks the form up by that value cast to int.
    /// </summary>
    private readonly EconomyFormBed _bed = new(Resets, (15, "UI/Forms/OrderForm"), (26, "UI/Forms/OnlineAwardForm"));

    public EconomyFormTests()
    {
        // The refresh button test walks through row 22: two free refreshes, then one for 10
        // diamonds, one for 20, and the price stays at 20 after that. A change to this row changes
        // the expected labels there.
        _bed.F.Tables.Resource("GameConfig", new TableGameConfig { Id = 1, Value = "10000000" }, new TableGameConfig { Id = 22, Value = "0:0,0:0#1:10,1:20" });
        // Every currency's icon is served as the same picture.
        foreach (var path in new[] { "Art/currency/sun", "Art/currency/coin", "Art/currency/gem", "Art/currency/lightning" })
            _bed.F.Assets.Shared[path] = Sprite.Create(new Texture2D(2, 2), "icon");
        // Only the last order asks for two items, which is how one test finds its card. Others
        // count on the first card asking for 10 SUN.
        _bed.F.Tables.Resource("OrderFormConfig",
            Order(80000001, SUN + ":10"), Order(80000002, GOLD + ":5"), Order(80000003, SUN + ":3," + GOLD + ":5"));
        // The first gift names GOLD twice, so the form has to merge 10 and 5 into one cell of 15.
        // NextId leads to the second gift, whose 0 ends the chain.
        _bed.F.Tables.Resource("OnlineAward",
            new TableOnlineAward { Id = 1, OnlineTime = 600, Award = GOLD + ":10," + GOLD + ":5," + DIAMOND + ":1", NextId = 2 },
            new TableOnlineAward { Id = 2, OnlineTime = 60, Award = SUN + ":4", NextId = 0 });
        ServerUser.Instance.Init();
        ServerOrderRefresh.Instance.Init();
        ServerOnlineAward.Instance.Init();
        // Replaced before the order manager starts, since the tests need the same orders on the
        // same cards in every run.
        RandomSource.Use(new Game.Tests.ServerModules.ScriptedRandom());
        GameManager.OrderTaskManager = _bed.Holder<OrderTaskManager>();
        GameManager.OrderTaskManager.StartLogic();
    }

    /// <summary>
    /// The bed clears only the modules it set itself, so the order manager is cleared here.
    /// refreshCount is a static value outside the singleton resets; left as it was, it would start
    /// the next test with some of its free refreshes used up.
    /// </summary>
    public void Dispose()
    {
        GameManager.OrderTaskManager = null!;
        OrderRefreshData.refreshCount = 0;
        RandomSource.Reset();
        _bed.Dispose();
    }

    /// <summary>
    /// Every order pays 7 GOLD and 1 DIAMOND and runs for 95 seconds, whatever it demands. The
    /// tests derive "01:35", the speed-up prices and the 96-second waits from that 95.
    /// </summary>
    private static TableOrderFormConfig Order(int id, string demand)
        => new() { Id = id, OrderType = 1, ImagePath = "Art/food/soup", RequiredObjectsNum = demand, AwardObjects = GOLD + ":7," + DIAMOND + ":1", RequiredTime = 95, RefreshWeight = 10 };

    /// <summary>
    /// Two frames pass between the request and the lookup, so the form has been created and stepped
    /// before a test reads it. T must sit on the form's root object.
    /// </summary>
    private T Open<T>(UIDefine id) where T : Component
    {
        UIManager.ShowUI(id);
        _bed.F.Host.Step();
        _bed.F.Host.Step();
        return _bed.F.Manager.UICache[(int)id].GetComponent<T>()!;
    }

    /// <summary>
    /// Taps the button's place on the screen instead of calling its handler. A missing or hidden
    /// button fails here with its name, but Interactable is not checked, so tests that care assert
    /// it themselves.
    /// </summary>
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
        var card = form.orderItemControlsList[0];
        Click(card.m_AcceptButton);
        Assert.True(card.m_PopLackMaterials!.ActiveSelf, "too few items: the materials popup shows");
        Assert.Equal(OrderTaskState.Acceptable, card.state);
        _bed.F.Click(_bed.F.ScreenOf(card.m_PopLackMaterials.Transform));
        Assert.False(card.m_PopLackMaterials.ActiveSelf, "a tap hides the popup");

        ServerItemTool.Instance.AcquireItem(SUN, 10);
        Click(card.m_AcceptButton);
        // The accept button has to shrink away before the diamond button takes its place; twelve
        // frames cover that.
        Frames(12);
        Click(card.m_DiamondButton);
        Assert.True(card.m_PopLackDiamond!.ActiveSelf, "no diamonds: the diamond popup shows");
        // The accept spent the 10 SUN and the account never had a diamond, so the refused speed-up
        // must leave the order accepted and the balance at 0.
        Assert.Equal((OrderTaskState.Accepted, 0), (card.state, Owned(DIAMOND)));
        Click(form.m_CloseButton);
        Frames(15);
        Assert.False(card.m_PopLackDiamond.ActiveSelf, "closing the form hides the popup");
    }

    [Fact]
    public void A_shortage_popup_leaves_the_card_once_its_order_or_state_has_moved_on()
    {
        var form = Open<UIOrderForm>(UIDefine.OrderForm);
        var card = form.orderItemControlsList[0];
        ServerItemTool.Instance.AcquireItem(SUN, 10);
        Click(card.m_AcceptButton);
        Frames(12);
        Click(card.m_DiamondButton);
        Assert.True(card.m_PopLackDiamond!.ActiveSelf);
        // One second more than the order's 95, so the countdown is surely over.
        Seconds(96);
        Assert.True(card.m_CompleteButton!.GameObject.ActiveSelf);
        Assert.False(card.m_PopLackDiamond.ActiveSelf, "step: the countdown ended; no speed-up is asked for any more");

        // The first accept spent all 10 SUN and no GOLD was ever given, so whichever order this
        // card holds, its demand is unmet and the tap is refused.
        var other = form.orderItemControlsList[1];
        Click(other.m_AcceptButton);
        Assert.True(other.m_PopLackMaterials!.ActiveSelf);
        var refreshes = OrderRefreshData.refreshCount;
        Click(form.m_RefeshButton);
        Frames(140);
        Assert.Equal(refreshes + 1, OrderRefreshData.refreshCount);
        Assert.False(other.m_PopLackMaterials.ActiveSelf, "step: a new order came into the card");
    }

    private static int Owned(int id) => EconomyFormBed.Owned(id);

    private void Seconds(int n) => _bed.Seconds(n);

    [Fact]
    public void An_order_card_shows_its_demand_accepts_counts_down_and_receives_with_the_fly_effect()
    {
        var form = Open<UIOrderForm>(UIDefine.OrderForm);
        var card = form.orderItemControlsList[0];
        Assert.Equal("<color=#FF0000>0</color>/10", card.DemonditemList[0].m_ItemNumber!.Value);
        Assert.Equal("01:35", card.m_DurationTimetext!.Value);
        Assert.Equal("2", card.m_DiamondNumbertext!.Value);
        Assert.Equal("Free:2", form.m_refreshText!.Value);

        Click(card.m_AcceptButton);
        Assert.Equal(OrderTaskState.Acceptable, card.state);
        ServerItemTool.Instance.AcquireItem(SUN, 12);
        // No frame passes between the grant and this check, so the count must follow the item
        // change itself and not a later frame.
        Assert.Equal("12/10", card.DemonditemList[0].m_ItemNumber!.Value);
        Click(card.m_AcceptButton);
        Assert.Equal((OrderTaskState.Accepted, 2), (card.state, Owned(SUN)));
        // The spent demand shows a tick instead of its counts; the cell without a demand lacks nothing.
        Assert.Equal((true, false), (card.DemonditemList[0].m_Agree!.GameObject.ActiveSelf, card.DemonditemList[0].m_ItemNumber!.GameObject.ActiveSelf));
        Assert.Equal((-1, 0), (card.DemonditemList[1].ItemID, card.DemonditemList[1].Checkdifnumber()));
        // The accept button shrinks away and takes no second tap meanwhile.
        Assert.False(card.m_AcceptButton!.Interactable);
        Frames(12);
        Assert.True(card.m_DiamondButton!.GameObject.ActiveSelf);
        Assert.False(card.m_AcceptButton.GameObject.ActiveSelf);

        Seconds(6);
        // 95 - 6 = 89 seconds. The twelve frames before did not move the clock, so they cost
        // nothing. The price falls from 2 at 95 seconds to 1 here.
        Assert.Equal("01:29", card.m_DurationTimetext.Value);
        Assert.Equal("1", card.m_DiamondNumbertext.Value);
        // With the 6 seconds above this makes 96, just past the 95 the order needs.
        Seconds(90);
        Assert.True(card.m_CompleteButton!.GameObject.ActiveSelf);
        Click(card.m_CompleteButton);
        Assert.Equal((7, 1), (Owned(GOLD), Owned(DIAMOND)));
        // The rewards' icons leave their cells and fly into a copy of the form's bubble; the board granted them, so no fly box is recorded.
        var flying = Assert.Single(form.m_ObjContainerBubble!.GetComponentsInChildren<UIObjContainerBubble>(true), b => b != form.m_ObjContainerBubble);
        // One icon for each reward, the GOLD and the DIAMOND.
        Assert.Equal(2, flying.LoadObjList.Count);
        // Each flight starts where its icon is seen, though the bubble is shown for the first time.
        for (var k = 0; k < 2; k++)
            Assert.True(System.Numerics.Vector3.Distance(card.RewarditemList[k].GetImage()!.Transform.Position, flying.LoadObjList[k].Transform.Position) < 0.01f, "icon " + k + " starts on its cell");
        Assert.All(card.RewarditemList.Take(2), cell => Assert.False(cell.GetImage()!.ActiveSelf));
        Assert.All(card.RewarditemList.Take(2), cell => Assert.False(cell.m_RewardNumber!.GameObject.ActiveSelf));
        Assert.Equal(0, Data.LoadableObjData.ListBoxCount);
        Assert.False(card.m_CompleteButton.Interactable, "a second tap cannot receive again");

        // A second later the received order flies off and the next one slides into the card.
        var home = card.Refreshpanel!.Transform.LocalPosition;
        // Place and child count are taken before the swap. The extra child seen after 62 frames is
        // there only while the order flies off; 70 frames later the count must be back, or each
        // receive would leave an object behind.
        var window = card.Refreshpanelparent!.Transform;
        var before = window.ChildCount;
        Frames(62);
        Assert.Equal(OrderTaskState.Acceptable, card.state);
        Assert.True(card.RewarditemList[0].GetImage()!.ActiveSelf && card.RewarditemList[0].m_RewardNumber!.GameObject.ActiveSelf, "the next order shows its rewards");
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
        var card = Assert.Single(form.orderItemControlsList, c => c.orderTaskData!.FoodDic.Count == 2);

        Click(card.m_AcceptButton);
        Assert.True(card.m_PopLackMaterials!.ActiveSelf);
        // Owning 1 SUN of the 3 demanded leaves 2 missing, while the 5 GOLD are fully covered. The
        // 2 SUN granted next close the gap exactly, so the accept brings both balances to 0.
        Assert.Equal((true, "2"), (card.MissDemonditemList[0].GameObject.ActiveSelf, card.MissDemonditemList[0].m_ItemNumber!.Value));
        Assert.False(card.MissDemonditemList[1].GameObject.ActiveSelf, "a demand already met shows no missing cell");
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
        var card = form.orderItemControlsList[1];
        var group = card.GetComponent<Engine.UI.CanvasGroup>()!;
        var rest = card.Transform.LocalPosition.X;
        Frames(10);
        Assert.Equal((rest, 1f), (card.Transform.LocalPosition.X, group.Alpha));

        // Called on the card itself, so only its own slide plays, without a board refresh.
        card.RefeshOrder();
        Frames(11);
        Assert.True(card.Transform.LocalPosition.X < -1000, "the card is sliding out to the left");
        Assert.True(group.Alpha < 1f, "and is dimmed");
        Frames(50);
        Assert.True(Math.Abs(card.Transform.LocalPosition.X - rest) < 0.5f, "the card is back in its place");
        Assert.True(group.Alpha > 0.99f);
        Assert.True(card.m_AcceptButton!.GameObject.ActiveSelf);

        // The form closes six frames into the slide. The 60 frames after that take the total past
        // the 61 of the full slide above, so an animation left running would have time to move the
        // card. Position and alpha must match exactly here, where the finished slide is allowed a
        // small tolerance.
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
        Click(form.orderItemControlsList[0].m_AcceptButton);
        Frames(12);
        // Taken from the accepted card, whose own order stays, yet its child count rises as the
        // other cards' orders leave: the cards share this parent. One more child after the first
        // frame and another two frames later shows that they start in turn.
        var window = form.orderItemControlsList[0].Refreshpanelparent!.Transform;
        var before = window.ChildCount;

        Click(form.m_RefeshButton);
        Frames(1);
        Assert.Equal(before + 1, window.ChildCount);
        Frames(2);
        Assert.Equal(before + 2, window.ChildCount);
        Assert.Equal(OrderTaskState.Accepted, form.orderItemControlsList[0].state);
        Frames(70);
        Assert.Equal(before, window.ChildCount);
        Assert.All(form.orderItemControlsList.Skip(1), c => Assert.True(c.m_AcceptButton!.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_refresh_button_reads_free_then_its_price_red_while_short_presses_in_and_stands_down_with_nothing_on_offer()
    {
        var form = Open<UIOrderForm>(UIDefine.OrderForm);
        var button = form.m_RefeshButton!;
        Assert.Equal((true, false, "Free:2"), (form.m_TimeFresh!.ActiveSelf, form.m_DiamondFresh!.ActiveSelf, form.m_refreshText!.Value));
        Assert.False(form.m_NoItemFreshback!.ActiveSelf);

        // The press: down to 0.8 in 0.1 s and back to 1 in 0.1 s.
        Click(button);
        // The smallest scale is sampled frame by frame, and the range is loose because no frame
        // need land exactly on 0.8.
        var smallest = button.Transform.LocalScale.X;
        for (var i = 0; i < 20; i++)
        {
            Frames(1);
            smallest = MathF.Min(smallest, button.Transform.LocalScale.X);
        }
        Assert.InRange(smallest, 0.79f, 0.82f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 0.001f);
        Assert.Equal("Free:1", form.m_refreshText.Value);
        Click(button);
        Frames(20);

        // Paid from now on: 10, red and refused while the diamonds fall short; white once they cover it.
        Assert.Equal((false, true, "10"), (form.m_TimeFresh.ActiveSelf, form.m_DiamondFresh.ActiveSelf, form.m_diomandrefreshText!.Value));
        Assert.Equal(UIOrderForm.PriceShort, form.m_diomandrefreshText.Color);
        Assert.False(button.Interactable);
        // 30 diamonds pay for exactly the next two refreshes, 10 and then 20. Colour and button
        // must change at once, as no frame passes before the checks.
        ServerItemTool.Instance.AcquireItem(DIAMOND, 30);
        Assert.Equal(UIOrderForm.PriceCovered, form.m_diomandrefreshText.Color);
        Assert.True(button.Interactable);
        Click(button);
        Frames(20);
        Assert.Equal(("20", 20), (form.m_diomandrefreshText.Value, Owned(DIAMOND)));
        Click(button);
        Frames(20);
        Assert.Equal(("20", 0), (form.m_diomandrefreshText.Value, Owned(DIAMOND)));

        // Every order accepted: nothing can be refreshed, whatever the diamonds.
        ServerItemTool.Instance.AcquireItem(DIAMOND, 100);
        foreach (var card in form.orderItemControlsList)
        {
            foreach (var (id, count) in card.orderTaskData!.FoodDic) ServerItemTool.Instance.AcquireItem(id, count);
            Click(card.m_AcceptButton);
            Frames(12);
        }
        Assert.All(form.orderItemControlsList, c => Assert.Equal(OrderTaskState.Accepted, c.state));
        Assert.True(form.m_NoItemFreshback.ActiveSelf);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void A_speed_up_the_board_refuses_leaves_the_card_as_it_was_without_the_diamond_popup()
    {
        var form = Open<UIOrderForm>(UIDefine.OrderForm);
        var card = form.orderItemControlsList[0];
        ServerItemTool.Instance.AcquireItem(SUN, 10);
        Click(card.m_AcceptButton);
        Frames(12);
        Seconds(5);
        // The card shows 90 s, one diamond; half a second more is left, which the board charges as two.
        Assert.Equal("1", card.m_DiamondNumbertext!.Value);
        // The clock is set directly, without a tick, so the card keeps showing the old price of 1
        // while the board works from 90.5 seconds. The single diamond covers the shown price but
        // not the charged one.
        _bed.Now = _bed.Now.AddSeconds(-0.5);
        ServerItemTool.Instance.AcquireItem(DIAMOND, 1);
        Click(card.m_DiamondButton);
        Frames(12);
        Assert.Equal((OrderTaskState.Accepted, 1), (card.state, Owned(DIAMOND)));
        Assert.False(card.m_PopLackDiamond!.ActiveSelf, "the board's refusal is not a lack of diamonds the card can show");
        Assert.True(card.m_DiamondButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Closing_after_a_receive_hands_the_bubble_over_and_drops_the_icons_still_flying()
    {
        var form = Open<UIOrderForm>(UIDefine.OrderForm);
        var card = form.orderItemControlsList[0];
        Assert.False(form.m_IsAni);
        ServerItemTool.Instance.AcquireItem(SUN, 10);
        Click(card.m_AcceptButton);
        Frames(12);
        Seconds(96);
        Click(card.m_CompleteButton);
        Assert.True(form.m_IsAni, "a receive leaves rewards in the bubble");
        Assert.Contains(form.m_ObjContainerBubble!.GetComponentsInChildren<UIObjContainerBubble>(true), b => b != form.m_ObjContainerBubble);

        Click(form.m_CloseButton);
        Assert.True(form.GameObject.ActiveSelf, "the close animation plays first");
        Frames(20);
        Assert.False(form.GameObject.ActiveSelf);
        Assert.False(form.m_IsAni);
        Assert.DoesNotContain(form.m_ObjContainerBubble.GetComponentsInChildren<UIObjContainerBubble>(true), b => b != form.m_ObjContainerBubble && b);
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

        // 606 seconds in all, past the 600 of the first gift.
        Seconds(605);
        Assert.True(form.receiveContainer.ActiveSelf);
        Click(form.receiveButton);
        Assert.Equal((15, 1), (Owned(GOLD), Owned(DIAMOND)));
        Assert.False(form.GameObject.ActiveSelf);
        // The first gift is paid and the second still has its 60 seconds to run, so asking the
        // server directly must pay nothing.
        Assert.False(ServerOnlineAward.Instance.ReceiveAward(false));
        Assert.Equal(15, Owned(GOLD));

        Seconds(65);
        form = Open<OnlineAwardPanel>(UIDefine.OnlineAward);
        // The ads service is static and outlives the test, so the setting is put back even when
        // the click fails.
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
        // The second gift's 4 SUN, doubled by the video. Its NextId of 0 leaves no gift to follow,
        // which shows as an awardId of -1.
        Assert.Equal(8, Owned(SUN));
        Assert.Equal(-1, OnlineAwardData.Instance.awardId);
    }
}
