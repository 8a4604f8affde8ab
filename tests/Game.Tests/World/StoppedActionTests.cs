using Engine;
using GameServer;
using GameTable;
using Xunit;
using static Game.Tests.World.WorldFixture;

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
        var store = PlayerPrefs.Store;
        PlayerPrefs.Use(new MemoryKeyValueStore());
        running.Dispose();
        var next = make();
        PlayerPrefs.Use(store);
        next.Restart();
        return next;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void AStopAtAnyFrameOfAMergeBringsBackTheWholeGroupOrTheWholeResultAndNeverBoth(int size)
    {
        (int, int, int)[] group = size == 3
            ? [(A1, 2, 2), (A1, 5, 5), (A1, 6, 5), (B1, 10, 8)]
            : [(A1, 2, 2), (A1, 5, 5), (A1, 6, 5), (A1, 7, 5), (B1, 10, 8)];
        List<(int, int, int)> result = size == 3 ? [(A2, 5, 5), (B1, 10, 8)] : [(A1, 6, 6), (A2, 5, 5), (B1, 10, 8)];

        var sawGap = false;
        var sawResult = false;
        for (var frame = 0; !sawResult; frame++)
        {
            Assert.True(frame < 120, "the merge never finished");
            var w = new WorldFixture();
            try
            {
                w.LoadWorld(group.Select(t => (t.Item1, t.Item2, t.Item3)).ToArray());
                w.Drag(2, 2, 5, 5, settle: 0);
                w.Host.StepFrames(frame);
                var shown = w.Layout();
                var merging = !shown.SequenceEqual(group) && !shown.SequenceEqual(result);
                sawGap |= merging;

                w = StopAndStartAgain(w, () => new WorldFixture());
                w.LoadWorld();
                var back = w.Layout();
                Assert.True(back.SequenceEqual(group) || back.SequenceEqual(result),
                    $"a stop {frame} frames after the drop brought back {string.Join(" ", back)}");
                sawResult = back.SequenceEqual(result);
            }
            finally
            {
                w.Dispose();
            }
        }
        Assert.True(sawGap, "no stop fell while the group had left the map and the result was not born");
    }

    [Fact]
    public void AStopBetweenTheGroupLeavingAndTheResultKeepsTheGroupWhichStillMerges()
    {
        var w = new WorldFixture();
        try
        {
            w.LoadWorld((A1, 5, 5), (A1, 6, 5), (A1, 2, 2));
            w.Drag(2, 2, 5, 5, settle: 0);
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

    private const int Bush = 6501, BushRecipe = 100000051;

    // A bush gives one item a harvest, once, and leaves three of the next kind when it is spent.
    private static WorldFixture BushWorld(Func<int, int, bool> isItemCell, List<string> tips, List<string> events)
    {
        var bush = Row(Bush, "4", BushRecipe.ToString(), type: 5);
        bush.MapItemClassification = 12;
        var w = new WorldFixture(isItemCell, [bush],
        [
            new TableOutputConfig { Id = BushRecipe, ProduceType = 0, ProduceTimeConfig = "0", PhysicalConfig = "0", GainExperience = "0",
                ItemConfig = "1001:100", OutputOrder = "1:1", CompleteReward = "1003:3" },
        ]);
        MainWorldServices.ShowTips = tips.Add;
        MainWorldServices.HandleBufferedEvent = (kind, data) => events.Add($"{kind}:{string.Join(",", data.Skip(2))}");
        return w;
    }

    private static void Tap(WorldFixture w, int x, int y)
    {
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
        var tips = new List<string>();
        var events = new List<string>();
        // Three cells hold items: the bush's one output takes the free one, and its cell alone is left for three.
        var w = BushWorld((x, y) => y == 5 && x is >= 4 and <= 6, tips, events);
        try
        {
            w.LoadWorld((Bush, 5, 5), (B2, 4, 5));
            w.Host.StepSeconds(0.5f);
            Tap(w, 5, 5);

            Assert.Equal([(A1, 6, 5), (B2, 4, 5)], w.Layout());
            Assert.Equal(w.Layout(), SavedLayout());
            var box = Assert.Single(ServerFlyBox.Instance.GetAllLocalizeFlyBoxData());
            Assert.Equal([A3, A3, A3], box.itemList);
            Assert.Equal((int)EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, box.eventType);
            Assert.Contains($"{EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen}:{A3},{A3},{A3}", events);
            Assert.Contains(tips, t => t.StartsWith("not enough space"));

            // The box is saved: the next start shows it again until it is opened where there is room.
            w = StopAndStartAgain(w, () => BushWorld((x, y) => y == 5 && x is >= 4 and <= 6, tips, events));
            events.Clear();
            w.LoadWorld();
            Assert.Equal([A3, A3, A3], Assert.Single(ServerFlyBox.Instance.GetAllLocalizeFlyBoxData()).itemList);
            Assert.Contains($"{EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen}:{A3},{A3},{A3}", events);
        }
        finally
        {
            w.Dispose();
        }
    }

    [Fact]
    public void ASpentProducersRewardWithRoomIsBornAroundItsCellAndNoBoxIsMade()
    {
        var tips = new List<string>();
        var events = new List<string>();
        var w = BushWorld((_, _) => true, tips, events);
        try
        {
            w.LoadWorld((Bush, 5, 5));
            w.Host.StepSeconds(0.5f);
            Tap(w, 5, 5);
            Assert.Equal(3, w.Layout().Count(t => t.Id == A3));
            Assert.Contains((A3, 5, 5), w.Layout());
            Assert.Equal(w.Layout(), SavedLayout());
            Assert.Empty(ServerFlyBox.Instance.GetAllLocalizeFlyBoxData());
            Assert.Empty(tips);
        }
        finally
        {
            w.Dispose();
        }
    }
}
