using System.Text;
using System.Text.RegularExpressions;

namespace Game.Tests.Framework;

/// <summary>
/// A reading of the game's source by folder: the top-level types each top folder of src/Game
/// declares, and the names each file uses (comments and string literals left out). Good enough to
/// see which folder names a type of which; it does not resolve namespaces or members.
/// </summary>
internal sealed partial class SourceLayers
{
    public sealed record SourceFile(string Path, string Folder, string Code);

    public static string RepoRoot { get; } = FindRepoRoot();

    public readonly List<SourceFile> Files = new();
    /// <summary>Each top-level type name and the folders that declare it (a partial type may span several).</summary>
    public readonly Dictionary<string, HashSet<string>> Declared = new(StringComparer.Ordinal);

    public SourceLayers(string root)
    {
        foreach (var path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = System.IO.Path.GetRelativePath(root, path).Replace('\\', '/');
            if (rel.StartsWith("bin/") || rel.StartsWith("obj/")) continue;
            var slash = rel.IndexOf('/');
            var folder = slash < 0 ? "" : rel[..slash];
            // An enum member that shares a type's name (a form id and its form, say) declares a value, it names no type.
            var code = EnumBody().Replace(StripCommentsAndStrings(File.ReadAllText(path)),
                m => m.Groups["head"].Value + EnumMemberName().Replace(m.Groups["body"].Value, "$1") + "}");
            Files.Add(new SourceFile(rel, folder, code));
            foreach (var name in TopLevelTypes(code))
            {
                if (!Declared.TryGetValue(name, out var folders)) Declared[name] = folders = new HashSet<string>();
                folders.Add(folder);
            }
        }
    }

    /// <summary>
    /// For each type whose parts are spread over several folders: the members each folder's part
    /// declares (fields, properties, methods, events, nested types), by name.
    /// </summary>
    public Dictionary<string, Dictionary<string, HashSet<string>>> SpreadMembers()
    {
        var result = new Dictionary<string, Dictionary<string, HashSet<string>>>(StringComparer.Ordinal);
        foreach (var (type, folders) in Declared)
        {
            if (folders.Count < 2) continue;
            var byFolder = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            foreach (var file in Files)
            {
                foreach (var body in PartBodies(file.Code, type))
                {
                    if (!byFolder.TryGetValue(file.Folder, out var names)) byFolder[file.Folder] = names = new HashSet<string>(StringComparer.Ordinal);
                    names.UnionWith(MembersOf(body));
                }
            }
            result[type] = byFolder;
        }
        return result;
    }

    /// <summary>Every member name declared anywhere in a file (at any depth), the way <see cref="SpreadMembers"/> reads one.</summary>
    public static IEnumerable<string> MembersDeclaredIn(SourceFile file)
        => MemberDeclaration().Matches(file.Code).Select(m => m.Groups["name"].Value).Distinct();

    /// <summary>The names a file reaches as members: what follows a '.' or '?.'.</summary>
    public static IEnumerable<string> MembersUsedIn(SourceFile file)
        => MemberAccess().Matches(file.Code).Select(m => m.Groups["m"].Value).Distinct();

    // The bodies of the partial declarations of a type in a file.
    private static IEnumerable<string> PartBodies(string code, string type)
    {
        foreach (Match m in new Regex(@"\bpartial\s+(?:class|struct|record|interface)\s+" + Regex.Escape(type) + @"\b[^{;]*\{").Matches(code))
        {
            int depth = 1, i = m.Index + m.Length, start = i;
            for (; i < code.Length && depth > 0; i++)
            {
                if (code[i] == '{') depth++;
                else if (code[i] == '}') depth--;
            }
            yield return code[start..Math.Max(start, i - 1)];
        }
    }

    // Declarations at the top depth of a type body: the name before "(", "{", "=>", "=", ";" or "<" of a member.
    private static IEnumerable<string> MembersOf(string body)
    {
        var top = new StringBuilder(body.Length);
        int depth = 0;
        foreach (var c in body)
        {
            if (c == '{') { if (depth == 0) top.Append("{ "); depth++; continue; }
            if (c == '}') { depth--; if (depth == 0) top.Append("} "); continue; }
            if (depth == 0) top.Append(c);
        }
        foreach (Match m in MemberDeclaration().Matches(top.ToString())) yield return m.Groups["name"].Value;
    }

    [GeneratedRegex(@"\??\.\s*(?<m>[A-Za-z_]\w*)")]
    private static partial Regex MemberAccess();

    [GeneratedRegex(@"(?<![\w.])(?:[A-Za-z_][\w.<>,\[\]?]*\s+)+(?<name>[A-Za-z_]\w*)\s*(?:\(|\{|=>|=|;|<)")]
    private static partial Regex MemberDeclaration();

    /// <summary>The type names a file uses that are declared in this source, outside member access.</summary>
    public IEnumerable<string> NamesUsedIn(SourceFile file)
        => UsedName().Matches(file.Code).Select(m => m.Value).Distinct().Where(Declared.ContainsKey);

    private static IEnumerable<string> TopLevelTypes(string code)
    {
        // Braces of namespace blocks do not nest types.
        int depth = 0;
        var namespaceDepths = new Stack<int>();
        foreach (Match m in DeclarationOrBrace().Matches(code))
        {
            if (m.Groups["ns"].Success) { namespaceDepths.Push(depth); depth++; }
            else if (m.Value == "{") depth++;
            else if (m.Value == "}")
            {
                depth--;
                if (namespaceDepths.Count > 0 && namespaceDepths.Peek() == depth) namespaceDepths.Pop();
            }
            else if (depth == namespaceDepths.Count) yield return m.Groups["type"].Value;
        }
    }

    internal static string StripCommentsAndStrings(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length;)
        {
            if (At(s, i, "//")) { i = IndexOrEnd(s, '\n', i); continue; }
            if (At(s, i, "/*")) { var e = s.IndexOf("*/", i + 2, StringComparison.Ordinal); i = e < 0 ? s.Length : e + 2; continue; }
            if (s[i] == '\'')
            {
                var close = s[i + 1] == '\\' ? s.IndexOf('\'', i + 3) : i + 2;
                if (close > 0 && close < s.Length && s[close] == '\'') { sb.Append("' '"); i = close + 1; continue; }
            }
            if (s[i] == '"' || ((s[i] == '@' || s[i] == '$') && i + 1 < s.Length && (s[i + 1] == '"' || s[i + 1] == '@' || s[i + 1] == '$')))
            {
                i = SkipString(s, i);
                sb.Append("\"\"");
                continue;
            }
            sb.Append(s[i++]);
        }
        return sb.ToString();
    }

    private static int SkipString(string s, int i)
    {
        int j = i;
        while (s[j] == '@' || s[j] == '$') j++;
        bool verbatim = s.AsSpan(i, j - i).Contains('@');
        if (At(s, j, "\"\"\""))
        {
            int k = j;
            while (k < s.Length && s[k] == '"') k++;
            var quotes = new string('"', k - j);
            var end = s.IndexOf(quotes, k, StringComparison.Ordinal);
            return end < 0 ? s.Length : end + quotes.Length;
        }
        for (int k = j + 1; k < s.Length; k++)
        {
            if (!verbatim && s[k] == '\\') { k++; continue; }
            if (s[k] != '"') continue;
            if (verbatim && k + 1 < s.Length && s[k + 1] == '"') { k++; continue; }
            return k + 1;
        }
        return s.Length;
    }

    private static bool At(string s, int i, string what) => string.CompareOrdinal(s, i, what, 0, what.Length) == 0;

    private static int IndexOrEnd(string s, char c, int from)
    {
        var i = s.IndexOf(c, from);
        return i < 0 ? s.Length : i;
    }

    private static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Tilewood.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("no Tilewood.slnx above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"\bnamespace\s+[\w.]+\s*(?<ns>\{)|\{|\}|\b(?:class|struct|interface|enum|record(?:\s+(?:struct|class))?)\s+(?<type>\w+)")]
    private static partial Regex DeclarationOrBrace();

    [GeneratedRegex(@"(?<head>\benum\s+\w+(?:\s*:\s*\w+)?\s*\{)(?<body>[^{}]*)\}")]
    private static partial Regex EnumBody();

    [GeneratedRegex(@"((?:^|,)\s*)[A-Za-z_]\w*(?=\s*(?:=|,|$))")]
    private static partial Regex EnumMemberName();

    [GeneratedRegex(@"(?<![\w.])[A-Za-z_]\w*\b")]
    private static partial Regex UsedName();
}
