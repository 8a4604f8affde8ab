/*
 * Covers the start of all feature servers from saved records, and the return of the shipped table
 * after a test has planted its own rows. The first class writes the records, runs ServerManager's
 * Init once and reads the results from the data models. The second handles a fixture by hand
 * instead of deriving from it, because it must read the table both before the fixture exists and
 * after it is disposed.
 */
using Engine;
using GameData.Data;
using GameServer;
using GameTable;

namespace Game.Tests.ServerModules;

public sealed class StartUpTests : ServerModulesFixture
{
    [Fact]
    public void Start_up_loads_every_feature_server_from_its_record()
    {
        Rows(ref TableManager.gUserLevelAwardArray, TableManager.gUserLevelAwardDict, r => r.Id,
            new TableUserLevelAward { Id = 10, Level = 2, Award = "71000003:3" },
            new TableUserLevelAward { Id = 20, Level = 4, Award = "71000001:1" });
        Engine.PlayerPrefs.SetString(ServerMission.LOCALIZE_MISSION_KEY, """{"completedMission":[101],"underwayMission":{"1":102},"randomMissionListDic":{}}""");
        Engine.PlayerPrefs.SetString(ServerMissionDevice.LOCALIZE_MISSION_DEVICE_KEY, """{"5":{"level":3}}""");
        Engine.PlayerPrefs.SetString(ServerUserLevelAward.LOCALIZE_USER_LEVEL_AWARD_KEY, """{"currentAwardId":20,"receivedAwardIdList":[10]}""");
        // The key is the date of the fixture's clock, 10 May 2024, and the count saved under it is
        // the one expected back.
        Engine.PlayerPrefs.SetString(ServerOrderRefresh.LOCALIZE_ORDER_REFRESH_KEY, """{"20240510":2}""");

        using var log = Log.Capture();
        ServerManager.Instance.Init();

        Assert.Empty(log.Errors);

        Assert.True(Data.Mission.IsMissionComplete(101));
        Assert.Equal(102, Data.Mission.GetUnderwayMissionId(1));
        Assert.Equal(3, MissionDeviceDataCache.Instance.GetMissionDeviceData(5).level);
        Assert.Equal(1, OnlineAwardData.Instance.awardId);
        // Neither the online award nor the shop had a record planted, so these keys exist only if
        // Init created and saved one.
        Assert.True(Engine.PlayerPrefs.HasKey(ServerOnlineAward.LOCALIZE_ONLINE_AWARD_KEY));
        Assert.True(Engine.PlayerPrefs.HasKey(ServerShop.LOCALIZE_SHOP_KEY));
        Assert.Equal(20, UserLevelAwardData.Instance.currentAwardId);
        Assert.True(UserLevelAwardData.Instance.isReceived(10));
        Assert.Equal(2, OrderRefreshData.refreshCount);
    }
}

public sealed class PlantedRowsTests
{
    /// <summary>
    /// Gives the test access to Rows, which is protected in the fixture.
    /// </summary>
    private sealed class Planting : ServerModulesFixture
    {
        public void Plant(string value) => Rows(ref TableManager.gGameConfigArray, TableManager.gGameConfigDict, r => r.Id,
            new TableGameConfig { Id = 1, Value = value });
    }

    [Fact]
    public void A_table_planted_twice_is_put_back_as_the_test_found_it()
    {
        Assert.True(TableManager.InitTableGameConfig());
        var shipped = TableManager.GetGameConfigByID(21)!.Value;
        int length = TableManager.GetGameConfigLength();

        var planting = new Planting();
        planting.Plant("first");
        // Both plantings use Id 1; Rows empties the dictionary first, so the repeated key does not
        // throw.
        planting.Plant("second");
        Assert.Null(TableManager.GetGameConfigByID(21));
        planting.Dispose();

        Assert.Equal(shipped, TableManager.GetGameConfigByID(21)?.Value);
        // Rows replaces the array and refills the dictionary separately, so both sizes are
        // compared.
        Assert.Equal(length, TableManager.GetGameConfigLength());
        Assert.Equal(length, TableManager.gGameConfigDict.Count);
    }
}
