/*
 * Turns a JSON tree into indented text through two recursive methods. Write asks TryInline for a
 * one-line form of a node and, when that is null or the node belongs to the object tree, spreads
 * it over lines and calls itself for the children. Nothing is kept between calls: the text
 * collects in the StringBuilder that Format makes.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Lays a document out for review in diffs: one property per line, with short lists of plain
/// values and small objects (vectors, references, rectangles) kept on one line.
/// </summary>
internal static class DocumentFormatter
{
    /// <summary>
    /// Counts the folded text alone, without its indent or key, so a finished line can be longer
    /// than this.
    /// </summary>
    private const int InlineLimit = 100;
    private static readonly JsonSerializerOptions ValueOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Format(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    // The object tree itself is always laid out line by line; only values inside it are folded.
    private static readonly HashSet<string> TreeKeys = new(StringComparer.Ordinal) { "objects", "children", "components" };

    /// <summary>
    /// With tree set, a list or a named object is spread out even when it would fit on one line;
    /// without it, size alone decides. The root starts with tree set.
    /// </summary>
    private static void Write(StringBuilder sb, JsonNode? node, int indent, bool tree = true)
    {
        var inline = tree && node is JsonArray or JsonObject { Count: > 0 } && IsTreeNode(node) ? null : TryInline(node);
        if (inline != null) { sb.Append(inline); return; }
        var pad = new string(' ', (indent + 1) * 2);
        var close = new string(' ', indent * 2);
        if (node is JsonObject o)
        {
            sb.Append("{\n");
            int i = 0;
            foreach (var (key, value) in o)
            {
                sb.Append(pad).Append(JsonSerializer.Serialize(key, ValueOptions)).Append(": ");
                Write(sb, value, indent + 1, TreeKeys.Contains(key));
                sb.Append(++i < o.Count ? ",\n" : "\n");
            }
            sb.Append(close).Append('}');
        }
        else if (node is JsonArray a)
        {
            sb.Append("[\n");
            for (int i = 0; i < a.Count; i++)
            {
                sb.Append(pad);
                // Items stay in the tree only when they have a "name", so a short component such
                // as {"type": "X"} can still fold onto one line inside its list.
                Write(sb, a[i], indent + 1, tree && a[i] is JsonObject item && item.ContainsKey("name"));
                sb.Append(i + 1 < a.Count ? ",\n" : "\n");
            }
            sb.Append(close).Append(']');
        }
    }

    private static bool IsTreeNode(JsonNode? node) => node is JsonArray || (node is JsonObject o && (o.ContainsKey("name") || o.ContainsKey("objects")));

    private static string? TryInline(JsonNode? node)
    {
        switch (node)
        {
            case null: return "null";
            case JsonValue v: return v.ToJsonString(ValueOptions);
            case JsonArray a:
            {
                if (a.Count == 0) return "[]";
                var items = a.Select(TryInline).ToList();
                if (items.Any(x => x == null)) return null;
                var s = "[" + string.Join(", ", items) + "]";
                return s.Length <= InlineLimit ? s : null;
            }
            case JsonObject o:
            {
                if (o.Count == 0) return "{}";
                // Four properties let a rectangle's x, y, width and height fold; a fifth unfolds
                // the object however short it is. The null passes up, so the containers around it
                // unfold too.
                if (o.Count > 4) return null;
                var items = o.Select(p => (p.Key, Value: TryInline(p.Value))).ToList();
                if (items.Any(x => x.Value == null)) return null;
                var s = "{" + string.Join(", ", items.Select(p => JsonSerializer.Serialize(p.Key, ValueOptions) + ": " + p.Value)) + "}";
                return s.Length <= InlineLimit ? s : null;
            }
        }
        return null;
    }
}
