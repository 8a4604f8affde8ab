/*
 * Checks how one raised operation becomes count changes on achievements, main-line tasks and loop
 * tasks. The theory parses a route string into steps, plants targets with MakeTargets, raises once
 * and compares each planted count with what Moves works out from the steps. Moves and the route
 * strings therefore state the routing rules a second time and must change along with them. The
 * remaining tests pin which types have a route, how nested raises keep their values apart, the
 * order of announcements and the fail streak. Those that set table rows do so before Start, while
 * the theory starts first and then writes into the live shown lists.
 */
using GameEvent.DataEvent;
using GameTable;

namespace Game.Tests.Progression;

/// <summary>
/// Every operation type raised once (id 5, second id 6, count 3) against shown achievements,
/// main-line tasks and loop tasks of that type and of its derived types, each list holding a target
/// on the raised id, one on another id, one on the raised id with another second id, and a bare
/// count. The expected moves follow from the route's steps.
/// </summary>
public sealed class OperationRoutingTests : ProgressionFixture
{
    /// <summary>
    /// The three values differ from each other and from 1, so a swapped argument shows up, and a
    /// move by the raised count (3) can't pass for a move by one.
    /// </summary>
    private const int RaisedId = 5, RaisedId2 = 6, RaisedCount = 3;

    /// <summary>
    /// How a step picks its targets and how far it moves them; Moves gives each rule its meaning,
    /// and the names must match the text in the route strings because ParseStep parses them.
    /// </summary>
    private enum Rule { Type, Id, IdCount, Count, IdBool, Id1IdCount }

    private enum Kind { Achievement, MainTask, LoopTask }

    // (target id, second id): the raised ids, another id, another second id, a bare count.
    private static readonly (int Id, int Id2)[] Targets = { (RaisedId, RaisedId2), (7, RaisedId2), (RaisedId, 7), (-99999, 0) };

    private readonly LoopTaskDouble _loop = new();
    /// <summary>
    /// Keyed by the index into Targets, not by a target id, since two of the targets share id 5.
    /// The test class is created anew for each theory row, so this starts empty every time.
    /// </summary>
    private readonly Dictionary<(Kind, int Type, int Target), object> _made = new();

    /// <summary>
    /// A route is a list of steps split by spaces, each written type:rule or type:rule:count.
    /// Raising 5, for example, moves type 5 by id, type 4 by a fixed count of 1 where the id
    /// matches, and type 35 by one on every target. An empty route means that the raise must move
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "1:IdCount 8:IdCount")]
    [InlineData(2, "2:IdCount 9:IdCount")]
    [InlineData(3, "3:IdCount 10:IdCount")]
    [InlineData(4, "")]
    [InlineData(5, "5:Id 4:IdCount:1 35:Type")]
    [InlineData(6, "6:IdCount")]
    [InlineData(7, "7:IdCount")]
    [InlineData(8, "")]
    [InlineData(9, "")]
    [InlineData(10, "")]
    [InlineData(11, "11:Type 34:Type")]
    [InlineData(12, "12:Id")]
    [InlineData(13, "13:Type 15:Type")]
    [InlineData(14, "14:Type 16:Type")]
    [InlineData(15, "")]
    [InlineData(16, "")]
    [InlineData(17, "17:IdCount 18:IdCount")]
    [InlineData(18, "")]
    [InlineData(19, "19:IdCount 20:IdCount")]
    [InlineData(20, "")]
    [InlineData(21, "21:Type")]
    [InlineData(22, "22:Type")]
    [InlineData(23, "23:Type")]
    [InlineData(25, "25:IdBool")]
    [InlineData(26, "26:Count")]
    [InlineData(27, "27:Count")]
    [InlineData(29, "")]
    [InlineData(32, "32:Id1IdCount")]
    [InlineData(33, "33:Id1IdCount")]
    [InlineData(34, "")]
    [InlineData(35, "")]
    [InlineData(36, "36:IdCount 37:IdCount")]
    [InlineData(37, "")]
    [InlineData(38, "38:Type 39:Type")]
    [InlineData(39, "")]
    [InlineData(40, "40:Id")]
    [InlineData(41, "41:IdCount 29:IdCount")]
    [InlineData(42, "42:Type")]
    public void A_raised_type_moves_the_targets_its_route_names(int raised, string route)
    {
        Start();
        Tasks.AddTaskControl(TaskType.Random, _loop);
        var steps = route.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(ParseStep).ToList();
        // The raised type is added even when no step names it, so that a type with an empty route
        // still gets targets, and these must stay at 0.
        var types = steps.Select(s => s.Type).Append(raised).Distinct().ToList();
        foreach (var type in types) MakeTargets(type);

        Raise((PlayerOperationType)raised, RaisedId, RaisedCount, RaisedId2);

        foreach (var ((kind, type, target), made) in _made)
        {
            // Targets of a type that no step names sum to 0, so unwanted moves fail here as well
            // as missing ones.
            var expected = steps.Where(s => s.Type == type).Sum(s => Moves(s, kind, Targets[target]));
            var actual = made is AchievementData a ? a.CurrentCount : ((TaskData)made).CurrentCount;
            Assert.True(expected == actual, $"type {raised}: {kind} of type {type} on target {Targets[target]} counts {actual}, expected {expected}");
        }
    }

    [Fact]
    public void Every_raised_type_has_a_route_and_no_derived_type_has_one()
    {
        var counter = new PlayerOperationEvent();
        // These are the types with a non-empty route in the theory above. A new enum member breaks
        // the count below until it is given its place here and a row there.
        var raised = new[] { 1, 2, 3, 5, 6, 7, 11, 12, 13, 14, 17, 19, 21, 22, 23, 25, 26, 27, 32, 33, 36, 38, 40, 41, 42 };
        Assert.Equal(38, Enum.GetValues<PlayerOperationType>().Length);
        Assert.Equal(raised.Order(), counter.RoutedTypes.Select(t => (int)t).Order());
    }

    // A raise reuses the record of one that returned: one raised while another is heard must not be that
    // one's, and every value is the raise's own, not left from the record's last raise.
    [Fact]
    public void An_operation_raised_while_another_is_heard_has_a_record_of_its_own()
    {
        Start();
        var heard = new List<(PlayerOperationType Type, int Id, int Count, int Id2, bool IsFail)>();
        var inner = false;
        GameManager.eventModule.AddListener<PlayerOperationDataEvent>(PlayerOperationEventEnum.PlayerOperation, e =>
        {
            // Both conditions keep the nested raise from starting another: the flag is set before
            // raising, and the nested operation has a different type.
            if (!inner && e.PlayerOperationType == PlayerOperationType.SameLevelContinuousFail)
            {
                inner = true;
                Raise(PlayerOperationType.HoldItem, 8, 2);
            }
            // Read only after the nested raise has returned, so a shared record would show 8 and 2
            // here instead of 101 and 1. It also puts the nested operation first in the list.
            heard.Add((e.PlayerOperationType, e.Id, e.Count, e.Id_2, e.IsFail));
        });

        Raise(PlayerOperationType.SameLevelContinuousFail, 101, 1, 7, isFail: true);
        // Raised with no arguments after a raise that filled them all, so any value left in a
        // reused record would show.
        Raise(PlayerOperationType.AllServingGuest);

        const int none = PlayerOperationDataEvent.NoId;
        Assert.Equal(
            [(PlayerOperationType.HoldItem, 8, 2, none, false), (PlayerOperationType.SameLevelContinuousFail, 101, 1, 7, true), (PlayerOperationType.AllServingGuest, none, 0, none, false)],
            heard);
    }

    // A derived count's record is lent to its rule for the count only: an operation raised while a
    // derived count announces a target derives a record of its own, and the outer count's next
    // targets still see the outer values.
    [Fact]
    public void An_operation_raised_inside_a_derived_count_leaves_that_count_its_values()
    {
        AchievementRows(Star(1, 1, 1, PlayerOperationType.BeforeSynhetic, "500:10"), Star(2, 2, 1, PlayerOperationType.BeforeSynhetic, "500:10"));
        Start();
        var inner = false;
        // Runs when the first star is announced, while the second still waits for its count. The
        // flag stops the listener from raising again on later announcements.
        GameManager.eventModule.AddListener(AchievementEventEnum.AchievementDataCheck, () =>
        {
            if (inner) return;
            inner = true;
            Raise(PlayerOperationType.Synthetic, 600, 1);
        });

        Raise(PlayerOperationType.Synthetic, 500, 3);

        // Without this the counts below could be right merely because the nested raise never
        // happened. Had the nested values leaked, the second star would have been matched against
        // 600 and stayed at 0.
        Assert.True(inner);
        Assert.Equal(3, Achievements.GetAchievementValue(1)!.CurrentCount);
        Assert.Equal(3, Achievements.GetAchievementValue(2)!.CurrentCount);
    }

    [Fact]
    public void Each_moved_target_is_saved_and_announced_before_the_next()
    {
        AchievementRows(Star(1, 1, 1, PlayerOperationType.BeforeSynhetic, "500:10"), Star(2, 2, 1, PlayerOperationType.BeforeSynhetic, "501:10"));
        TaskRows(MainTask(60000001, 0, PlayerOperationType.Synthetic, "500:4"));
        Start();
        var heard = new List<string>();
        // The listeners read the live count at the moment of the announcement, so the list proves
        // both the order, task before achievement, and that each count had already moved.
        GameManager.eventModule.AddListener(AchievementEventEnum.AchievementDataCheck, () => heard.Add("achievement " + Achievements.GetAchievementValue(1)!.CurrentCount));
        GameManager.eventModule.AddListener(TaskDataEventEnum.TASK_DATACHANGE, () => heard.Add("task " + MainTaskData(60000001).CurrentCount));

        Raise(PlayerOperationType.Synthetic, 500, 3);

        Assert.Equal(new[] { "task 3", "achievement 3" }, heard);
        Assert.Contains("\"60000001\":3", Engine.PlayerPrefs.GetString("ShowTask"));
        Assert.Contains("\"Id\":1,\"CurrentCount\":3", Engine.PlayerPrefs.GetString("Achievement"));
        // The star on 501 does not match the raised 500: it stays at 0, and the single achievement
        // entry above shows that it was not announced either.
        Assert.Equal(0, Achievements.GetAchievementValue(2)!.CurrentCount);
    }

    /// <summary>
    /// With a stored streak of 4, a count of 2 rises to 4 and a count of 5 stays, so the streak
    /// acts as a lower bound and is neither added nor copied over.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 4)]
    [InlineData(true, 5, 5)]
    [InlineData(false, 2, 2)]
    public void A_failure_raises_fail_streak_stars_to_the_stored_streak_and_a_win_changes_nothing(bool isFail, int before, int after)
    {
        AchievementRows(Star(1, 1, 1, PlayerOperationType.SameLevelContinuousFail, "9"));
        Start();
        for (var i = 0; i < 4; i++) ServerStatistical.Instance.AddIsFail(20000001, true);
        Achievements.GetAchievementValue(1)!.CurrentCount = before;

        Raise(PlayerOperationType.SameLevelContinuousFail, 20000001, isFail: isFail);

        Assert.Equal(after, Achievements.GetAchievementValue(1)!.CurrentCount);
    }

    /// <summary>
    /// "4:IdCount:1" gives (4, IdCount, 1); without a third part the count is null and Moves uses
    /// the raised count. A misspelled rule throws, so the row fails instead of losing a step.
    /// </summary>
    private static (int Type, Rule Rule, int? Count) ParseStep(string text)
    {
        var parts = text.Split(':');
        return (int.Parse(parts[0]), Enum.Parse<Rule>(parts[1]), parts.Length > 2 ? int.Parse(parts[2]) : null);
    }

    /// <summary>
    /// Gives the expected move of one target for one step. Under the Id rule a main task moves by
    /// one whatever its target, except for type 12, where the id must match. Count and Id1IdCount
    /// move achievements only. IdBool falls to the default 0, because the theory raises without the
    /// fail flag.
    /// </summary>
    private static int Moves((int Type, Rule Rule, int? Count) step, Kind kind, (int Id, int Id2) target)
    {
        var count = step.Count ?? RaisedCount;
        var idMatches = target.Id == RaisedId;
        return step.Rule switch
        {
            Rule.Type => 1,
            Rule.Id when kind == Kind.MainTask => step.Type == 12 ? (idMatches ? 1 : 0) : 1,
            Rule.Id => idMatches ? 1 : 0,
            Rule.IdCount => idMatches ? count : 0,
            Rule.Count => kind == Kind.Achievement ? count : 0,
            Rule.Id1IdCount => kind == Kind.Achievement && idMatches && target.Id2 == RaisedId2 ? count : 0,
            _ => 0,
        };
    }

    // Targets are put straight into the shown lists; their rows exist only so that saving finds them.
    private void MakeTargets(int type)
    {
        // Starts from the rows already in the tables, so that a second type in the same route adds
        // to the rows of the first.
        var achievementRows = new List<TableAchievementConfig>(TableManager.gAchievementConfigArray!);
        var taskRows = new List<TableTaskConfig>(TableManager.gTaskConfigArray!);
        for (var t = 0; t < Targets.Length; t++)
        {
            // Ten ids are set aside per type, so types never collide: type 4 gets 41 to 44 and
            // type 5 gets 51 to 54. The second loop must use the same formula for its data to find
            // these rows.
            var id = type * 10 + t + 1;
            achievementRows.Add(Star(id, id, 1, (PlayerOperationType)type, "0"));
            taskRows.Add(MainTask(60000000 + id, 0, (PlayerOperationType)type, "0"));
            taskRows.Add(new TableTaskConfig { Id = 61000000 + id, TaskType = 2, TaskPredecessor = "0", TaskTargetType = type, TaskTarget = "0" });
        }
        AchievementRows(achievementRows.ToArray());
        TaskRows(taskRows.ToArray());

        // An existing list is extended and a missing one is stored in the dictionary, so the
        // targets land in the lists that the raise goes through.
        var achievements = Achievements.m_ShowAchievementDic.TryGetValue((PlayerOperationType)type, out var a) ? a : Achievements.m_ShowAchievementDic[(PlayerOperationType)type] = new();
        var mains = Tasks.GetShowTaskDic().TryGetValue(type, out var m) ? m : Tasks.GetShowTaskDic()[type] = new();
        var loops = _loop.Shown.TryGetValue(type, out var l) ? l : _loop.Shown[type] = new();
        for (var t = 0; t < Targets.Length; t++)
        {
            var id = type * 10 + t + 1;
            // The target count of 100 lies far above the largest move of 3, so no target is
            // completed by the raise. Only achievements carry the second id; tasks hold the first
            // alone.
            var achievement = new AchievementData { Id = id, TargetId = new[] { Targets[t].Id, Targets[t].Id2 }, TargetCount = 100 };
            achievements.Add(achievement);
            _made[(Kind.Achievement, type, t)] = achievement;
            var main = new TaskData(60000000 + id, new List<int>()) { TaskTargetId = Targets[t].Id, TaskTargetCount = 100 };
            mains.Add(main);
            _made[(Kind.MainTask, type, t)] = main;
            var loop = new TaskData(61000000 + id, new List<int>()) { TaskTargetId = Targets[t].Id, TaskTargetCount = 100 };
            loops.Add(loop);
            _made[(Kind.LoopTask, type, t)] = loop;
        }
    }
}
