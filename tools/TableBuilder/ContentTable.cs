using System.Globalization;
using TableGen;

namespace TableBuilder;

/// <summary>One cell of a table's content, with where it came from.</summary>
public readonly record struct Cell(string Text, int Line, int Column);

/// <summary>A CSV file read against its schema: one row of cells per record, by field.</summary>
public sealed class ContentTable
{
    public ContentTable(string name, string file, ProtoMessage schema, List<Dictionary<ProtoField, Cell>> rows)
    {
        Name = name;
        File = file;
        Schema = schema;
        Rows = rows;
    }

    public string Name { get; }
    public string File { get; }
    public ProtoMessage Schema { get; }
    public List<Dictionary<ProtoField, Cell>> Rows { get; }

    public ProtoField Key => Schema.Fields[0];

    public ProtoField? Field(string name) => Schema.Fields.FirstOrDefault(f => f.Name == name);

    public BuildException Error(Cell cell, string message) => new(File, cell.Line, cell.Column, message);

    /// <summary>The key of every row, as written (rows without a key cell have key 0).</summary>
    public IEnumerable<(int key, Cell cell)> Keys()
    {
        foreach (var row in Rows)
        {
            var cell = row.TryGetValue(Key, out var c) ? c : new Cell("0", 0, 0);
            yield return (int.TryParse(cell.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) ? k : 0, cell);
        }
    }

    /// <summary>
    /// Reads a CSV whose first record names every field of the schema (a column the game reads
    /// but the file lacks would leave the game with defaults it never expected). A column whose
    /// header starts with "#" is a comment and is ignored. Every row holds a cell for every column.
    /// </summary>
    public static ContentTable Read(string name, string file, string text, ProtoMessage schema)
    {
        var records = Csv.Read(text, file);
        if (records.Count == 0) throw new BuildException(file, 1, 1, "the file has no header row");
        var header = records[0];
        var columns = new ProtoField?[header.Cells.Length];
        var seen = new HashSet<string>();
        for (int c = 0; c < header.Cells.Length; c++)
        {
            var h = header.Cells[c].Trim();
            if (h.StartsWith('#')) continue;
            var field = schema.Fields.FirstOrDefault(f => f.Name == h)
                ?? throw new BuildException(file, header.Line, c + 1, $"column \"{h}\" is not a field of {schema.Name}");
            if (!seen.Add(h)) throw new BuildException(file, header.Line, c + 1, $"column \"{h}\" appears twice");
            columns[c] = field;
        }
        if (!seen.Contains(schema.Fields[0].Name))
            throw new BuildException(file, header.Line, 1, $"the key column \"{schema.Fields[0].Name}\" is missing");
        var missing = schema.Fields.Where(f => !seen.Contains(f.Name)).Select(f => f.Name).ToList();
        if (missing.Count > 0)
            throw new BuildException(file, header.Line, header.Cells.Length + 1, $"the columns {string.Join(", ", missing.Select(m => $"\"{m}\""))} of {schema.Name} are missing");

        var rows = new List<Dictionary<ProtoField, Cell>>();
        foreach (var record in records.Skip(1))
        {
            if (record.Cells.Length > header.Cells.Length)
                throw new BuildException(file, record.Line, header.Cells.Length + 1, $"the row has {record.Cells.Length} cells but the header {header.Cells.Length}");
            if (record.Cells.Length < header.Cells.Length)
                throw new BuildException(file, record.Line, record.Cells.Length + 1, $"the row has {record.Cells.Length} cells but the header {header.Cells.Length}: a cell is missing");
            var row = new Dictionary<ProtoField, Cell>();
            for (int c = 0; c < record.Cells.Length; c++)
                if (columns[c] is { } f) row[f] = new Cell(record.Cells[c], record.Line, c + 1);
            rows.Add(row);
        }
        return new ContentTable(name, file, schema, rows);
    }
}
