/*
 * Checks that a save holds either the state before an action or the state after it, wherever the
 * run is cut off. StopAndStartAgain cuts between frames: it takes the store away from a running
 * world and hands it to a new one. AtEveryWrite cuts inside a call: it replays an action over a
 * store that stops at write 0, 1, 2 and so on, and checks the save after each pass. Both depend on
 * PlayerPrefs holding one current store for the whole process, so the order in which stores are
 * swapped and fixtures are built matters. Expected layouts are written sorted by id, x and y,
 * because Layout and SavedLayout return them that way.
 */
using Engine;
using Game.Tests.Progression;
using GameServer;
using GameTable;
using Xunit;
using static Game.Tests.World.WorldFixture;

using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>
/// The game stopped in the middle of what a drop or a tap set off, and started again from the save:
/// the stop drops the running world without any clean-up (whatever it would still write is lost),
/// and the next run reads the store as the stop left it.
/// </summary>
[Collection("Global")]
public sealed class StoppedActionTests
{
    // Drops the run: from here on its writes go nowhere. The next fixture reads the store as it stood.
    private static WorldFixture StopAndStartAgain(WorldFixture running, Func<WorldFixture> make)
    {
        // The store is held aside first, because disposing the old fixture closes PlayerPrefs and
        // building the next one calls UseInMemory. With an empty store in its place, neither step
        // touches the save.
        var store = PlayerPrefs.Store;
        PlayerPrefs.Use(new MemoryKeyValueStore());
        running.Dispose();
        var next = make();
        // The save goes back only after make() has run, since the fixture's constructor sets its
        // own store. It must be back before Restart, which makes a new item cache and resets the
        // account, so that nothing read from the throwaway store lives on.
        PlayerPrefs.Use(store);
        next.Restart();
        return next;
    }

    /// <summary>
    /// Each pass replays the same drag in a new world and stops it one frame later than the pass
    /// before, until the restarted world shows the result. Both the old and the new layout are
    /// legal after a stop; a mixture, a loss or a duplicate is not.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void AStopAtAnyFrameOfAMergeBringsBackTheWholeGroupOrTheWholeResultAndNeverBoth(int size)
    {
        (int, int, int)[] group = size == 3
            ? [(A1, 2, 2), (A1, 5, 5), (A1, 6, 5), (B1, 10, 8)]
            : [(A1, 2, 2), (A1, 5, 5), (A1, 6, 5), (A1, 7, 5), (B1, 10, 8)];
        // Three A1 make one A2 on the drop cell (5, 5). With four, the A2 takes three of them and
        // the fourth stays an A1, now at (6, 6).
        List<(int, int, int)> result = size == 3 ? [(A2, 5, 5), (B1, 10, 8)] : [(A1, 6, 6), (A2, 5, 5), (B1, 10, 8)];

        var sawGap = false;
        var sawResult = false;
        for (var frame = 0; !sawResult; frame++)
        {
            // The loop ends only when the result comes back from a save, so this bound turns a
            // merge that never completes into a failure instead of an endless run.
            Assert.True(frame < 120, "the merge never finished");
            var w = new WorldFixture();
            try
            {
                w.LoadWorld(group.Select(t => (t.Item1, t.Item2, t.Item3)).ToArray());
                // With settle 0 the merge is still to be played when Drag returns, so the frames
                // stepped next choose the moment of the stop. The default of 2.5 seconds would
                // play the merge out.
                w.Drag(2, 2, 5, 5, settle: 0);
                w.Host.StepFrames(frame);
                var shown = w.Layout();
                // True while the map shows neither layout, that is, after the group has left and
                // before the result is born. The flag gathers over the passes, so the assertion
                // after the loop proves that at least one stop fell in that gap.
                var merging = !shown.SequenceEqual(group) && !shown.SequenceEqual(result);
                sawGap |= merging;

                // The variable takes the new world, so the finally block disposes that one; the
                // old one was already disposed during the stop.
                w = StopAndStartAgain(w, () => new WorldFixture());
                // No presets are given, so whatever stands on the map now can only have come from
                // the save.
                w.LoadWorld();
                var back = w.Layout();
                Assert.True(back.SequenceEqual(group) || back.SequenceEqual(result),
                    $"a stop {frame} frames after the drop brought back {string.Join(" ", back)}");
                // Judged by the reloaded layout and not by what the first run showed, so the sweep
                // goes on until the save itself has changed over.
                sawResult = back.SequenceEqual(result);
            }
            finally
            {
                w.Dispose();
            }
        }
        Assert.True(sawGap, "no stop fell while the group had left the map and the result was not born");
    }

    /// <summary>
    /// Aims one stop at the gap the sweep above only has to hit somewhere, and then shows that the
    /// restored group is not just visible but can still be merged.
    /// </summary>
    [Fact]
    public void AStopBetweenTheGroupLeavingAndTheResultKeepsTheGroupWhichStillMerges()
    {
        var w = new WorldFixture();
        try
        {
            w.LoadWorld((A1, 5, 5), (A1, 6, 5), (A1, 2, 2));
            w.Drag(2, 2, 5, 5, settle: 0);
            // An empty cell (6, 5) marks the gap: the group has left the map. The save must still
            // list all three items at that moment, or a stop here would lose them.
            Assert.True(w.Host.StepUntil(() => w.At(6, 5) == null, 120), "the group never left the map");
            Assert.Equal([(A1, 2, 2), (A1, 5, 5), (A1, 6, 5)], SavedLayout());

            w = StopAndStartAgain(w, () => new WorldFixture());
            w.LoadWorld();
            Assert.Equal([(A1, 2, 2), (A1, 5, 5), (A1, 6, 5)], w.Layout());
            w.Drag(2, 2, 5, 5);
            Assert.Equal([(A2, 5, 5)], w.Layout());
            Assert.Equal(w.Layout(), SavedLayout());
        }
        finally
        {
            w.Dispose();
        }
    }

    // Plays an action over a store that is stopped at its k-th write, for k = 0, 1, ... until the
    // action runs through without meeting the stop: a stop inside one call of the game, as a killed
    // process leaves it. The check sees the store as the stop left it.
    private static void AtEveryWrite(Func<WorldFixture> make, Action<WorldFixture> setUp, Action<WorldFixture> act, Action<WorldFixture, int> check)
    {
        // The passes end at the first k the action does not reach. If an action makes five writes
        // after it is armed, k = 0 to 4 each stop it and k = 5 lets it run through.
        for (var k = 0; ; k++)
        {
            Assert.True(k < 400, "the action never ran through");
            var w = make();
            try
            {
                var store = new StoppingStore(new Dictionary<string, object>());
                // Set after make(), because the fixture's constructor puts its own in-memory store
                // in place and would replace this one.
                PlayerPrefs.Use(store);
                setUp(w);
                // Armed only after setUp, so that the starting world is saved whole and the stop
                // falls in the action under test.
                store.StopAtWrite(k);
                using (Log.Capture())
                {
                    // The exception is only a way out of the action. Whether the stop was met is
                    // read from store.Stopped, so the loop does not depend on the exception
                    // getting this far.
                    try { act(w); }
                    catch (StoppedException) { }
                }
                // Checked before the loop can return, so the last pass, in which the action was
                // not stopped, has to satisfy the same rule.
                check(w, k);
                if (!store.Stopped) return;
            }
            finally
            {
                w.Dispose();
            }
        }
    }

    /// <summary>
    /// Four items make the hardest save of a merge: three records go, one is born and the spare
    /// moves to (6, 6). No write in between may leave a mixture behind.
    /// </summary>
    [Fact]
    public void AStopAtAnyWriteOfAMergesEndKeepsTheGroupOrTheResult()
    {
        (int, int, int)[] group = [(A1, 2, 2), (A1, 5, 5), (A1, 6, 5), (A1, 7, 5)];
        List<(int, int, int)> result = [(A1, 6, 6), (A2, 5, 5)];
        AtEveryWrite(() => new WorldFixture(),
            w => w.LoadWorld(group.Select(t => (t.Item1, t.Item2, t.Item3)).ToArray()),
            w => w.Drag(2, 2, 5, 5),
            (_, k) =>
            {
                // SavedLayout reads through a new cache, so it sees what reached the store and not
                // what the stopped world still holds in memory.
                var saved = SavedLayout();
                Assert.True(saved.SequenceEqual(group) || saved.SequenceEqual(result), $"a stop at write {k} kept {string.Join(" ", saved)}");
            });
    }

    /// <summary>
    /// Three Chef items leave no item on the map: the outcome is a role id in the user record. The
    /// change therefore spans two records, the item chain and the user data, and both have to turn
    /// over together.
    /// </summary>
    [Fact]
    public void AStopAtAnyWriteOfAMergeIntoARoleKeepsTheGroupOrTheRole()
    {
        (int, int, int)[] group = [(Chef, 2, 2), (Chef, 5, 5), (Chef, 6, 5)];
        AtEveryWrite(() => new WorldFixture(),
            w => w.LoadWorld(group.Select(t => (t.Item1, t.Item2, t.Item3)).ToArray()),
            w => w.Drag(2, 2, 5, 5),
            (_, k) =>
            {
                var saved = SavedLayout();
                // A user record that was not written yet counts as one without roles, which is
                // right for a stop before the role is saved.
                var roles = RecordJson.Load<UserData>(GameServer.User.ServerUser.USER_LOCALIZE_KEY)?.RoleIdList ?? [];
                // The group without the role, or the role without the group. Having both would
                // give the merge away twice, and having neither would lose it.
                Assert.True(saved.SequenceEqual(group) && !roles.Contains(ChefRole) || saved.Count == 0 && roles.Contains(ChefRole),
                    $"a stop at write {k} kept {string.Join(" ", saved)} and the roles {string.Join(",", roles)}");
            });
    }

    /// <summary>
    /// The tap takes the bush's only harvest, so the bush is spent and leaves three A3. They may
    /// end up on the map or in a fly box, and the check counts both places together.
    /// </summary>
    [Fact]
    public void AStopAtAnyWriteOfASpentProducersEndKeepsTheProducerOrItsWholeReward()
    {
        foreach (var crowded in new[] { false, true })
        {
            // Crowded leaves only cells (4, 5), (5, 5) and (6, 5) for items. The B2 and the bush
            // fill two of them, so three rewards cannot all fit and have to go to a box.
            Func<int, int, bool> cells = crowded ? (x, y) => y == 5 && x is >= 4 and <= 6 : (_, _) => true;
            AtEveryWrite(() => BushWorld(cells),
                w =>
                {
                    w.LoadWorld((Bush, 5, 5), (B2, 4, 5));
                    w.Host.StepSeconds(0.5f);
                },
                w => Tap(w, 5, 5),
                (_, k) =>
                {
                    var saved = SavedLayout();
                    var boxes = RecordJson.Load<Dictionary<string, LocalizeFlyBoxData>>(ServerFlyBox.PLAYER_PREFS_FLY_BOX_KEY)?.Values.SelectMany(b => b.itemList).ToList() ?? [];
                    var bush = saved.Count(t => t.Id == Bush);
                    var reward = saved.Count(t => t.Id == A3) + boxes.Count(id => id == A3);
                    // A kept bush gives 1 + 0 and a full reward gives 0 + 3 / 3, both 1. Bush and
                    // reward together give 2 and fail. The remainder catches part of a reward,
                    // which integer division would hide: a bush with 2 items also gives 1 + 0, but
                    // 2 % 3 is not 0.
                    Assert.True(bush + reward / 3 == 1 && reward % 3 == 0,
                        $"{(crowded ? "crowded" : "roomy")}: a stop at write {k} kept {bush} bush, {reward} of its reward: {string.Join(" ", saved)}; boxes {string.Join(",", boxes)}");
                });
        }
    }

    private const int Cart = 6601, Yard = 6610, Barn = 6611;

    // A yard takes two carts and becomes a barn.
    private static WorldFixture YardWorld()
    {
        var cart = Row(Cart, "2", Yard.ToString());
        // The yard's ExData reads "6601:2", the cart's id and the number wanted, while the cart's
        // own ExData names the yard. The two rows have to agree with the constants above.
        var yard = Row(Yard, "16", $"{Cart}:2", type: 6);
        yard.Moveable = 0;
        return new WorldFixture(moreItems: [cart, yard, Row(Barn, "0", "0")]);
    }

    // The saved records with the yard's count, read afresh as the next start reads them.
    private static List<(int Id, int Count)> SavedWithCounts()
    {
        // Follows nextKey from the start key until key 0. The set of seen keys ends the walk if
        // the chain runs in a circle, so a damaged save fails a check instead of hanging the test.
        // The list stays in chain order, as its caller only counts.
        var store = new GameLocalize.MapItem.LocalizeMapItemDataCache();
        var list = new List<(int, int)>();
        var seen = new HashSet<uint>();
        for (var key = store.GetStartMapItemKey(); key != 0 && seen.Add(key);)
        {
            var r = store.GetMapItemData(key)!;
            list.Add((r.dataId, r.buildPointCount));
            key = r.nextKey;
        }
        return list;
    }

    /// <summary>
    /// A cart may be on the map or counted in the yard, but not both and not neither, at each write
    /// of two drops and of the yard's change into a barn.
    /// </summary>
    [Fact]
    public void AStopAtAnyWriteOfFillingASiteKeepsEachCartOnceAndTheSiteOrItsSuccessor()
    {
        AtEveryWrite(YardWorld,
            w => w.LoadWorld((Yard, 10, 5), (Cart, 2, 2), (Cart, 3, 8)),
            w =>
            {
                w.Drag(2, 2, 10, 5);
                w.Drag(3, 8, 10, 5);
                // Time for the filled yard to turn into the barn, so that those writes are among
                // the ones stopped.
                w.Host.StepSeconds(2.5f);
            },
            (_, k) =>
            {
                var saved = SavedWithCounts();
                var carts = saved.Count(t => t.Id == Cart);
                var yards = saved.Where(t => t.Id == Yard).ToList();
                var barns = saved.Count(t => t.Id == Barn);
                // While the yard stands, carts on the map plus carts counted stay at two: 2 + 0,
                // then 1 + 1, then 0 + 2. A cart both saved and counted would give 3, a lost one
                // 1. Once the barn stands, no cart and no yard may remain.
                var kept = yards.Count == 1 && barns == 0 && carts + yards[0].Count == 2 || yards.Count == 0 && barns == 1 && carts == 0;
                Assert.True(kept, $"a stop at write {k} kept {string.Join(" ", saved)}");
            });
    }

    [Fact]
    public void AStopAtAnyWriteOfOpeningAFlyBoxKeepsTheBoxOrItsItemsAndNeverBoth()
    {
        // Shared by the steps below: the set-up of each pass replaces it with that pass's box, and
        // the action opens it.
        Obj_FlyBox? box = null;
        AtEveryWrite(() =>
            {
                var w = new WorldFixture();
                // Runs inside LoadWorld before the scene logic wakes, so the float root is already
                // in place when the world starts.
                w.BeforeWorldStarts = f => f.World.m_FloatItemRoot = new GameObject("FloatItemRoot");
                return w;
            },
            w =>
            {
                w.LoadWorld((B1, 1, 1));
                // The box is first recorded on the server side, and the id from there ties the
                // shown box to its saved record.
                var id = ServerFlyBox.Instance.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, [A3, A3]);
                box = w.Floats.PopFlyBox(id, new System.Numerics.Vector3(5.5f, 5.5f, 0), [A3, A3]);
                Assert.NotNull(box);
            },
            w =>
            {
                box!.OnItemClicked();
                w.Host.StepSeconds(1f);
            },
            (_, k) =>
            {
                var items = SavedLayout().Count(t => t.Id == A3);
                var boxes = RecordJson.Load<Dictionary<string, LocalizeFlyBoxData>>(ServerFlyBox.PLAYER_PREFS_FLY_BOX_KEY)?.Count ?? 0;
                // Either the box is saved and none of its items are, or both items are saved and
                // the box is gone. One item alone fails in either case.
                Assert.True(items == 0 && boxes == 1 || items == 2 && boxes == 0, $"a stop at write {k} kept {boxes} boxes and {items} of their items");
            });
    }

    private const int Bush = 6501, BushRecipe = 100000051;

    // A bush gives one item a harvest, once, and leaves three of the next kind when it is spent.
    private static WorldFixture BushWorld(Func<int, int, bool> isItemCell)
    {
        // The bush's ExData is the id of the output row below. That row yields the harvest, one A1
        // (1001), and the closing reward of three A3 (1003) that the tests count.
        var bush = Row(Bush, "4", BushRecipe.ToString(), type: 5);
        bush.MapItemClassification = 12;
        var w = new WorldFixture(isItemCell, [bush],
        [
            new TableOutputConfig { Id = BushRecipe, ProduceType = 0, ProduceTimeConfig = "0", PhysicalConfig = "0", GainExperience = "0",
                ItemConfig = "1001:100", OutputOrder = "1:1", CompleteReward = "1003:3" },
        ]);
        w.BeforeWorldStarts = f => f.World.m_FloatItemRoot = new GameObject("FloatItemRoot");
        return w;
    }

    // The items of each fly box standing in the world, as the world's float manager holds them.
    private static List<string> FlyBoxesShown(WorldFixture w)
        => w.Floats.m_AllLightSpot.OfType<Obj_FlyBox>().Select(b => string.Join(",", b.BaseData?.ContainedMapItemId ?? [])).ToList();

    private static void Tap(WorldFixture w, int x, int y)
    {
        // Press and release each get a frame of their own, so the game sees a finger go down and
        // then come up. The second that follows lets the harvest and the bush's end play out.
        w.Host.Input.MousePosition = w.ScreenOf(x, y);
        w.Host.Input.Press();
        w.Host.Step();
        w.Host.Input.Release();
        w.Host.Step();
        w.Host.StepSeconds(1f);
    }

    [Fact]
    public void ASpentProducersRewardWithoutRoomWaitsInAFlyBoxAndThePlayerIsTold()
    {
        using var forms = new FormsAsked();
        // Three cells hold items: the bush's one output takes the free one, and its cell alone is left for three.
        var w = BushWorld((x, y) => y == 5 && x is >= 4 and <= 6);
        try
        {
            w.LoadWorld((Bush, 5, 5), (B2, 4, 5));
            w.Host.StepSeconds(0.5f);
            Tap(w, 5, 5);

            // The harvested A1 took (6, 5) and the bush is gone, so (5, 5) is the one free cell,
            // too few for three rewards. None of them is placed singly.
            Assert.Equal([(A1, 6, 5), (B2, 4, 5)], w.Layout());
            Assert.Equal(w.Layout(), SavedLayout());
            var box = Assert.Single(ServerFlyBox.Instance.GetAllLocalizeFlyBoxData());
            Assert.Equal([A3, A3, A3], box.itemList);
            Assert.Equal((int)EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, box.eventType);
            Assert.Equal([$"{A3},{A3},{A3}"], FlyBoxesShown(w));
            Assert.Contains(forms.Tips, t => t.StartsWith("not enough space"));

            // The box is saved: the next start shows it again until it is opened where there is room.
            w = StopAndStartAgain(w, () => BushWorld((x, y) => y == 5 && x is >= 4 and <= 6));
            // The narrowed cells are not part of the save, so the new fixture is given the same
            // three again; the box has to come back from the store alone.
            w.LoadWorld();
            Assert.Equal([A3, A3, A3], Assert.Single(ServerFlyBox.Instance.GetAllLocalizeFlyBoxData()).itemList);
            Assert.Equal([$"{A3},{A3},{A3}"], FlyBoxesShown(w));
        }
        finally
        {
            w.Dispose();
        }
    }

    /// <summary>
    /// The counterpart with free cells all around: the whole reward goes onto the map, with no box
    /// and no tip.
    /// </summary>
    [Fact]
    public void ASpentProducersRewardWithRoomIsBornAroundItsCellAndNoBoxIsMade()
    {
        using var forms = new FormsAsked();
        var w = BushWorld((_, _) => true);
        try
        {
            w.LoadWorld((Bush, 5, 5));
            w.Host.StepSeconds(0.5f);
            Tap(w, 5, 5);
            Assert.Equal(3, w.Layout().Count(t => t.Id == A3));
            // One of the three takes the bush's own cell, so the bush must have given it up before
            // the reward is placed.
            Assert.Contains((A3, 5, 5), w.Layout());
            Assert.Equal(w.Layout(), SavedLayout());
            Assert.Empty(ServerFlyBox.Instance.GetAllLocalizeFlyBoxData());
            Assert.Empty(forms.Tips);
        }
        finally
        {
            w.Dispose();
        }
    }
}
