using System.Reflection;

namespace ContentBuilder;

/// <summary>
/// The forms' ids live twice: in the game's form id enumeration and as the rows of the UI path table.
/// Once the game is compiled, every row must be a form id of the same name, and its template must exist.
/// </summary>
internal static class FormPathCheck
{
    public const string EnumName = "UIDefine";
    public const string Table = "tables/UIPath.csv";

    public static List<string> Run(string content, string gameAssembly)
    {
        var ids = Assembly.LoadFrom(gameAssembly).GetType(EnumName);
        if (ids is not { IsEnum: true }) return [$"{gameAssembly}: no form id enumeration {EnumName}"];
        var names = Enum.GetValues(ids).Cast<object>().ToDictionary(v => Convert.ToInt32(v), v => v.ToString()!);
        var errors = new List<string>();
        var file = Path.Combine(content, Table);
        // A content folder without the table has no form rows to check (the table builder requires it of the game's).
        if (!File.Exists(file)) return errors;
        var lines = File.ReadAllLines(file);
        var head = lines.Length > 0 ? lines[0].Split(',') : [];
        int idAt = Array.IndexOf(head, "Id"), nameAt = Array.IndexOf(head, "Name"), pathAt = Array.IndexOf(head, "AssetPath");
        if (idAt < 0 || nameAt < 0 || pathAt < 0) return [$"content/{Table}(1): needs the columns Id, Name and AssetPath"];
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var cells = lines[i].Split(',');
            var where = $"content/{Table}({i + 1})";
            if (cells.Length <= Math.Max(idAt, Math.Max(nameAt, pathAt)) || !int.TryParse(cells[idAt], out var id))
            {
                errors.Add($"{where}: not a row of Id, Name and AssetPath");
                continue;
            }
            if (!names.TryGetValue(id, out var name)) errors.Add($"{where}: form id {id} is not a member of {EnumName}");
            else if (name != cells[nameAt]) errors.Add($"{where}: form id {id} is {EnumName}.{name} in the game, not '{cells[nameAt]}'");
            var template = Path.Combine(content, "templates", cells[pathAt] + ".json");
            if (!File.Exists(template)) errors.Add($"{where}: form {cells[nameAt]} names the template {cells[pathAt]}, which content/templates does not hold");
        }
        return errors;
    }
}
