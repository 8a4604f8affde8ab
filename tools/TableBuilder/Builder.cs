using System.Globalization;

namespace TableBuilder;

/// <summary>Checks a content set and writes its table files.</summary>
public static class Builder
{
    /// <summary>Every fault of the content set; empty when it can be built.</summary>
    public static List<BuildException> Check(ContentSet set)
    {
        var errors = new List<BuildException>();
        foreach (var table in set.Tables)
        {
            var ctx = new CheckContext(set, table, errors);
            CheckKeys(ctx);
            foreach (var row in table.Rows)
            {
                foreach (var (field, cell) in row)
                {
                    if (cell.Text.StartsWith('"'))
                        ctx.Fail(cell, "a cell may not begin with a double quote: the game's readers would cut its first and last character");
                    if (!TryEncodeCell(table, field, cell, out var typeError))
                    {
                        ctx.Fail(cell, typeError!);
                        continue;
                    }
                    if (Rules.Columns.TryGetValue((table.Name, field.Name), out var checks))
                        foreach (var check in checks) check(ctx, cell);
                }
                if (row.Values.All(c => IsDefault(c.Text)))
                    ctx.Fail(row.Values.FirstOrDefault(), "every field of the row holds its default; a table file cannot store an empty record");
            }
            if (Rules.Tables.TryGetValue(table.Name, out var tableCheck)) tableCheck(ctx);
        }
        // The walk passes over cells it cannot read (they are refused above), so it runs in any case.
        var scene = StartScene(set);
        if (set.ContentRoot != null && File.Exists(scene))
        {
            // A scene document the content build refuses is its error to report; here it only
            // stops the walk, named, instead of crashing the build.
            try { errors.AddRange(Economy.Walk(set, Economy.PresetNames(File.ReadAllText(scene), scene)).Errors); }
            catch (BuildException e) { errors.Add(e); }
        }
        return errors;
    }

    /// <summary>The world scene document whose preset items a new player starts with.</summary>
    public static string StartScene(ContentSet set) => Path.Combine(set.ContentRoot ?? ".", "scenes", "MainWorld.json");

    private static bool IsDefault(string text) => text.Length == 0 || text == "0" || text == "false";

    private static bool TryEncodeCell(ContentTable table, TableGen.ProtoField field, Cell cell, out string? error)
    {
        var probe = new Dictionary<TableGen.ProtoField, Cell> { [field] = cell };
        try
        {
            RowEncoder.Encode(table, probe);
            error = null;
            return true;
        }
        catch (BuildException e)
        {
            error = $"{field.Name}: {e.Message}";
            return false;
        }
    }

    private static void CheckKeys(CheckContext ctx)
    {
        var seen = new Dictionary<int, int>();
        Rules.KeyKinds.TryGetValue(ctx.Table.Name, out int kind);
        bool typed = Rules.KeyKinds.ContainsKey(ctx.Table.Name);
        foreach (var (key, cell) in ctx.Table.Keys())
        {
            if (seen.TryGetValue(key, out int line)) ctx.Fail(cell, $"key {key} repeats the row on line {line}");
            else seen[key] = cell.Line;
            if (typed && (key <= 0 || key / Checks.KindDivisor != kind))
                ctx.Fail(cell, $"key {key} is not an id of kind {kind} (id ÷ 10,000,000 must be {kind}, e.g. {kind * Checks.KindDivisor + 1})");
        }
    }

    /// <summary>Writes "&lt;Name&gt;.bytes" for every table into <paramref name="outDir"/>, replacing what was there.</summary>
    public static void Write(ContentSet set, string outDir)
    {
        Directory.CreateDirectory(outDir);
        foreach (var old in Directory.GetFiles(outDir, "*.bytes")) File.Delete(old);
        foreach (var table in set.Tables)
        {
            var records = table.Rows.Select(r => RowEncoder.Encode(table, r)).ToList();
            File.WriteAllBytes(Path.Combine(outDir, table.Name + ".bytes"), TableFile.Write(records));
        }
    }

    public static string Summary(ContentSet set)
        => string.Join(", ", set.Tables.Select(t => t.Name + " " + t.Rows.Count.ToString(CultureInfo.InvariantCulture)));
}
