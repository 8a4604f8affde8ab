/*
 * Puts small tables in place through TableFiles and checks what the lookup classes and the
 * typed-id helpers answer from them. Rows go in before a lookup object is made, because some index
 * their table in the constructor and others at the first question. The divisor behind typed ids is
 * static state, so it is reset before and after each test case. Missing rows and bad cells are
 * checked twice over, by the fallback value returned and by the number of errors logged.
 */
using System.Numerics;
using Engine;
using GameDefine;
using GameTable;
using GameTable.Extends;

namespace Game.Tests.Tables;

public sealed class ConfigAndIndexTests : IDisposable
{
    private readonly TableFiles _files = new();

    /// <summary>
    /// A divisor kept from an earlier test would hide the config row this one writes, so it is
    /// dropped first; Dispose drops it again for whichever test comes next.
    /// </summary>
    public ConfigAndIndexTests() => TableUtility.ResetDataIdTypeMask();

    public void Dispose()
    {
        TableUtility.ResetDataIdTypeMask();
        _files.Dispose();
    }

    /// <summary>
    /// Values are given as text, as the table holds them, so a test can also write one that does
    /// not parse.
    /// </summary>
    private void Config(params (int id, string value)[] rows)
        => _files.Resource("GameConfig", rows.Select(r => (Google.Protobuf.IMessage)new TableGameConfig { Id = r.id, Value = r.value }).ToArray());

    /// <summary>
    /// Config row 1 holds the divisor, so 30,000,001 / 10,000,000 gives kind 3. The -1 case tells
    /// floor from plain integer division, which would cut the quotient to 0.
    /// </summary>
    [Theory]
    [InlineData(9_999_999, 0)]
    [InlineData(0, 0)]
    [InlineData(10_000_000, 1)]
    [InlineData(30_000_001, 3)]
    [InlineData(1_000_000_000, 100)]
    [InlineData(-1, -1)]
    public void Typed_id_kinds_are_the_floor_of_the_quotient(int id, int kind)
    {
        Config((1, "10000000"));
        Assert.Equal(kind, (int)TableUtility.GetDataTypeByDataId(id));
    }

    /// <summary>
    /// The three cases are no row at all, a divisor of zero and a text that is not a number.
    /// </summary>
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "0")]
    [InlineData(true, "x")]
    public void A_missing_or_unusable_divisor_falls_back_to_ten_million_with_a_log(bool hasRow, string value)
    {
        if (hasRow) Config((1, value));
        using var log = Log.Capture();
        // 20,100,001 / 10,000,000 is 2, the kind of main stages.
        Assert.Equal(TableUtility.EDataIdType.E_StageMain, TableUtility.GetDataTypeByDataId(20_100_001));
        Assert.Equal(10_000_000, TableUtility.DataIdTypeMask);
        // The divisor has been used twice by now, but its fallback is logged only once.
        Assert.Single(log.Errors);
        Assert.True(TableUtility.IsProductData(30_100_001));
        // The way back multiplies the kind by the divisor: 4 * 10,000,000.
        Assert.Equal(40_000_000, TableUtility.DataIdToId(TableUtility.EDataIdType.E_StageDevice));
    }

    /// <summary>
    /// Row 15 lists the deadline prices by revive count, starting at 1, and row 16 holds the price
    /// after an immediate failure. A count outside the list takes the nearest end: 7 gives the last
    /// price, 40, and 0 the first, 10.
    /// </summary>
    [Theory]
    [InlineData(FailureType.E_Deadline, 1, 10)]
    [InlineData(FailureType.E_Deadline, 3, 40)]
    [InlineData(FailureType.E_Deadline, 7, 40)]
    [InlineData(FailureType.E_Deadline, 0, 10)]
    [InlineData(FailureType.E_FailureImmediately, 1, 5)]
    public void Revive_prices_follow_the_failure_type_and_count(FailureType type, int count, int price)
    {
        Config((15, "10#20#40"), (16, "5"));
        Assert.Equal(price, new TableGameConfigExtend().GetMissionResurgenceDiamond(type, count));
    }

    [Fact]
    public void Revive_prices_without_a_list_give_0_with_a_log()
    {
        // Row 15 reads as no list and row 16 is missing, so each of the two questions logs one
        // error.
        Config((15, "0"));
        using var log = Log.Capture();
        Assert.Equal(0, new TableGameConfigExtend().GetMissionResurgenceDiamond(FailureType.E_Deadline, 1));
        Assert.Equal(0, new TableGameConfigExtend().GetMissionResurgenceDiamond(FailureType.E_FailureImmediately, 1));
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void Angry_count_and_light_spot_time_cache_only_a_good_value()
    {
        Config((20, "2"), (21, "soon"));
        var config = new TableGameConfigExtend();
        Assert.Equal(2, config.GetMissionAngryCount());
        // "soon" is not a number, so the fallback of 3600 is returned. It must not be cached, or
        // the good value written below would never be seen.
        Assert.Equal(3600, config.GetLightSpotTime());
        Assert.Equal(3600, config.GetLightSpotTime());

        // Changes the loaded row in place. 90 is read because nothing was cached yet; once it has
        // been, the later 120 is ignored.
        TableManager.gGameConfigDict[21].Value = "90";
        Assert.Equal(90, config.GetLightSpotTime());
        TableManager.gGameConfigDict[21].Value = "120";
        Assert.Equal(90, config.GetLightSpotTime());
    }

    /// <summary>
    /// Type 9 conditions carry a level: the second row gives 3 and the third gives 7, the first
    /// number of "7:1". The first row is of another type and sets no level.
    /// </summary>
    private void Conditions()
        => _files.Resource("UnlockConditionsConfig",
            new TableUnlockConditionsConfig { Id = 110000001, UnlockConditionType = 8, UnlockConditionValue = "20100001" },
            new TableUnlockConditionsConfig { Id = 110000002, UnlockConditionType = 9, UnlockConditionValue = "3" },
            new TableUnlockConditionsConfig { Id = 110000003, UnlockConditionType = 9, UnlockConditionValue = "7:1" },
            new TableUnlockConditionsConfig { Id = 110000004, UnlockConditionType = 9, UnlockConditionValue = "0" });

    [Fact]
    public void Map_areas_index_their_positions_and_unlock_levels()
    {
        Conditions();
        _files.Resource("MapArea",
            new TableMapArea { Id = 1, Condition = "110000001#110000003#110000002", OpenEffectPos = "1.5#2#0#9", LockPanelPos = "1#2#3" },
            new TableMapArea { Id = 2, Condition = "110000004", OpenEffectPos = "1.5#2", LockPanelPos = "" },
            new TableMapArea { Id = 3, Condition = "110000001:110000002" },
            new TableMapArea { Id = 4, Condition = "0" },
            new TableMapArea { Id = 5, Condition = "119999999#110000002" });
        using var log = Log.Capture();
        var index = new TableMapAreaExtend();

        // The first three numbers make the position and the 9 left over is dropped. Area 2 has
        // only two numbers, which gives null and not a partly filled position.
        Assert.Equal(new[] { new Vector3(1.5f, 2, 0) }, index.GetOpenEffectPositionArray(1));
        Assert.Null(index.GetOpenEffectPositionArray(2));
        Assert.Equal(new Vector3(1, 2, 3), index.GetLockPanelPosition(1));
        Assert.Null(index.GetLockPanelPosition(2));

        // Both ends of the range count. Area 1 names the level 7 condition before the level 3 one
        // and the first level found is its own, so it is listed here and is missing from the range
        // 3 to 3 below.
        Assert.Equal(new[] { 1 }, index.GetLevelUnlockAreaIdList(7, 7));
        // Area 3 separates its conditions with a colon and is still read. Area 5 names an unknown
        // condition first, and the level 3 one after it counts. Area 4 has no condition and is not
        // listed.
        Assert.Equal(new[] { 1, 2, 3, 5 }, index.GetLevelUnlockAreaIdList(0, 7));
        Assert.Equal(new[] { 3, 5 }, index.GetLevelUnlockAreaIdList(3, 3));
        // A range whose end lies below its start is empty, and so is 0 to 0, although area 2 is
        // listed for 0 to 7.
        Assert.Empty(index.GetLevelUnlockAreaIdList(4, 3));
        Assert.Empty(index.GetLevelUnlockAreaIdList(0, 0));
        // The unknown condition is reported once in spite of the five range questions above.
        Assert.Single(log.Errors, e => e.Contains("119999999"));
    }

    [Fact]
    public void System_functions_list_the_functions_a_level_range_opens()
    {
        Conditions();
        _files.Resource("SystemFunction",
            new TableSystemFunction { Id = 1, Condition = "110000002" },
            new TableSystemFunction { Id = 2, Condition = "0" },
            new TableSystemFunction { Id = 3, Condition = "110000003" },
            new TableSystemFunction { Id = 4, Condition = "110000001" });
        var index = new TableSystemFunctionExtend();
        // Function 1 opens at level 3 and function 3 at level 7, so raising the start to 6 leaves
        // only function 3.
        Assert.Equal(new[] { 1, 3 }, index.GetLevelUnlockFunctionIdList(3, 9));
        Assert.Equal(new[] { 3 }, index.GetLevelUnlockFunctionIdList(6, 9));
        Assert.Empty(index.GetLevelUnlockFunctionIdList(3, 0));
        // Only functions with a level get an entry: function 2 has no condition and function 4
        // only one of another type.
        Assert.Equal(2, index.functionUnlockLevelDic.Count);
    }

    /// <summary>
    /// Each road type reads its own column of the canteen's row. Numbers after the third are
    /// ignored, as in the take-out cell, and a road type without a column gives the origin.
    /// </summary>
    [Fact]
    public void Canteen_cells_answer_by_road_type_and_a_bad_cell_gives_the_origin()
    {
        _files.Resource("MapCanteen", new TableMapCanteen
        {
            Id = 1, RoleGuestEatInPos = "1#2#0", RoleWaiterPos = "3#4#0", RoleChefPos = "5#6#0", RoleGuestTakeOutPos = "7#8#0#1", ExitPos = "9#9",
        });
        var index = new TabelMapCanteenExtend();
        Assert.Equal((1, 2, 0), index.GetRolePos(1, ERoadType.E_EatIn_Guest));
        Assert.Equal((3, 4, 0), index.GetRolePos(1, ERoadType.E_Server));
        Assert.Equal((5, 6, 0), index.GetRolePos(1, ERoadType.E_Chef));
        Assert.Equal((7, 8, 0), index.GetRolePos(1, ERoadType.E_TakeOut_Guest));
        Assert.Equal((0, 0, 0), index.GetRolePos(1, (ERoadType)9));
        // Capture starts here so that only the exit questions count: one error for a cell of two
        // numbers and one for a canteen without a row.
        using var log = Log.Capture();
        Assert.Equal((0, 0, 0), index.GetExitPos(1));
        Assert.Equal((0, 0, 0), index.GetExitPos(2));
        Assert.Equal(2, log.Errors.Count());
    }

    // Whatever shape a cell has, a role's cell is the first three numbers the table's array reading gives,
    // or the origin when it gives fewer, and it logs as much as that reading does.
    [Theory]
    [InlineData("1#2#3")]
    [InlineData(" 4 # 5 #6")]
    [InlineData("-1#+2#3#9")]
    [InlineData("1#2#3#")]
    [InlineData("1##2#3")]
    [InlineData("\"1#2#3\"")]
    [InlineData("1#x#3")]
    [InlineData("2147483648#1#1")]
    [InlineData("1#2")]
    [InlineData("0")]
    [InlineData("")]
    public void A_role_cell_reads_as_the_table_array_reading_does(string cell)
    {
        _files.Resource("MapCanteen", new TableMapCanteen { Id = 1, RoleWaiterPos = cell });
        // The expected values come from the general array reader itself, so the two readings are
        // held together even if its rules change. Its errors are counted in a capture of their
        // own, closed before the lookup runs.
        int[]? expected;
        int expectedErrors;
        using (var log = Log.Capture())
        {
            expected = TableUtility.ConvertToDataArray(cell, TableUtility.IntParser, new[] { '#' });
            expectedErrors = log.Errors.Count();
        }
        var want = expected is { Length: >= 3 } ? (expected[0], expected[1], expected[2]) : (0, 0, 0);
        // A cell with too few numbers costs one more error, logged by the lookup itself. "1#2"
        // reads without an error and so expects one, while "1#x#3" still has three numbers, 1, 0
        // and 3, and expects only the reader's error for x.
        if (expected is not { Length: >= 3 }) expectedErrors++;
        using var read = Log.Capture();
        Assert.Equal(want, new TabelMapCanteenExtend().GetRolePos(1, ERoadType.E_Server));
        Assert.Equal(expectedErrors, read.Errors.Count());
    }

    /// <summary>
    /// The two cells are parallel lists: the place of the operation in the first picks the entry in
    /// the second. With "1#8" and "0#25", collecting is second and gets "25", while merging is
    /// first and gets "0", which here is an entry like any other. An operation that is not listed,
    /// or has no entry at its place, gives null.
    /// </summary>
    [Theory]
    [InlineData("1#8", "0#25", EMainWorldMapItemOperatorType.E_COLLECT, "25")]
    [InlineData("1#8", "0", EMainWorldMapItemOperatorType.E_COLLECT, null)]
    [InlineData("1#8", "0#25", EMainWorldMapItemOperatorType.E_MERGE, "0")]
    [InlineData("1#8", "0#25", EMainWorldMapItemOperatorType.E_ADD, null)]
    [InlineData("0", "5", EMainWorldMapItemOperatorType.E_NON, null)]
    [InlineData("4", "", EMainWorldMapItemOperatorType.E_OUT_PUT, null)]
    public void Map_item_extra_data_is_the_entry_of_the_op_type(string ops, string exData, EMainWorldMapItemOperatorType op, string? expected)
    {
        _files.Resource("MapItemConfig", new TableMapItemConfig { Id = 26, MapItemOpType = ops, ExData = exData });
        Assert.Equal(expected, MapItemConfigExtend.GetExDataByOpType(26, op));
        // Item 27 has no row, which also gives null.
        Assert.Null(MapItemConfigExtend.GetExDataByOpType(27, op));
    }

    [Fact]
    public void Stage_lines_are_sorted_by_sort_index_and_random_stages_kept_apart()
    {
        _files.Resource("StageMain",
            new TableStageMain { Id = 20100003, CanteenId = 1, SortIndex = 3 },
            new TableStageMain { Id = 20100001, CanteenId = 1, SortIndex = 1 },
            new TableStageMain { Id = 20100009, CanteenId = 1, SortIndex = -1 },
            new TableStageMain { Id = 20100002, CanteenId = 1, SortIndex = 2 });
        var index = new TableStageMainExtend();
        Assert.Equal(20100001, index.GetFirstMissionId(1));
        Assert.Equal(20100002, index.GetNextMissionId(1, 20100001));
        // -1 means there is no next stage: at the end of the line, for a random stage and for an
        // unknown canteen alike.
        Assert.Equal(-1, index.GetNextMissionId(1, 20100003));
        Assert.Equal(-1, index.GetNextMissionId(1, 20100009));
        Assert.Equal(-1, index.GetNextMissionId(2, 20100001));
        Assert.Equal(-1, index.GetFirstMissionId(2));
        // The stage asked about is counted too: the third in line gives 3, not 2.
        Assert.Equal(3, index.GetBeforeMissionIdCount(1, 20100003));
        Assert.Equal(new[] { 20100009 }, index.GetRandomMissionIdList(1).Select(r => r.Id));
        Assert.Empty(index.GetRandomMissionIdList(2));
    }

    [Fact]
    public void Devices_are_listed_per_canteen_and_found_by_type()
    {
        _files.Resource("StageDevice",
            new TableStageDevice { Id = 40100001, CanteenId = 1, DeviceType = 1 },
            new TableStageDevice { Id = 40100002, CanteenId = 1, DeviceType = 0 },
            new TableStageDevice { Id = 40100003, CanteenId = 1, DeviceType = 4 },
            new TableStageDevice { Id = 40100004, CanteenId = 1, DeviceType = 4 });
        var index = new TabelStageDeviceExtend();
        Assert.Equal(new[] { 40100001, 40100002, 40100003, 40100004 }, index.GetDeviceListByCanteenId(1));
        var none = index.GetDeviceListByCanteenId(2);
        Assert.Empty(none);
        // An unknown canteen gets a new empty list each time, so a caller that adds to one does
        // not change the next answer.
        Assert.NotSame(none, index.GetDeviceListByCanteenId(2));
        using var log = Log.Capture();
        Assert.Equal(40100001, index.GetDeviceIdByType(1, StageDeviceType.ServiceDeskType));
        // Two devices have type 4, and the one whose row comes first is returned.
        Assert.Equal(40100003, index.GetDeviceIdByType(1, StageDeviceType.DinnerTable));
        Assert.Equal(-1, index.GetDeviceIdByType(1, StageDeviceType.Normal));
        Assert.Equal(-1, index.GetDeviceIdByType(1, StageDeviceType.CheckoutDeskType));
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void Device_levels_guests_and_animation_depths_answer_by_key()
    {
        _files.Resource("StageDeviceLevel", new TableStageDeviceLevel { Id = 1, DeviceId = 5, Level = 1, Icon = "a" });
        var levels = new TableStageDeviceLevelExtend();
        Assert.Equal("a", levels.GetTable(5, 1)!.Icon);
        // The key is the device and the level together, so a known device at a level without a row
        // gives null.
        Assert.Null(levels.GetTable(5, 0));

        // Class 1 is the normal one; both 0 and 3 are answered as additional. Each list keeps the
        // order of the rows, and a mission without guests gives an empty list, not null.
        _files.Resource("StageGuestQueue",
            new TableStageGuestQueue { Id = 50000001, MissionId = 7, GuestClassify = 1 },
            new TableStageGuestQueue { Id = 50000002, MissionId = 7, GuestClassify = 0 },
            new TableStageGuestQueue { Id = 50000003, MissionId = 7, GuestClassify = 3 },
            new TableStageGuestQueue { Id = 50000004, MissionId = 7, GuestClassify = 1 });
        var guests = new TableStageGuestQueueExtend();
        Assert.Equal(new[] { 50000001, 50000004 }, guests.GetGuestIdListByClassification(7, EGuesClassificationType.E_Normal));
        Assert.Equal(new[] { 50000002, 50000003 }, guests.GetGuestIdListByClassification(7, EGuesClassificationType.E_Additional));
        Assert.Empty(guests.GetGuestIdListByClassification(8, EGuesClassificationType.E_Normal));

        _files.Resource("RoleSpineAniOrder",
            new TableRoleSpineAniOrder { ID = 1, RoleId = 10000001, AniName = "idle", PositionZArray = "0.1#0.2" },
            new TableRoleSpineAniOrder { ID = 2, RoleId = 10000001, AniName = "move", PositionZArray = "0" },
            new TableRoleSpineAniOrder { ID = 3, RoleId = 10000001, AniName = "idle", PositionZArray = "0.5" });
        var depths = new TableRoleSpineAniOrderExtend();
        // Capture starts after the constructor and still sees the error, because this index reads
        // its table at the first question.
        using (var log = Log.Capture())
        {
            // A second row of a role's animation is refused and the first kept.
            Assert.Equal(new[] { 0.1f, 0.2f }, depths.GetPositionZArrayByRoleAniName(10000001, "idle"));
            Assert.Single(log.Errors);
        }
        // A depth cell of "0" gives the same null as a role without rows, so a caller cannot tell
        // the two apart.
        Assert.Null(depths.GetPositionZArrayByRoleAniName(10000001, "move"));
        Assert.Null(depths.GetPositionZArrayByRoleAniName(10000002, "idle"));
    }

    [Fact]
    public void Revive_rewards_follow_the_revive_count()
    {
        _files.Resource("ResurgenceConfig",
            new TableResurgenceConfig { Id = 1, MissionId = 20100001, FailureType = "1", ResurrectionReward1 = "1:10,2:3", ResurrectionReward2 = "0", ResurrectionReward3 = "2:1,2:2,5" },
            new TableResurgenceConfig { Id = 2, MissionId = 20100001, FailureType = "02", ResurrectionReward1 = "1:99" });
        var index = new TableResurgenceConfigExtend();
        // The failure type is part of the key: row 1 is the deadline row of this mission.
        Assert.Equal(1, index.GetResurgenceID(20100001, 1));
        var first = index.GetResurrectionReward(20100001, FailureType.E_Deadline, 1);
        Assert.Equal(10, first[ResurrectionPowerType.E_Time]);
        Assert.Equal(3, first[ResurrectionPowerType.E_People]);
        // The revive count picks the reward column, and the second one holds "0", so there is
        // nothing to give.
        Assert.Empty(index.GetResurrectionReward(20100001, FailureType.E_Deadline, 2));
        // A count below 1 uses the first column, where people get 3. A count above 3 uses the
        // third, whose repeated power 2 and value-less 5 leave a single entry.
        Assert.Equal(3, index.GetResurrectionReward(20100001, FailureType.E_Deadline, 0)[ResurrectionPowerType.E_People]);
        Assert.Single(index.GetResurrectionReward(20100001, FailureType.E_Deadline, 4));

        using var log = Log.Capture();
        // Row 2 writes its type as "02", which does not match the number 2. The id is then 0, the
        // reward is empty, and each question logs an error.
        Assert.Equal(0, index.GetResurgenceID(20100001, 2));
        Assert.Empty(index.GetResurrectionReward(20100001, FailureType.E_FailureImmediately, 1));
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void Level_award_neighbours_follow_the_levels()
    {
        // In order of level the awards are 2, 1 and 3, at levels 5, 10 and 20. Award 4 repeats
        // level 5 and causes the one error.
        _files.Resource("UserLevelAward",
            new TableUserLevelAward { Id = 1, Level = 10 },
            new TableUserLevelAward { Id = 2, Level = 5 },
            new TableUserLevelAward { Id = 3, Level = 20 },
            new TableUserLevelAward { Id = 4, Level = 5 });
        // Opened before the index is made, because this one reads its table in the constructor and
        // reports the repeated level there.
        using var log = Log.Capture();
        var index = new TableUserLevelAwardExtend();
        Assert.Single(log.Errors);
        index.GetNeighborAwardId(1, out int last, out int next);
        // Neighbours follow the level and not the id: below award 1, at level 10, comes award 2,
        // and above it award 3.
        Assert.Equal((2, 3), (last, next));
        index.GetNeighborAwardId(2, out last, out next);
        Assert.Equal((-1, 1), (last, next));
        index.GetNeighborAwardId(3, out last, out next);
        Assert.Equal((1, -1), (last, next));
        // An unknown award answers -1 on both sides, the value that also marks either end of the
        // line.
        index.GetNeighborAwardId(99, out last, out next);
        Assert.Equal((-1, -1), (last, next));
    }
}
