/*
 * Drives four economy forms through real taps and checks the labels, the buttons and what the user
 * owns afterwards. xUnit builds a new instance for each test: the field initializer makes the bed,
 * the constructor fills the tables and then starts the server singletons, and Dispose tears the
 * bed down. A typical test sets a level or grants currency, opens a form with Open, taps with
 * Click, lets frames pass and compares Wallet or Owned with exact sums. Some tests also call the
 * server singletons directly, to show that a refusal does not depend on a dimmed button. Expected
 * numbers come from the rows in the constructor, so changing a price, limit, sort or refresh hour
 * there changes the assertions too.
 */
using Engine;
using Engine.UI;
using GameData.Data;
using GameServer;
using GameServer.User;
using GameTable;
using GameTable.Extends;
using GameTools.Capsule;
using Game.Tests.Server;
using Game.Tests.UI.Feedback;

namespace Game.Tests.UI;

/// <summary>
/// The level-award form, the power shop, the shop with its commodity cards and the chest details
/// form, from their content templates, driven by clicks in a headless window on a settable clock.
/// Every refused request charges nothing; a purchase and a paid restock each charge once.
/// </summary>
public sealed class ShopFormTests : IDisposable
{
    private const int SUN = EconomyFormBed.SUN, GOLD = EconomyFormBed.GOLD, DIAMOND = EconomyFormBed.DIAMOND, POWER = EconomyFormBed.POWER;
    /// <summary>
    /// The number must match the entry 35 in the bed's form list below, because Open looks the form
    /// up in the UI cache by this id.
    /// </summary>
    private const UIDefine PowerShop = (UIDefine)35;

    /// <summary>
    /// These are method groups, so building the array resets nothing; the bed receives them to run.
    /// The singletons hold purchase counts, received awards and table lookups, so one that is left
    /// out could carry state from one test into the next.
    /// </summary>
    private static readonly Action[] Resets =
    {
        Singletons.Reset<ServerShop>, Singletons.Reset<ShopData>, Singletons.Reset<ServerPowerShop>, Singletons.Reset<PowerShopData>,
        Singletons.Reset<ServerUserLevelAward>, Singletons.Reset<UserLevelAwardData>, Singletons.Reset<TableUserLevelAwardExtend>,
        Singletons.Reset<AtlasManager>,
    };

    private readonly EconomyFormBed _bed = new(Resets, (27, "UI/Forms/UserLevelAwardForm"), (30, "UI/Forms/ShopPanel"), (34, "UI/Forms/ShopDetailsPanel"),
        (35, "UI/Forms/PowerShopPanel"));

    /// <summary>
    /// Rows are registered before the Init calls at the end, so that whatever an Init reads is
    /// already in place. The item templates are added beside the forms because the commodity list
    /// and the chest details load them by their own paths.
    /// </summary>
    public ShopFormTests()
    {
        _bed.F.Assets.AddContent(CommodityListLayer.CommodityItemPath);
        _bed.F.Assets.AddContent(ShopDetailsPanel.GoodsItemPath);
        _bed.F.Tables.Resource("GameConfig", new TableGameConfig { Id = 1, Value = "10000000" });
        // The gaps between levels 4, 6 and 9 let a test tell the award's own level from the next
        // one: the first award reads "Lv.4 Reward" with "Next Lv.6".
        _bed.F.Tables.Resource("UserLevelAward",
            new TableUserLevelAward { Id = 1, Level = 4, Award = GOLD + ":50," + DIAMOND + ":1" },
            new TableUserLevelAward { Id = 2, Level = 6, Award = SUN + ":10" },
            new TableUserLevelAward { Id = 3, Level = 9, Award = POWER + ":5" });
        // Prices and awards are lists of id:count pairs, and a LimitNum of -1 means no limit. The
        // rows stand out of id order, two share Sort 5, and the hidden one has the highest Sort,
        // so the expected order 2, 1, 3 can come only from sorting and filtering, not from table
        // order.
        _bed.F.Tables.Resource("PowerShop",
            new TablePowerShop { Id = 3, Sort = 5, CommodityName = "Crate", IconAtlasName = "currency", IconSpriteName = "lightning", Price = DIAMOND + ":5," + GOLD + ":10", Award = POWER + ":30", LimitNum = -1, IsShow = 1 },
            new TablePowerShop { Id = 1, Sort = 5, CommodityName = "Video", IconAtlasName = "currency", IconSpriteName = "battery", Price = "0", IsAds = 1, Award = POWER + ":10", LimitNum = 3, IsShow = 1 },
            new TablePowerShop { Id = 2, Sort = 9, CommodityName = "Pack", IconAtlasName = "currency", IconSpriteName = "lightning", Price = DIAMOND + ":2", Award = POWER + ":20", LimitNum = 2, IsShow = 1 },
            new TablePowerShop { Id = 4, Sort = 99, CommodityName = "Hidden", IconAtlasName = "currency", IconSpriteName = "lightning", Price = "0", Award = POWER + ":99", LimitNum = -1, IsShow = 0 });
        // Only pages 1 and 4 restock; the others carry a RefreshTime of -1. The hour 5 appears as
        // "05:00" on the video strip, while the hour 8 appears on the specials strip as time left:
        // from noon on the bed's clock that is 20:00.
        _bed.F.Tables.Resource("ShopPage",
            new TableShopPage { Id = 1, IsRefresh = true, RefreshInterval = 86400, RefreshTime = 5, RefreshPrice = "0", IsShow = true },
            new TableShopPage { Id = 2, RefreshTime = -1, RefreshPrice = "0", IsShow = true },
            new TableShopPage { Id = 3, RefreshTime = -1, RefreshPrice = "0", IsShow = true },
            new TableShopPage { Id = 4, IsRefresh = true, RefreshInterval = 86400, RefreshTime = 8, RefreshPrice = DIAMOND + ":10", IsShow = true },
            new TableShopPage { Id = 5, RefreshTime = -1, RefreshPrice = "0", IsShow = true });
        // The second argument is the page: 1 opens as Video, 2 as Energy, 4 as Specials and 5 as
        // Diamond. Page 3 has no commodity. Within a page the higher Sort comes first, so the
        // basket (40) is card 0 and the chest (18) is card 1.
        _bed.F.Tables.Resource("ShopCommodity",
            Commodity(101, 1, 10, "Sun Bundle", "sun", SUN + ":30", 2, "0", isAds: true),
            Commodity(201, 2, 10, "Energy Pack", "battery", POWER + ":30", 5, DIAMOND + ":5"),
            Commodity(401, 4, 40, "Tomato Basket", "tomato", GOLD + ":1", 2, GOLD + ":30"),
            Commodity(406, 4, 18, "Treasure Chest", "chest", "10601:1", 1, DIAMOND + ":10"),
            Commodity(501, 5, 30, "Gold Pouch", "coin", GOLD + ":200", -1, DIAMOND + ":5"),
            Commodity(502, 5, 20, "Gold Sack", "banknote", GOLD + ":500", -1, DIAMOND + ":12"),
            Commodity(503, 5, 20, "Sun Sack", "sun", SUN + ":150", -1, DIAMOND + ":6"));
        // The chest sold as commodity 406 is map item 10601, and its ExData names the output row
        // 100000003 registered next. That chain is what the details form follows to its list of
        // goods.
        _bed.F.Tables.Resource("MapItemConfig",
            new TableMapItemConfig { Id = 10601, AssetPath = "Art/common/chest", CapsuleIcon = "Art/common/chest", MapItemClassification = 5, MapItemOpType = "4", ExData = "100000003" },
            new TableMapItemConfig { Id = 10001, AssetPath = "Art/food/tomato", CapsuleIcon = "Art/food/tomato" },
            new TableMapItemConfig { Id = 10101, AssetPath = "Art/field/sheaf", CapsuleIcon = "Art/field/sheaf" });
        _bed.F.Tables.Resource("OutputConfig", new TableOutputConfig { Id = 100000003, ItemConfig = "10001:50#10001:30,10101:100" });
        ServerUser.Instance.Init();
        ServerShop.Instance.Init();
        ServerPowerShop.Instance.Init();
        ServerUserLevelAward.Instance.Init();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Builds a visible commodity row. Discount 100 leaves the price as listed: the basket at 30
    /// gold really takes 30. A limit of -1 stands for no limit, and a price of "0" goes with a
    /// commodity paid by video.
    /// </summary>
    private static TableShopCommodity Commodity(int id, int page, int sort, string name, string sprite, string award, int limit, string price, bool isAds = false)
        => new() { Id = id, ShopPageId = page, Sort = sort, CommodityName = name, IconAtlasName = "ConfigShopAtlas", IconSpriteName = sprite,
                   Award = award, LimitNum = limit, Price = price, Discount = 100, IsShow = 1, IsAds = isAds, CommodityType = 4 };

    /// <summary>
    /// Shows the form and returns its component from the UI cache. The form may already be inactive
    /// on return, as the level-award form is when no award is left. A wrong T is not caught here:
    /// the null-forgiving operator lets a null through to the first use in the test.
    /// </summary>
    private T Open<T>(UIDefine id, object? param = null) where T : Component
    {
        UIManager.ShowUI(id, param);
        // Past the opening animation, so that taps land where the buttons rest.
        Frames(40);
        return _bed.F.Manager.UICache[(int)id].GetComponent<T>()!;
    }

    private void Frames(int n) => _bed.Frames(n);

    /// <summary>
    /// Taps the screen point of the target instead of calling its handler, so layout and raycasts
    /// take part. A missing or hidden target fails with the step's name. Interactable is
    /// deliberately not required, since several tests tap a dimmed button to see that nothing
    /// happens.
    /// </summary>
    private void Click(Component? target, string step)
    {
        Assert.True(target != null, step + ": nothing to click");
        Assert.True(target!.GameObject.ActiveInHierarchy, step + ": " + target.Name + " is not shown");
        _bed.F.Click(_bed.F.ScreenOf(target));
    }

    private static int Owned(int id) => EconomyFormBed.Owned(id);

    /// <summary>
    /// The order is sun, gold, diamond, power; the tuples in the assertions below read in that
    /// order.
    /// </summary>
    private static (int, int, int, int) Wallet() => (Owned(SUN), Owned(GOLD), Owned(DIAMOND), Owned(POWER));

    /// <summary>
    /// Sets whether a video finishes, for the length of one action. The ad service is reached
    /// through a static, so the former value is put back in a finally block even when an assertion
    /// inside the action throws.
    /// </summary>
    private void WithVideo(bool completes, Action act)
    {
        var atOnce = AdsManager.Service.CompleteAtOnce;
        AdsManager.Service.CompleteAtOnce = completes;
        try { act(); }
        finally { AdsManager.Service.CompleteAtOnce = atOnce; }
    }

    // ---- level awards ----

    [Theory]
    [InlineData(1, "1/4", 0.25f, false)]
    [InlineData(3, "3/4", 0.75f, false)]
    [InlineData(4, "4/4", 1f, true)]
    [InlineData(7, "4/4", 1f, true)]
    public void The_level_award_shows_its_bar_and_is_live_only_from_its_level(int level, string progress, float fraction, bool live)
    {
        // The level is set before opening, so the form draws with it. Above the award's level the
        // progress is capped: level 7 still reads "4/4" with a full bar, not "7/4".
        Data.User.Level = level;
        var form = Open<UserLevelAwardPanel>(UIDefine.UserLevelAward);
        Assert.Equal("Lv.4 Reward", form.currentLevelText!.Value);
        Assert.Equal("Next Lv.6", form.nextLevelText!.Value);
        Assert.Equal(progress, form.levelProgressText!.Value);
        // The last argument is a number of decimals: the widths are compared after rounding to one
        // decimal, so float noise in the layout does not fail the test.
        Assert.Equal(fraction * UserLevelAwardPanel.ProgressWidth, form.levelProgress!.SizeDelta.X, 1);
        Assert.Equal(live, form.receiveButton!.Interactable);
    }

    [Fact]
    public void A_level_award_cannot_be_received_below_its_level_and_is_received_once_at_it()
    {
        Data.User.Level = 3;
        var form = Open<UserLevelAwardPanel>(UIDefine.UserLevelAward);
        Click(form.receiveButton, "tap the dimmed receive button");
        // The same refusal is asked of the server directly, so the rule holds without the dimmed
        // button. The current award must stay at 1 afterwards.
        Assert.False(ServerUserLevelAward.Instance.ReceiveLevelAward(1));
        Assert.Equal((0, 0), (Owned(GOLD), Owned(DIAMOND)));
        Assert.Equal(1, UserLevelAwardData.Instance.currentAwardId);

        // Writing the level does not redraw the form by itself here, so the test activates its
        // logic again and lets it settle before tapping.
        Data.User.Level = 6;
        form.OnLogicActive(true);
        Frames(30);
        Click(form.receiveButton, "receive at the award's level");
        Assert.Equal((50, 1), (Owned(GOLD), Owned(DIAMOND)));
        // After the receipt the form already shows the following award, level 6 with 9 next, and
        // only then closes by itself within the 60 frames.
        Assert.Equal("Lv.6 Reward", form.currentLevelText!.Value);
        Assert.Equal("Next Lv.9", form.nextLevelText!.Value);
        Assert.False(ServerUserLevelAward.Instance.ReceiveLevelAward(1));
        Assert.Equal(50, Owned(GOLD));
        Frames(60);
        Assert.False(form.GameObject.ActiveSelf);

        // The two remaining awards are taken through the server, each once its level is reached.
        // With none left, opening the form must leave it inactive.
        ServerUserLevelAward.Instance.ReceiveLevelAward(2);
        Data.User.Level = 9;
        ServerUserLevelAward.Instance.ReceiveLevelAward(3);
        form = Open<UserLevelAwardPanel>(UIDefine.UserLevelAward);
        Assert.False(form.GameObject.ActiveSelf);
    }

    // ---- power shop ----

    private PowerShopItem[] ShownCards(PowerShopPanel form) => form.powerShopItemList.Where(c => c.GameObject.ActiveSelf).ToArray();

    [Fact]
    public void The_power_shop_lists_by_sort_then_id_with_a_locked_card_last_and_labels_its_prices()
    {
        var form = Open<PowerShopPanel>(PowerShop);
        var cards = ShownCards(form);
        // Higher Sort comes first and equal Sort falls back to the lower id: the pack (9), then
        // video 1 and crate 3 (both 5). The null id is the locked filler card at the end.
        Assert.Equal(new int?[] { 2, 1, 3, null }, cards.Select(c => c.commodityId));
        Assert.True(cards[3].lockContainer!.ActiveSelf);
        Assert.False(cards[3].unLockContianer!.ActiveSelf);
        Assert.Equal("Free x3", cards[1].adsBuyCountText!.Value);
        Assert.Equal("2", cards[0].priceCountText!.Value);
        Assert.False(cards[0].buyButton!.Interactable);
        Assert.Equal(1f, cards[0].priceCountText!.Color.R);
        Assert.True(cards[0].priceCountText!.Color.G < 0.5f, "a price not owned is red");

        // The cards are not reopened or redrawn by the test: gaining diamonds alone must enable
        // the button and turn the price from red to white.
        ServerItemTool.Instance.AcquireItem(DIAMOND, 5);
        Assert.True(cards[0].buyButton!.Interactable);
        Assert.Equal(Color.White, cards[0].priceCountText!.Color);
        // The crate shows and checks its first pair; the gold of its second is still needed.
        Assert.True(cards[2].buyButton!.Interactable);
        // The crate costs 5 diamonds and 10 gold. Had the purchase taken the first pair before
        // checking the second, the wallet would show 0 diamonds here instead of 5.
        Click(cards[2].buyButton, "buy the crate without its gold");
        Assert.Equal((0, 0, 5, 0), Wallet());
    }

    [Fact]
    public void Power_shop_purchases_charge_once_count_for_the_day_and_start_afresh_the_next_day()
    {
        // Ten diamonds outlast the pack's limit of 2 at 2 diamonds each: 10, 8, 6. The third
        // attempt therefore fails on the daily limit and not for want of diamonds.
        ServerItemTool.Instance.AcquireItem(DIAMOND, 10);
        var form = Open<PowerShopPanel>(PowerShop);
        var pack = ShownCards(form)[0];
        Click(pack.buyButton, "buy the pack");
        Assert.Equal((0, 0, 8, 20), Wallet());
        // This is checked before the second purchase, because Single demands exactly one recorded
        // opening. The award effect is a recording form in this bed, so its parameter can be read
        // back.
        var effect = (AwardEffectPanelData)Assert.Single(RecordingForm.Openings).Param!;
        Assert.True(effect.isAfterServer);
        Assert.Equal(new[] { (POWER, 20) }, effect.awardEffectDataList.Select(a => (a.cfgId, a.awardCount)));
        Click(pack.buyButton, "buy the pack again");
        Assert.Equal((0, 0, 6, 40), Wallet());
        Assert.False(pack.buyButton!.Interactable);
        Assert.False(ServerPowerShop.Instance.BuyCommodity(2));
        Assert.Equal((0, 0, 6, 40), Wallet());
        // The hidden row costs nothing and has no limit, so only its IsShow of 0 is left to refuse
        // it.
        Assert.False(ServerPowerShop.Instance.BuyCommodity(4));

        var video = ShownCards(form)[1];
        // A skipped video must neither award nor count. The completed one adds 10 power to the 40
        // from the two packs, takes no diamonds and lowers the label from 3 to 2.
        WithVideo(false, () => Click(video.adsBuyButton, "skip the video"));
        Assert.Equal(40, Owned(POWER));
        WithVideo(true, () => Click(video.adsBuyButton, "watch the video"));
        Assert.Equal((6, 50), (Owned(DIAMOND), Owned(POWER)));
        Assert.Equal("Free x2", video.adsBuyCountText!.Value);
        Assert.Equal(1, Engine.PlayerPrefs.HasKey("localize_power_shop_key_20240510") ? 1 : 0);

        // Moving the clock is not enough: the test asks the server to notice the new day, then
        // activates the form's logic again so the cards draw the cleared counts. The cards are
        // fetched anew for the same reason.
        _bed.Now = _bed.Now.AddDays(1);
        ServerPowerShop.Instance.CheckDateChange();
        Assert.Equal(0, PowerShopData.Instance.GetCommodityBuyCount(2));
        form.OnLogicActive(true);
        Assert.True(ShownCards(form)[0].buyButton!.Interactable);
        Assert.Equal("Free x3", ShownCards(form)[1].adsBuyCountText!.Value);
        Assert.True(ServerPowerShop.Instance.BuyCommodity(2));
        Assert.Equal(1, PowerShopData.Instance.GetCommodityBuyCount(2));
    }

    // ---- shop ----

    private static ShopCommodityItem[] RealCards(ShopPanel form) => form._commodityListLayer!._commodityList.Where(c => !c._isEmpty).ToArray();

    /// <summary>
    /// Finds the toggle by page and taps it; the two frames let the page switch before the cards
    /// are read. Cards fetched before a switch should not be reused after it, so the tests call
    /// RealCards again.
    /// </summary>
    private void Tab(ShopPanel form, ShopPageEnum page)
    {
        Click(form._pageLayer!._page2ToggleDic[page], "tap the " + page + " tab");
        Frames(2);
    }

    [Fact]
    public void The_shop_opens_on_the_page_asked_and_tabs_switch_pages_and_strips()
    {
        // No parameter is passed, so this also fixes the default page, Video. Further down the
        // form is opened with a showPage and must start there instead.
        var form = Open<ShopPanel>(UIDefine.ShopPanel);
        Assert.Equal(ShopPageEnum.Video, form.curPage);
        Assert.True(form._videoTitleLayer!.GameObject.ActiveSelf);
        Assert.False(form._specialsTitleLayer!.GameObject.ActiveSelf);
        Assert.Equal("Next Refresh Time 05:00", form._videoTitleLayer._refreshText!.Value);
        var video = Assert.Single(RealCards(form));
        Assert.Equal("Sun Bundle", video._nameText!.Value);
        Assert.True(video._videoButton!.GameObject.ActiveSelf);
        Assert.False(video._buyButton!.GameObject.ActiveSelf);
        // The colon in this label is the full-width character; an ASCII colon would not match.
        Assert.Equal("Surplus：2", video._surplusCountText!.Value);
        // The page has one commodity but the list holds four cards: the other three are empty
        // fillers, which RealCards leaves out.
        Assert.Equal(4, form._commodityListLayer!._commodityList.Count);

        Tab(form, ShopPageEnum.Specials);
        Assert.True(form._specialsTitleLayer.GameObject.ActiveSelf);
        Assert.False(form._videoTitleLayer.GameObject.ActiveSelf);
        Assert.Equal("Next auto refresh 20:00", form._specialsTitleLayer._refreshText!.Value);
        Assert.Equal("10", form._specialsTitleLayer._countText!.Value);
        var specials = RealCards(form);
        Assert.Equal(new[] { "Tomato Basket", "Treasure Chest" }, specials.Select(c => c._nameText!.Value));
        // A currency award is written "+1" and has no details button, while the chest, a map item
        // with an output of its own, is written "x1" and offers one.
        Assert.Equal(("+1", false), (specials[0]._countText!.Value, specials[0]._detailsButton!.GameObject.ActiveSelf));
        Assert.Equal(("x1", true), (specials[1]._countText!.Value, specials[1]._detailsButton!.GameObject.ActiveSelf));

        Tab(form, ShopPageEnum.Diamond);
        Assert.Equal(3, RealCards(form).Length);
        Assert.False(RealCards(form)[0]._surplusCountText!.Color.A > 0, "no limit: the remaining count is invisible");
        Click(form._plusButton, "tap the diamond plus");
        Frames(2);
        Assert.Equal(ShopPageEnum.Video, form.curPage);

        Click(form._closeButton, "close the shop");
        Frames(40);
        Assert.False(form.GameObject.ActiveSelf);
        form = Open<ShopPanel>(UIDefine.ShopPanel, new ShopPanelData { showPage = ShopPageEnum.Energy });
        Assert.Equal(ShopPageEnum.Energy, form.curPage);
        Assert.Equal("Energy Pack", Assert.Single(RealCards(form))._nameText!.Value);
    }

    private void Seconds(int n) => _bed.Seconds(n);

    [Fact]
    public void The_specials_strip_and_a_flash_sale_card_follow_the_clock_while_the_shop_stands_open()
    {
        // The basket on a flash sale of 90 seconds; the page restocks at 08:00, twenty hours away.
        var row = TableManager.GetShopCommodityByID(401)!;
        (row.Discount, row.DiscountDuration) = (80, 90);
        // The row is edited in place before the sale is enabled, so the sale runs with the 90
        // seconds just set and the card starts at "01:30".
        ServerShop.Instance.EnableFlashSale(401);
        var form = Open<ShopPanel>(UIDefine.ShopPanel, new ShopPanelData { showPage = ShopPageEnum.Specials });
        var basket = RealCards(form)[0];
        var strip = form._specialsTitleLayer!._refreshText!;
        // The strip shows hours and minutes (the minute changes past its first second), the card minutes and seconds.
        (int At, string Refresh, string Limit)[] clock =
        {
            (0, "20:00", "01:30"), (1, "19:59", "01:29"), (59, "19:59", "00:31"), (60, "19:59", "00:30"), (61, "19:58", "00:29"),
            (89, "19:58", "00:01"),
        };
        // The times in the list count from the opening, so each pass advances the clock only by
        // the difference: 0, 1, 58, 1, 1 and 28 seconds. The strip drops the seconds: at 60 s,
        // 19:59:00 is left and reads "19:59"; at 61 s, 19:58:59 is left and reads "19:58". The
        // last row stops one second before the sale runs out.
        var at = 0;
        foreach (var (when, refresh, limit) in clock)
        {
            Seconds(when - at);
            at = when;
            Assert.Equal(("Next auto refresh " + refresh, "Time limit " + limit), (strip.Value, basket._timeLimitText!.Value));
        }

        // Up to the restock: the next one is a day on.
        _bed.Now = new DateTime(2024, 5, 11, 7, 59, 59, DateTimeKind.Local);
        // This lands exactly on 08:00, where the strip must count to the next day's restock and
        // read "24:00", not "00:00". One second later 23:59:59 is left, shown as "23:59".
        Seconds(1);
        Assert.Equal("Next auto refresh 24:00", strip.Value);
        Seconds(1);
        Assert.Equal("Next auto refresh 23:59", strip.Value);
    }

    [Fact]
    public void A_shop_purchase_charges_once_closes_the_shop_and_a_refused_one_charges_nothing()
    {
        var form = Open<ShopPanel>(UIDefine.ShopPanel, new ShopPanelData { showPage = ShopPageEnum.Specials });
        var basket = RealCards(form)[0];
        Click(basket._buyButton, "buy without gold");
        Assert.Equal((0, 0, 0, 0), Wallet());
        Assert.True(form.GameObject.ActiveSelf);
        Assert.Empty(RecordingForm.Openings);

        // The basket costs 30 gold and itself awards 1, so each purchase takes 29 net: 70 becomes
        // 41 and then 12. A double charge or a missing award would show in these sums.
        ServerItemTool.Instance.AcquireItem(GOLD, 70);
        Click(basket._buyButton, "buy the basket");
        Assert.Equal((0, 41, 0, 0), Wallet());
        Assert.Equal("Surplus：1", basket._surplusCountText!.Value);
        Assert.True(Assert.Single(RecordingForm.Openings).Param is AwardEffectPanelData { isAfterServer: true });
        Assert.True(form._mask!.ActiveSelf);
        // A purchase closes the shop once its animation has run, so the form has to be opened
        // again for each further purchase, and the cards fetched again with it.
        Frames(40);
        Assert.False(form.GameObject.ActiveSelf);

        form = Open<ShopPanel>(UIDefine.ShopPanel, new ShopPanelData { showPage = ShopPageEnum.Specials });
        basket = RealCards(form)[0];
        Click(basket._buyButton, "buy the last basket");
        Frames(40);
        Assert.Equal(12, Owned(GOLD));
        form = Open<ShopPanel>(UIDefine.ShopPanel, new ShopPanelData { showPage = ShopPageEnum.Specials });
        basket = RealCards(form)[0];
        // With the limit of 2 used up, the card swaps its unlocked content for the lock, and the
        // button is both dead and drawn as disabled.
        Assert.True(basket._lockContainer!.ActiveSelf);
        Assert.False(basket._unlockContainer!.ActiveSelf);
        Assert.False(basket._buyButton!.Interactable);
        Assert.True(basket._buyButton.Transform.Find("Disable")!.GameObject.ActiveSelf);
        Assert.False(ServerShop.Instance.BuyCommodity(4, 401));
        Assert.Equal(12, Owned(GOLD));
    }

    [Fact]
    public void A_paid_restock_charges_once_and_refills_while_a_refused_one_charges_nothing()
    {
        var form = Open<ShopPanel>(UIDefine.ShopPanel, new ShopPanelData { showPage = ShopPageEnum.Specials });
        Click(form._specialsTitleLayer!._refreshButton, "restock without diamonds");
        Assert.Equal((0, 0, 0, 0), Wallet());

        // Sixty gold covers both baskets at 29 net each: 60, 31, 2. Buying through the server
        // sells the card out without a tap; the lock checked after reopening proves that both
        // purchases went through.
        ServerItemTool.Instance.AcquireItem(GOLD, 60);
        ServerShop.Instance.BuyCommodity(4, 401);
        ServerShop.Instance.BuyCommodity(4, 401);
        Frames(40);
        form = Open<ShopPanel>(UIDefine.ShopPanel, new ShopPanelData { showPage = ShopPageEnum.Specials });
        Assert.True(RealCards(form)[0]._lockContainer!.ActiveSelf);
        ServerItemTool.Instance.AcquireItem(DIAMOND, 15);
        // The restock costs 10 of the 15 diamonds, unlocks the basket and brings its count back to
        // 2. The 5 left are too few for another, so the last tap must change nothing.
        Click(form._specialsTitleLayer!._refreshButton, "restock for 10 diamonds");
        Assert.Equal(5, Owned(DIAMOND));
        Assert.False(RealCards(form)[0]._lockContainer!.ActiveSelf);
        Assert.Equal("Surplus：2", RealCards(form)[0]._surplusCountText!.Value);
        Click(form._specialsTitleLayer._refreshButton, "restock with too few diamonds");
        Assert.Equal(5, Owned(DIAMOND));
    }

    [Fact]
    public void A_video_commodity_is_bought_only_after_a_completed_video()
    {
        var form = Open<ShopPanel>(UIDefine.ShopPanel);
        var video = RealCards(form)[0];
        // Skipping must leave the shop open and the card usable, because the same button is tapped
        // again right after; only the completed video pays the 30 sun.
        WithVideo(false, () => Click(video._videoButton, "skip the video"));
        Assert.Equal(0, Owned(SUN));
        Assert.True(form.GameObject.ActiveSelf);
        WithVideo(true, () => Click(video._videoButton, "watch the video"));
        Assert.Equal(30, Owned(SUN));
    }

    [Fact]
    public void The_chest_details_list_every_good_of_its_output_repeats_kept()
    {
        var form = Open<ShopPanel>(UIDefine.ShopPanel, new ShopPanelData { showPage = ShopPageEnum.Specials });
        var chest = RealCards(form)[1];
        Click(chest._detailsButton, "open the chest details");
        Frames(5);
        // The tap opened this form, not Open, so it is read straight from the UI cache after a few
        // frames.
        var details = _bed.F.Manager.UICache[(int)UIDefine.ShopDetailsPanel].GetComponent<ShopDetailsPanel>()!;
        // The output "10001:50#10001:30,10101:100" is split at both separators and only the ids
        // are kept, in order. The repeated 10001 stays, so there are three item cards, not two.
        Assert.Equal(new[] { 10001, 10001, 10101 }, details._goodIdList);
        Assert.Equal(3, details._goodsItemList.Count);
        Click(details._okButton, "close the details");
        // No frames are stepped after the tap: closing hides the form at once and empties its item
        // list, so a later opening does not start with old goods.
        Assert.False(details.GameObject.ActiveSelf);
        Assert.Empty(details._goodsItemList);
    }
}
