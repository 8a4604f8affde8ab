/*
 * Checks that two conditions on the map start out unmet, and that each is announced once when a
 * drag fulfils it. The constructor swaps the static condition tables for two rows and resets the
 * ConditionManager; the test loads a world, starts the manager and collects the ids carried by
 * ConditionUnlock events.
 */
using Game.Tests.Server;
using Game.Tests.World;
using GameEvent.SystemEvent;
using GameTable;
using static ConditionManager.ConditionType;

namespace Game.Tests.Progression;

/// <summary>The condition tests that read the world map, over a real world: shown items and a building site.</summary>
public sealed class WorldConditionTests : IDisposable
{
    private const int SiteHoldsOne = 110000001, SoupShown = 110000002;
    private readonly EconomyFixture _e = new();
    /// <summary>
    /// Read before the constructor body replaces the array, so Dispose can put the earlier one
    /// back.
    /// </summary>
    private readonly TableUnlockConditionsConfig[]? _saved = TableManager.gUnlockConditionsConfigArray;

    public WorldConditionTests()
    {
        Singletons.Reset<ConditionManager>();
        var rows = new[]
        {
            new TableUnlockConditionsConfig { Id = SiteHoldsOne, UnlockConditionType = (int)ADD_MAP_ITEM_MORE_THAN, UnlockConditionValue = EconomyFixture.SiteKind + ":1" },
            new TableUnlockConditionsConfig { Id = SoupShown, UnlockConditionType = (int)CURRENT_MAP_ITEM_COUNT, UnlockConditionValue = WorldFixture.A2 + ":1" },
        };
        TableManager.gUnlockConditionsConfigArray = rows;
        // The array and the dictionary are separate statics and must hold the same rows.
        TableManager.gUnlockConditionsConfigDict.Clear();
        foreach (var row in rows) TableManager.gUnlockConditionsConfigDict.Add(row.Id, row);
    }

    public void Dispose()
    {
        TableManager.gUnlockConditionsConfigArray = _saved;
        TableManager.gUnlockConditionsConfigDict.Clear();
        Singletons.Reset<ConditionManager>();
        _e.Dispose();
    }

    [Fact]
    public void Material_put_on_a_site_and_a_merge_result_shown_pass_their_conditions()
    {
        // Two A1 items lie side by side at (5,7) and (6,7); the third, at (2,5), is dragged onto
        // them later to make an A2.
        _e.W.LoadWorld((EconomyFixture.SiteKind, 10, 5), (EconomyFixture.Material, 2, 2),
            (WorldFixture.A1, 5, 7), (WorldFixture.A1, 6, 7), (WorldFixture.A1, 2, 5));
        ConditionManager.Instance.Init();
        var heard = new List<int>();
        GameManager.eventModule.AddListener<ConditionEvent>(ConditionEventEnum.ConditionUnlock, e => heard.AddRange(e.unlockConditionList!));
        Assert.False(ConditionManager.Instance.IsPass(SiteHoldsOne));
        Assert.False(ConditionManager.Instance.IsPass(SoupShown));

        // One piece of material is enough for the value ":1", and the event comes without stepping
        // a frame.
        _e.W.Drag(2, 2, 10, 5);
        Assert.Equal(new[] { SiteHoldsOne }, heard);

        _e.W.Drag(2, 5, 5, 7);
        // The merge needs time before its result counts as shown, unlike the drop on the site.
        _e.W.Host.StepSeconds(1f);
        Assert.Equal(new[] { SiteHoldsOne, SoupShown }, heard);
    }
}
