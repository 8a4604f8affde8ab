/*
 * Checks the power shop, the priced refresh of orders and the saving of order tasks, mainly around
 * the change of day. The constructor sets the clock just before midnight and fills the shop table;
 * refresh tests add their price ladder with ConfigRow22 before Init. A test moves into the next
 * day with AdvanceClock and then PerSecond, because the day's counts change on that tick and not
 * with the clock. Counts are stored by date, so a restart finds those of the current day.
 */
using Engine;
using GameData.Data;
using GameEvent.DataEvent;
using GameServer;
using GameTable;
using GameTools;

namespace Game.Tests.ServerModules;

public sealed class PowerShopAndOrderTests : ServerModulesFixture
{
    public PowerShopAndOrderTests()
    {
        // Two seconds before midnight, so advancing by 2 seconds lands exactly on 11 May.
        SetLocalNow(new DateTime(2024, 5, 10, 23, 59, 58));
        // Row 1 can be bought twice a day, row 2 is hidden by IsShow 0, and row 3 is a video row
        // whose price of 50 must not be charged.
        Rows(ref TableManager.gPowerShopArray, TableManager.gPowerShopDict, r => r.Id,
            new TablePowerShop { Id = 1, Price = "71000003:5", Award = "71000004:20", LimitNum = 2, IsShow = 1 },
            new TablePowerShop { Id = 2, Price = "0", Award = "71000004:5", LimitNum = -1, IsShow = 0 },
            new TablePowerShop { Id = 3, Price = "71000003:50", Award = "71000004:5", LimitNum = 1, IsShow = 2, IsAds = 1 });
    }

    private void ConfigRow22(string value)
        => Rows(ref TableManager.gGameConfigArray, TableManager.gGameConfigDict, r => r.Id, new TableGameConfig { Id = 22, Value = value });

    [Fact]
    public void A_daily_limit_starts_afresh_after_midnight_and_the_old_day_key_stays()
    {
        ServerPowerShop.Instance.Init();
        var bought = Listen<PowerShopDataEvent>(PowerShopDataEventEnum.BUY_COMMODITY);
        Grant(DIAMOND, 30);

        Assert.True(ServerPowerShop.Instance.BuyCommodity(1));
        Assert.True(ServerPowerShop.Instance.BuyCommodity(1));
        // Refused by the limit and not for lack of money: 30 - 2 * 5 = 20 diamonds are left.
        Assert.False(ServerPowerShop.Instance.BuyCommodity(1));
        Assert.Equal((20, 40), (Owned(DIAMOND), Owned(POWER)));
        Assert.Equal([1, 1], bought.Select(b => b.commodityId));

        // The first second of the new day still counts under the old day until the check runs.
        AdvanceClock(TimeSpan.FromSeconds(2));
        Assert.False(ServerPowerShop.Instance.BuyCommodity(1));
        var changed = Listen(PowerShopDataEventEnum.DATA_CHANGE);
        // The tick notices the new date and clears the counts, without raising DATA_CHANGE.
        PerSecond();
        Assert.Empty(changed);
        Assert.Equal(0, PowerShopData.Instance.GetCommodityBuyCount(1));

        Assert.True(ServerPowerShop.Instance.BuyCommodity(1));
        Assert.True(ServerPowerShop.Instance.BuyCommodity(1));
        Assert.False(ServerPowerShop.Instance.BuyCommodity(1));
        // Each day has its own key, so the count of the old day is kept beside the new one.
        Assert.Equal("""{"1":2}""", Engine.PlayerPrefs.GetString("localize_power_shop_key_20240510"));
        Assert.Equal("""{"1":2}""", Engine.PlayerPrefs.GetString("localize_power_shop_key_20240511"));
    }

    [Fact]
    public void A_restart_loads_today_and_announces_it()
    {
        Engine.PlayerPrefs.SetString("localize_power_shop_key_20240510", """{"1":2}""");
        // Listening starts before Init, because loading today's counts is what raises the event.
        var changed = Listen(PowerShopDataEventEnum.DATA_CHANGE);
        ServerPowerShop.Instance.Init();
        Assert.Single(changed);
        Assert.Equal(2, PowerShopData.Instance.GetCommodityBuyCount(1));
        // Enough for one purchase, so the refusal can come only from the loaded count of 2.
        Grant(DIAMOND, 5);
        Assert.False(ServerPowerShop.Instance.BuyCommodity(1));
    }

    [Fact]
    public void A_hidden_row_is_refused_and_a_video_row_spends_nothing()
    {
        ServerPowerShop.Instance.Init();
        Assert.False(ServerPowerShop.Instance.BuyCommodity(2));
        Assert.Equal(0, Owned(POWER));

        // The player holds exactly the listed price, so a wrong charge would show as 0 diamonds
        // left.
        Grant(DIAMOND, 50);
        Assert.True(ServerPowerShop.Instance.BuyCommodity(3));
        Assert.Equal((50, 5), (Owned(DIAMOND), Owned(POWER)));
        Assert.False(ServerPowerShop.Instance.BuyCommodity(3));
    }

    /// <summary>
    /// Each refresh takes the next pair's second number as its price, a # simply continues the
    /// ladder, and past the end the last price repeats. "0:0,0:0#0:10,0:20" gives 0, 0, 10, 20 and
    /// then 20 again.
    /// </summary>
    [Theory]
    [InlineData("0:0,0:0,0:0,0:10,0:20,0:30", new[] { 0, 0, 0, 10, 20, 30, 30 })]
    [InlineData("0:0,0:0#0:10,0:20", new[] { 0, 0, 10, 20, 20 })]
    [InlineData("0:10,0:20,0:30,0:40", new[] { 10, 20, 30, 40, 40, 40 })]
    public void The_refresh_prices_follow_the_ladder_of_config_row_22(string row22, int[] prices)
    {
        ConfigRow22(row22);
        ServerOrderRefresh.Instance.Init();
        // Grants the exact sum, so one wrong charge would make a later refresh fail.
        Grant(DIAMOND, prices.Sum());
        var rolls = 0;

        var paid = new List<int>();
        foreach (var _ in prices)
        {
            var before = Owned(DIAMOND);
            Assert.True(ServerOrderRefresh.Instance.RefreshAll(() => rolls++));
            paid.Add(before - Owned(DIAMOND));
        }
        Assert.Equal(prices, paid);
        Assert.Equal(prices.Length, rolls);
        Assert.Equal(prices.Length, OrderRefreshData.refreshCount);
        Assert.Equal("{\"20240510\":" + prices.Length + "}", Engine.PlayerPrefs.GetString(ServerOrderRefresh.LOCALIZE_ORDER_REFRESH_KEY));
    }

    [Fact]
    public void An_unaffordable_refresh_neither_charges_nor_rolls_nor_counts()
    {
        ConfigRow22("0:0,0:10");
        ServerOrderRefresh.Instance.Init();
        var rolls = 0;
        Assert.True(ServerOrderRefresh.Instance.RefreshAll(() => rolls++));
        // The free refresh is used and the next costs 10, so 9 diamonds must leave the roll, the
        // count and the balance as they were.
        Grant(DIAMOND, 9);

        Assert.False(ServerOrderRefresh.Instance.RefreshAll(() => rolls++));
        Assert.Equal((1, 1, 9), (rolls, OrderRefreshData.refreshCount, Owned(DIAMOND)));

        Grant(DIAMOND, 1);
        // The roll itself saves an order here, so a single scope shows that the callback runs
        // inside the same transaction as the charge and the count.
        var scopes = Store.ScopesOf(() =>
            Assert.True(ServerOrderRefresh.Instance.RefreshAll(() => ServerOrderTask.Instance.SaveOrderTask(1, Order()))));
        Assert.NotEqual(0, Assert.Single(scopes));
        Assert.Equal(0, Owned(DIAMOND));
    }

    [Fact]
    public void A_new_day_starts_the_free_refreshes_again()
    {
        ConfigRow22("0:0,0:10");
        ServerOrderRefresh.Instance.Init();
        Assert.True(ServerOrderRefresh.Instance.RefreshAll(() => { }));
        Assert.Equal(10, ServerOrderRefresh.Instance.GetCurrentPrice());

        AdvanceClock(TimeSpan.FromSeconds(2));
        PerSecond();
        Assert.Equal(0, OrderRefreshData.refreshCount);
        Assert.Equal(0, ServerOrderRefresh.Instance.GetCurrentPrice());
        // The ladder has one zero price, and it is unused on the new day.
        Assert.Equal(1, OrderRefreshData.GetfreeCount());

        Game.Tests.Server.Singletons.Reset<ServerOrderRefresh>();
        ServerOrderRefresh.Instance.Init();
        Assert.Equal(0, OrderRefreshData.refreshCount);
    }

    /// <summary>
    /// Builds a new object at each call, so one test can give dates to one order and leave another
    /// unset.
    /// </summary>
    private static OrderTaskData Order() => new(4001, OrderRarity.special, new Dictionary<int, int>(), new Dictionary<int, int>(), 90, 0);

    [Fact]
    public void An_order_without_dates_saves_the_fixed_seconds_of_year_1_and_reads_back_as_that_date()
    {
        var unset = Order();
        var accepted = Order();
        accepted.OrderTaskState = OrderTaskState.Accepted;
        accepted.DateTimeStart = new DateTime(2024, 5, 10, 8, 30, 15, DateTimeKind.Local);
        // 8:30:15 plus 90.7 seconds is 8:31:45.7; the stored end is 8:31:45, so the fraction is
        // cut and not rounded.
        accepted.DateTimeEnd = accepted.DateTimeStart.AddSeconds(90.7);

        // Slot 3 is saved before slot 1, yet the list below starts with slot 1. The null in slot 2
        // adds no entry, which leaves two.
        ServerOrderTask.Instance.SaveOrderTask(3, unset);
        ServerOrderTask.Instance.SaveOrderTask(1, accepted);
        ServerOrderTask.Instance.SaveOrderTask(2, null);

        // -62135596800 is the Unix time of midnight on 1 January of year 1, the default DateTime,
        // with no zone offset applied.
        Assert.Equal("""{"orderTaskNumber":4001,"orderTaskState":0,"startTime":-62135596800,"endTime":-62135596800}""",
            Engine.PlayerPrefs.GetString("order_tesk_3"));
        var slots = ServerOrderTask.Instance.GetLocalizeOrderTaskDataList();
        Assert.Equal(2, slots.Count);
        Assert.Equal(OrderTaskState.Accepted, slots[0].orderTaskState);
        Assert.Equal(SystemSeconds(new DateTime(2024, 5, 10, 8, 31, 45)), slots[0].endTime);
        Assert.Equal(default(DateTime), TimeTool.TimeStampToDate(slots[1].startTime));
    }
}
