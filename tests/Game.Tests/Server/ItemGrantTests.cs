/*
 * Checks how ServerItemTool grants and spends items and how CapsuleTool describes an id. The
 * constructor loads the standard tables and initialises the user. A test then makes its calls,
 * often after setting up balances with Hold, and compares the one-line text from Holdings with an
 * expected line. That line joins balances, bag counts and raised events, so a change to a
 * neighbouring holding or an extra event fails a test just as a wrong result does.
 */
using Engine;
using GameServer;
using GameServer.User;
using GameTools.Capsule;

namespace Game.Tests.Server;

public sealed class ItemGrantTests : IDisposable
{
    private const int Prop = ServerFixture.Prop;
    private const int Exp = CapsuleTool.ExperienceId;

    private readonly ServerFixture _w = new();

    public ItemGrantTests()
    {
        // xUnit builds a new instance for each case, so each row starts from the same user:
        // power=30, level=1 and the rest at zero.
        _w.StandardTables();
        ServerUser.Instance.Init();
    }

    public void Dispose() => _w.Dispose();

    private static ServerItemTool Tool => ServerItemTool.Instance;

    /// <summary>
    /// Sun and gold are read from the user but carrots and props from the bag. Events appear in the
    /// order they were raised since the last ClearJournal; reading them here does not clear them.
    /// </summary>
    private string Holdings()
    {
        var u = Data.User;
        var bag = Data.ItemBag;
        return $"sun={u.Sun} gold={u.Gold} power={u.Power} level={u.Level} exp={u.Exp} carrot={bag.GetHeldCount(MoneyDefine.Carrot)} prop={bag.GetHeldCount(Prop)} events={string.Join(",", _w.Events)}";
    }

    private void Hold(int sun, int gold, int carrots, int props)
    {
        Tool.AcquireMultiItem(new Dictionary<int, int> { [MoneyDefine.Sun] = sun, [MoneyDefine.Gold] = gold, [MoneyDefine.Carrot] = carrots, [Prop] = props });
        // The set-up grants raise events of their own; clearing the journal leaves only those of
        // the call under test.
        _w.ClearJournal();
    }

    /// <summary>
    /// Rows start from the untouched user, so 5 power gives 30 + 5 = 35. Carrots land in the bag
    /// without an event, while a prop raises ITEMBAG_CHANGE. Map items, roles, an unknown id, id 0
    /// and a count of 0 must leave the line unchanged and raise nothing.
    /// </summary>
    [Theory]
    [InlineData(MoneyDefine.Sun, 5, "sun=5 gold=0 power=30 level=1 exp=0 carrot=0 prop=0 events=SUN_COUNT_CHANGE")]
    [InlineData(MoneyDefine.Power, 5, "sun=0 gold=0 power=35 level=1 exp=0 carrot=0 prop=0 events=POWER_CHANGE")]
    [InlineData(MoneyDefine.Carrot, 5, "sun=0 gold=0 power=30 level=1 exp=0 carrot=5 prop=0 events=")]
    [InlineData(Prop, 2, "sun=0 gold=0 power=30 level=1 exp=0 carrot=0 prop=2 events=ITEMBAG_CHANGE")]
    [InlineData(Exp, 4, "sun=0 gold=0 power=30 level=1 exp=4 carrot=0 prop=0 events=EXP_CHANGE")]
    [InlineData(ServerFixture.MapItem, 3, "sun=0 gold=0 power=30 level=1 exp=0 carrot=0 prop=0 events=")]
    [InlineData(ServerFixture.Role, 1, "sun=0 gold=0 power=30 level=1 exp=0 carrot=0 prop=0 events=")]
    [InlineData(71000009, 1, "sun=0 gold=0 power=30 level=1 exp=0 carrot=0 prop=0 events=")]
    [InlineData(0, 5, "sun=0 gold=0 power=30 level=1 exp=0 carrot=0 prop=0 events=")]
    [InlineData(MoneyDefine.Sun, 0, "sun=0 gold=0 power=30 level=1 exp=0 carrot=0 prop=0 events=")]
    public void A_grant_goes_by_the_kind_of_its_id(int id, int count, string holdings)
    {
        Tool.AcquireItem(id, count);
        Assert.Equal(holdings, Holdings());
    }

    [Fact]
    public void Carrots_grow_the_ever_gained_total_and_a_map_of_mixed_kinds_grants_only_what_the_router_takes()
    {
        Tool.AcquireMultiItem(new Dictionary<int, int> { [ServerFixture.MapItem] = 2, [MoneyDefine.Carrot] = 5, [MoneyDefine.Gold] = 3 });
        // A null map is accepted and grants nothing, so the line below shows only the first call:
        // gold 3, carrots 5, and no trace of the map item.
        Tool.AcquireMultiItem(null);
        Assert.Equal("sun=0 gold=3 power=30 level=1 exp=0 carrot=5 prop=0 events=GOLD_COUNT_CHANGE", Holdings());
        Assert.Equal(5, Data.ItemBag.GetBeforeItemBagDicValue(MoneyDefine.Carrot));
    }

    /// <summary>
    /// Each row starts from 30 sun, 10 gold, 4 carrots and 2 props. The pairs sit on the limit: 30
    /// sun can be spent down to 0, while 31 is refused. Map items and experience cannot be spent at
    /// all, and a spend of 0 succeeds without an event.
    /// </summary>
    [Theory]
    [InlineData(MoneyDefine.Sun, 30, true, "sun=0 gold=10 power=30 level=1 exp=0 carrot=4 prop=2 events=SUN_COUNT_CHANGE")]
    [InlineData(MoneyDefine.Sun, 31, false, "sun=30 gold=10 power=30 level=1 exp=0 carrot=4 prop=2 events=")]
    [InlineData(MoneyDefine.Carrot, 4, true, "sun=30 gold=10 power=30 level=1 exp=0 carrot=0 prop=2 events=")]
    [InlineData(MoneyDefine.Carrot, 5, false, "sun=30 gold=10 power=30 level=1 exp=0 carrot=4 prop=2 events=")]
    [InlineData(Prop, 2, true, "sun=30 gold=10 power=30 level=1 exp=0 carrot=4 prop=0 events=ITEMBAG_CHANGE")]
    [InlineData(Prop, 3, false, "sun=30 gold=10 power=30 level=1 exp=0 carrot=4 prop=2 events=")]
    [InlineData(ServerFixture.MapItem, 1, false, "sun=30 gold=10 power=30 level=1 exp=0 carrot=4 prop=2 events=")]
    [InlineData(Exp, 1, false, "sun=30 gold=10 power=30 level=1 exp=0 carrot=4 prop=2 events=")]
    [InlineData(MoneyDefine.Gold, 0, true, "sun=30 gold=10 power=30 level=1 exp=0 carrot=4 prop=2 events=")]
    public void A_spend_checks_the_holding_itself_and_is_refused_without_effect_when_short(int id, int count, bool taken, string holdings)
    {
        Hold(sun: 30, gold: 10, carrots: 4, props: 2);
        Assert.Equal(taken, Tool.ExpendItem(id, count));
        Assert.Equal(holdings, Holdings());
        // A refused spend must not be booked as consumption either, so the total for the id stays
        // 0.
        if (!taken) Assert.Equal(0, ServerStatistical.Instance.GetBeforeConsumeCurrencyQuantityCount(id));
    }

    [Fact]
    public void A_spend_of_several_ids_takes_all_of_them_or_none()
    {
        Hold(sun: 30, gold: 10, carrots: 4, props: 2);
        // Gold alone would pass (5 of 10), but 3 props of 2 fall short, so the gold must stay
        // untouched too.
        Assert.False(Tool.ExpendMultiItem(new Dictionary<int, int> { [MoneyDefine.Gold] = 5, [Prop] = 3 }));
        Assert.Equal("sun=30 gold=10 power=30 level=1 exp=0 carrot=4 prop=2 events=", Holdings());

        Assert.True(Tool.ExpendMultiItem(new Dictionary<int, int> { [MoneyDefine.Gold] = 5, [Prop] = 2 }));
        Assert.Equal("sun=30 gold=5 power=30 level=1 exp=0 carrot=4 prop=0 events=GOLD_COUNT_CHANGE,ITEMBAG_CHANGE", Holdings());
        // A null map counts as a spend of nothing and succeeds.
        Assert.True(Tool.ExpendMultiItem(null));
    }

    // A negative price would pay the player: the spend is refused, alone or among others, and nothing changes.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spend_of_a_negative_count_is_refused_and_pays_nothing(bool several)
    {
        Hold(sun: 30, gold: 10, carrots: 4, props: 2);
        using var log = Log.Capture();
        // In the map, the 5 sun come first and could be paid; sun=30 afterwards proves that they
        // were not taken before the negative entry was found.
        var taken = several
            ? Tool.ExpendMultiItem(new Dictionary<int, int> { [MoneyDefine.Sun] = 5, [MoneyDefine.Gold] = -100 })
            : Tool.ExpendItem(MoneyDefine.Gold, -100);
        Assert.False(taken);
        Assert.Equal("sun=30 gold=10 power=30 level=1 exp=0 carrot=4 prop=2 events=", Holdings());
        Assert.Contains(log.Errors, e => e.Contains("-100") && e.Contains("cannot be negative"));
    }

    [Fact]
    public void A_negative_grant_is_a_take_and_is_refused_when_short()
    {
        Hold(sun: 0, gold: 10, carrots: 0, props: 0);
        // 10 - 20 would fall below zero, so the gold stays at 10; the later -4 can be covered and
        // leaves 6.
        Tool.AcquireItem(MoneyDefine.Gold, -20);
        Assert.Equal(10, Data.User.Gold);
        Tool.AcquireItem(MoneyDefine.Gold, -4);
        Assert.Equal(6, Data.User.Gold);
    }

    /// <summary>
    /// Columns are the id, the expected "type assetPath ownedCount" and the expected error. A null
    /// capsule means that GetCapsuleData returns null, and "-" marks a null asset path. Owned
    /// counts follow from the Hold call in the test: 10 gold, 2 props.
    /// </summary>
    public static TheoryData<int, string?, string?> Capsules => new()
    {
        { Exp, "Experience UI/UIitem/UIitem_playerexp 0", null },
        { 95000000, null, null },  // order qualities: no capsule, nothing logged
        { 200000000, null, "此ID无法识别：物品ID:200000000物品类型:20" },
        { ServerFixture.MapItem, "MapItemConfig icon/bread 0", null },
        { ServerFixture.Role, "RoleBaseInfo icon/chef 0", null },
        { 20100001, "StageMain - 0", null },
        { MoneyDefine.Gold, "CurrencyConfig icon/gold 10", null },
        { MoneyDefine.Carrot, "CurrencyConfig icon/carrot 0", null },  // the bag holds 4
        { Prop, "PropConfig icon/prop 2", null },
    };

    [Theory]
    [MemberData(nameof(Capsules))]
    public void The_capsule_of_an_id_gives_its_kind_icon_and_owned_count(int id, string? capsule, string? error)
    {
        Hold(sun: 30, gold: 10, carrots: 4, props: 2);
        using var log = Log.Capture();
        var data = CapsuleTool.Instance.GetCapsuleData(id);
        Assert.Equal(capsule, data == null ? null : $"{data.type} {data.assetPath ?? "-"} {data.ownedCount}");
        // The whole error list is compared, so a row without an error also fails if one is logged.
        Assert.Equal(error == null ? [] : [error], log.Errors);
    }
}
