/*
 * Holds the content rules as data plus the code for the checks that need more than one cell.
 * Columns maps a table and column to cell checks built by the factories in Checks, and Tables maps
 * a table name to one check over all its rows. The table checks read raw cell text, report through
 * ctx.Fail and then go on, so one run can list several problems. Many fetch their columns with a
 * null-forgiving Field call and therefore need those columns in the schema. They keep no state
 * between calls; the dictionaries and sets they fill are local.
 */
using System.Globalization;
using static TableBuilder.Checks;

namespace TableBuilder;

/// <summary>
/// What the game's readers need of each table: the typed-id kind of its keys, the form of its
/// composite cells and the rows they refer to, and a few checks over whole tables. A table or
/// column without rules is only checked for its field types.
/// </summary>
public static class Rules
{
    /// <summary>Tables whose keys are typed ids of one kind (id ÷ 10,000,000).</summary>
    public static readonly Dictionary<string, int> KeyKinds = new()
    {
        ["MapItemConfig"] = 0,
        ["RoleBaseInfo"] = 1,
        ["StageMain"] = 2,
        ["StageProduct"] = 3,
        ["StageDevice"] = 4,
        ["StageGuestQueue"] = 5,
        ["TaskConfig"] = 6,
        ["CurrencyConfig"] = 7,
        ["OrderFormConfig"] = 8,
        ["OutputConfig"] = 10,
        ["UnlockConditionsConfig"] = 11,
        ["PropConfig"] = 12,
    };

    /// <summary>
    /// A column can carry several checks, as ShopCommodity.Award does with NotNone and Pairs. Keys
    /// are compared exactly, case included, so an entry must spell the table and column as the
    /// content does, "Resoures" among them.
    /// </summary>
    public static readonly Dictionary<(string table, string column), CellCheck[]> Columns = new()
    {
        [("Resoures", "StageSource")] = new[] { Required(), Asset() },
        [("UIPath", "AssetPath")] = new[] { Required(), Asset() },
        [("SceneClass", "AssetPath")] = new[] { Required(), Asset() },
        [("SceneClass", "BGMusic")] = new[] { Ref("Resoures", zeroIsNone: true) },
        [("ComTips", "ResouresId")] = new[] { Ref("Resoures") },
        [("Effect", "AssetPath")] = new[] { Required(), Asset() },
        [("RoleBaseInfo", "AssetsPath")] = new[] { Asset() },
        [("RoleBaseInfo", "AvatarImages")] = new[] { Asset() },
        [("CurrencyConfig", "CurrencyImagePath")] = new[] { Asset() },
        [("MapItemConfig", "AssetPath")] = new[] { Asset() },
        [("MapItemConfig", "CapsuleIcon")] = new[] { Asset() },
        [("MapItemConfig", "CDAssetPath")] = new[] { Asset() },

        [("MapItemConfig", "MapItemOpType")] = new[] { Groups(1, 3) },
        [("MapItemConfig", "BrokenBack")] = new[] { Pairs(ids: IdRule.Grant) },
        [("MapItemConfig", "CurrencyType")] = new[] { Int() },
        [("MapItemConfig", "CellCount")] = new[] { IntRange(1, 4) },
        [("MapItemConfig", "BuildTime")] = new[] { NonNegativeFloatList('#') },
        [("OutputConfig", "ProduceTimeConfig")] = new[] { NonNegativeFloatList('#') },
        [("OutputConfig", "PhysicalConfig")] = new[] { NonNegativeFloatList('#') },
        [("OutputConfig", "GainExperience")] = new[] { NonNegativeFloatList('#') },
        [("OutputConfig", "ItemConfig")] = new[] { Groups() },
        [("OutputConfig", "OutputOrder")] = new[] { Groups() },
        [("OutputConfig", "CompleteReward")] = new[] { Pairs(allowEmpty: true, ids: IdRule.Grant) },

        [("MapArea", "Price")] = new[] { Pairs(ids: IdRule.Grant) },
        [("MapArea", "Condition")] = new[] { Conditions() },
        [("MapArea", "LockPanelPos")] = new[] { FloatList('#', 3, 3) },
        [("MapArea", "OpenEffectPos")] = new[] { FloatList('#', 3, 3) },
        [("MapCanteen", "MapItemId")] = new[] { Ref("MapItemConfig") },
        [("MapCanteen", "SceneId")] = new[] { Ref("SceneClass") },
        [("MapCanteen", "Condition")] = new[] { Conditions() },
        [("MapCanteen", "RoleChefId")] = new[] { Ref("RoleBaseInfo") },
        [("MapCanteen", "RoleWaiterId")] = new[] { Ref("RoleBaseInfo") },
        [("MapCanteen", "RoleChefPos")] = new[] { IntList('#', 3, 3) },
        [("MapCanteen", "RoleWaiterPos")] = new[] { IntList('#', 3, 3) },
        [("MapCanteen", "RoleGuestEatInPos")] = new[] { IntList('#', 3, 3) },
        [("MapCanteen", "RoleGuestTakeOutPos")] = new[] { IntList('#', 3, 3) },
        [("MapCanteen", "ExitPos")] = new[] { IntList('#', 3, 3) },
        [("LightSpot", "MapItemId")] = new[] { Ref("MapItemConfig") },
        [("LightSpot", "OpenCondition")] = new[] { Conditions() },
        [("LightSpot", "CloseCondition")] = new[] { Conditions(allowEmpty: false) },

        [("UserLevel", "Award")] = new[] { Pairs(ids: IdRule.Grant) },
        [("UserLevelAward", "Award")] = new[] { Pairs(ids: IdRule.Grant) },
        [("OnlineAward", "Award")] = new[] { Pairs(ids: IdRule.GrantNoMapItems) },

        [("StageMain", "CanteenId")] = new[] { Ref("MapCanteen") },
        [("StageMain", "PassType")] = new[] { Groups(1, 3) },
        [("StageMain", "LimitType")] = new[] { Groups(1, 3) },
        [("StageMain", "VictoryReward")] = new[] { Pairs(ids: IdRule.Grant) },
        [("StageMain", "FailureReward")] = new[] { Pairs(ids: IdRule.GrantNoMapItems) },
        [("ResurgenceConfig", "MissionId")] = new[] { Ref("StageMain") },
        [("ResurgenceConfig", "FailureType")] = new[] { CanonicalInt(1, 2) },
        [("ResurgenceConfig", "ResurrectionReward1")] = new[] { Pairs() },
        [("ResurgenceConfig", "ResurrectionReward2")] = new[] { Pairs() },
        [("ResurgenceConfig", "ResurrectionReward3")] = new[] { Pairs() },

        [("StageDevice", "CanteenId")] = new[] { Ref("MapCanteen") },
        [("StageDevice", "UnlockLimit")] = new[] { Conditions() },
        [("StageDevice", "ProductId")] = new[] { Ref("StageProduct", zeroIsNone: true) },
        [("StageDeviceLevel", "DeviceId")] = new[] { Ref("StageDevice") },
        [("StageDeviceLevel", "Cost")] = new[] { Pairs(ids: IdRule.Grant) },
        [("StageProduct", "MachineTypeId")] = new[] { Ref("StageDevice", zeroIsNone: true) },
        [("StageProduct", "Part")] = new[] { IntList('#') },
        [("StageProduct", "Combination")] = new[] { IntList('#') },
        [("StageGuestQueue", "MissionId")] = new[] { Ref("StageMain") },
        [("StageGuestQueue", "RoleID")] = new[] { Ref("RoleBaseInfo") },
        [("StageGuestQueue", "ActionConfig")] = new[] { Required() },
        [("RoleSpineAniOrder", "RoleId")] = new[] { Ref("RoleBaseInfo") },
        [("RoleSpineAniOrder", "PositionZArray")] = new[] { FloatList('#') },

        [("AchievementConfig", "Reward")] = new[] { Groups(ids: IdRule.GrantNoMapItems) },
        // The task and achievement screens name and picture every target type from its row.
        [("AchievementConfig", "TargetType")] = new[] { Ref("TaskTargetTypeConfig") },
        [("TaskConfig", "TaskTargetType")] = new[] { Ref("TaskTargetTypeConfig") },
        [("TaskTargetTypeConfig", "IconPath")] = new[] { Asset() },
        [("TaskTargetTypeConfig", "BackgroundPath")] = new[] { Required(), Asset() },
        [("TaskTargetTypeConfig", "SelectedBGPath")] = new[] { Required(), Asset() },
        [("TaskConfig", "TaskPredecessor")] = new[] { Int(allowEmpty: false), Ref("TaskConfig", zeroIsNone: true) },
        [("UnlockConditionsConfig", "UnlockConditionType")] = new[] { CanonicalInt(1, 2, 3, 4, 5, 7, 8, 9, 10, 11, 12, 13) },
        [("TaskConfig", "TaskIntro")] = new[] { Groups() },
        [("TaskConfig", "TaskReward")] = new[] { Groups(ids: IdRule.Grant) },
        [("NewbieGuideStep", "Condition")] = new[] { Conditions(allowEmpty: false) },
        [("NewbieGuideStep", "CompletionCondition")] = new[] { Conditions(allowEmpty: false) },
        [("UnlockConditionsConfig", "UnlockConditionValue")] = new[] { IntList(':', 1, 3) },
        [("SystemFunction", "Condition")] = new[] { Conditions(allowEmpty: false) },

        [("ShopCommodity", "ShopPageId")] = new[] { Ref("ShopPage") },
        [("ShopCommodity", "Award")] = new[] { NotNone(), Pairs(ids: IdRule.Grant) },
        [("ShopCommodity", "Price")] = new[] { Pairs(ids: IdRule.Grant) },
        [("ShopPage", "RefreshPrice")] = new[] { Pairs(ids: IdRule.Grant) },
        [("PowerShop", "Price")] = new[] { Pairs(ids: IdRule.Grant) },
        [("PowerShop", "Award")] = new[] { Pairs(ids: IdRule.GrantNoMapItems) },
        [("OrderFormConfig", "RequiredObjectsNum")] = new[] { Groups(ids: IdRule.Grant) },
        [("OrderFormConfig", "AwardObjects")] = new[] { Groups(ids: IdRule.Grant) },
        [("OrderFormConfig", "OpenCondition")] = new[] { Ref("UnlockConditionsConfig", zeroIsNone: true) },

        // Display texts name a string row, so they come in every language the dictionary holds
        // (empty shows nothing).
        [("TaskConfig", "TaskName")] = new[] { Ref("StrDictionary", zeroIsNone: true) },
        [("AchievementConfig", "SpecificDescription")] = new[] { Ref("StrDictionary", zeroIsNone: true) },
        [("TaskTargetTypeConfig", "TextDescription")] = new[] { Ref("StrDictionary", zeroIsNone: true) },
        [("TaskTargetTypeConfig", "SpecificDescription")] = new[] { Ref("StrDictionary", zeroIsNone: true) },
        [("ShopCommodity", "CommodityName")] = new[] { Ref("StrDictionary", zeroIsNone: true) },
        [("PowerShop", "CommodityName")] = new[] { Ref("StrDictionary", zeroIsNone: true) },
        [("StageMain", "TextDescription")] = new[] { Ref("StrDictionary", zeroIsNone: true) },
        [("VictoryFailureConditionConfig", "TextDescription")] = new[] { Ref("StrDictionary", zeroIsNone: true) },
        [("MapCanteen", "CanteenName")] = new[] { Ref("StrDictionary", zeroIsNone: true) },
        [("StageDevice", "DeviceName")] = new[] { Ref("StrDictionary", zeroIsNone: true) },
    };

    /// <summary>Checks over whole tables: unique derived keys, rows the code takes for granted.</summary>
    public static readonly Dictionary<string, Action<CheckContext>> Tables = new()
    {
        ["GameConfig"] = CheckGameConfig,
        ["StrDictionary"] = CheckStrDictionary,
        ["SceneClass"] = ctx => RequireKey(ctx, 1, "scene class 1 (the main world) is needed"),
        ["StageDeviceLevel"] = ctx => UniqueBy(ctx, "DeviceId", "Level"),
        ["StageDevice"] = ctx => UniqueBy(ctx, "CanteenId", "DeviceType", skipColumn: "DeviceType"),
        ["ResurgenceConfig"] = CheckResurgenceConfig,
        ["RoleSpineAniOrder"] = ctx => UniqueBy(ctx, "RoleId", "AniName"),
        ["UserLevelAward"] = ctx => UniqueBy(ctx, "Level"),
        ["AchievementConfig"] = CheckAchievementConfig,
        ["StageProduct"] = ctx => UniqueBy(ctx, "StrId", skipColumn: "StrId"),
        ["StageMain"] = CheckStageMain,
        ["MapItemConfig"] = CheckExDataByOpType,
        ["TaskConfig"] = CheckTaskPredecessors,
    };

    // A task is offered once its predecessor is done: a task whose predecessors lead back to it
    // waits for itself and is never offered, nor is anything after it.
    private static void CheckTaskPredecessors(CheckContext ctx)
    {
        var field = ctx.Table.Field("TaskPredecessor");
        if (field == null) return;
        // Maps a task to its predecessor. Only positive predecessors get in, so 0 ends a chain,
        // and TryAdd keeps the first row when a key repeats.
        var predecessor = new Dictionary<int, int>();
        // The whole map is filled before any chain is followed, because a predecessor may stand in
        // a later row than the task that names it.
        foreach (var row in ctx.Table.Rows)
            if (row.TryGetValue(ctx.Table.Key, out var k) && int.TryParse(k.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var key)
                && row.TryGetValue(field, out var p) && int.TryParse(p.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var before) && before > 0)
                predecessor.TryAdd(key, before);
        foreach (var row in ctx.Table.Rows)
        {
            if (!row.TryGetValue(ctx.Table.Key, out var k) || !int.TryParse(k.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var start)) continue;
            var chain = new List<int> { start };
            var at = start;
            // A chain without repeats has at most predecessor.Count steps, so the count bounds the
            // walk. With 5 → 6 and 6 → 5 the map holds two entries: from 5 the chain grows to 5, 6
            // and then 5 again, which is the start and is reported.
            while (predecessor.TryGetValue(at, out var next) && chain.Count <= predecessor.Count)
            {
                chain.Add(next);
                if (next == start)
                {
                    // Each row is walked from its own key, so every task on a loop gets its own
                    // error, placed on its predecessor cell where it has one.
                    ctx.Fail(row.TryGetValue(field, out var cell) ? cell : row[ctx.Table.Key],
                        $"task {start} waits for itself through its predecessors ({string.Join(" → ", chain)}), so it is never offered");
                    break;
                }
                // The chain has run into a loop that does not include the start. For 4 → 5 → 6 →
                // 5, the second 5 is first found at index 1, before the last index 3, so the walk
                // from 4 stops silently and rows 5 and 6 report the loop themselves.
                if (chain.IndexOf(next) < chain.Count - 1) break;
                at = next;
            }
        }
    }

    // The i-th ExData entry belongs to the i-th op type: a merge names what it becomes (a map item
    // or a role), an add the map item it adds to, a harvest its output row.
    private static void CheckExDataByOpType(CheckContext ctx)
    {
        var opField = ctx.Table.Field("MapItemOpType");
        var exField = ctx.Table.Field("ExData");
        // A schema without either column has nothing to pair up, so the check does nothing.
        if (opField == null || exField == null) return;
        foreach (var row in ctx.Table.Rows)
        {
            if (!row.TryGetValue(opField, out var ops) || !row.TryGetValue(exField, out var ex)) continue;
            // Groups and entries are matched by index. With op types "1#4" and ExData
            // "25#100000005", 25 is checked for op type 1 and 100000005 for op type 4; by KeyKinds
            // these are kind 0 (MapItemConfig) and kind 10 (OutputConfig).
            var groups = ops.Text.Split('#');
            var entries = ex.Text.Split('#');
            for (var i = 0; i < groups.Length; i++)
            {
                // Only the number that leads the group is the op type: "4:2,7" gives 4. A group
                // that does not start with a number is skipped here.
                var lead = groups[i].Split(',', ':')[0];
                if (!int.TryParse(lead, NumberStyles.Integer, CultureInfo.InvariantCulture, out var op)) continue;
                // Lists the tables an op type may point to. Other op types get an empty list and
                // put no demand on their ExData entry, though the entry still takes up its
                // position.
                string[] tables = op switch
                {
                    1 => ["MapItemConfig", "RoleBaseInfo"],
                    2 => ["MapItemConfig"],
                    4 => ["OutputConfig"],
                    _ => [],
                };
                if (tables.Length == 0) continue;
                // When ExData has fewer entries than there are groups, the missing one reads as
                // empty text. That fails the parse below and is reported as a missing id, and the
                // index never runs past the array.
                var entry = i < entries.Length ? entries[i] : "";
                if (!int.TryParse(entry, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || id <= 0)
                {
                    ctx.Fail(ex, $"op type {op} (entry {i + 1} of MapItemOpType) needs the id of a {string.Join(" or ", tables)} row as ExData entry {i + 1}, not \"{entry}\"");
                    continue;
                }
                // The tests go from general to specific, so a bad id gives one message: first the
                // wrong kind of id, then a table the content lacks, then a row that does not
                // exist. HasKey is asked only once the table is known to be there.
                var table = Checks.KindTable(id);
                if (table == null || !tables.Contains(table))
                    ctx.Fail(ex, $"ExData entry {i + 1} \"{entry}\" is not a {string.Join(" or ", tables)} id, as op type {op} needs");
                else if (!ctx.Set.Has(table))
                    ctx.Fail(ex, $"ExData entry {i + 1} names {table} row {id}, but the content has no {table} table");
                else if (!ctx.Set.HasKey(table, id))
                    ctx.Fail(ex, $"ExData entry {i + 1} names {table} row {id}, which does not exist");
            }
        }
    }

    // Target kinds that nothing in a stage counts, and a second target of one kind and key, can
    // never be met; a stage without a time limit must be able to end by a limit or by its targets.
    private static readonly int[] UncountedTargetTypes = [3, 4, 7, 8, 9, 14];

    /// <summary>
    /// Judges whether a stage can be won and can end. Targets from PassType and limits from
    /// LimitType are read by _ConditionEntries; each target is checked for being counted and for
    /// being distinct, and then the totals are weighed against the timer.
    /// </summary>
    private static void CheckStageMain(CheckContext ctx)
    {
        Positive(ctx, "WaitTime");
        var pass = ctx.Table.Field("PassType")!;
        var limit = ctx.Table.Field("LimitType")!;
        var timer = ctx.Table.Field("Timer")!;
        foreach (var row in ctx.Table.Rows)
        {
            // A row without a PassType cell is read as empty text at the key cell's position,
            // which yields no targets.
            var passCell = row.TryGetValue(pass, out var p) ? p : row[ctx.Table.Key] with { Text = "" };
            var seen = new HashSet<string>();
            var targets = 0;
            foreach (var entry in _ConditionEntries(passCell.Text))
            {
                targets++;
                if (UncountedTargetTypes.Contains(entry[0])) ctx.Fail(passCell, $"target type {entry[0]} is counted by nothing in a stage, so the stage could never be won");
                // Types 7 and 10 with three or more numbers are told apart by their second number
                // as well, so "10:5:3" and "10:6:3" are two targets. The others are keyed by type
                // alone: in "1:5#1:8" the second entry has the key "1" again and is reported.
                var key = entry[0] is 7 or 10 && entry.Length >= 3 ? entry[0] + ":" + entry[1] : entry[0].ToString(CultureInfo.InvariantCulture);
                if (!seen.Add(key)) ctx.Fail(passCell, $"a second target {key} never advances (the first one of its type and key takes every count)");
            }
            var limits = row.TryGetValue(limit, out var l) ? _ConditionEntries(l.Text).Count : 0;
            // A missing or unreadable timer counts as 0, meaning no time limit.
            var time = row.TryGetValue(timer, out var t) && float.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
            // One way to end is enough. A timer of 0 with LimitType "0" passes if PassType is
            // "1:5", since that gives one target, but fails if PassType is empty.
            if (time <= 0f && limits == 0 && targets == 0)
                ctx.Fail(row[ctx.Table.Key], "a stage without a time limit needs a limit condition or targets that can be met");
        }
    }

    /// <summary>
    /// Flattens a condition cell into one number array per entry, with "#" and "," both ending an
    /// entry. "1:5,2:3#10:4:2" gives [1,5], [2,3] and [10,4,2].
    /// </summary>
    private static List<int[]> _ConditionEntries(string text)
    {
        var result = new List<int[]>();
        // Both spellings mean no conditions; without this test "0" would come back as an entry of
        // type 0.
        if (text is "" or "0") return result;
        foreach (var group in text.Split('#'))
        foreach (var entry in group.Split(','))
        {
            // A part that is not a number becomes 0 instead of being dropped, so the numbers after
            // it keep their positions.
            var numbers = entry.Split(':').Select(n => int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) ? x : 0).ToArray();
            // Empty entries, as after a trailing "#", are dropped. Each returned array has at
            // least one element, which is why the caller can read entry[0] without a length test.
            if (numbers.Length > 0 && entry.Length > 0) result.Add(numbers);
        }
        return result;
    }

    // A deadline failure also comes when every guest was served with targets open; a revive then
    // needs more guests, or it fails again at once after taking the diamonds.
    private static void CheckResurgenceConfig(CheckContext ctx)
    {
        // Allows one row per mission and failure type, so the same mission may appear once for
        // each type.
        UniqueBy(ctx, "MissionId", "FailureType");
        var type = ctx.Table.Field("FailureType")!;
        foreach (var row in ctx.Table.Rows)
        {
            if (!row.TryGetValue(type, out var tc) || tc.Text != "1") continue;
            foreach (var column in new[] { "ResurrectionReward1", "ResurrectionReward2", "ResurrectionReward3" })
            {
                // An empty or "0" reward offers nothing and is left alone. Each of the three
                // columns is judged separately, so guests in one do not excuse another.
                if (!row.TryGetValue(ctx.Table.Field(column)!, out var cell) || cell.Text is "" or "0") continue;
                // The text before ":" in each pair is its kind. "1:50,2:3" passes because its
                // second pair has kind 2, while "1:50" fails.
                if (!cell.Text.Split(',').Any(pair => pair.Split(':')[0] == "2"))
                    ctx.Fail(cell, "a revive after a deadline failure must give guests (kind 2), or a served-out stage fails again at once");
            }
        }
    }

    private static void RequireKey(CheckContext ctx, int key, string message)
    {
        // There is no row to point at when the key is absent, so the message is attached to a
        // blank cell at position 1, 1.
        if (!ctx.Table.Keys().Any(k => k.key == key)) ctx.Fail(new Cell("", 1, 1), message);
    }

    // Rows are unique by the given columns; rows whose skipColumn holds "0" or nothing are left out.
    private static void UniqueBy(CheckContext ctx, string a, string? b = null, string? skipColumn = null)
    {
        // A missing cell reads as empty text, so two rows that both lack the column count as equal
        // unless skipColumn leaves them out.
        string Text(Dictionary<TableGen.ProtoField, Cell> row, string column)
            => row.TryGetValue(ctx.Table.Field(column)!, out var c) ? c.Text : "";
        var seen = new Dictionary<string, int>();
        foreach (var row in ctx.Table.Rows)
        {
            // Lets many rows share "no value": StageDevice rows with DeviceType "0" are not
            // compared, while two rows with one canteen and the same other type clash.
            if (skipColumn != null && Text(row, skipColumn) is "" or "0") continue;
            // The slash keeps pairs apart that would run together when joined: "1" with "23" gives
            // "1/23" and "12" with "3" gives "12/3". Values are compared as text.
            string key = b == null ? Text(row, a) : Text(row, a) + "/" + Text(row, b);
            var at = row[ctx.Table.Key];
            // The first row's line stays stored, so a third repeat also refers to the first row
            // and not to the second.
            if (seen.TryGetValue(key, out int line)) ctx.Fail(at, $"{a}{(b == null ? "" : " and " + b)} \"{key}\" repeat the row on line {line}");
            else seen[key] = at.Line;
        }
    }

    // A ladder step is found by its star level, and a claimed star's successor is counted under the
    // claimed star's type: every ladder needs distinct star levels and one target type.
    private static void CheckAchievementConfig(CheckContext ctx)
    {
        // Group and star level together must be unique; the loop below then holds each group to
        // one target type.
        UniqueBy(ctx, "Group", "StarLevel");
        var group = ctx.Table.Field("Group")!;
        var type = ctx.Table.Field("TargetType")!;
        var first = new Dictionary<string, string>();
        foreach (var row in ctx.Table.Rows)
        {
            var g = row.TryGetValue(group, out var gc) ? gc.Text : "";
            var t = row.TryGetValue(type, out var tc) ? tc.Text : "";
            // The first row of a group sets its type and later rows are compared with it. If group
            // 1 has types 5, 5 and 6, only the third row is reported.
            if (!first.TryAdd(g, t) && first[g] != t)
                ctx.Fail(row[ctx.Table.Key], $"TargetType {t} differs from the other stars of group {g} ({first[g]})");
        }
    }

    private static void Positive(CheckContext ctx, string column)
    {
        var f = ctx.Table.Field(column)!;
        foreach (var row in ctx.Table.Rows)
        {
            // A missing cell counts as a failure too and is reported at the row's key. The
            // presence test also comes first in the condition below, so the cell's text is read
            // only when there is a cell.
            bool has = row.TryGetValue(f, out var c);
            var cell = has ? c : row[ctx.Table.Key];
            if (!has || !float.TryParse(c.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || v <= 0f)
                ctx.Fail(cell, $"{column} must be above 0");
        }
    }

    private static void CheckGameConfig(CheckContext ctx)
    {
        var value = ctx.Table.Field("Value")!;
        // The Value column has a different format in each row, so the check is chosen by row key
        // and not by column as in Columns.
        var checks = new Dictionary<int, CellCheck>
        {
            [1] = CanonicalInt(10_000_000),
            [7] = Int(allowEmpty: false),
            [11] = Int(allowEmpty: false),
            [12] = Int(allowEmpty: false),
            [15] = IntList('#', 1),
            [16] = IntList('#', 1),
            [19] = IntList('#', 2, 2),
            [20] = Int(allowEmpty: false),
            [21] = Int(allowEmpty: false),
            [22] = Groups(),
            [35] = IntList(','),
        };
        foreach (var row in ctx.Table.Rows)
        {
            // A key that does not parse becomes 0, which has no entry in the map, so no format
            // check runs for that row.
            int key = int.TryParse(row[ctx.Table.Key].Text, out int k) ? k : 0;
            // Without a value cell the check still runs, on empty text placed at the key, so a row
            // that must have a value can be reported.
            var cell = row.TryGetValue(value, out var c) ? c : row[ctx.Table.Key] with { Text = "" };
            if (checks.TryGetValue(key, out var check)) check(ctx, cell);
            // Beyond its format, row 35 must name existing Resoures rows. Every non-empty element
            // is checked as its own cell: "12,,15" checks 12 and 15, and the copy keeps the
            // original position for the message.
            if (key == 35)
                foreach (var part in cell.Text.Split(',').Where(p => p.Length > 0))
                    Ref("Resoures")(ctx, cell with { Text = part });
        }
        // The loop sees only rows that are present, so the absence of row 1 needs its own test.
        RequireKey(ctx, 1, "game config row 1 (the typed id divisor 10000000) is needed");
    }

    // Every text row holds Chinese, then English, neither empty; a Chinese entry with Latin letters
    // and no Chinese character is English left untranslated. Game config row 7 must select one of them.
    private const int LanguageCount = 2;

    private static void CheckStrDictionary(CheckContext ctx)
    {
        // A value that is missing or not a number becomes -1 and passes the range test below; the
        // format of row 7 is the concern of CheckGameConfig.
        var selected = int.TryParse(ctx.Set.GameConfig(7), out int language) ? language : -1;
        // Languages are counted from 0, so with two of them the value 2 is the first one out of
        // range.
        if (selected >= LanguageCount) ctx.Fail(new Cell("", 1, 1), $"game config row 7 selects language {selected}, but the texts hold {LanguageCount} (0 Chinese, 1 English)");
        var field = ctx.Table.Field("Language")!;
        foreach (var row in ctx.Table.Rows)
        {
            var cell = row.TryGetValue(field, out var c) ? c : row[ctx.Table.Key];
            var texts = cell.Text.Length == 0 ? [] : cell.Text.Split(RowEncoder.ListSeparator);
            // Exactly two non-blank parts are needed. "你好| " is reported as holding 1 of 2, and a
            // further "|" inside a text makes three parts and fails as well.
            if (texts.Length != LanguageCount || texts.Any(t => t.Trim().Length == 0))
                ctx.Fail(cell, $"holds {texts.Count(t => t.Trim().Length > 0)} of the {LanguageCount} languages; write \"Chinese|English\"");
            else if (texts[0].Any(char.IsAsciiLetter) && !texts[0].Any(IsChinese))
                ctx.Fail(cell, $"the Chinese text \"{texts[0]}\" holds no Chinese; write \"Chinese|English\"");
        }
    }

    /// <summary>
    /// Covers the basic block of Chinese characters, both ends included. Chinese punctuation and
    /// the rarer extension characters lie outside it, so a text with Latin letters needs at least
    /// one character from this block. "VIP会员" passes and "VIP" alone does not, while "100" has no
    /// letters and is never put to this test.
    /// </summary>
    private static bool IsChinese(char c) => c is >= '\u4e00' and <= '\u9fff';
}
