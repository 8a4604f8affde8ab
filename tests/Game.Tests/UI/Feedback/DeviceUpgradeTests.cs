/*
 * Drives the device upgrade panel through real clicks, against small hand-made tables and an
 * in-memory account. The constructor fills the canteen, product, device and level tables; a test
 * then sets the currency or a device level, opens the panel and compares its texts, colours and
 * visible parts with those rows. Account and device levels must be set before opening, because the
 * tests read what the panel draws from them. Buying is checked on both sides, in the panel and in
 * the device data cache.
 */
using Engine;
using Game.Tests.Server;
using GameModule.UIForm.DeviceUpgrade;
using GameServer;
using GameTable;

namespace Game.Tests.UI.Feedback;

public sealed class DeviceUpgradeTests : IDisposable
{
    /// <summary>
    /// Only this panel is built from its template; the other forms are recording ones, which is how
    /// the opening of the shop can be observed.
    /// </summary>
    private readonly FeedbackFormBed _bed = new("UI/Forms/DeviceUpgradePanel");

    public DeviceUpgradeTests()
    {
        // Prefs move to memory before the singletons are dropped, so what is created afterwards
        // works on the in-memory store.
        Engine.PlayerPrefs.UseInMemory();
        Singletons.Reset<ServerMissionDevice>();
        Singletons.Reset<MissionDeviceDataCache>();
        Singletons.Reset<ServerItemTool>();
        Singletons.Reset<GameServer.User.ServerUser>();
        Singletons.Reset<GameTable.Extends.TabelStageDeviceExtend>();
        Singletons.Reset<GameTable.Extends.TableStageDeviceLevelExtend>();
        // The second canteen carries a condition that the check at the end of this constructor
        // rejects, so its button cannot be pressed.
        _bed.F.Tables.Resource("MapCanteen", new TableMapCanteen { Id = 1, CanteenName = "Bistro" }, new TableMapCanteen { Id = 2, CanteenName = "Harbour", Condition = "110000009" });
        // The lists hold one value per level, starting at level 1: product 30001002 gives 2 at
        // level 1 and 3 at level 2.
        _bed.F.Tables.Resource("StageProduct",
            new TableStageProduct { Id = 30001001, Type = 1, Satisfaction = { 3, 4, 5 } },
            new TableStageProduct { Id = 30001002, Type = 1, Satisfaction = { 2, 3 } });
        // UpgradeSort decides the order shown, not the row order: soup pot 1, griddle 2, cheese
        // board 3. The desk cannot be upgraded and the grill belongs to canteen 2, so neither is
        // listed for canteen 1. CDTime has one entry per level.
        _bed.F.Tables.Resource("StageDevice",
            new TableStageDevice { Id = 40000001, CanteenId = 1, DeviceName = "Desk", IsCanUpgrade = 0, MaxLevel = 1 },
            new TableStageDevice { Id = 40000004, CanteenId = 1, DeviceName = "Griddle", UnlockLimit = "0", ProductId = 30001001, IsCanUpgrade = 1, UpgradeSort = 2, MaxLevel = 3, CDTime = { 5, 4, 3 } },
            new TableStageDevice { Id = 40000005, CanteenId = 1, DeviceName = "Soup pot", UnlockLimit = "0", ProductId = 30001002, IsCanUpgrade = 1, UpgradeSort = 1, MaxLevel = 2, CDTime = { 0, 0 } },
            new TableStageDevice { Id = 40000006, CanteenId = 1, DeviceName = "Cheese board", UnlockLimit = "110000007", IsCanUpgrade = 1, UpgradeSort = 3, MaxLevel = 2, CDTime = { 1, 1 } },
            new TableStageDevice { Id = 40000009, CanteenId = 2, DeviceName = "Grill", IsCanUpgrade = 0, MaxLevel = 1 });
        // Cost is the price of reaching the row's level, as id:amount pairs split by commas. Going
        // from level 1 to 2 on the griddle costs 100 of 71000001, which is sun.
        _bed.F.Tables.Resource("StageDeviceLevel",
            new TableStageDeviceLevel { Id = 1, DeviceId = 40000004, Level = 1, Icon = "Art/food/hamburger", Cost = "0" },
            new TableStageDeviceLevel { Id = 2, DeviceId = 40000004, Level = 2, Icon = "Art/food/hamburger", Cost = "71000001:100" },
            new TableStageDeviceLevel { Id = 3, DeviceId = 40000004, Level = 3, Icon = "Art/food/hamburger", Cost = "71000001:200,71000003:5" },
            new TableStageDeviceLevel { Id = 4, DeviceId = 40000005, Level = 1, Icon = "Art/food/soup", Cost = "0" },
            new TableStageDeviceLevel { Id = 5, DeviceId = 40000005, Level = 2, Icon = "Art/food/soup", Cost = "71000001:50" },
            new TableStageDeviceLevel { Id = 6, DeviceId = 40000006, Level = 1, Icon = "Art/food/cheese", Cost = "0" },
            new TableStageDeviceLevel { Id = 7, DeviceId = 40000006, Level = 2, Icon = "Art/food/cheese", Cost = "0" });
        // Only the cheese board's condition fails.
        _bed.F.Seams.Ui.ConditionPass = (text, _) => text != "110000007" && text != "110000009";
    }

    /// <summary>
    /// Drops the cached device levels too, so a level raised by one test is not seen by the next.
    /// </summary>
    public void Dispose()
    {
        Singletons.Reset<ServerMissionDevice>();
        Singletons.Reset<MissionDeviceDataCache>();
        _bed.Dispose();
    }

    private DeviceUpgradePanel Open()
    {
        var panel = _bed.Open<DeviceUpgradePanel>(UIDefine.DeviceUpgrade);
        _bed.F.Host.StepSeconds(0.6f);
        return panel;
    }

    /// <summary>
    /// Turns the visible price items into one string, marking those whose green channel is under a
    /// half: two unaffordable prices read "200(red) 5(red)".
    /// </summary>
    private static string Prices(DeviceUpgradePanel panel)
        => string.Join(" ", panel.deviceInfoLayer!.currencyItemList.Where(c => c.GameObject.ActiveSelf)
            .Select(c => c.currencyText!.Value + (c.currencyText.Color.G < 0.5f ? "(red)" : "")));

    [Fact]
    public void TheFirstCanteenAndItsFirstDeviceInUpgradeOrderAreShownWithTheirNextLevel()
    {
        Data.User.Sun = 70;
        Data.User.Diamond = 3;
        var panel = Open();
        Assert.Equal("70", panel.topRightLayer!.sunText!.Value);
        var canteens = panel.canteenListLayer!.canteenItemList;
        Assert.Equal(2, canteens.Count);
        Assert.True(canteens[0].isSelected);
        Assert.False(canteens[1].button!.Interactable);
        var devices = panel.deviceListLayer!.deviceItemList.Where(d => d.GameObject.ActiveSelf).ToList();
        Assert.Equal(new[] { "Soup pot", "Griddle", "Cheese board" }, devices.Select(d => d.deviceNameText!.Value));
        Assert.True(devices[0].isSelected);
        var info = panel.deviceInfoLayer!;
        Assert.Equal("Soup pot", info.deviceNameText!.Value);
        // A production time of 0 hides the time; satisfaction 2 now, 3 at the next level; 50 sun is affordable.
        Assert.False(info.timeContainer!.ActiveSelf);
        Assert.Equal("2", info.currentSatisfactionText!.Value);
        Assert.Equal("3", info.nextSatisfactionText!.Value);
        Assert.Equal("50", Prices(panel));
        Assert.True(info.buyButton!.GameObject.ActiveSelf);

        // The griddle is at level 1, so it shows time 5 now and 4 next, and its price of 100 is
        // red against 70 sun.
        _bed.F.Click(_bed.F.ScreenOf(devices[1].button!));
        Assert.False(devices[0].isSelected);
        Assert.Equal("5", info.currentTimeText!.Value);
        Assert.Equal("4", info.nextTimeText!.Value);
        Assert.Equal("100(red)", Prices(panel));

        // The cheese board fails its condition: the lock is shown, with neither a price nor a buy
        // button, even though its level 2 row costs "0".
        _bed.F.Click(_bed.F.ScreenOf(devices[2].button!));
        Assert.False(info.buyButton.GameObject.ActiveSelf);
        Assert.False(info.timeContainer.ActiveSelf);
        Assert.Equal("", Prices(panel));
        Assert.True(devices[2].lockContianer!.ActiveSelf);
    }

    [Fact]
    public void BuyingRaisesTheLevelOnceAndAShortPriceShowsThePopupAndTakesNothing()
    {
        Data.User.Sun = 150;
        var panel = Open();
        var info = panel.deviceInfoLayer!;
        var devices = panel.deviceListLayer!.deviceItemList;
        // Index 1 is the griddle, second in upgrade order; its first upgrade takes 100 of the 150
        // sun and leaves 50.
        _bed.F.Click(_bed.F.ScreenOf(devices[1].button!));
        _bed.F.Click(_bed.F.ScreenOf(info.buyButton!));
        Assert.Equal(2, MissionDeviceDataCache.Instance.GetMissionDeviceData(40000004).level);
        Assert.Equal(50, Data.User.Sun);
        Assert.True(devices[1].isSelected);
        // Two of the three level points are complete, matching level 2 of 3.
        Assert.Equal(new[] { true, true, false }, devices[1].levelPointList.Take(3).Select(p => p.IsComplete));
        Assert.Equal("4", info.currentTimeText!.Value);
        Assert.Equal("200(red) 5(red)", Prices(panel));
        Assert.Equal("50", panel.topRightLayer!.sunText!.Value);

        // The next level needs 200 sun and 5 of 71000003. Both are short, and the popup names sun,
        // the first in the cost string.
        _bed.F.Click(_bed.F.ScreenOf(info.buyButton!));
        Assert.Equal(2, MissionDeviceDataCache.Instance.GetMissionDeviceData(40000004).level);
        Assert.Equal(50, Data.User.Sun);
        Assert.True(info.lackPopup!.GameObject.ActiveSelf);
        Assert.Equal(MoneyDefine.Sun, info.lackPopup.currencyId);
        _bed.F.Click(_bed.F.ScreenOf(info.lackPopup.m_OkButton!));
        _bed.F.Host.Step();
        // Filtering by the shop's id and comparing with a one-element list proves that it was
        // opened exactly once.
        Assert.Equal([(int)UIDefine.ShopPanel], FeedbackFormBed.Openings.Select(o => o.Id).Where(id => id == (int)UIDefine.ShopPanel));
        Assert.False(info.lackPopup.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheTopLevelShowsMaxAndOnlyTheCurrentValuesAndReopeningStartsAtTheFirstDevice()
    {
        // Written straight into the cache before opening; 3 is the griddle's MaxLevel, so the
        // panel has no next level to show.
        MissionDeviceDataCache.Instance.UpdateDeviceLevel(40000004, 3);
        var panel = Open();
        var devices = panel.deviceListLayer!.deviceItemList;
        _bed.F.Click(_bed.F.ScreenOf(devices[1].button!));
        var info = panel.deviceInfoLayer!;
        Assert.True(info.levelMaxContainer!.ActiveSelf);
        Assert.False(info.buyButton!.GameObject.ActiveSelf);
        Assert.False(info.currencyContainer!.ActiveSelf);
        Assert.Equal("3", info.currentTimeText!.Value);
        Assert.False(info.nextTimeParamContainer!.ActiveSelf);

        _bed.F.Click(_bed.F.ScreenOf(panel.closeButton!));
        _bed.F.Host.StepSeconds(0.6f);
        Assert.False(panel.GameObject.ActiveSelf);
        // The result is not needed: the panel is reused, so the items and the info layer taken
        // before closing are the ones checked for the reset selection.
        Open();
        Assert.True(devices[0].isSelected);
        Assert.False(devices[1].isSelected);
        Assert.Equal("Soup pot", info.deviceNameText!.Value);
    }
}
