/*
 * Pins the stored JSON of the account record and of the item bag, so a change to member names,
 * member order or defaults shows up as a text difference. Each class switches PlayerPrefs to its
 * in-memory store in the constructor and closes it in Dispose; xunit builds a new instance per
 * test, so no test sees another's saves. The bag tests go through Load, change counts, then
 * compare the text left in PlayerPrefs.
 */
using Engine;

namespace Game.Tests.Server;

public sealed class AccountRecordTests : IDisposable
{
    public AccountRecordTests() => PlayerPrefs.UseInMemory();
    public void Dispose() => PlayerPrefs.Close();

    [Fact]
    public void Golden_text_of_the_account_record()
    {
        // Power above MaxPower and a role listed twice must be written as they stand, and the
        // OnDataChange delegate must leave no trace in the text.
        var user = new UserData { Level = 3, Exp = 40, Sun = 12, Gold = 0, Diamond = 5, Power = 31, MaxPower = 30, PowerRecoverEndTime = -1, PowerRecoverResidueTime = 7, ShowLightSpotTime = 1700000000, newbieGuideStepId = 4 };
        user.RoleIdList.AddRange([10000002, 10000002]);
        user.OnDataChange = new Action(() => { });
        Assert.Equal(
            """{"Name":null,"HeadId":0,"HeadFrameId":0,"Level":3,"Exp":40,"Sun":12,"Gold":0,"Diamond":5,"Power":31,"MaxPower":30,"PowerRecoverEndTime":-1,"PowerRecoverResidueTime":7,"RoleIdList":[10000002,10000002],"ShowLightSpotTime":1700000000,"newbieGuideStepId":4,"isNewbieGuideComplete":false}""",
            RecordJson.Serialize(user));
    }

    [Fact]
    public void An_account_text_missing_members_reads_them_as_the_constructor_sets_them()
    {
        // The guide step comes back as 1, not the type's default 0, and the role list as an empty
        // list, not null.
        var user = RecordJson.Deserialize<UserData>("""{"Level":2,"Sun":9}""");
        Assert.Equal((2, 9, 1, 0), (user.Level, user.Sun, user.newbieGuideStepId, user.RoleIdList.Count));
    }
}

public sealed class ItemBagTests : IDisposable
{
    private const int Prop = 120000001;

    public ItemBagTests() => PlayerPrefs.UseInMemory();
    public void Dispose() => PlayerPrefs.Close();

    private static ItemBagData Load()
    {
        var bag = new ItemBagData();
        bag.Init();
        return bag;
    }

    [Fact]
    public void Gains_add_entries_in_first_added_order_and_grow_the_ever_gained_total()
    {
        // The second Carrot gain raises the existing entry to 5 + 1 = 6 and leaves it in first
        // place.
        var bag = Load();
        bag.AddOrReduceCount(MoneyDefine.Carrot, 5);
        bag.AddOrReduceCount(Prop, 2);
        bag.AddOrReduceCount(MoneyDefine.Carrot, 1);
        Assert.Equal("""[{"TableID":70000001,"Guid":0,"num":6},{"TableID":120000001,"Guid":0,"num":2}]""", PlayerPrefs.GetString(ItemBagData.LOCALIZE_ITEM_BAG_KEY));
        Assert.Equal("""{"70000001":6,"120000001":2}""", PlayerPrefs.GetString(ItemBagData.BEFORE_ITEM_BAG_KEY));
        // A second bag sees only what was stored, which proves the gains were saved.
        var again = Load();
        Assert.Equal(6, again.GetItemDataByID(MoneyDefine.Carrot).num);
        Assert.Equal(2, again.GetBeforeItemBagDicValue(Prop));
    }

    [Fact]
    public void Spending_more_than_held_removes_the_entry_and_a_regain_comes_last()
    {
        var bag = Load();
        bag.AddOrReduceCount(Prop, 2);
        bag.AddOrReduceCount(MoneyDefine.Carrot, 1);
        // Holding 2 and spending 5 drops the entry instead of storing -3. The ever-gained total
        // ignores spending, so it ends at 2 + 3 = 5.
        bag.AddOrReduceCount(Prop, -5);
        Assert.Equal("""[{"TableID":70000001,"Guid":0,"num":1}]""", PlayerPrefs.GetString(ItemBagData.LOCALIZE_ITEM_BAG_KEY));
        bag.AddOrReduceCount(Prop, 3);
        Assert.Equal("""[{"TableID":70000001,"Guid":0,"num":1},{"TableID":120000001,"Guid":0,"num":3}]""", PlayerPrefs.GetString(ItemBagData.LOCALIZE_ITEM_BAG_KEY));
        Assert.Equal(5, bag.GetBeforeItemBagDicValue(Prop));
    }

    [Fact]
    public void Spending_what_is_not_held_changes_nothing_and_a_lookup_saves_nothing()
    {
        var bag = Load();
        bag.AddOrReduceCount(Prop, -1);
        // Looking up an id that is not held gives an entry with num 0, not null.
        Assert.Equal(0, bag.GetItemDataByID(Prop).num);
        Assert.False(PlayerPrefs.HasKey(ItemBagData.LOCALIZE_ITEM_BAG_KEY));
        Assert.False(PlayerPrefs.HasKey(ItemBagData.BEFORE_ITEM_BAG_KEY));
    }
}
