using TableGen;

namespace Game.Tests.Tables;

/// <summary>Table content written by a test: only the columns a case is about, the rest added empty.</summary>
public static class CsvFixture
{
    public static readonly string SchemaDir = FindUp("src/Game/tables/schemas");

    public static string FindUp(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, relative))) return Path.Combine(d.FullName, relative);
        throw new DirectoryNotFoundException(relative);
    }

    // The builder demands every column of the schema; the missing ones go at the end of every line,
    // empty, so the cells stay where the case put them.
    public static string WithEveryColumn(string table, string csv)
    {
        var schemaPath = Path.Combine(SchemaDir, "Table" + table + ".proto");
        if (!File.Exists(schemaPath)) return csv;
        var schema = ProtoParser.Parse(Path.GetFileName(schemaPath), File.ReadAllText(schemaPath));
        var lines = csv.Split('\n');
        var header = lines[0].Split(',');
        var missing = schema.Fields.Select(f => f.Name).Where(n => !header.Contains(n)).ToList();
        if (missing.Count == 0) return csv;
        var extra = "," + string.Join(",", missing);
        var empty = new string(',', missing.Count);
        return string.Join("\n", lines.Select((l, i) => i == 0 ? l + extra : l.Length == 0 ? l : l + empty));
    }
}
