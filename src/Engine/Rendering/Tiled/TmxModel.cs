namespace Engine.Tiled;

/// <summary>A custom property of a map, layer, tileset or tile: its name, Tiled type ("string", "int", "float", "bool", …) and text value.</summary>
public sealed record TmxProperty(string Name, string Type, string Value);

/// <summary>One frame of a tile animation: the local tile id and its duration in milliseconds.</summary>
public sealed record TmxFrame(int TileId, int DurationMs);

/// <summary>A tile of a tileset that carries more than its place in the image: a class, properties, an animation, an image of its own.</summary>
public sealed class TmxTile
{
    public int Id { get; init; }
    /// <summary>The tile's class (Tiled 1.9+ "class", earlier "type"); empty when none.</summary>
    public string Class { get; init; } = "";
    public IReadOnlyList<TmxProperty> Properties { get; init; } = Array.Empty<TmxProperty>();
    public IReadOnlyList<TmxFrame> Animation { get; init; } = Array.Empty<TmxFrame>();
    /// <summary>For image-collection tilesets: the full path of the tile's own picture.</summary>
    public string? ImagePath { get; init; }
    public int ImageWidth { get; init; }
    public int ImageHeight { get; init; }
}

/// <summary>A tileset, embedded in the map or read from its .tsx file.</summary>
public sealed class TmxTileset
{
    public int FirstGid { get; init; }
    public string Name { get; init; } = "";
    public int TileWidth { get; init; }
    public int TileHeight { get; init; }
    public int TileCount { get; init; }
    public int Columns { get; init; }
    public int Spacing { get; init; }
    public int Margin { get; init; }
    /// <summary>The full path of the tileset picture; null for an image collection.</summary>
    public string? ImagePath { get; init; }
    public int ImageWidth { get; init; }
    public int ImageHeight { get; init; }
    public IReadOnlyDictionary<int, TmxTile> Tiles { get; init; } = new Dictionary<int, TmxTile>();
    public IReadOnlyList<TmxProperty> Properties { get; init; } = Array.Empty<TmxProperty>();

    public bool Contains(int gid) => gid >= FirstGid && gid < FirstGid + Math.Max(TileCount, 1);
}

/// <summary>A tile layer: one global tile id per cell, row by row from the top left (0 = empty), flip bits kept.</summary>
public sealed class TmxLayer
{
    public const uint FlippedHorizontally = 0x80000000;
    public const uint FlippedVertically = 0x40000000;
    public const uint FlippedDiagonally = 0x20000000;
    public const uint RotatedHex = 0x10000000;
    public const uint GidMask = 0x0FFFFFFF;

    public int Id { get; init; }
    public string Name { get; init; } = "";
    public int Width { get; init; }
    public int Height { get; init; }
    public bool Visible { get; init; } = true;
    public float Opacity { get; init; } = 1;
    public string? TintColor { get; init; }
    public uint[] Gids { get; init; } = Array.Empty<uint>();
    public IReadOnlyList<TmxProperty> Properties { get; init; } = Array.Empty<TmxProperty>();

    public uint GidAt(int x, int y) => Gids[y * Width + x];
}

/// <summary>A Tiled map: orthogonal, finite, with its tilesets and tile layers in drawing order.</summary>
public sealed class TmxMap
{
    public string Path { get; init; } = "";
    public string Orientation { get; init; } = "orthogonal";
    public int Width { get; init; }
    public int Height { get; init; }
    public int TileWidth { get; init; }
    public int TileHeight { get; init; }
    public IReadOnlyList<TmxTileset> Tilesets { get; init; } = Array.Empty<TmxTileset>();
    public IReadOnlyList<TmxLayer> Layers { get; init; } = Array.Empty<TmxLayer>();
    public IReadOnlyList<TmxProperty> Properties { get; init; } = Array.Empty<TmxProperty>();

    /// <summary>The tileset a global tile id (flip bits removed) belongs to.</summary>
    public TmxTileset? TilesetFor(uint gid)
    {
        TmxTileset? best = null;
        foreach (var ts in Tilesets)
            if (ts.FirstGid <= gid && (best == null || ts.FirstGid > best.FirstGid)) best = ts;
        return best;
    }
}
