/*
 * Checks the shop's restock times, purchases, paid refreshes and flash sales on a small planted
 * table and a clock set by hand. The constructor plants the rows and sets 04:00, then Start loads
 * or creates the saved record; a test that needs an older record writes it to the store before
 * calling Start. Purchases go through ServerShop, while ShopData holds what the player is shown,
 * so tests look at both and at the saved text. Moving the clock restocks nothing by itself:
 * PerSecond has to run the check afterwards.
 */
using Engine;
using GameData.Data;
using GameEvent.DataEvent;
using GameServer;
using GameTable;

namespace Game.Tests.ServerModules;

public sealed class ShopTests : ServerModulesFixture
{
    // Page 1 restocks daily at 05:00; page 2 every hour; page 3 never (paid refresh priced, but refused);
    // page 4 restocks at 05:00 and may be refreshed for 10 diamonds.
    private static readonly TableShopPage[] Pages =
    [
        new() { Id = 1, IsRefresh = true, RefreshTime = 5, RefreshInterval = 0, RefreshPrice = "0" },
        new() { Id = 2, IsRefresh = true, RefreshTime = -1, RefreshInterval = 3600, RefreshPrice = "0" },
        new() { Id = 3, IsRefresh = false, RefreshTime = -1, RefreshInterval = 0, RefreshPrice = "71000003:5" },
        new() { Id = 4, IsRefresh = true, RefreshTime = 5, RefreshInterval = 86400, RefreshPrice = "71000003:10" },
    ];

    public ShopTests()
    {
        // One hour before the 05:00 restock of pages 1 and 4. It must be set before Start, which
        // works out the first restock times from the current clock.
        SetLocalNow(new DateTime(2024, 5, 10, 4, 0, 0));
        Rows(ref TableManager.gShopPageArray, TableManager.gShopPageDict, r => r.Id, Pages);
        Rows(ref TableManager.gShopCommodityArray, TableManager.gShopCommodityDict, r => r.Id,
            Commodity(11, 1, limit: 2, price: "71000002:25", award: "71000003:1"),
            Commodity(12, 1, limit: -1, price: "71000002:7", award: "71000003:1"),
            Commodity(21, 2, limit: 1, price: "0", award: "71000001:3"),
            Commodity(22, 2, limit: 1, price: "71000002:100", award: "71000001:3", isAds: true),
            Commodity(31, 3, limit: 2, price: "0", award: "1001:2,71000002:40"),
            Commodity(41, 4, limit: 1, price: "71000003:2,71000002:5", award: "71000001:1", discount: 50, duration: 60),
            Commodity(42, 4, limit: 1, price: "0", award: "71000001:1", isShow: 2));
    }

    /// <summary>
    /// Prices and awards are lists of id:count pairs, so "71000003:2,71000002:5" costs 2 diamonds
    /// and 5 gold together, and "0" means free. The defaults give a visible row without video or
    /// discount.
    /// </summary>
    private static TableShopCommodity Commodity(int id, int page, int limit, string price, string award,
        bool isAds = false, int discount = 100, int duration = 0, int isShow = 1)
        => new() { Id = id, ShopPageId = page, LimitNum = limit, Price = price, Award = award, IsAds = isAds,
                   Discount = discount, DiscountDuration = duration, IsShow = isShow, CommodityName = "c" + id };

    private static ServerShop Start()
    {
        ServerShop.Instance.Init();
        return ServerShop.Instance;
    }

    /// <summary>
    /// Columns are restock hour, interval in seconds, current hour, expected time and reason. In
    /// the four-hour row the steps from 05:00 are 09:00, 13:00 and 17:00, and 17:00 is the first
    /// one after 14:00. In the modulo row 29 becomes 5.
    /// </summary>
    public static TheoryData<int, int, int, string, string> NextRestocks => new()
    {
        { 5, 0, 4, "2024-05-10 05:00", "before the hour: today" },
        { 5, 0, 5, "2024-05-11 05:00", "at the hour: tomorrow" },
        { 5, 0, 6, "2024-05-11 05:00", "after the hour: tomorrow" },
        { 29, 0, 4, "2024-05-10 05:00", "the hour is taken modulo 24" },
        { 5, 86400, 6, "2024-05-11 05:00", "a day's interval" },
        { 5, 3600 * 4, 14, "2024-05-10 17:00", "a shorter interval steps on until the time lies ahead" },
        { -1, 3600, 14, "2024-05-10 15:00", "interval only" },
    };

    [Theory]
    [MemberData(nameof(NextRestocks))]
    public void The_next_restock_lies_ahead(int hour, int interval, int nowHour, string expected, string why)
    {
        var now = SystemSeconds(new DateTime(2024, 5, 10, nowHour, 0, 0));
        var row = new TableShopPage { IsRefresh = true, RefreshTime = hour, RefreshInterval = interval };
        Assert.True(SystemSeconds(DateTime.Parse(expected)) == ServerShop.ComputeNextRefreshTime(row, now, 0), why);
    }

    // The failing write is the shop record's or the account's: in either case
    // the purchase fails whole, the model shows what the store holds, and a retry then succeeds.
    [Theory]
    [InlineData(ServerShop.LOCALIZE_SHOP_KEY)]
    [InlineData(GameServer.User.ServerUser.USER_LOCALIZE_KEY)]
    public void A_purchase_whose_save_fails_spends_nothing_and_counts_nothing(string failingKey)
    {
        var shop = Start();
        Grant(GOLD, 100);
        var before = Snapshot();
        // Only the write under this one key throws, so the other record's write may already have
        // been made when the purchase fails. The comparison below therefore needs the whole
        // transaction undone, not just the failing write.
        Store.Fails = key => key == failingKey;
        Assert.Throws<StoreWriteException>(() => shop.BuyCommodity(1, 11));
        Store.Fails = _ => false;

        // The store, the model and the saved account are checked separately, since any of them
        // could keep the 25 gold charge while the others were put back.
        Assert.Equal(before, Snapshot());
        Assert.Equal(100, Owned(GOLD));
        Assert.Equal(100, RecordJson.Load<UserData>(GameServer.User.ServerUser.USER_LOCALIZE_KEY)!.Gold);
        // The failed attempt did not use up the limit of two.
        Assert.True(shop.BuyCommodity(1, 11));
        Assert.True(shop.BuyCommodity(1, 11));
        Assert.False(shop.BuyCommodity(1, 11));
        Assert.Equal(50, Owned(GOLD));
    }

    /// <summary>
    /// Joins the raw saved text of the account, the shop and the fly boxes. A key with no record
    /// adds an empty part, so a record that a failed purchase left behind also changes the result.
    /// </summary>
    private string Snapshot() => string.Join("|", new[] { GameServer.User.ServerUser.USER_LOCALIZE_KEY, ServerShop.LOCALIZE_SHOP_KEY, ServerFlyBox.PLAYER_PREFS_FLY_BOX_KEY }
        .Select(k => Engine.PlayerPrefs.GetString(k)));

    [Fact]
    public void A_new_record_holds_every_page_with_its_first_restock_and_is_written_at_once()
    {
        var shop = Start();
        // Pages 1 and 2 reach 05:00 by different routes: page 1 by its fixed hour, page 2 by
        // adding 3600 seconds to 04:00. Page 3 never restocks and keeps 0.
        Assert.Equal(SystemSeconds(new DateTime(2024, 5, 10, 5, 0, 0)), shop.GetNextRefreshTime(1));
        Assert.Equal(SystemSeconds(new DateTime(2024, 5, 10, 5, 0, 0)), shop.GetNextRefreshTime(2));
        Assert.Equal(0, shop.GetNextRefreshTime(3));
        Assert.Contains("\"3\":{\"id\":3,\"nextRefreshTime\":0,\"commoditySaveDataDic\":{}}", Engine.PlayerPrefs.GetString(ServerShop.LOCALIZE_SHOP_KEY));
    }

    [Fact]
    public void A_page_added_to_the_table_after_the_record_was_made_gets_its_entry()
    {
        // The saved record knows page 1 only, while the table has four pages. Buying from page 2
        // works only if loading has added the missing entries.
        Engine.PlayerPrefs.SetString(ServerShop.LOCALIZE_SHOP_KEY, """{"pageSaveDataDic":{"1":{"id":1,"nextRefreshTime":0,"commoditySaveDataDic":{}}}}""");
        var shop = Start();
        Grant(GOLD, 7);
        Assert.True(shop.BuyCommodity(1, 12));
        Assert.True(shop.BuyCommodity(2, 21));
        Assert.Contains("\"4\":{\"id\":4", Engine.PlayerPrefs.GetString(ServerShop.LOCALIZE_SHOP_KEY));
    }

    [Fact]
    public void A_limited_commodity_sells_its_limit_then_again_after_the_restock_at_the_hour()
    {
        var shop = Start();
        var changes = Listen<ShopDataEvent>(ShopDataEventEnum.DATA_CHANGE);
        Grant(GOLD, 100);

        Assert.True(shop.BuyCommodity(1, 11));
        Assert.True(shop.BuyCommodity(1, 11));
        Assert.False(shop.BuyCommodity(1, 11));
        Assert.Equal(50, Owned(GOLD));
        Assert.Equal(2, Owned(DIAMOND));
        ShopData.Instance.GetCommodityData(11, out var shown);
        // The shown limit is what is left to buy: 2 allowed minus 2 bought.
        Assert.Equal(0, shown.limitNum);

        // PerSecond does not move the local clock, so this check still sees 04:59:59 and leaves
        // the page sold out. At 05:00:00 exactly the restock is due, and the next one moves to the
        // following day.
        SetLocalNow(new DateTime(2024, 5, 10, 4, 59, 59));
        PerSecond();
        Assert.False(shop.BuyCommodity(1, 11));

        SetLocalNow(new DateTime(2024, 5, 10, 5, 0, 0));
        PerSecond();
        Assert.Contains(changes, c => c.pageId == 1);
        ShopData.Instance.GetCommodityData(11, out shown);
        Assert.Equal(2, shown.limitNum);
        Assert.True(shop.BuyCommodity(1, 11));
        Assert.Equal(SystemSeconds(new DateTime(2024, 5, 11, 5, 0, 0)), shop.GetNextRefreshTime(1));
    }

    [Fact]
    public void An_interval_page_restocks_an_hour_after_its_last_restock_also_after_a_closed_game()
    {
        var shop = Start();
        Assert.True(shop.BuyCommodity(2, 21));
        Assert.False(shop.BuyCommodity(2, 21));

        // The game was closed for a day: the first check after the start restocks once.
        AdvanceClock(TimeSpan.FromDays(1));
        // Dropping both singletons while keeping the store imitates a restart: the new server
        // knows only what was saved, including the used-up limit.
        Game.Tests.Server.Singletons.Reset<ServerShop>();
        Game.Tests.Server.Singletons.Reset<ShopData>();
        shop = Start();
        // Loading does not restock, even a day late; the first per-second check does.
        Assert.False(shop.BuyCommodity(2, 21));
        PerSecond();
        Assert.True(shop.BuyCommodity(2, 21));
        Assert.Equal(SystemSeconds(LocalNow.AddHours(1)), shop.GetNextRefreshTime(2));

        // The next restock now lies an hour ahead and the clock has not moved, so a second check
        // must leave the sold-out row alone.
        PerSecond();
        Assert.False(shop.BuyCommodity(2, 21));
    }

    /// <summary>
    /// For a row with limit -1 the restock writes a count of -1, and the next buy raises it to 0.
    /// The shown limit stays -1 throughout, so the saved count must not be read as purchases made.
    /// </summary>
    [Fact]
    public void An_unlimited_commodity_saves_minus_1_after_a_restock_and_0_after_its_next_buy()
    {
        var shop = Start();
        Grant(GOLD, 14);
        Assert.True(shop.BuyCommodity(1, 12));
        SetLocalNow(new DateTime(2024, 5, 10, 6, 0, 0));
        PerSecond();
        Assert.Contains("\"12\":{\"id\":12,\"buyCount\":-1", Engine.PlayerPrefs.GetString(ServerShop.LOCALIZE_SHOP_KEY));
        Assert.True(shop.BuyCommodity(1, 12));
        Assert.Contains("\"12\":{\"id\":12,\"buyCount\":0", Engine.PlayerPrefs.GetString(ServerShop.LOCALIZE_SHOP_KEY));
        ShopData.Instance.GetCommodityData(12, out var shown);
        Assert.Equal(-1, shown.limitNum);
    }

    [Fact]
    public void Free_and_video_rows_are_granted_without_any_price_and_a_short_price_is_refused()
    {
        var shop = Start();
        // Row 22 is priced at 100 gold but marked as a video row, and the player owns no gold, so
        // the sale shows that the price is not asked for.
        Assert.True(shop.BuyCommodity(2, 22));
        Assert.Equal(3, Owned(SUN));

        Grant(GOLD, 4);
        Assert.False(shop.BuyCommodity(1, 11));
        Assert.Equal(4, Owned(GOLD));
        Assert.False(shop.BuyCommodity(2, 11));
    }

    [Fact]
    public void A_purchase_pays_grants_and_records_in_one_transaction_with_map_items_in_one_box()
    {
        var shop = Start();
        var bought = Listen<ShopDataEvent>(ShopDataEventEnum.BUY_COMMODITY);

        // ScopesOf gives the transaction numbers of the writes made inside the call. A single
        // number other than 0 means that payment, award and count stand or fall together.
        var scopes = Store.ScopesOf(() => Assert.True(shop.BuyCommodity(3, 31)));

        Assert.Single(scopes);
        Assert.DoesNotContain(0, scopes);
        Assert.Equal([MAP_ITEM, MAP_ITEM], Assert.Single(ServerFlyBox.Instance.GetAllLocalizeFlyBoxData()).itemList);
        Assert.Equal(40, Owned(GOLD));
        Assert.Equal(31, Assert.Single(bought).id);

        // A page that never restocks sells its limit once in all and refuses a paid refresh without charging.
        Assert.True(shop.BuyCommodity(3, 31));
        Assert.False(shop.BuyCommodity(3, 31));
        // The player can afford the 5 diamonds, so the refusal comes from the page's refresh
        // setting and not from a short balance.
        Grant(DIAMOND, 5);
        Assert.False(shop.ResetShopPage(3));
        Assert.Equal(5, Owned(DIAMOND));
    }

    [Fact]
    public void A_paid_refresh_checks_its_price_then_restocks_the_page()
    {
        var shop = Start();
        Grant(DIAMOND, 2);
        Grant(GOLD, 5);
        Assert.True(shop.BuyCommodity(4, 41));
        Assert.False(shop.BuyCommodity(4, 41));

        // Nine diamonds are one short of the price of 10, and the refused attempt must leave all
        // nine.
        Grant(DIAMOND, 9);
        Assert.False(shop.ResetShopPage(4));
        Assert.Equal(9, Owned(DIAMOND));
        Assert.False(shop.ResetShopPage(1));

        Grant(DIAMOND, 1);
        Assert.True(shop.ResetShopPage(4));
        Assert.Equal(0, Owned(DIAMOND));
        // It is still 04:00, so the paid refresh restores the limit but the next restock remains
        // today at 05:00.
        Assert.Equal(SystemSeconds(new DateTime(2024, 5, 10, 5, 0, 0)), shop.GetNextRefreshTime(4));
        ShopData.Instance.GetCommodityData(41, out var shown);
        Assert.Equal(1, shown.limitNum);
    }

    [Fact]
    public void A_flash_sale_charges_the_shown_price_but_tests_the_undiscounted_one_and_ends_on_its_countdown()
    {
        var shop = Start();
        shop.EnableFlashSale(41);
        ShopData.Instance.GetCommodityData(41, out var shown);
        Assert.True(shown.isFlashSale);
        // The model shows the last price pair only: 5 gold at 50 percent is 2.5, shown as 2.
        Assert.Equal((2, 5), (shown.price, shown.originalPrice));

        // Four gold would cover the discounted 2 but not the full 5, so the purchase is refused.
        // With 5 gold it passes and charges 1 diamond and 2 gold, leaving 1 and 3.
        Grant(DIAMOND, 2);
        Grant(GOLD, 4);
        Assert.False(shop.BuyCommodity(4, 41));
        Grant(GOLD, 1);
        Assert.True(shop.BuyCommodity(4, 41));
        Assert.Equal((1, 3), (Owned(DIAMOND), Owned(GOLD)));

        var ended = Listen<ShopDataEvent>(ShopDataEventEnum.DISABLE_FLASH_SALE);
        // The sale's countdown runs on game time, which follows frames up to the cap only.
        Engine.Time.MaximumDeltaTime = 1;
        // 62 steps of one second carry the countdown past the row's 60 seconds, and the end must
        // be announced once.
        for (var i = 0; i < 62; i++) PerSecond();
        Assert.Equal(41, Assert.Single(ended).id);
        ShopData.Instance.GetCommodityData(41, out shown);
        Assert.False(shown.isFlashSale);
    }

    [Fact]
    public void A_saved_sale_that_ran_out_while_closed_comes_back_cleared()
    {
        // The sale lasts 60 seconds, so a start 61 seconds ago has already run out when the record
        // is loaded. No tick follows: loading itself has to clear it.
        var start = SystemSeconds(LocalNow) - 61;
        Engine.PlayerPrefs.SetString(ServerShop.LOCALIZE_SHOP_KEY,
            """{"pageSaveDataDic":{"4":{"id":4,"nextRefreshTime":0,"commoditySaveDataDic":{"41":{"id":41,"buyCount":0,"isFlashSale":true,"flashSaleStartTime":START,"page":4}}}}}""".Replace("START", start.ToString()));
        Start();
        ShopData.Instance.GetCommodityData(41, out var shown);
        Assert.False(shown.isFlashSale);
        Assert.Equal(0, shown.flashSaleStartTime);
    }

    /// <summary>
    /// With several price pairs the last one is shown. A discount counts only while the sale is on:
    /// 7 at 90 percent is 6.3 and shows as 6, but stays 7 without a sale.
    /// </summary>
    [Theory]
    [InlineData("0", 0, 0, 80, false)]
    [InlineData("71000003:3,71000001:25", 71000001, 25, 80, false)]
    [InlineData("71000001:25", 71000001, 20, 80, true)]
    [InlineData("71000001:7", 71000001, 6, 90, true)]
    [InlineData("71000001:7", 71000001, 7, 90, false)]
    public void The_model_shows_the_last_price_pair_and_the_flash_sale_price(string price, int currency, int shownPrice, int discount, bool onSale)
    {
        // These rows replace the ones the constructor planted. Row 2 is hidden, so it can neither
        // be looked up nor counted on page 1.
        Rows(ref TableManager.gShopCommodityArray, TableManager.gShopCommodityDict, r => r.Id,
            Commodity(1, 1, limit: -1, price: price, award: "71000002:1", discount: discount),
            Commodity(2, 1, limit: 1, price: "0", award: "71000002:1", isShow: 0));
        ShopData.Instance.Init();
        if (onSale) ShopData.Instance.EnableFlashSale(1);

        Assert.True(ShopData.Instance.GetCommodityData(1, out var shown));
        Assert.Equal((currency, shownPrice), (shown.currencyId, shown.price));
        Assert.False(ShopData.Instance.GetCommodityData(2, out _));
        Assert.Single(ShopData.Instance.GetPageCommodityDataArray(1)!);
        Assert.Null(ShopData.Instance.GetPageCommodityDataArray(7));
    }
}
