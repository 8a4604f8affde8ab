using System.Globalization;
using TableGen;

namespace TableBuilder;

/// <summary>Every table of the content folder, read against its schema, so checks can follow references.</summary>
public sealed class ContentSet
{
    private readonly Dictionary<string, ContentTable> _tables = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<int>> _keys = new(StringComparer.Ordinal);

    public IEnumerable<ContentTable> Tables => _tables.Values.OrderBy(t => t.Name, StringComparer.Ordinal);

    public void Add(ContentTable table)
    {
        _tables[table.Name] = table;
        _keys[table.Name] = table.Keys().Select(k => k.key).ToHashSet();
    }

    public ContentTable? Get(string name) => _tables.GetValueOrDefault(name);

    public bool Has(string table) => _tables.ContainsKey(table);

    public bool HasKey(string table, int key) => _keys.TryGetValue(table, out var keys) && keys.Contains(key);

    /// <summary>The content folder the asset paths of the tables are looked up in; null leaves them unchecked.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Faults that do not stop the build, reported beside the errors.</summary>
    public List<BuildException> Warnings { get; } = new();

    /// <summary>Whether the content folder holds a file for the asset path (a bundled asset or a built-in template).</summary>
    public bool AssetExists(string assetPath)
        => ContentRoot == null
           || Engine.ContentLayout.CandidatesFor(assetPath).Append($"{Engine.ContentLayout.ResourcesFolder}{assetPath}.json")
               .Any(rel => File.Exists(Path.Combine(ContentRoot, rel)));

    /// <summary>Game config row <paramref name="id"/>'s value, or null.</summary>
    public string? GameConfig(int id)
    {
        var t = Get("GameConfig");
        var value = t?.Field("Value");
        if (t == null || value == null) return null;
        foreach (var row in t.Rows)
            if (row.TryGetValue(t.Key, out var k) && k.Text == id.ToString(CultureInfo.InvariantCulture))
                return row.TryGetValue(value, out var v) ? v.Text : "";
        return null;
    }

    /// <summary>Reads every "*.csv" of the folder against "Table&lt;Name&gt;.proto" of the schema folder.</summary>
    public static ContentSet Load(string schemaDir, string csvDir)
    {
        var set = new ContentSet();
        foreach (var csv in Directory.GetFiles(csvDir, "*.csv").OrderBy(p => p, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(csv);
            var schemaPath = Path.Combine(schemaDir, "Table" + name + ".proto");
            if (!File.Exists(schemaPath)) throw new BuildException(csv, 1, 1, $"no schema Table{name}.proto for this table");
            ProtoMessage schema;
            try
            {
                schema = ProtoParser.Parse(Path.GetFileName(schemaPath), File.ReadAllText(schemaPath));
            }
            catch (ProtoSchemaException e)
            {
                throw new BuildException(schemaPath, e.Line, 1, e.Message);
            }
            set.Add(ContentTable.Read(name, csv, File.ReadAllText(csv), schema));
        }
        return set;
    }
}
