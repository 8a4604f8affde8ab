using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Engine.Tiled;

namespace ContentBuilder;

/// <summary>
/// What a map must hold for the game to show it: pictures content/ has, tiles its tilesets define,
/// fog areas the area table has, and the layers the scenes name (a renamed layer would leave its
/// scene object empty). Errors name the file and the line.
/// </summary>
internal sealed class MapCheck
{
    private readonly Func<string, bool> _pictureExists;
    private readonly HashSet<int>? _areaIds;
    // Map asset path → the layers the documents name, each with the document and line naming it.
    private readonly Dictionary<string, List<(string Layer, string Document, int Line)>> _namedLayers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string File, HashSet<string> Layers)> _maps = new(StringComparer.Ordinal);

    public MapCheck(string content, Func<string, bool> pictureExists)
    {
        _pictureExists = pictureExists;
        _areaIds = AreaIds(Path.Combine(content, "tables", "MapArea.csv"));
    }

    /// <summary>Notes the map layers a scene or template names (TiledLayer components).</summary>
    public void ReadDocument(string file, string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return; }   // the document check reports it
        using (doc) Visit(doc.RootElement);

        void Visit(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray()) Visit(item);
                return;
            }
            if (e.ValueKind != JsonValueKind.Object) return;
            if (e.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == "TiledLayer"
                && e.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object
                && fields.TryGetProperty("Map", out var map) && map.ValueKind == JsonValueKind.Object
                && map.TryGetProperty("asset", out var asset) && asset.ValueKind == JsonValueKind.String
                && fields.TryGetProperty("Layer", out var layer) && layer.ValueKind == JsonValueKind.String)
            {
                var name = layer.GetString()!;
                if (!_namedLayers.TryGetValue(asset.GetString()!, out var list)) _namedLayers[asset.GetString()!] = list = new();
                list.Add((name, file, DocumentLines.LineOf(text, $"\"Layer\"\\s*:\\s*\"{Regex.Escape(name)}\"")));
            }
            foreach (var p in e.EnumerateObject()) Visit(p.Value);
        }
    }

    /// <summary>Checks one map the game's reader has read.</summary>
    public void Check(string file, string assetPath, string path, TmxMap map, List<string> errors)
    {
        XDocument xml;
        try { xml = XDocument.Load(path, LoadOptions.SetLineInfo); }
        catch (XmlException e) { errors.Add($"{file}({e.LineNumber}): {e.Message}"); return; }
        var root = xml.Root!;
        var dir = Path.GetDirectoryName(path)!;

        foreach (var tileset in root.Elements("tileset"))
        {
            var setName = (string?)tileset.Attribute("name") ?? (string?)tileset.Attribute("source") ?? "?";
            foreach (var tile in tileset.Elements("tile"))
            {
                var id = (string?)tile.Attribute("id") ?? "?";
                foreach (var property in tile.Elements("properties").Elements("property"))
                {
                    var name = (string?)property.Attribute("name");
                    var value = (string?)property.Attribute("value") ?? property.Value;
                    if (name == "Sprite" && value.Length > 0 && !_pictureExists(value))
                        errors.Add($"{file}({Line(property)}): tile {id} of tileset '{setName}' names the picture '{value}', which content/ does not hold");
                    if (name == "AreaId" && _areaIds != null
                        && (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var area) || !_areaIds.Contains(area)))
                        errors.Add($"{file}({Line(property)}): tile {id} of tileset '{setName}' has AreaId {value}, which no area of content/tables/MapArea.csv has");
                }
                foreach (var image in tile.Elements("image"))
                    if ((string?)image.Attribute("source") is { } source && !File.Exists(Path.Combine(dir, source)))
                        errors.Add($"{file}({Line(image)}): tile {id} of tileset '{setName}' names the picture '{source}', which content/ does not hold");
            }
        }

        var layers = new HashSet<string>(StringComparer.Ordinal);
        var lastGid = map.Tilesets.Count == 0 ? 0 : map.Tilesets.Max(t => t.FirstGid + Math.Max(t.TileCount, 1) - 1);
        var layerElements = root.Descendants("layer").ToList();
        foreach (var element in layerElements)
        {
            var name = (string?)element.Attribute("name") ?? "";
            layers.Add(name);
            var parsed = map.Layers.FirstOrDefault(l => l.Name == name);
            if (parsed == null) continue;
            for (var i = 0; i < parsed.Gids.Length; i++)
            {
                var gid = parsed.Gids[i] & TmxLayer.GidMask;
                if (gid == 0 || map.Tilesets.Any(t => t.Contains((int)gid))) continue;
                errors.Add($"{file}({GidLine(element, i, parsed.Width)}): layer '{name}' uses tile {gid} at cell ({i % Math.Max(parsed.Width, 1)}, {i / Math.Max(parsed.Width, 1)}), past its tilesets (the last tile is {lastGid})");
                break;
            }
        }
        _maps[assetPath] = (file, layers);

        // A map the documents name must have no layer they do not name: it would never be shown.
        if (!_namedLayers.TryGetValue(assetPath, out var named)) return;
        var known = named.Select(n => n.Layer).ToHashSet(StringComparer.Ordinal);
        foreach (var element in layerElements)
        {
            var name = (string?)element.Attribute("name") ?? "";
            if (!known.Contains(name))
                errors.Add($"{file}({Line(element)}): layer '{name}' is named by no scene or template, so the game never shows it (the documents name {string.Join(", ", known.Order(StringComparer.Ordinal).Select(k => $"'{k}'"))})");
        }
    }

    /// <summary>After every map: a layer a document names that its map does not have.</summary>
    public void CheckNamedLayers(List<string> errors)
    {
        foreach (var (asset, named) in _namedLayers)
        {
            if (!_maps.TryGetValue(asset, out var map)) continue;   // an asset the document check refuses
            foreach (var (layer, document, line) in named)
                if (!map.Layers.Contains(layer))
                    errors.Add($"{document}({line}): names the layer '{layer}' of {asset}, which {map.File} does not have");
        }
    }

    private static int Line(XObject o) => o is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 1;

    // The line of the i-th cell of a CSV layer: the cells follow the data element, a row per line.
    private static int GidLine(XElement layer, int index, int width)
    {
        var data = layer.Element("data");
        if (data == null) return Line(layer);
        if ((string?)data.Attribute("encoding") != "csv") return Line(data);
        var text = data.Value;
        int commas = 0, newlines = 0;
        foreach (var c in text)
        {
            if (c == '\n') newlines++;
            else if (c == ',' && ++commas > index) break;
        }
        return Line(data) + newlines;
    }

    // The ids of the area table, read from its first column; null when there is no area table.
    private static HashSet<int>? AreaIds(string csv)
    {
        if (!File.Exists(csv)) return null;
        var lines = File.ReadAllLines(csv);
        if (lines.Length == 0) return null;
        var column = Array.IndexOf(lines[0].Split(','), "Id");
        if (column < 0) return null;
        var ids = new HashSet<int>();
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split(',');
            if (column < cells.Length && int.TryParse(cells[column], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) ids.Add(id);
        }
        return ids;
    }
}

/// <summary>Finds the line of a document's text that an error is about.</summary>
internal static class DocumentLines
{
    /// <summary>The line (from 1) of the first match of the pattern after <paramref name="from"/>; 1 when there is none.</summary>
    public static int LineOf(string text, string pattern, int from = 0)
    {
        var match = Regex.Match(text[Math.Min(from, text.Length)..], pattern);
        return match.Success ? LineAt(text, from + match.Index) : 1;
    }

    public static int LineAt(string text, int index) => 1 + text.AsSpan(0, Math.Min(index, text.Length)).Count('\n');

    /// <summary>
    /// The line of an error about the object at <paramref name="objectPath"/> ("Grid/Fog"): the
    /// first line after the object's name that matches <paramref name="pattern"/>, else the
    /// line of the object's name, else 1.
    /// </summary>
    public static int LineOfObject(string text, string objectPath, string? pattern)
    {
        var at = 0;
        foreach (var name in objectPath.Split('/'))
        {
            var m = Regex.Match(text[at..], $"\"name\"\\s*:\\s*\"{Regex.Escape(name)}\"");
            if (!m.Success) return at == 0 ? 1 : LineAt(text, at);
            at += m.Index;
        }
        if (pattern != null)
        {
            var m = Regex.Match(text[at..], pattern);
            if (m.Success) return LineAt(text, at + m.Index);
        }
        return LineAt(text, at);
    }
}
