/*
 * Checks the sale of map areas and the numbering, storing and filling of fly boxes. The
 * constructor gives four areas their prices and installs FakeWorld as the current world link,
 * which records the areas opened and the events sent. Area tests first save a state with
 * SaveMapArea, then buy or change it; box tests work through the ServerFlyBox singleton. Resetting
 * a singleton plays a new run, which must find its records in PlayerPrefs.
 */
using Engine;
using GameServer;
using GameTable;
using Game.Tests.Server;

namespace Game.Tests.ServerModules;

public sealed class MapAreaAndFlyBoxTests : ServerModulesFixture
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so both recorded lists start
    /// empty.
    /// </summary>
    private readonly FakeWorld _world = new();

    public MapAreaAndFlyBoxTests()
    {
        // Only area 1 has a usable price. The others cover the ways to have none: "0", an id
        // without an amount, and an empty text.
        Rows(ref TableManager.gMapAreaArray, TableManager.gMapAreaDict, r => r.Id,
            new TableMapArea { Id = 1, Price = "71000002:50" }, new TableMapArea { Id = 2, Price = "0" },
            new TableMapArea { Id = 3, Price = "71000002" }, new TableMapArea { Id = 4, Price = "" });
        MainWorldLink.Current = _world;
    }

    /// <summary>
    /// Each row breaks one condition: the first three have no usable price, the next two are not
    /// sleeping, and the last is one gold short of 50.
    /// </summary>
    [Theory]
    [InlineData(2, EMapAreaStateType.E_Sleep, 100)]
    [InlineData(3, EMapAreaStateType.E_Sleep, 100)]
    [InlineData(4, EMapAreaStateType.E_Sleep, 100)]
    [InlineData(1, EMapAreaStateType.E_Locked, 100)]
    [InlineData(1, EMapAreaStateType.E_Opend, 100)]
    [InlineData(1, EMapAreaStateType.E_Sleep, 49)]
    public void An_area_is_sold_only_when_sleeping_with_a_price_the_player_owns(int areaId, EMapAreaStateType state, int gold)
    {
        ServerMapArea.Instance.SaveMapArea(areaId, state);
        Grant(GOLD, gold);

        Assert.False(ServerMapArea.Instance.BuyArea(areaId));
        Assert.Equal(gold, Owned(GOLD));
        Assert.Equal(state, ServerMapArea.Instance.GetMapAreaData(areaId)!.mapAreaStateType);
        Assert.Empty(_world.Opened);
    }

    [Fact]
    public void Buying_a_sleeping_area_takes_its_price_and_opens_it_in_one_transaction()
    {
        ServerMapArea.Instance.SaveMapArea(1, EMapAreaStateType.E_Locked);
        // The record is changed after its first save, so the buy must work from the latest state.
        // It then leaves 60 - 50 = 10 gold.
        ServerMapArea.Instance.ChangeMapAreaStateType(1, EMapAreaStateType.E_Sleep);
        Grant(GOLD, 60);

        var scopes = Store.ScopesOf(() => Assert.True(ServerMapArea.Instance.BuyArea(1)));

        Assert.Equal(10, Owned(GOLD));
        Assert.Equal(EMapAreaStateType.E_Opend, ServerMapArea.Instance.GetMapAreaData(1)!.mapAreaStateType);
        // The state is stored as its number; 2 is E_Opend.
        Assert.Equal("""{"areaId":1,"mapAreaStateType":2}""", Engine.PlayerPrefs.GetString("maparea_1"));
        Assert.Equal([1], _world.Opened);
        Assert.Single(scopes);
    }

    [Fact]
    public void Records_of_an_earlier_run_are_read_afresh_at_every_call()
    {
        ServerMapArea.Instance.SaveMapArea(1, EMapAreaStateType.E_Sleep);
        Singletons.Reset<ServerMapArea>();

        var first = ServerMapArea.Instance.GetMapAreaData(1)!;
        var second = ServerMapArea.Instance.GetMapAreaData(1)!;
        // Two calls give two objects, so altering a returned record does not alter what the next
        // call returns. Changes have to go through SaveMapArea or ChangeMapAreaStateType.
        Assert.NotSame(first, second);
        Assert.Equal(first.mapAreaStateType, second.mapAreaStateType);

        ServerMapArea.Instance.SaveMapArea(1, EMapAreaStateType.E_Locked);
        ServerMapArea.Instance.ChangeMapAreaStateType(1, EMapAreaStateType.E_Opend);
        Assert.Equal(EMapAreaStateType.E_Opend, ServerMapArea.Instance.GetMapAreaData(1)!.mapAreaStateType);
        // Area 2 has a table row but was never saved, and the row alone does not make a record.
        Assert.Null(ServerMapArea.Instance.GetMapAreaData(2));
    }

    [Fact]
    public void Box_ids_count_up_from_1_and_the_top_id_is_reused_after_a_delete()
    {
        var boxes = ServerFlyBox.Instance;
        Assert.Equal([1, 2, 3], new[] { boxes.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, [MAP_ITEM]),
            boxes.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, [MAP_ITEM]),
            boxes.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, [MAP_ITEM]) });

        // A new id is the highest present id plus one: boxes 1 and 2 remain, so 3 is given out
        // again.
        boxes.DeleteFlyBox(3f);
        Assert.Equal(3, boxes.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, [MAP_ITEM]));

        // Boxes 1 and 3 remain, so the next id is 4 and the gap at 2 stays open.
        boxes.DeleteFlyBox(2f);
        Assert.Equal(4, boxes.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, [MAP_ITEM]));

        // Boxes are deleted while the result is walked, so GetAllLocalizeFlyBoxData must not hand
        // out a list that deleting shrinks.
        foreach (var box in boxes.GetAllLocalizeFlyBoxData()) boxes.DeleteFlyBox(box.id);
        Assert.Equal("{}", Engine.PlayerPrefs.GetString(ServerFlyBox.PLAYER_PREFS_FLY_BOX_KEY));
        Assert.Equal(1, boxes.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, [MAP_ITEM]));
    }

    [Fact]
    public void A_box_made_before_the_store_was_read_keeps_the_boxes_of_earlier_runs()
    {
        ServerFlyBox.Instance.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, [MAP_ITEM, MAP_ITEM_2]);
        ServerFlyBox.Instance.AddFlyBoxItem(1f, [MAP_ITEM]);
        Singletons.Reset<ServerFlyBox>();

        // Creating is the first call of the new run, so it must load the stored box itself;
        // otherwise it would give out id 1 again and overwrite that box.
        Assert.Equal(2, ServerFlyBox.Instance.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, [MAP_ITEM]));
        var saved = ServerFlyBox.Instance.GetAllLocalizeFlyBoxData();
        // Added items go to the end of the box's list.
        Assert.Equal([MAP_ITEM, MAP_ITEM_2, MAP_ITEM], saved[0].itemList);
        Assert.Equal("""{"id":2,"eventType":1,"mapItemTypeId":0,"itemList":[1001]}""",
            RecordJson.Serialize(saved[1]));
    }

    [Fact]
    public void An_award_puts_each_map_item_unit_into_one_box_and_the_rest_on_the_account()
    {
        // Map items are unfolded by count, 3 + 1 = 4 entries in one box, while the two GOLD pairs
        // go to the account as 10 + 5 = 15.
        var boxId = ServerFlyBox.Instance.AcquireAward([[MAP_ITEM, 3], [GOLD, 10], [MAP_ITEM_2, 1], [GOLD, 5]]);

        Assert.Equal(1, boxId);
        Assert.Equal([MAP_ITEM, MAP_ITEM, MAP_ITEM, MAP_ITEM_2], ServerFlyBox.Instance.GetAllLocalizeFlyBoxData()[0].itemList);
        Assert.Equal([1f, 1f, MAP_ITEM, MAP_ITEM, MAP_ITEM, MAP_ITEM_2], Assert.Single(_world.Events));
        Assert.Equal(15, Owned(GOLD));
    }

    [Fact]
    public void An_award_of_currencies_only_makes_no_box_and_no_world_event()
    {
        // 0 means that no box was made; it cannot be mistaken for a box, as ids start at 1.
        Assert.Equal(0, ServerFlyBox.Instance.AcquireAward([[GOLD, 10], [DIAMOND, 2]]));
        Assert.Empty(ServerFlyBox.Instance.GetAllLocalizeFlyBoxData());
        Assert.Empty(_world.Events);
        Assert.Equal(2, Owned(DIAMOND));
    }

    private sealed class FakeWorld : IMainWorldLink
    {
        public readonly List<float[]> Events = new();
        public readonly List<int> Opened = new();
        public void AddBufferedEvent(float[] eventData) => Events.Add(eventData);
        public void OpenArea(int areaId) => Opened.Add(areaId);
    }
}
