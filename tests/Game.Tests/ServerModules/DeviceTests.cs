/*
 * Checks device upgrades: ServerMissionDevice checks the level cap and the cost, spends it and
 * saves the level, and MissionDeviceDataCache is where the tests read the resulting level. The
 * constructor fills the device and level tables, then initialises the server. Tests grant
 * currency, upgrade, and compare what is owned, the cached level and the saved JSON. A restart is
 * played by resetting both singletons and calling Init again.
 */
using Engine;
using GameEvent.DataEvent;
using GameServer;
using GameTable;

namespace Game.Tests.ServerModules;

public sealed class DeviceTests : ServerModulesFixture
{
    // Device 5 goes up to level 3: level 2 costs 30 gold and a prop, level 3 is free.
    // Device 6 goes up to level 3 too, but the table has no row for its level 3.
    // Device 7 costs carrots, which the bag holds and the capsule shows as 0.
    public DeviceTests()
    {
        Rows(ref TableManager.gStageDeviceArray, TableManager.gStageDeviceDict, r => r.Id,
            new TableStageDevice { Id = 5, MaxLevel = 3 }, new TableStageDevice { Id = 6, MaxLevel = 3 },
            new TableStageDevice { Id = 7, MaxLevel = 2 });
        // A row's cost is paid to reach its Level, so the Level 2 row applies to a device at level
        // 1. Cost is a comma-separated list of id:count pairs, and "0" means free.
        Rows(ref TableManager.gStageDeviceLevelArray, TableManager.gStageDeviceLevelDict, r => r.Id,
            new TableStageDeviceLevel { Id = 1, DeviceId = 5, Level = 2, Cost = "71000002:30,120000001:1" },
            new TableStageDeviceLevel { Id = 2, DeviceId = 5, Level = 3, Cost = "0" },
            new TableStageDeviceLevel { Id = 3, DeviceId = 6, Level = 2, Cost = "0" },
            new TableStageDeviceLevel { Id = 4, DeviceId = 7, Level = 2, Cost = "70000001:4" });
        ServerMissionDevice.Instance.Init();
    }

    [Fact]
    public void An_upgrade_without_a_saved_entry_starts_at_level_1_spends_the_cost_and_saves_level_2()
    {
        // Registered before the upgrade, so its event is not missed.
        var upgrades = Listen<MissionDeviceDataEvent>(MissionDeviceDataEventEnum.DEVICE_UPGRADE);
        Grant(GOLD, 35);
        Grant(PROP, 1);

        var scopes = Store.ScopesOf(() => Assert.True(ServerMissionDevice.Instance.DeviceUpgrade(5)));

        // 35 - 30 leaves 5 gold, and the single prop is used up.
        Assert.Equal(5, Owned(GOLD));
        Assert.Equal(0, Owned(PROP));
        Assert.Equal(2, MissionDeviceDataCache.Instance.GetMissionDeviceData(5).level);
        // Only the upgraded device is saved; devices still at level 1 have no entry.
        Assert.Equal("""{"5":{"level":2}}""", Engine.PlayerPrefs.GetString(ServerMissionDevice.LOCALIZE_MISSION_DEVICE_KEY));
        Assert.Equal(5, Assert.Single(upgrades).deviceId);
        // Gold, prop and level all change, yet the whole upgrade must run in one store scope.
        Assert.Single(scopes);
    }

    // The level is written after the cost is spent; when that write fails nothing of the upgrade is
    // kept, in the store or in memory, and the next upgrade of another device does not write it.
    [Fact]
    public void An_upgrade_whose_write_fails_keeps_the_level_and_the_cost()
    {
        Grant(GOLD, 35);
        Grant(PROP, 1);
        // Fails only the write of the levels, so the upgrade gets as far as spending the cost
        // before it breaks.
        Store.Fails = key => key == ServerMissionDevice.LOCALIZE_MISSION_DEVICE_KEY;
        Assert.Throws<Engine.StoreWriteException>(() => ServerMissionDevice.Instance.DeviceUpgrade(5));
        Store.Fails = _ => false;

        Assert.Equal((35, 1), (Owned(GOLD), Owned(PROP)));
        Assert.Equal(1, MissionDeviceDataCache.Instance.GetMissionDeviceData(5).level);
        Assert.True(ServerMissionDevice.Instance.DeviceUpgrade(6));
        // The saved text covers the devices together, so a level 2 left in memory for device 5
        // would show up here beside device 6.
        Assert.Equal("""{"6":{"level":2}}""", Engine.PlayerPrefs.GetString(ServerMissionDevice.LOCALIZE_MISSION_DEVICE_KEY));
    }

    /// <summary>
    /// Each row lacks one part of the cost: enough gold but no prop, then one gold too few with the
    /// prop in hand. Every pair has to be checked before any is spent, or the first row would lose
    /// its 30 gold.
    /// </summary>
    [Theory]
    [InlineData(30, 0)]
    [InlineData(29, 1)]
    public void An_upgrade_short_of_any_cost_pair_spends_nothing(int gold, int props)
    {
        Grant(GOLD, gold);
        Grant(PROP, props);
        Assert.False(ServerMissionDevice.Instance.DeviceUpgrade(5));
        Assert.Equal(gold, Owned(GOLD));
        Assert.Equal(props, Owned(PROP));
        Assert.Equal(1, MissionDeviceDataCache.Instance.GetMissionDeviceData(5).level);
    }

    /// <summary>
    /// The cost is 4 carrots: holding 4 leaves 0 and reaches level 2, while holding 3 changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(4, true, 0, 2)]
    [InlineData(3, false, 3, 1)]
    public void A_carrot_cost_is_paid_from_the_bag(int carrots, bool upgraded, int carrotsLeft, int level)
    {
        Grant(MoneyDefine.Carrot, carrots);
        Assert.Equal(upgraded, ServerMissionDevice.Instance.DeviceUpgrade(7));
        // Read from the bag because a capsule count of 0 would match the first row without proving
        // that anything was paid.
        Assert.Equal(carrotsLeft, Data.ItemBag.GetHeldCount(MoneyDefine.Carrot));
        Assert.Equal(level, MissionDeviceDataCache.Instance.GetMissionDeviceData(7).level);
    }

    [Fact]
    public void The_top_level_refuses_further_upgrades()
    {
        // Sets level 2 directly, skipping its cost. The step to level 3 is free, so the second
        // refusal can only come from the cap and not from missing currency.
        ServerMissionDevice.Instance.UpdateDeviceLevel(5, 2);
        Assert.True(ServerMissionDevice.Instance.DeviceUpgrade(5));
        Assert.False(ServerMissionDevice.Instance.DeviceUpgrade(5));
        Assert.Equal(3, MissionDeviceDataCache.Instance.GetMissionDeviceData(5).level);
    }

    [Fact]
    public void A_missing_next_level_row_refuses_the_upgrade_with_an_error()
    {
        // Reaches level 2, which is below the device's top level of 3, so the next call passes the
        // cap and fails on the missing row.
        Assert.True(ServerMissionDevice.Instance.DeviceUpgrade(6));
        using var log = Log.Capture();
        Assert.False(ServerMissionDevice.Instance.DeviceUpgrade(6));
        Assert.Contains(log.Errors, e => e.Contains("device 6 level 3"));
        Assert.Equal(2, MissionDeviceDataCache.Instance.GetMissionDeviceData(6).level);
    }

    /// <summary>
    /// With a top level of 3, asking for 9 keeps 3, and asking for 2 keeps 2.
    /// </summary>
    [Theory]
    [InlineData(9, 3)]
    [InlineData(2, 2)]
    public void A_set_level_is_capped_at_the_top_level_and_survives_a_restart(int asked, int kept)
    {
        ServerMissionDevice.Instance.UpdateDeviceLevel(5, asked);
        ServerMissionDevice.Instance.ShowUnlockDevice(5);
        // Repeated on purpose: the id is stored twice, as "[5,5]", and must still load and answer
        // as shown.
        ServerMissionDevice.Instance.ShowUnlockDevice(5);

        // Both are reset, since the cache holds the levels and shown unlocks; dropping only the
        // server would let old values pass as loaded ones.
        Game.Tests.Server.Singletons.Reset<ServerMissionDevice>();
        Game.Tests.Server.Singletons.Reset<MissionDeviceDataCache>();
        ServerMissionDevice.Instance.Init();

        Assert.Equal(kept, MissionDeviceDataCache.Instance.GetMissionDeviceData(5).level);
        Assert.True(MissionDeviceDataCache.Instance.IsShowedUnlock(5));
        Assert.False(MissionDeviceDataCache.Instance.IsShowedUnlock(6));
        Assert.Equal("[5,5]", Engine.PlayerPrefs.GetString(ServerMissionDevice.LOCALIZE_MISSION_DEVICE_UNLOCK_SHOWED_KEY));
    }
}
