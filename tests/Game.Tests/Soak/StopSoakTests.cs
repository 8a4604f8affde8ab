using Engine;
using Game.Tests.Guide;
using GameData.Data;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Soak;

/// <summary>
/// The scripted first hour, stopped at random frames. At each chosen frame the save file is copied as
/// it stands at the end of that frame, which is what a process stopped there leaves on the disk (every
/// write is on the disk when its call returns); the road itself plays on. Then each copy is started
/// as the next run would be, at the instant of its stop, and compared with the game before and after
/// the action under way at that frame: each part of what the player holds and has reached is as it
/// was at the last quiet frame before the stop or as at the first quiet frame after it, and nothing
/// stays in a state it cannot leave. A quiet frame has no merge, birth, move, site completion or
/// buffered world event under way, so that what the game shows is what it has saved.
/// TILEWOOD_STOP_SOAK_STOPS sets the number of stops (200 by default, about two and a half minutes)
/// and TILEWOOD_STOP_SOAK_SEED the seed (37); a stop inside one call of the game is what the tests
/// over a store stopped at every write are for.
/// </summary>
[Collection("Global")]
public sealed class StopSoakTests(ITestOutputHelper output)
{
    private const int DefaultSeed = 37;
    private const int DefaultStops = 200;
    // The road with seed 37 runs about 18,900 frames after its start; the stops fall in the first 17,000,
    // so that a road somewhat shorter still holds them all.
    private const int StopFrames = 17_000;
    // A stop whose last quiet frame lies further back than this says so in its findings.
    private const int QuietWindow = 240;

    private static int Setting(string name, int fallback)
        => int.TryParse(Environment.GetEnvironmentVariable(name), out var v) ? v : fallback;

    [Fact]
    public void The_first_hour_stopped_at_random_frames_restarts_with_nothing_lost_doubled_or_frozen()
    {
        var seed = Setting("TILEWOOD_STOP_SOAK_SEED", DefaultSeed);
        var count = Setting("TILEWOOD_STOP_SOAK_STOPS", DefaultStops);
        var random = new Random(seed);
        var frames = new SortedSet<int>();
        while (frames.Count < Math.Min(count, StopFrames - 1)) frames.Add(random.Next(1, StopFrames));

        var root = Path.Combine(Path.GetTempPath(), "tilewood-stops-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var stops = PlayAndCopy(seed, root, frames);
            Assert.True(stops.Count == frames.Count, $"the road ended after {stops.Count} of {frames.Count} stops; {StopFrames} is too many frames");
            var findings = new List<string>();
            for (var i = 0; i < stops.Count; i++)
                findings.AddRange(Restart(seed, root, i, stops[i]).Select(f => $"stop {i} at frame {stops[i].Frame} ({stops[i].Doing}): {f}"));
            output.WriteLine($"seed {seed}: {stops.Count} stops, {findings.Count} findings");
            foreach (var f in findings) output.WriteLine(f);
            Assert.True(findings.Count == 0, $"seed {seed}, {stops.Count} stops:\n" + string.Join("\n", findings));
        }
        finally
        {
            PlayerPrefs.Close();
            try { Directory.Delete(root, true); }
            catch (IOException) { }
        }
    }

    private sealed class Stop
    {
        public int Frame;
        public double Seconds;
        public string Doing = "";
        public string Files = "";
        public Dictionary<string, string>? Before;
        public Dictionary<string, string>? After;
    }

    // Plays the road once with a watch on every frame's end: the copies of the save at the chosen
    // frames, with the game before and after each.
    private List<Stop> PlayAndCopy(int seed, string root, SortedSet<int> frames)
    {
        var stops = new List<Stop>();
        using var road = new FirstHourRoad(seed);
        var prefs = road.PrefsFile;
        var pending = new List<Stop>();
        var chosen = new Queue<int>(frames);
        var frame = 0;
        var milestone = "the guide";
        // The road starts with the world settled.
        (int Frame, Dictionary<string, string> Snapshot) lastQuiet = (0, Snapshot());
        Exception? failure = null;
        void AtFrameEnd(FrameSlot slot)
        {
            if (slot != FrameSlot.RenderPipeline || failure != null) return;
            try
            {
                frame++;
                var quiet = IsQuiet();
                var next = chosen.Count > 0 ? chosen.Peek() : int.MaxValue;
                Dictionary<string, string>? now = null;
                if (quiet)
                {
                    now = Snapshot();
                    lastQuiet = (frame, now);
                    foreach (var p in pending) p.After = now;
                    pending.Clear();
                }
                if (frame != next) return;
                chosen.Dequeue();
                var stop = new Stop { Frame = frame, Seconds = road.Clock.Seconds, Doing = milestone, Files = Path.Combine(root, "stop-" + stops.Count) };
                Directory.CreateDirectory(stop.Files);
                foreach (var suffix in new[] { "", "-wal" })
                    if (File.Exists(prefs + suffix)) File.Copy(prefs + suffix, Path.Combine(stop.Files, "prefs.db" + suffix));
                stop.Before = lastQuiet.Snapshot;
                if (frame - lastQuiet.Frame > QuietWindow) stop.Doing += $" (the last quiet frame was {frame - lastQuiet.Frame} frames before)";
                if (now != null) stop.After = now;
                else pending.Add(stop);
                stops.Add(stop);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }

        FrameSchedule.SlotStarting = AtFrameEnd;
        try
        {
            FirstHourTests.Play(road, m => milestone = "after " + m);
        }
        finally
        {
            FrameSchedule.SlotStarting = null;
        }
        if (failure != null) throw new Xunit.Sdk.XunitException("the watch on the road failed: " + failure);
        var end = Snapshot();
        foreach (var p in pending) p.After = end;
        output.WriteLine($"the road ran {frame} frames, {road.Clock.Seconds:F0} s of game time");
        return stops;
    }

    private static bool IsQuiet()
    {
        var manager = GameManager.mainWorldMapItemManager;
        if (manager == null || manager.IsLoadingMapItems || manager.IsMergeUnderway || manager.HaveMainWorldEventBuffer()) return false;
        foreach (var item in manager.TotalMapItem)
        {
            if (item.CurrentState is not (EMainWorldMapItemState.E_Idle or EMainWorldMapItemState.E_Sleep or EMainWorldMapItemState.E_Locked)) return false;
            if (item.GetMapItemFunction<MapItemFunction_BeAdd>(EMapItemFunctionType.E_BeAdd) is { IsCompleting: true }) return false;
        }
        return true;
    }

    /// <summary>What the player holds and has reached, part by part, as the running game shows it.</summary>
    private static Dictionary<string, string> Snapshot()
    {
        var user = Data.User;
        var items = GameManager.mainWorldMapItemManager!;
        var mission = Data.Mission;
        var tasks = GameManager.TaskManager;
        var achievements = GameManager.AchievementManager;
        return new Dictionary<string, string>
        {
            ["account"] = $"level {user.Level} exp {user.Exp} sun {user.Sun} gold {user.Gold} diamond {user.Diamond} power {user.Power}/{user.MaxPower} carrot {Data.ItemBag.GetHeldCount(70000001)}",
            ["roles"] = string.Join(",", user.RoleIdList.Order()),
            ["guide"] = $"{user.newbieGuideStepId} {user.isNewbieGuideComplete}",
            ["items"] = string.Join(";", items.TotalMapItem.Select(i => $"{i.BaseData!.DataId}@{i.BaseData.CellPosition.X},{i.BaseData.CellPosition.Y}").Order(StringComparer.Ordinal)),
            ["characters"] = items.MapItemRoot == null ? "" : string.Join(";", items.MapItemRoot.GetComponentsInChildren<Obj_MainWorldRole>()
                .Select(r => $"{r.BaseData!.DataId}@{r.Transform.Position.X:F2},{r.Transform.Position.Y:F2}").Order(StringComparer.Ordinal)),
            ["areas"] = string.Join(";", items.MapAreaDic.OrderBy(a => a.Key).Select(a => $"{a.Key}:{a.Value.CurrentState}")),
            ["stages"] = string.Join(",", mission.completedMission.Keys.Order()) + " next " + string.Join(",", mission.underwayMission.OrderBy(m => m.Key).Select(m => $"{m.Key}:{m.Value}")),
            ["tasks"] = string.Join(",", tasks.CompleteAllTaskList.Order()) + " shown " + string.Join(",", tasks.GetMainLineTaskShowUITaskList().Select(t => $"{t.Id}:{t.CurrentCount}").Order(StringComparer.Ordinal)),
            ["achievements"] = string.Join(",", achievements.GetShowUIAchievementList.OrderBy(a => a.Id).Select(a => $"{a.Id}:{a.CurrentCount}:{a.IsGetReward}")),
            // An accepted order whose time is up is ready, whether the board has looked at it yet or not.
            ["orders"] = string.Join(",", Data.OrderTaskDataCenter.GetOrderTaskDataDic.OrderBy(o => o.Key).Select(o =>
                $"{o.Key}:{o.Value.OrderTaskNumber}:{(o.Value.OrderTaskState == OrderTaskState.Accepted && OrderTaskManager.RemainingSeconds(o.Value) <= 0 ? OrderTaskState.Available : o.Value.OrderTaskState)}")),
            ["flyboxes"] = string.Join(";", GameServer.ServerFlyBox.Instance.GetAllLocalizeFlyBoxData().Select(b => string.Join(",", b.itemList)).Order(StringComparer.Ordinal)),
        };
    }

    // Counters saved one by one while an action runs (guests served in a stage, items held) may stop
    // between its start and its end: each entry's count lies between the two, and the rest of the
    // entry is as at one of them.
    private static bool Between(string now, string before, string after)
    {
        static Dictionary<string, (long Count, string Tail)>? Entries(string line)
        {
            var entries = new Dictionary<string, (long, string)>();
            foreach (var entry in line.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries))
            {
                var fields = entry.Split(':');
                if (fields.Length < 2) { entries[entry] = (0, ""); continue; }
                if (!long.TryParse(fields[1], out var count)) return null;
                entries[fields[0]] = (count, string.Join(":", fields.Skip(2)));
            }
            return entries;
        }
        var (n, b, a) = (Entries(now), Entries(before), Entries(after));
        if (n == null || b == null || a == null) return false;
        if (!n.Keys.ToHashSet().SetEquals(b.Keys) && !n.Keys.ToHashSet().SetEquals(a.Keys)) return false;
        foreach (var (key, (count, rest)) in n)
        {
            var (low, high) = (b.TryGetValue(key, out var x) ? x : (count, rest), a.TryGetValue(key, out var y) ? y : (count, rest));
            if (count < Math.Min(low.Item1, high.Item1) || count > Math.Max(low.Item1, high.Item1)) return false;
            if (rest != low.Item2 && rest != high.Item2) return false;
        }
        return true;
    }

    // A saved step resumes at its back step when it has one.
    private static int Resumed(int step) => GameTable.TableManager.GetNewbieGuideStepByID(step)?.BackStepId is { } back and not 0 ? back : step;

    private static int GuideStep(string guide) => int.Parse(guide.Split(' ')[0]);

    // The steps a resumed guide may pass on its own way from a step up to the step the game had
    // reached: by each step's next step or its skip.
    private static HashSet<int> OnTheWay(int from, int upTo)
    {
        var seen = new HashSet<int>();
        var queue = new Queue<int>([from]);
        while (queue.Count > 0 && seen.Count < 40)
        {
            var step = queue.Dequeue();
            if (step == 0 || !seen.Add(step) || step == upTo) continue;
            if (GameTable.TableManager.GetNewbieGuideStepByID(step) is not { } row) continue;
            queue.Enqueue(row.NextStepId);
            queue.Enqueue(row.SkipToStep);
        }
        return seen;
    }

    // Starts the game from a stop's copy at the stop's instant and checks what it brings back.
    private static List<string> Restart(int seed, string root, int index, Stop stop)
    {
        var findings = new List<string>();
        var clock = new GameClock();
        clock.HoldAt(stop.Seconds);
        GuidePlayer player;
        try
        {
            player = new GuidePlayer(Path.Combine(stop.Files, "prefs.db"), clock, seed * 1000 + 500 + index);
        }
        catch (Exception e)
        {
            PlayerPrefs.Close();
            return [$"the game did not start again: {e.Message}"];
        }
        try
        {
            // What the run resumes by itself (a full site completing) plays out first, on the stop's instant.
            var host = player.Game.Host;
            host.StepSeconds(2.5f);
            if (!host.StepUntil(IsQuiet, 300)) findings.Add("the world never comes to rest");
            var back = Snapshot();
            var before = stop.Before!;
            var after = stop.After!;
            foreach (var (part, now) in back)
            {
                if (part == "guide")
                {
                    var steps = new[] { before[part], after[part] }.SelectMany(g => OnTheWay(Resumed(GuideStep(g)), GuideStep(after[part]))).ToHashSet();
                    steps.Add(GuideStep(before[part]));
                    steps.Add(GuideStep(after[part]));
                    var done = new[] { before[part], after[part] }.Select(g => g.Split(' ')[1]).ToHashSet();
                    if (!steps.Contains(GuideStep(now)) || !done.Contains(now.Split(' ')[1]))
                        findings.Add($"guide is {now}; before {before[part]}, after {after[part]}");
                    continue;
                }
                if (now != before[part] && now != after[part] && !(part is "achievements" or "tasks" && Between(now, before[part], after[part])))
                    findings.Add($"{part} came back as\n    {now}\n  before {before[part]}\n  after  {after[part]}");
            }

            clock.Release();
            host.StepSeconds(1f);
            var manager = GameManager.mainWorldMapItemManager!;
            foreach (var item in manager.TotalMapItem)
            {
                var at = $"{item.BaseData!.DataId} at ({item.BaseData.CellPosition.X},{item.BaseData.CellPosition.Y})";
                if (item.GetMapItemFunction<MapItemFunction_BeAdd>(EMapItemFunctionType.E_BeAdd) is { Capacity: > 0, IsBuildFull: true })
                    findings.Add($"the site {at} is full and does not complete");
                if (item.CurrentState is not (EMainWorldMapItemState.E_Idle or EMainWorldMapItemState.E_Sleep or EMainWorldMapItemState.E_Locked))
                    findings.Add($"the item {at} stays in {item.CurrentState}");
            }
            if (!Data.User.isNewbieGuideComplete)
            {
                var step = GuidePlayer.Step;
                var row = GameTable.TableManager.GetNewbieGuideStepByID(step);
                // A lesson step shows its picture with the close button that goes on; any other step
                // that has a hint shows it.
                if (row is { IsShowGuidePanel: 1 })
                {
                    if (!host.StepUntil(() => GuidePlayer.LessonForm is { GameObject.ActiveSelf: true, closeButton.Interactable: true }, 300))
                        findings.Add($"the guide stays at step {step} ({row.Tag}) and shows no lesson to close");
                }
                else if (GuidePlayer.GuideForm?.m_Steps.Exists(h => h.StepId == step) == true
                         && !host.StepUntil(() => GuidePlayer.GuideForm?.ShownHint?.StepId == step, 300))
                    findings.Add($"the guide stays at step {step} ({row?.Tag}) and shows no hint for it");
            }
            findings.AddRange(player.Logs.Errors.Select(e => "logged: " + e));
        }
        catch (Exception e)
        {
            findings.Add("the restarted game failed: " + e.Message);
        }
        finally
        {
            player.Logs.Dispose();
            player.Game.Abandon();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            try { Directory.Delete(stop.Files, true); }
            catch (IOException) { }
        }
        return findings;
    }
}
