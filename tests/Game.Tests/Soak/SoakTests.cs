using System.Numerics;
using Engine;
using GameData.Data;
using Game.Tests.Guide;
using GameTable;
using Xunit;

namespace Game.Tests.Soak;

/// <summary>
/// Two hours of game time of random legal play from a fixed seed, after the guide: merges and
/// moves by drag, taps on items, orders, shop buys, claims, stages played by taps on their guests
/// (well, badly, or walked out of), idle waits and restarts at random points. After every action: a merge neither loses nor makes items,
/// no currency is below zero, nothing is logged as an error, and a restart brings back the world
/// in memory. A failure names its seed and step and the actions before it; the same seed replays it.
/// </summary>
public sealed class SoakTests
{
    private const double GameSeconds = 2 * 60 * 60;

    [SoakFact]
    public void Two_hours_of_random_play_keep_items_currencies_the_log_and_the_save_sound() => Play(11, GameSeconds);

    // The other seeds are classes of their own, so that the soak step plays them side by side.
    public sealed class Seed23
    {
        [SoakFact]
        public void Two_hours_of_random_play_keep_items_currencies_the_log_and_the_save_sound() => Play(23, GameSeconds);
    }

    public sealed class Seed37
    {
        [SoakFact]
        public void Two_hours_of_random_play_keep_items_currencies_the_log_and_the_save_sound() => Play(37, GameSeconds);
    }

    [Fact]
    public void A_seed_replays_the_same_actions_to_the_same_world()
    {
        // A span in which seed 5 plays stages too, won, lost and revived, so that the canteen's guests are in the replay.
        const double span = 4 * 60;
        var first = Play(5, span);
        Assert.Contains(first.Journal, a => a.Contains(" played "));
        var second = Play(5, span);
        Assert.Equal(first.Journal, second.Journal);
        var diff = WorldSnapshot.Diff(first.End, second.End);
        Assert.True(diff.Length == 0, "the replay ended in another world:\n" + diff);
    }

    /// <summary>Random play from the seed for the seconds of game time, checked after every action: the actions and the world at the end.</summary>
    private static (List<string> Journal, string End) Play(int seed, double seconds)
    {
        var random = new Random(seed);
        using var road = new FirstHourRoad(seed);
        road.FollowTheGuide();
        var journal = new List<string>();
        var start = road.Clock.Seconds;
        for (var step = 1; road.Clock.Seconds - start < seconds; step++)
        {
            var where = $"seed {seed}, step {step}, {road.Clock.Seconds - start:F0} s";
            string Trail() => where + "; the last actions:\n" + string.Join("\n", journal.TakeLast(12));
            var roll = random.Next(100);
            var done = roll switch
            {
                < 35 => Merge(road, random, Trail),
                < 45 => Move(road, random, Trail),
                < 60 => TapItem(road, random),
                < 70 => Orders(random),
                < 76 => Buy(random),
                < 80 => Claim(),
                < 85 => PlayStage(road, random, where),
                < 97 => Wait(road, random),
                _ => Restart(road, Trail()),
            };
            journal.Add($"{step} @{road.Clock.Seconds - start:F0}s {done}");
            CloseWhatIsOpen(road);
            road.Player.WaitForWorld(where);
            // The next touch comes a frame later at the soonest: what an action set off in the world is handled by then.
            road.Player.Game.Host.Step();

            var user = Data.User;
            Assert.True(user.Sun >= 0 && user.Gold >= 0 && user.Diamond >= 0 && user.Power >= 0 && user.Exp >= 0 && Data.ItemBag.GetHeldCount(70000001) >= 0,
                $"a currency went below zero: sun {user.Sun} gold {user.Gold} diamonds {user.Diamond} power {user.Power} exp {user.Exp}; " + Trail());
            var errors = road.Player.Logs.Errors.ToList();
            Assert.True(errors.Count == 0, "logged: " + string.Join(" | ", errors) + "; " + Trail());
        }
        return (journal, WorldSnapshot.Take());
    }

    // A cell the window shows clear of the HUD bars, or null.
    private static Vector2? OnScreen(int x, int y)
        => UIServices.World.GuideCellOnScreen(new Vector2(x, y)) is { X: > 40 and < 1240, Y: > 110 and < 620 } at ? at : null;

    private static Dictionary<int, int> Counts() => GameManager.mainWorldMapItemManager!.TotalMapItem
        .GroupBy(i => i.BaseData!.DataId).ToDictionary(g => g.Key, g => g.Count());

    private static List<Obj_MapItem> Movable() => GameManager.mainWorldMapItemManager!.TotalMapItem
        .Where(i => i.GameObject.ActiveInHierarchy && OnScreen(i.BaseData!.CellPosition.X, i.BaseData.CellPosition.Y) != null && TableManager.GetMapItemConfigByID(i.BaseData!.DataId)?.Moveable == 1).ToList();

    // A drag of an item onto another of its kind: either nothing changes, or a group of three turns
    // into one of the next level, or five into two; no other kind changes in number.
    private static string Merge(FirstHourRoad road, Random random, Func<string> trail)
    {
        var pairs = Movable().GroupBy(i => i.BaseData!.DataId)
            .Where(g => g.Count() >= 3 && MapItemConfigExtend.GetExDataByOpType(g.Key, GameDefine.EMainWorldMapItemOperatorType.E_MERGE) != null).ToList();
        if (pairs.Count == 0) return "merge: no three of a kind";
        var kind = pairs[random.Next(pairs.Count)].ToList();
        var from = kind[random.Next(kind.Count)];
        var onto = kind.Where(i => i != from).ElementAt(random.Next(kind.Count - 1));
        var id = kind[0].BaseData!.DataId;
        var next = int.TryParse(MapItemConfigExtend.GetExDataByOpType(id, GameDefine.EMainWorldMapItemOperatorType.E_MERGE), out var n) ? n : 0;
        var a = from.BaseData!.CellPosition;
        var b = onto.BaseData!.CellPosition;
        var before = Counts();
        road.Player.Drag(OnScreen(a.X, a.Y)!.Value, OnScreen(b.X, b.Y)!.Value);
        var change = Change(before, Counts());
        var text = $"merge {id} ({a.X},{a.Y})->({b.X},{b.Y}): {Describe(change)}";
        var used = -change.GetValueOrDefault(id);
        var made = change.GetValueOrDefault(next);
        var others = change.Keys.Where(k => k != id && k != next).ToList();
        // A group of n gives n / 3 new items and gives back n % 3 of the old kind, or five give two;
        // so what leaves the map is three for each new item, or five for two.
        var byRule = used == 5 || used % 3 == 0;
        var madeByRule = made == (used == 5 ? 2 : used / 3);
        Assert.True(others.Count == 0 && byRule && (madeByRule || next != 0 && TableManager.GetMapItemConfigByID(next) == null),
            $"{text}: not a merge of three into one for each new item or five into two of {next}; " + trail());
        return text;
    }

    // A drag onto any cell near by: a move, a swap or a merge; no kind changes in number but by a merge.
    private static string Move(FirstHourRoad road, Random random, Func<string> trail)
    {
        var items = Movable();
        if (items.Count == 0) return "move: nothing movable";
        var item = items[random.Next(items.Count)];
        var (moved, a) = (item.BaseData!.DataId, item.BaseData.CellPosition);
        var (x, y) = (a.X + random.Next(-3, 4), a.Y + random.Next(-3, 4));
        if (OnScreen(x, y) is not { } to) return $"move to ({x},{y}): off the screen";
        var before = Counts();
        road.Player.Drag(OnScreen(a.X, a.Y)!.Value, to);
        var change = Change(before, Counts());
        var text = $"move {moved} ({a.X},{a.Y})->({x},{y}): {Describe(change)}";
        Assert.True(change.Count == 0 || (change.Count <= 2 && change.Values.Sum() < 0), $"{text}: a move made or lost items; " + trail());
        return text;
    }

    private static string TapItem(FirstHourRoad road, Random random)
    {
        var items = GameManager.mainWorldMapItemManager!.TotalMapItem.Where(i => i.GameObject.ActiveInHierarchy && OnScreen(i.BaseData!.CellPosition.X, i.BaseData.CellPosition.Y) != null).ToList();
        if (items.Count == 0) return "tap: nothing shown";
        var item = items[random.Next(items.Count)];
        var (id, a) = (item.BaseData!.DataId, item.BaseData.CellPosition);
        var before = Counts();
        road.Player.Tap(OnScreen(a.X, a.Y)!.Value);
        return $"tap {id} ({a.X},{a.Y}): {Describe(Change(before, Counts()))}";
    }

    private static string Orders(Random random)
    {
        var orders = GameManager.OrderTaskManager;
        var board = Data.OrderTaskDataCenter.GetOrderTaskDataDic.ToList();
        if (board.Count == 0) return "orders: none on the board";
        var (slot, order) = board[random.Next(board.Count)];
        if (order.OrderTaskState == OrderTaskState.Acceptable)
            return $"order {slot} {order.OrderTaskNumber} accept: {orders.IsAcceptanceOrderTask(slot)}";
        if (order.OrderTaskState == OrderTaskState.Available || OrderTaskManager.RemainingSeconds(order) <= 0)
            return $"order {slot} {order.OrderTaskNumber} receive: {Assert.IsType<bool>(orders.IsReceiveOrderTaskReward(slot))}";
        if (Data.User.Diamond >= OrderTaskManager.SpeedUpCost(OrderTaskManager.RemainingSeconds(order)) && random.Next(4) == 0)
            return $"order {slot} {order.OrderTaskNumber} speed up: {orders.IsAccelerateWithDiamondsOrderTask(slot)}";
        return $"order {slot} {order.OrderTaskNumber} waits";
    }

    private static string Buy(Random random)
    {
        var count = TableManager.GetShopCommodityLength();
        var row = TableManager.GetShopCommodityByIndex(random.Next(count))!;
        if (row.IsAds) return $"shop {row.Id}: a video good";
        var (gold, diamonds) = (Data.User.Gold, Data.User.Diamond);
        return $"shop {row.Id}: {GameServer.ServerShop.Instance.BuyCommodity(row.ShopPageId, row.Id)} (gold {gold}->{Data.User.Gold}, diamonds {diamonds}->{Data.User.Diamond})";
    }

    private static string Claim()
    {
        var task = GameManager.TaskManager.GetMainLineTaskShowUITaskList().FirstOrDefault(t => t.IsComplete);
        if (task != null) return $"claim task {task.Id}: {GameManager.TaskManager.GetTaskReward(TaskType.MainTask, task.Id)}";
        var achievements = GameManager.AchievementManager;
        var star = achievements.GetShowUIAchievementList.FirstOrDefault(a => !a.IsGetReward && achievements.IsGetReward(a));
        return star == null ? "claim: nothing done" : $"claim achievement {star.Id}: {achievements.GetRewardEnd(star)}";
    }

    private static string PlayStage(FirstHourRoad road, Random random, string where)
    {
        var stage = FirstHourRoad.OfferedStage;
        if (stage == 0 || GuidePlayer.CellsOf(FirstHourRoad.Restaurant).Count != 1) return "stage: none offered";
        if (!road.TopUpPower(stage)) return $"stage {stage}: power {Data.User.Power} and none bought";
        var how = (StagePlay)random.Next(3);
        var outcome = road.PlayOfferedStage($"{where}: stage {stage}", how, random);
        return $"stage {stage} played {how}: {outcome} after {road.LastStageTaps.Count} taps";
    }

    private static string Wait(FirstHourRoad road, Random random)
    {
        var seconds = random.Next(5, 180);
        road.Player.Game.Host.StepSeconds(seconds, 0.25f);
        return $"wait {seconds} s";
    }

    private static string Restart(FirstHourRoad road, string where)
    {
        road.Restart(where);
        return "restart";
    }

    // What a tap opened is closed again, as the player's back button does.
    private static void CloseWhatIsOpen(FirstHourRoad road)
    {
        road.Player.CloseAnnouncements();
        var ui = UIManager.Instance!;
        for (var i = 0; i < 5 && ui.UIStack.Count > 0 && ui.UIStack.Peek().layer == (int)Define_Layer.UICanvasGroup.PopGroup; i++)
        {
            UIManager.CloseUI();
            road.Player.Game.Host.StepSeconds(0.5f);
        }
    }

    private static Dictionary<int, int> Change(Dictionary<int, int> before, Dictionary<int, int> after)
        => before.Keys.Union(after.Keys).Select(k => (k, d: after.GetValueOrDefault(k) - before.GetValueOrDefault(k))).Where(p => p.d != 0).ToDictionary(p => p.k, p => p.d);

    private static string Describe(Dictionary<int, int> change)
        => change.Count == 0 ? "no change" : string.Join(" ", change.OrderBy(c => c.Key).Select(c => $"{c.Key}{c.Value:+0;-0}"));
}
