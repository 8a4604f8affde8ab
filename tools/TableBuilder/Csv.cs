/*
 * Turns CSV text into records in one pass over the characters, and cells back into a CSV line.
 * Read gathers characters into a cell and cells into a record, then hands each finished record to
 * AddRecord, which decides whether it is kept. Faulty quoting ends the read with a BuildException.
 * Row widths are not compared here; ContentTable.Read does that against the header.
 */
using System.Text;

namespace TableBuilder;

/// <summary>One CSV record with the file line it starts on.</summary>
public sealed record CsvRecord(int Line, string[] Cells);

/// <summary>
/// Comma-separated values: a cell holding a comma, a quote or a line break is wrapped in double
/// quotes, and a quote inside it is doubled. Lines may end in LF or CRLF; a UTF-8 BOM is skipped.
/// </summary>
public static class Csv
{
    public static List<CsvRecord> Read(string text, string fileForErrors)
    {
        var records = new List<CsvRecord>();
        var cells = new List<string>();
        var cell = new StringBuilder();
        int line = 1, recordLine = 1;
        // cellStarted stays true after a closing quote, when the cell may still be empty, so a
        // second quoted part cannot open in the same cell.
        bool quoted = false, cellStarted = false;
        int i = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    // Looks one character ahead and skips the second quote of a pair: "a""b" reads
                    // as a"b.
                    if (i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                    else quoted = false;
                }
                else
                {
                    // Breaks inside quotes count too, so later records keep their true file line.
                    if (c == '\n') line++;
                    cell.Append(c);
                }
                continue;
            }
            switch (c)
            {
                case '"' when cell.Length == 0 && !cellStarted:
                    quoted = true;
                    cellStarted = true;
                    break;
                case ',':
                    cells.Add(cell.ToString());
                    cell.Clear();
                    cellStarted = false;
                    break;
                // Dropped only outside quotes; a quoted cell keeps its carriage returns.
                case '\r':
                    break;
                case '\n':
                    cells.Add(cell.ToString());
                    cell.Clear();
                    cellStarted = false;
                    AddRecord(records, recordLine, cells);
                    cells = new List<string>();
                    line++;
                    recordLine = line;
                    break;
                default:
                    if (c == '"') throw new BuildException(fileForErrors, line, cells.Count + 1, "a quote inside an unquoted cell (wrap the cell in quotes and double the quote)");
                    cell.Append(c);
                    cellStarted = true;
                    break;
            }
        }
        if (quoted) throw new BuildException(fileForErrors, recordLine, cells.Count + 1, "a quoted cell is not closed");
        // The last record may lack a line break; "a," at the end still gives two cells, the second
        // empty.
        if (cell.Length > 0 || cells.Count > 0 || cellStarted)
        {
            cells.Add(cell.ToString());
            AddRecord(records, recordLine, cells);
        }
        return records;
    }

    // Blank lines separate nothing and are dropped.
    private static void AddRecord(List<CsvRecord> records, int line, List<string> cells)
    {
        // A line holding only "" is dropped as well, while "," stays as two empty cells.
        if (cells.Count == 1 && cells[0].Length == 0) return;
        records.Add(new CsvRecord(line, cells.ToArray()));
    }

    public static string Escape(string cell)
    {
        if (cell.IndexOfAny(new[] { ',', '"', '\n', '\r' }) < 0) return cell;
        return "\"" + cell.Replace("\"", "\"\"") + "\"";
    }

    public static string Line(IEnumerable<string> cells) => string.Join(",", cells.Select(Escape));
}
