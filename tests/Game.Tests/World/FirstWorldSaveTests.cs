/*
 * Checks how map items travel between the world and the save at two awkward points: a store that
 * stops at a chosen write during the first load, and a saved item whose cell lies outside the map.
 * The first test counts what is left in the dictionary behind the store, the second compares the
 * placed layout with the saved one.
 */
using Engine;
using GameLocalize.MapItem;
using Game.Tests.Progression;
using Xunit;

namespace Game.Tests.World;

/// <summary>The first world's presets reach the save whole: a stop while they are laid keeps none of them.</summary>
public sealed class FirstWorldSaveTests
{
    private static readonly (int Id, int X, int Y)[] Presets =
    [
        (WorldFixture.A1, 1, 1), (WorldFixture.A1, 2, 1), (WorldFixture.A2, 3, 1), (WorldFixture.A3, 4, 1),
        (WorldFixture.B1, 5, 1), (WorldFixture.B1, 6, 1), (WorldFixture.B2, 7, 1), (WorldFixture.A4, 8, 1),
        (WorldFixture.A1, 1, 3), (WorldFixture.A2, 2, 3), (WorldFixture.B1, 3, 3),
    ];

    /// <summary>
    /// The stop positions sample early, middle and late writes; a run that never reaches its stop
    /// must keep the full set.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(25)]
    [InlineData(1000)]
    public void A_stop_while_the_presets_are_laid_keeps_all_of_them_or_none(int stopAtWrite)
    {
        var disk = new Dictionary<string, object>();
        using var world = new WorldFixture();
        var store = new StoppingStore(disk);
        // The store replaces the preferences before the load, so the writes of the presets are the
        // ones counted.
        PlayerPrefs.Use(store);
        store.StopAtWrite(stopAtWrite);
        // The filter forgives a failed assertion only when the store really stopped; otherwise the
        // exception still fails the test.
        try { world.LoadWorld(Presets); }
        catch (Xunit.Sdk.XunitException) when (store.Stopped) { }
        // Non-empty strings under the item prefix count as saved; a key with an empty value does
        // not.
        var saved = disk.Keys.Count(k => k.StartsWith("mapitem_", StringComparison.Ordinal) && disk[k] is string { Length: > 0 });
        Assert.True(saved == 0 || saved == Presets.Length, $"{saved} of {Presets.Length} presets were kept (stopped: {store.Stopped})");
        if (!store.Stopped) Assert.Equal(Presets.Length, saved);
    }

    [Fact]
    public void A_saved_item_on_a_cell_the_map_does_not_have_is_not_placed_and_stays_in_the_save()
    {
        using var world = new WorldFixture();
        var store = new LocalizeMapItemDataCache();
        store.SaveOrUpdateMapItemData(new LocalizeMapItemData { dataId = WorldFixture.A1, cellPositionX = 2, cellPositionY = 2 });
        store.SaveOrUpdateMapItemData(new LocalizeMapItemData { dataId = WorldFixture.A2, cellPositionX = 500, cellPositionY = -300 });
        // A second cache is put in place of the one that wrote, so the world reads the items back
        // instead of sharing the writer's objects.
        MainWorldMapItemManager.MapItemStore = new LocalizeMapItemDataCache();
        using var log = Log.Capture();
        world.LoadWorld();
        Assert.Equal([(WorldFixture.A1, 2, 2)], world.Layout());
        Assert.Contains(log.Errors, e => e.Contains("not on the map"));
        Assert.Equal(2, WorldFixture.SavedLayout().Count);
    }
}
