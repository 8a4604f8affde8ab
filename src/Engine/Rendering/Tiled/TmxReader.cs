/*
 * Turns a Tiled map into a TmxMap, from a file through Load or from text through the public Parse.
 * Both hand an XDocument and a full path to the private Parse, which checks the root, reads the
 * tilesets, then walks the layers. Tilesets and layers are read independently, so tile ids are not
 * checked against the tilesets. Helpers below the entry points report bad input by throwing, and
 * the entry points turn the listed exception types into a logged error and null. No state is kept
 * between calls.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Xml.Linq;

namespace Engine.Tiled;

/// <summary>
/// Reads Tiled .tmx maps: orthogonal, finite maps whose tile layers are CSV or base64 (uncompressed,
/// zlib or gzip), with tilesets embedded or in external .tsx files. A file it cannot read gives null and one
/// error naming the file and the reason.
/// </summary>
public static class TmxReader
{
    /// <summary>
    /// Carries the reason a document was rejected from deep in the reading code up to the entry
    /// points, whose filters name it; being private, it can't be caught by type elsewhere.
    /// </summary>
    private sealed class TmxFormatException(string message) : Exception(message);

    public static TmxMap? Load(string path)
    {
        try
        {
            // Made absolute first, because the folder part of this path is the base for relative
            // tileset and image paths.
            var full = System.IO.Path.GetFullPath(path);
            return Parse(XDocument.Load(full), full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException or TmxFormatException or FormatException or InvalidDataException)
        {
            Log.Error($"cannot read tile map {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a map from its text; relative tileset and image paths resolve against <paramref name="path"/>'s folder.</summary>
    public static TmxMap? Parse(string xml, string path)
    {
        // The path need not name an existing file, but external tilesets are still loaded from
        // disk relative to its folder.
        try { return Parse(XDocument.Parse(xml), System.IO.Path.GetFullPath(path)); }
        catch (Exception e) when (e is IOException or System.Xml.XmlException or TmxFormatException or FormatException or InvalidDataException)
        {
            Log.Error($"cannot read tile map {path}: {e.Message}");
            return null;
        }
    }

    private static TmxMap Parse(XDocument doc, string path)
    {
        var map = doc.Root ?? throw new TmxFormatException("empty document");
        if (map.Name.LocalName != "map") throw new TmxFormatException("not a map");
        var orientation = Str(map, "orientation", "orthogonal");
        if (orientation != "orthogonal") throw new TmxFormatException($"orientation '{orientation}' is not supported");
        // Rejected before any layer is read, since the reader expects one block of width × height
        // ids per layer.
        if (Int(map, "infinite", 0) != 0) throw new TmxFormatException("infinite maps are not supported");
        var dir = System.IO.Path.GetDirectoryName(path) ?? ".";
        // No fallback is passed, so a map without either size is rejected.
        int width = Int(map, "width"), height = Int(map, "height");

        var tilesets = new List<TmxTileset>();
        foreach (var ts in map.Elements("tileset")) tilesets.Add(ReadTilesetRef(ts, dir));

        var layers = new List<TmxLayer>();
        // True and 1 are the neutral start values: a layer outside any group keeps its own
        // visibility and opacity.
        CollectLayers(map, layers, width, height, visible: true, opacity: 1);

        return new TmxMap
        {
            Path = path,
            Orientation = orientation,
            Width = width,
            Height = height,
            TileWidth = Int(map, "tilewidth"),
            TileHeight = Int(map, "tileheight"),
            Tilesets = tilesets,
            Layers = layers,
            Properties = ReadProperties(map),
        };
    }

    // Layers inside groups are flattened in drawing order; a group's visibility and opacity pass on to them.
    private static void CollectLayers(XElement parent, List<TmxLayer> into, int width, int height, bool visible, float opacity)
    {
        // Walks all children in document order rather than asking for layers and groups
        // separately, which would lose their drawing order. Other elements are passed over.
        // Opacity multiplies on the way down: a layer at 0.5 in a group at 0.5 ends at 0.25.
        foreach (var e in parent.Elements())
        {
            if (e.Name.LocalName == "layer") into.Add(ReadLayer(e, width, height, visible, opacity));
            else if (e.Name.LocalName == "group")
                CollectLayers(e, into, width, height, visible && Int(e, "visible", 1) != 0, opacity * Float(e, "opacity", 1));
        }
    }

    private static TmxTileset ReadTilesetRef(XElement e, string dir)
    {
        // The first id comes from the map's own element even for an external tileset, because it
        // belongs to this map's numbering and the same .tsx can be used by several maps.
        int firstGid = Int(e, "firstgid");
        var source = (string?)e.Attribute("source");
        if (source == null) return ReadTileset(e, firstGid, dir);
        var tsx = System.IO.Path.GetFullPath(System.IO.Path.Combine(dir, source));
        var doc = XDocument.Load(tsx);
        var root = doc.Root ?? throw new TmxFormatException($"empty tileset {source}");
        // Image paths in an external tileset resolve against the .tsx file's folder, not the
        // map's: for maps/a.tmx naming ../sets/b.tsx, the image b.png is sets/b.png.
        return ReadTileset(root, firstGid, System.IO.Path.GetDirectoryName(tsx) ?? dir);
    }

    private static TmxTileset ReadTileset(XElement e, int firstGid, string dir)
    {
        var image = e.Element("image");
        // Sparse: holds just the tiles that have their own element, so a lookup by id can miss for
        // a valid tile.
        var tiles = new Dictionary<int, TmxTile>();
        foreach (var t in e.Elements("tile"))
        {
            var frames = new List<TmxFrame>();
            // A tile without an animation gets an empty frame list, not null.
            foreach (var f in t.Element("animation")?.Elements("frame") ?? Enumerable.Empty<XElement>())
                frames.Add(new TmxFrame(Int(f, "tileid"), Int(f, "duration")));
            var img = t.Element("image");
            var id = Int(t, "id");
            // Assigned by index, so a repeated id replaces the earlier tile instead of throwing.
            tiles[id] = new TmxTile
            {
                Id = id,
                Class = (string?)t.Attribute("class") ?? (string?)t.Attribute("type") ?? "",
                Properties = ReadProperties(t),
                Animation = frames,
                ImagePath = img == null ? null : System.IO.Path.GetFullPath(System.IO.Path.Combine(dir, Str(img, "source"))),
                ImageWidth = img == null ? 0 : Int(img, "width", 0),
                ImageHeight = img == null ? 0 : Int(img, "height", 0),
            };
        }
        // Without a tile count, the highest listed id plus one stands in: ids 0 and 5 give 6. That
        // fallback is computed even when the attribute is present, so the test for no tiles is
        // needed to keep Max from throwing on an empty set.
        return new TmxTileset
        {
            FirstGid = firstGid,
            Name = Str(e, "name", ""),
            TileWidth = Int(e, "tilewidth"),
            TileHeight = Int(e, "tileheight"),
            TileCount = Int(e, "tilecount", tiles.Count == 0 ? 0 : tiles.Keys.Max() + 1),
            Columns = Int(e, "columns", 0),
            Spacing = Int(e, "spacing", 0),
            Margin = Int(e, "margin", 0),
            ImagePath = image == null ? null : System.IO.Path.GetFullPath(System.IO.Path.Combine(dir, Str(image, "source"))),
            ImageWidth = image == null ? 0 : Int(image, "width", 0),
            ImageHeight = image == null ? 0 : Int(image, "height", 0),
            Tiles = tiles,
            Properties = ReadProperties(e),
        };
    }

    private static TmxLayer ReadLayer(XElement e, int mapWidth, int mapHeight, bool visible, float opacity)
    {
        // A layer without its own size takes the map's.
        int w = Int(e, "width", mapWidth), h = Int(e, "height", mapHeight);
        var data = e.Element("data") ?? throw new TmxFormatException($"layer '{Str(e, "name", "")}' has no data");
        // Must come before the data is read: the element's text joins its chunks' text with
        // nothing between, so "1,2" and "3,4" would read as 1, 23, 4.
        if (data.Element("chunk") != null) throw new TmxFormatException("chunked (infinite) layers are not supported");
        var gids = ReadData(data, w * h);
        return new TmxLayer
        {
            Id = Int(e, "id", 0),
            Name = Str(e, "name", ""),
            Width = w,
            Height = h,
            Visible = visible && Int(e, "visible", 1) != 0,
            Opacity = opacity * Float(e, "opacity", 1),
            TintColor = (string?)e.Attribute("tintcolor"),
            Gids = gids,
            Properties = ReadProperties(e),
        };
    }

    /// <summary>
    /// Returns the ids exactly as stored, with no bits masked off, so the flip flags Tiled keeps in
    /// the top bits are still in them. The caller gives the expected count, and any other length is
    /// an error.
    /// </summary>
    internal static uint[] ReadData(XElement data, int count)
    {
        var encoding = (string?)data.Attribute("encoding");
        var compression = (string?)data.Attribute("compression");
        uint[] gids;
        switch (encoding)
        {
            case "csv":
                // Trimming copes with line breaks between rows, and dropping empty entries with a
                // trailing comma. An id missing in the middle is dropped too, and then shows up in
                // the count check below.
                var parts = data.Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                gids = new uint[parts.Length];
                // Digits alone are accepted; a sign makes the parse throw a FormatException.
                for (int i = 0; i < parts.Length; i++) gids[i] = uint.Parse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture);
                break;
            case "base64":
                var bytes = Decompress(Convert.FromBase64String(data.Value.Trim()), compression);
                // Each id takes four bytes, so a remainder means truncated or damaged data.
                if (bytes.Length % 4 != 0) throw new TmxFormatException("tile data is not a whole number of ids");
                gids = new uint[bytes.Length / 4];
                // The byte order is fixed by the format, whatever the machine: bytes 5, 1, 0, 0
                // give 5 + 256 = 261.
                for (int i = 0; i < gids.Length; i++) gids[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4));
                break;
            case null:
                // Without an encoding each cell is a tile element; one lacking a gid counts as 0,
                // Tiled's id for an empty cell.
                gids = data.Elements("tile").Select(t => (uint?)t.Attribute("gid") ?? 0u).ToArray();
                break;
            default:
                throw new TmxFormatException($"encoding '{encoding}' is not supported");
        }
        // Covers all three encodings, so Gids has exactly Width × Height entries in every layer
        // returned.
        if (gids.Length != count) throw new TmxFormatException($"layer holds {gids.Length} tiles, {count} expected");
        return gids;
    }

    private static byte[] Decompress(byte[] raw, string? compression)
    {
        // A missing or empty compression attribute means the bytes are already plain ids.
        if (string.IsNullOrEmpty(compression)) return raw;
        using var input = new MemoryStream(raw);
        using Stream z = compression switch
        {
            "zlib" => new ZLibStream(input, CompressionMode.Decompress),
            "gzip" => new GZipStream(input, CompressionMode.Decompress),
            _ => throw new TmxFormatException($"compression '{compression}' is not supported"),
        };
        using var output = new MemoryStream();
        // The unpacked size isn't known beforehand, so the output grows as needed. Damaged input
        // raises InvalidDataException here, which the entry points catch.
        z.CopyTo(output);
        return output.ToArray();
    }

    private static List<TmxProperty> ReadProperties(XElement e)
    {
        var list = new List<TmxProperty>();
        // The value may sit in the attribute or, as Tiled does for multi-line strings, in the
        // element's text. It stays text whatever the type says, and repeated names are all kept,
        // in order.
        foreach (var p in e.Element("properties")?.Elements("property") ?? Enumerable.Empty<XElement>())
            list.Add(new TmxProperty(Str(p, "name"), Str(p, "type", "string"), (string?)p.Attribute("value") ?? p.Value));
        return list;
    }

    /// <summary>
    /// A null fallback makes the attribute required: its absence throws, naming the element and
    /// attribute.
    /// </summary>
    private static string Str(XElement e, string name, string? fallback = null)
        => (string?)e.Attribute(name) ?? fallback ?? throw new TmxFormatException($"<{e.Name.LocalName}> lacks '{name}'");

    /// <summary>
    /// The fallback covers a missing attribute, not a malformed one, which still throws.
    /// </summary>
    private static int Int(XElement e, string name, int? fallback = null)
    {
        var a = (string?)e.Attribute(name);
        if (a == null) return fallback ?? throw new TmxFormatException($"<{e.Name.LocalName}> lacks '{name}'");
        return int.Parse(a, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    private static float Float(XElement e, string name, float fallback)
    {
        var a = (string?)e.Attribute(name);
        // The invariant culture keeps "0.5" readable on systems whose decimal separator is a
        // comma.
        return a == null ? fallback : float.Parse(a, NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}
