using System.Globalization;
using System.Text.Json;

namespace TableBuilder;

/// <summary>
/// Walks the game's economy from the starting map: what the preset items merge into, what producers
/// harvest, what building sites become, what stages, tasks, achievements, orders, shops, gifts and
/// level awards pay out, until nothing new can be had. Content that asks the player for something
/// this walk never reaches (a task target, an order demand, a price, an area's cost) is refused,
/// and so is a map item no road leads to.
/// </summary>
public sealed class Economy
{
    public const int Power = 71_000_004;
    private const int CurrencyKind = 7, RoleKind = 1, ItemKind = 0, StageKind = 2;

    private readonly ContentSet _set;
    private readonly HashSet<int> _reached = new();
    private readonly HashSet<int> _canteens = new();
    private readonly HashSet<int> _doneTasks = new();
    private readonly List<BuildException> _errors = new();

    private Economy(ContentSet set) => _set = set;

    /// <summary>Every id a player can come to hold: map items, roles, currencies and experience.</summary>
    public IReadOnlyCollection<int> Reached => _reached;

    public IReadOnlyList<BuildException> Errors => _errors;

    /// <summary>Walks the content set from the items painted on the start map (their source names).</summary>
    public static Economy Walk(ContentSet set, IEnumerable<string> startItemNames)
    {
        var economy = new Economy(set);
        economy.Start(startItemNames);
        while (economy.Step()) { }
        economy.Refuse();
        return economy;
    }

    /// <summary>The source names of the preset items of a world scene document ("Preset" children, "(n)" cut off).</summary>
    /// <summary>
    /// As <see cref="PresetNames(string)"/>, reading the scene document at <paramref name="file"/>;
    /// a document that is not valid JSON, or whose names and children are not of their kinds, is
    /// refused naming the file and, where JSON gives one, the line.
    /// </summary>
    public static List<string> PresetNames(string sceneJson, string file)
    {
        try
        {
            return PresetNames(sceneJson);
        }
        catch (JsonException e)
        {
            throw new BuildException(file, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1, $"the scene document is not valid JSON: {e.Message}");
        }
        catch (InvalidOperationException e)
        {
            throw new BuildException(file, 1, 1, $"the scene document cannot be read: {e.Message}");
        }
    }

    public static List<string> PresetNames(string sceneJson)
    {
        var names = new List<string>();
        using var doc = JsonDocument.Parse(sceneJson, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        void Visit(JsonElement node, bool underPreset)
        {
            if (node.ValueKind == JsonValueKind.Array)
            {
                foreach (var child in node.EnumerateArray()) Visit(child, underPreset);
                return;
            }
            if (node.ValueKind != JsonValueKind.Object) return;
            var name = node.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            var hasChildren = node.TryGetProperty("children", out var children) && children.GetArrayLength() > 0;
            if (underPreset && !hasChildren)
            {
                var cut = name.LastIndexOf('(');
                names.Add((cut >= 0 ? name[..cut] : name).Trim());
            }
            foreach (var property in node.EnumerateObject())
                if (property.Value.ValueKind is JsonValueKind.Array or JsonValueKind.Object)
                    Visit(property.Value, underPreset || name == "Preset");
        }
        Visit(doc.RootElement, false);
        return names;
    }

    private void Start(IEnumerable<string> startItemNames)
    {
        var bySource = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (row, id) in Rows("MapItemConfig"))
        {
            var path = Text(row, "MapItemConfig", "AssetPath");
            bySource.TryAdd(path[(path.LastIndexOf('/') + 1)..], id);
        }
        foreach (var name in startItemNames)
        {
            if (bySource.TryGetValue(name, out var id)) _reached.Add(id);
            else _errors.Add(new BuildException(_set.Get("MapItemConfig")?.File ?? "MapItemConfig.csv", 1, 1,
                $"the start map holds an item named \"{name}\", but no map item has that source name"));
        }
        // Power refills over time up to the level's maximum, so it is always there to be had.
        if (Rows("UserLevel").Any(r => Int(r.row, "UserLevel", "MaxPower") > 0)) _reached.Add(Power);
        foreach (var (row, _) in Rows("OnlineAward")) Grant(Text(row, "OnlineAward", "Award"));
    }

    // One pass over every source of goods; true when it reached something new.
    private bool Step()
    {
        var before = _reached.Count + _canteens.Count + _doneTasks.Count;
        foreach (var (row, id) in Rows("MapItemConfig").Where(r => _reached.Contains(r.id)).ToList()) ItemFunctions(row, id);
        foreach (var (row, _) in Rows("StageMain").Where(r => _canteens.Contains(Int(r.row, "StageMain", "CanteenId"))).ToList())
        {
            if (Int(row, "StageMain", "PhysicalPower") > 0 && !_reached.Contains(Power)) continue;
            Grant(Text(row, "StageMain", "VictoryReward"));
            Grant(Text(row, "StageMain", "FailureReward"));
        }
        if (_reached.Contains(Checks.ExperienceId))
        {
            foreach (var (row, _) in Rows("UserLevel").Skip(1)) Grant(Text(row, "UserLevel", "Award"));
            foreach (var (row, _) in Rows("UserLevelAward")) Grant(Text(row, "UserLevelAward", "Award"));
        }
        foreach (var (row, _) in Rows("LightSpot"))
            if (ConditionsPass(Text(row, "LightSpot", "OpenCondition"))) Add(Int(row, "LightSpot", "MapItemId"));
        foreach (var (row, id) in Rows("TaskConfig"))
        {
            var before0 = Text(row, "TaskConfig", "TaskPredecessor");
            var pre = int.TryParse(before0, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0;
            if (pre != 0 && !_doneTasks.Contains(pre)) continue;
            if (!ConditionsPass(Text(row, "TaskConfig", "TaskIntro"))) continue;
            if (Demands(Text(row, "TaskConfig", "TaskTarget")).All(Has) && _doneTasks.Add(id)) Grant(Text(row, "TaskConfig", "TaskReward"));
        }
        foreach (var (row, _) in Rows("AchievementConfig"))
            if (Demands(Text(row, "AchievementConfig", "Target")).All(Has)) Grant(Text(row, "AchievementConfig", "Reward"));
        foreach (var (row, _) in Rows("OrderFormConfig"))
            if (Demands(Text(row, "OrderFormConfig", "RequiredObjectsNum")).All(Has)) Grant(Text(row, "OrderFormConfig", "AwardObjects"));
        foreach (var (row, _) in Rows("ShopCommodity"))
            if (Int(row, "ShopCommodity", "IsAds") == 1 || Demands(Text(row, "ShopCommodity", "Price")).All(Has)) Grant(Text(row, "ShopCommodity", "Award"));
        foreach (var (row, _) in Rows("PowerShop"))
            if (Int(row, "PowerShop", "IsAds") == 1 || Demands(Text(row, "PowerShop", "Price")).All(Has)) Grant(Text(row, "PowerShop", "Award"));
        return _reached.Count + _canteens.Count + _doneTasks.Count != before;
    }

    // A condition list ("id#id", each id maybe followed by ":n") passes when every condition it names
    // can come true for a player who has reached what the walk has reached so far. Condition kinds the
    // walk knows nothing of are taken to pass, so they never hide content.
    private bool ConditionsPass(string cell)
    {
        foreach (var entry in cell.Split('#', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var id = ParseInt(entry.Split(':')[0]);
            if (id == 0) continue;
            var row = Rows("UnlockConditionsConfig").FirstOrDefault(r => r.id == id).row;
            if (row == null) continue;
            var value = Text(row, "UnlockConditionsConfig", "UnlockConditionValue");
            var first = ParseInt(value.Split(':')[0]);
            var passes = Int(row, "UnlockConditionsConfig", "UnlockConditionType") switch
            {
                1 or 5 or 7 => _reached.Contains(first),
                8 => Has(first),
                9 => first <= 1 || _reached.Contains(Checks.ExperienceId),
                10 => Rows("MapItemConfig").Any(r => _reached.Contains(r.id) && Text(r.row, "MapItemConfig", "MapItemOpType").Split('#').Any(op => op.Split(':')[0] == "4")),
                12 => _doneTasks.Contains(first),
                _ => true,
            };
            if (!passes) return false;
        }
        return true;
    }

    private void ItemFunctions(Dictionary<TableGen.ProtoField, Cell> row, int id)
    {
        var ops = Text(row, "MapItemConfig", "MapItemOpType").Split('#');
        var data = Text(row, "MapItemConfig", "ExData").Split('#');
        for (int i = 0; i < ops.Length; i++)
        {
            if (!int.TryParse(ops[i].Split(':')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var op)) continue;
            var entry = i < data.Length ? data[i] : "";
            switch (op)
            {
                case 1: Add(ParseInt(entry)); break;
                case 3: _canteens.Add(ParseInt(entry)); break;
                case 4: Harvest(ParseInt(entry)); break;
                case 8: Add(ParseInt(Text(row, "MapItemConfig", "CurrencyType"))); break;
                case 16:
                    if (Pairs(entry).All(pair => Has(pair.id)) && _set.HasKey("MapItemConfig", id + 1)) Add(id + 1);
                    break;
            }
        }
        Grant(Text(row, "MapItemConfig", "BrokenBack"));
    }

    private void Harvest(int outputId)
    {
        var row = Rows("OutputConfig").FirstOrDefault(r => r.id == outputId).row;
        if (row == null) return;
        if (Int(row, "OutputConfig", "ProduceType") == 1 && !_reached.Contains(Power)) return;
        foreach (var pool in Text(row, "OutputConfig", "ItemConfig").Split('#')) Grant(pool);
        Grant(Text(row, "OutputConfig", "CompleteReward"));
        var experience = Text(row, "OutputConfig", "GainExperience");
        if (experience.Split('#').Any(e => double.TryParse(e, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && x >= 1))
            Add(Checks.ExperienceId);
    }

    // After the walk: everything asked for must have been reached, and every map item must be reachable.
    private void Refuse()
    {
        foreach (var (table, field) in new[]
                 {
                     ("TaskConfig", "TaskTarget"), ("AchievementConfig", "Target"), ("OrderFormConfig", "RequiredObjectsNum"),
                     ("ShopCommodity", "Price"), ("PowerShop", "Price"), ("MapArea", "Price"),
                 })
        {
            var t = _set.Get(table);
            var f = t?.Field(field);
            if (t == null || f == null) continue;
            foreach (var row in t.Rows)
            {
                if (!row.TryGetValue(f, out var cell)) continue;
                foreach (var id in Demands(cell.Text).Where(id => !Has(id)))
                    _errors.Add(t.Error(cell, $"asks for {id}, which a player can never come to hold from the start map"));
            }
        }
        var items = _set.Get("MapItemConfig");
        if (items == null) return;
        foreach (var (key, cell) in items.Keys())
            if (!_reached.Contains(key))
                _errors.Add(items.Error(cell, $"map item {key} can never be had: no start item, merge, harvest, building site, reward or shop leads to it"));
    }

    /// <summary>The reached ids by kind, with their names, one line each (for the tool's listing).</summary>
    public IEnumerable<string> Listing()
    {
        string Name(int id)
        {
            string? Path(string table, string field) => Rows(table).Where(r => r.id == id).Select(r => Text(r.row, table, field)).FirstOrDefault();
            var path = id == Checks.ExperienceId ? "experience"
                : (id / Checks.KindDivisor) switch
                {
                    ItemKind => Path("MapItemConfig", "AssetPath"),
                    RoleKind => Path("RoleBaseInfo", "AssetsPath"),
                    _ => Path("CurrencyConfig", "CurrencyImagePath"),
                } ?? "?";
            return path[(path.LastIndexOf('/') + 1)..];
        }
        return _reached.Order().Select(id => string.Create(CultureInfo.InvariantCulture, $"{id,10} {Name(id)}"));
    }

    // A demand is something to hold or have done: items, roles, currencies and experience must be
    // reached; a stage must lie in a canteen that opens. Other numbers of a target (area ids, counts
    // of operations) are not goods.
    private static IEnumerable<int> Demands(string cell)
        => Pairs(cell).Select(p => p.id).Where(id => id > 0 && (IsGood(id) || id / Checks.KindDivisor == StageKind));

    private static bool IsGood(int id)
        => id == Checks.ExperienceId || id / Checks.KindDivisor is ItemKind or RoleKind or CurrencyKind;

    private bool Has(int id)
    {
        if (id / Checks.KindDivisor == StageKind && id != Checks.ExperienceId)
            return Rows("StageMain").Any(r => r.id == id && _canteens.Contains(Int(r.row, "StageMain", "CanteenId")));
        return _reached.Contains(id);
    }

    private void Grant(string cell)
    {
        foreach (var (id, count) in Pairs(cell))
            if (count > 0 && IsGood(id)) Add(id);
    }

    private void Add(int id)
    {
        if (id > 0 && IsGood(id)) _reached.Add(id);
    }

    private static IEnumerable<(int id, int count)> Pairs(string cell)
    {
        foreach (var pair in cell.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = pair.Split(':');
            if (parts.Length < 2) continue;
            if (int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
                yield return (id, count);
        }
    }

    private static int ParseInt(string text) => int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private IEnumerable<(Dictionary<TableGen.ProtoField, Cell> row, int id)> Rows(string table)
    {
        var t = _set.Get(table);
        if (t == null) yield break;
        foreach (var row in t.Rows)
            yield return (row, row.TryGetValue(t.Key, out var k) ? ParseInt(k.Text) : 0);
    }

    private string Text(Dictionary<TableGen.ProtoField, Cell> row, string table, string field)
    {
        var f = _set.Get(table)?.Field(field);
        return f != null && row.TryGetValue(f, out var cell) ? cell.Text : "";
    }

    private int Int(Dictionary<TableGen.ProtoField, Cell> row, string table, string field) => ParseInt(Text(row, table, field));
}
