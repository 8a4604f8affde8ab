using System.Numerics;

namespace Engine.Tiled;

/// <summary>
/// Builds scene objects from a Tiled map: a root with a <see cref="Grid"/> of one cell per map tile, and one
/// child per tile layer (named after it) with a <see cref="Tilemap"/> and a <see cref="TilemapRenderer"/>.
/// Map row 0 is the top row: it becomes cell row height−1, so cell (0,0) is the bottom-left tile.
/// A tile becomes an object of its class (see <see cref="TileClasses"/>; <see cref="Tile"/>, or
/// <see cref="AnimatedTile"/> for an animated tile, when it has none) with its properties applied; one tile
/// object serves every cell that shows it, as tiles do. Layer properties "sortingLayer" and "sortingOrder"
/// set the renderer's; without them the layers are drawn in file order.
/// </summary>
public static class TiledMapLoader
{
    public static GameObject? Load(string tmxPath, string? name = null)
    {
        var map = TmxReader.Load(tmxPath);
        return map == null ? null : Build(map, name ?? Path.GetFileNameWithoutExtension(tmxPath));
    }

    public static GameObject Build(TmxMap map, string name)
    {
        var root = new GameObject(name);
        var grid = root.AddComponent<Grid>();
        grid.CellSize = new Vector3(1, 1, 0);
        var tiles = new TileFactory(map);
        for (int li = 0; li < map.Layers.Count; li++)
        {
            var layer = map.Layers[li];
            var go = new GameObject(layer.Name.Length > 0 ? layer.Name : $"Layer{li}");
            go.Transform.SetParent(root.Transform, false);
            var tilemap = go.AddComponent<Tilemap>();
            var renderer = go.AddComponent<TilemapRenderer>();
            renderer.SortingOrder = li;
            ApplyRendererProperties(layer, renderer);
            Fill(tiles, layer, tilemap);
            if (!layer.Visible) go.SetActive(false);
        }
        return root;
    }

    /// <summary>
    /// Fills an existing tile map with the named layer of the map (and its renderer, when given, with the
    /// layer's sorting properties); false (logged) when the map has no such layer.
    /// </summary>
    public static bool FillLayer(TmxMap map, string layerName, Tilemap tilemap, TilemapRenderer? renderer = null)
    {
        var layer = map.Layers.FirstOrDefault(l => l.Name == layerName);
        if (layer == null)
        {
            Log.Error($"{map.Path}: no tile layer '{layerName}'");
            return false;
        }
        if (renderer != null) ApplyRendererProperties(layer, renderer);
        Fill(new TileFactory(map), layer, tilemap);
        return true;
    }

    private static void ApplyRendererProperties(TmxLayer layer, TilemapRenderer renderer)
    {
        foreach (var p in layer.Properties)
        {
            if (p.Name == "sortingLayer") renderer.SortingLayerName = p.Value;
            else if (p.Name == "sortingOrder" && int.TryParse(p.Value, out var order)) renderer.SortingOrder = order;
        }
    }

    private static void Fill(TileFactory tiles, TmxLayer layer, Tilemap tilemap)
    {
        tilemap.Color = Color.White.WithAlpha(layer.Opacity);
        if (layer.TintColor != null && TileClasses.TryConvert(layer.TintColor, typeof(Color), out var tint))
            tilemap.Color = (Color)tint! * tilemap.Color;
        for (int y = 0; y < layer.Height; y++)
            for (int x = 0; x < layer.Width; x++)
            {
                uint raw = layer.GidAt(x, y);
                uint gid = raw & TmxLayer.GidMask;
                if (gid == 0) continue;
                var tile = tiles.Get(gid);
                if (tile == null) continue;
                var cell = new Vector3Int(x, layer.Height - 1 - y, 0);
                tilemap.SetTile(cell, tile);
                var flip = FlipMatrix(raw);
                if (!flip.IsIdentity) tilemap.SetTransformMatrix(cell, flip);
            }
    }

    // Tiled applies the diagonal flip first, then the horizontal, then the vertical one (in y-down space).
    private static Matrix4x4 FlipMatrix(uint raw)
    {
        var m = Matrix4x4.Identity;
        if ((raw & TmxLayer.FlippedDiagonally) != 0)
            m = new Matrix4x4(0, -1, 0, 0, -1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1);
        if ((raw & TmxLayer.FlippedHorizontally) != 0) m *= Matrix4x4.CreateScale(-1, 1, 1);
        if ((raw & TmxLayer.FlippedVertically) != 0) m *= Matrix4x4.CreateScale(1, -1, 1);
        return m;
    }

    /// <summary>Makes each tile object once, cutting sprites from the tileset pictures (loaded once each).</summary>
    private sealed class TileFactory(TmxMap map)
    {
        private readonly Dictionary<uint, TileBase?> _tiles = new();
        private readonly Dictionary<string, Texture2D?> _textures = new();
        private readonly Dictionary<uint, Sprite?> _sprites = new();

        public TileBase? Get(uint gid)
        {
            if (_tiles.TryGetValue(gid, out var t)) return t;
            _tiles[gid] = t = Make(gid);
            return t;
        }

        private TileBase? Make(uint gid)
        {
            var ts = map.TilesetFor(gid);
            if (ts == null)
            {
                Log.Warning($"{map.Path}: tile id {gid} belongs to no tileset");
                return null;
            }
            int local = (int)(gid - ts.FirstGid);
            ts.Tiles.TryGetValue(local, out var info);
            var context = $"{map.Path}: tile {local} of '{ts.Name}'";
            TileBase tile;
            var type = info == null || info.Class.Length == 0 ? null : TileClasses.Resolve(info.Class);
            if (info != null && info.Class.Length > 0 && type == null)
                Log.Warning($"{context}: unknown tile class '{info.Class}'");
            if (type != null) tile = (TileBase)Activator.CreateInstance(type)!;
            else if (info is { Animation.Count: > 0 }) tile = new AnimatedTile();
            else tile = new Tile();
            tile.Name = info?.Class.Length > 0 ? $"{info.Class} {local}" : $"{ts.Name} {local}";
            var sprite = SpriteFor(ts, local);
            if (tile is Tile plain) plain.Sprite = sprite;
            if (tile is AnimatedTile animated && info != null)
                foreach (var frame in info.Animation)
                {
                    var s = SpriteFor(ts, frame.TileId);
                    if (s == null) continue;
                    animated.AnimatedSprites.Add(s);
                    animated.FrameDurations.Add(frame.DurationMs / 1000f);
                }
            if (info != null) TileClasses.Apply(tile, info.Properties, context);
            // A sprite named by a property keeps its picture but, like a cut one, covers one cell per map tile,
            // point-sampled so that neighbouring pictures of its atlas do not bleed into the cell's edges.
            if (sprite == null && tile is Tile { Sprite: { } named } withNamed && map.TileWidth > 0)
            {
                named.Texture.FilterMode = FilterMode.Point;
                withNamed.Sprite = new Sprite(named.Texture, named.Rect, named.Pivot, map.TileWidth, named.Border, named.Name);
            }
            return tile;
        }

        private Sprite? SpriteFor(TmxTileset ts, int local)
        {
            uint key = (uint)(ts.FirstGid + local);
            if (_sprites.TryGetValue(key, out var s)) return s;
            _sprites[key] = s = Cut(ts, local);
            return s;
        }

        private Sprite? Cut(TmxTileset ts, int local)
        {
            ts.Tiles.TryGetValue(local, out var info);
            string? path = info?.ImagePath ?? ts.ImagePath;
            if (path == null) return null;
            var tex = Texture(path);
            if (tex == null) return null;
            Rect rect;
            if (info?.ImagePath != null) rect = new Rect(0, 0, tex.Width, tex.Height);
            else
            {
                int columns = ts.Columns > 0 ? ts.Columns : Math.Max(1, (tex.Width - 2 * ts.Margin + ts.Spacing) / (ts.TileWidth + ts.Spacing));
                int cx = local % columns, cy = local / columns;
                rect = new Rect(ts.Margin + cx * (ts.TileWidth + ts.Spacing), ts.Margin + cy * (ts.TileHeight + ts.Spacing), ts.TileWidth, ts.TileHeight);
                if (rect.XMax > tex.Width || rect.YMax > tex.Height)
                {
                    Log.Warning($"{map.Path}: tile {local} of '{ts.Name}' lies outside its picture");
                    return null;
                }
            }
            // One map tile is one unit; a tile larger than the cell keeps its lower-left corner on the cell's.
            float ppu = map.TileWidth > 0 ? map.TileWidth : rect.Width;
            var pivot = new Vector2(map.TileWidth / 2f / rect.Width, map.TileHeight / 2f / rect.Height);
            return new Sprite(tex, rect, pivot, ppu, default, $"{ts.Name}_{local}");
        }

        private Texture2D? Texture(string path)
        {
            if (_textures.TryGetValue(path, out var t)) return t;
            t = Texture2D.Load(path);
            if (t != null)
            {
                t.FilterMode = FilterMode.Point;
                t.Name = Path.GetFileNameWithoutExtension(path);
            }
            _textures[path] = t;
            return t;
        }
    }
}
