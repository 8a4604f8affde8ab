using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the <see cref="Tilemap"/> on its object as one renderer in the sorting order: cells top row
/// first, so lower rows overlap the ones above; cells outside the camera are skipped. Each cell's quad
/// is kept, in the map's own space, in the map's chunks from frame to frame, and worked out again only
/// when something it depends on changes; a frame places the kept quads with the camera and sends them
/// in one call per run of one texture.
/// </summary>
public sealed class TilemapRenderer : Renderer
{
    private Tilemap? _map;

    private Tilemap? Map => _map != null && !_map.IsDestroyed ? _map : _map = GetComponent<Tilemap>();

    protected internal override bool TryGetLocalBounds(out Rect bounds)
    {
        bounds = default;
        var map = Map;
        if (map == null || map.TileCount == 0) return false;
        var b = map.CellBounds;
        // Tiles may draw larger than their cells; a cell of margin all round keeps them from being culled early.
        var min = map.CellToLocal(new Vector3Int(b.XMin - 1, b.YMin - 1));
        var max = map.CellToLocal(new Vector3Int(b.XMax + 1, b.YMax + 1));
        bounds = Rect.MinMax(min.X, min.Y, max.X, max.Y);
        return true;
    }

    protected internal override void Draw(in RenderView view, in Matrix4x4 localToCamera)
    {
        var map = Map!;
        var grid = map.LayoutGrid;
        int look = map.CurrentLook(grid);
        var at = new CellDraw(this, map, grid, view, localToCamera);
        if (!VisibleCells(view, localToCamera, map, grid, at.CellSize, at.Scale, out int xMin, out int xMax, out int yMin, out int yMax))
            (xMin, xMax, yMin, yMax) = (int.MinValue, int.MaxValue, int.MinValue, int.MaxValue);
        // Only the rows and the stretch of each row that the camera can see, in draw order: top row
        // first, each row left to right across the chunks; each cell still passes the same test as
        // when every cell was visited.
        foreach (var band in map.Bands)
        {
            long bottom = (long)band[0].Y << TileChunk.Shift;
            long ly0 = Math.Max(0, yMin - bottom), ly1 = Math.Min(TileChunk.Size - 1, yMax - bottom);
            if (ly0 > ly1) continue;
            // The band's chunks run left to right: the first that reaches the camera's columns, on
            // to the last that starts before their end.
            int first = 0, last = band.Length;
            while (first < last)
            {
                int mid = (first + last) >>> 1;
                if (((long)band[mid].X << TileChunk.Shift) + TileChunk.Size - 1 < xMin) first = mid + 1;
                else last = mid;
            }
            last = first - 1;
            while (last + 1 < band.Length && (long)band[last + 1].X << TileChunk.Shift <= xMax) at.Prepare(band[++last], look);
            for (long ly = ly1; ly >= ly0; ly--)
                for (int c = first; c <= last; c++)
                {
                    var chunk = band[c];
                    long left = (long)chunk.X << TileChunk.Shift;
                    int lx0 = (int)Math.Max(0, xMin - left), lx1 = (int)Math.Min(TileChunk.Size - 1, xMax - left);
                    int row = (int)ly << TileChunk.Shift;
                    for (int i = row + lx0; i <= row + lx1; i++) at.Draw(chunk, i);
                }
        }
        at.Flush();
    }

    // The quads of the frame's current texture, waiting to go to the renderer in one call.
    private Vector2[] _corners = new Vector2[256];
    private Vector2[] _uvs = new Vector2[256];
    private Color[] _tints = new Color[64];
    private int _quads;
    private Texture2D? _runTexture;

    /// <summary>The work of drawing one cell, with what every cell of the frame shares.</summary>
    private readonly ref struct CellDraw
    {
        private readonly TilemapRenderer _owner;
        private readonly Tilemap _map;
        private readonly Grid? _grid;
        private readonly Dictionary<Vector3Int, Tilemap.CellData> _cells;
        private readonly RenderView _view;
        private readonly Matrix4x4 _localToCamera;
        private readonly float _time;
        private readonly Color _mapTint;
        private readonly float _reach;
        public readonly Vector3 CellSize;
        public readonly float Scale;

        public CellDraw(TilemapRenderer owner, Tilemap map, Grid? grid, in RenderView view, in Matrix4x4 localToCamera)
        {
            _owner = owner;
            _map = map;
            _grid = grid;
            _cells = map.Cells;
            _view = view;
            _localToCamera = localToCamera;
            _time = Time.TimeSinceStart;
            _mapTint = map.Color;
            CellSize = grid?.CellSize ?? new Vector3(1, 1, 0);
            Scale = MathF.Max(new Vector2(localToCamera.M11, localToCamera.M12).Length(), new Vector2(localToCamera.M21, localToCamera.M22).Length());
            _reach = MathF.Max(CellSize.X, CellSize.Y);
        }

        /// <summary>Works out again the chunk's cells that changed, or all of them when the map's look did.</summary>
        public void Prepare(TileChunk chunk, int look)
        {
            var states = chunk.States;
            if (chunk.Look != look)
            {
                for (int i = 0; i < states.Length; i++)
                    if (states[i] != TileChunk.CellState.Empty) states[i] = TileChunk.CellState.Stale;
                chunk.Look = look;
                chunk.AnyStale = true;
            }
            if (!chunk.AnyStale) return;
            var pieces = chunk.Pieces ??= new TilePiece[TileChunk.Size * TileChunk.Size];
            var uses = _map.TileUses;
            for (int i = 0; i < states.Length; i++)
            {
                if (states[i] != TileChunk.CellState.Stale) continue;
                var cell = chunk.CellAt(i);
                var d = _cells[cell];
                var tileLook = uses[d.Tile].Look;
                if (tileLook.Live)
                {
                    states[i] = TileChunk.CellState.Live;
                    pieces[i] = default;
                    continue;
                }
                Shape(ref pieces[i], cell, d, tileLook.Sprite, tileLook.Color);
                states[i] = TileChunk.CellState.Kept;
            }
            chunk.AnyStale = false;
        }

        /// <summary>How the cell's tile is drawn with this sprite and tile tint, in the map's space.</summary>
        private void Shape(ref TilePiece p, Vector3Int cell, in Tilemap.CellData d, Sprite? sprite, Color tileColor)
        {
            p = default;
            if (sprite == null || sprite.Texture.IsDestroyed) return;
            var tint = _mapTint * d.Color * tileColor;
            if (tint.A <= 0) return;
            var anchor = _map.GetCellAnchorLocal(cell, _grid);
            p.Place = d.Matrix * Matrix4x4.CreateTranslation(anchor);
            var size = sprite.Size;
            // Neighbouring cells overlap by a hair, so anti-aliased edges never let the clear colour through as a seam.
            float padX = size.X * 0.006f, padY = size.Y * 0.006f;
            p.X0 = -sprite.Pivot.X * size.X - padX;
            p.Y0 = -sprite.Pivot.Y * size.Y - padY;
            p.X1 = p.X0 + size.X + 2 * padX;
            p.Y1 = p.Y0 + size.Y + 2 * padY;
            p.Extent = MathF.Max(size.X, size.Y);
            p.Tint = tint;
            var tex = sprite.Texture;
            float tw = tex.Width, th = tex.Height;
            var r = sprite.Rect;
            // Cells meet edge to edge: sampling stays half a texel inside the picture, so the gutter
            // around it in an atlas never shows as a seam between two cells.
            p.U0 = (r.X + 0.5f) / tw;
            p.V0 = (r.Y + 0.5f) / th;
            p.U1 = (r.XMax - 0.5f) / tw;
            p.V1 = (r.YMax - 0.5f) / th;
            p.Texture = tex;
        }

        public void Draw(TileChunk chunk, int index)
        {
            switch (chunk.States[index])
            {
                case TileChunk.CellState.Kept:
                    Emit(chunk.Pieces![index]);
                    break;
                case TileChunk.CellState.Live:
                    var cell = chunk.CellAt(index);
                    var d = _cells[cell];
                    var piece = default(TilePiece);
                    Shape(ref piece, cell, d, d.Tile.GetSprite(cell, _map, _time), d.Tile.GetColor(cell, _map));
                    Emit(piece);
                    break;
            }
        }

        private void Emit(in TilePiece p)
        {
            var tex = p.Texture;
            if (tex == null || tex.IsDestroyed) return;
            var m = p.Place * _localToCamera;
            var centre = Vector3.Transform(Vector3.Zero, m);
            float reach = (p.Extent + _reach) * Scale;
            if (!_view.IsVisible(centre.X - reach, centre.Y - reach, centre.X + reach, centre.Y + reach, centre.Z)) return;
            var o = _owner;
            if (!ReferenceEquals(tex, o._runTexture))
            {
                Flush();
                o._runTexture = tex;
            }
            o.Room();
            int at = o._quads * 4;
            var c = o._corners.AsSpan(at, 4);
            var uv = o._uvs.AsSpan(at, 4);
            c[0] = _view.CameraToScreen(Vector3.Transform(new Vector3(p.X0, p.Y1, 0), m));
            c[1] = _view.CameraToScreen(Vector3.Transform(new Vector3(p.X0, p.Y0, 0), m));
            c[2] = _view.CameraToScreen(Vector3.Transform(new Vector3(p.X1, p.Y0, 0), m));
            c[3] = _view.CameraToScreen(Vector3.Transform(new Vector3(p.X1, p.Y1, 0), m));
            uv[0] = new Vector2(p.U0, p.V0);
            uv[1] = new Vector2(p.U0, p.V1);
            uv[2] = new Vector2(p.U1, p.V1);
            uv[3] = new Vector2(p.U1, p.V0);
            // The backend wants top-left, bottom-left, bottom-right, top-right as seen on screen; a
            // mirroring transform reverses that turn, which swapping two opposite corners restores.
            var e1 = c[1] - c[0];
            var e2 = c[2] - c[0];
            if (e1.X * e2.Y - e1.Y * e2.X > 0)
            {
                (c[1], c[3]) = (c[3], c[1]);
                (uv[1], uv[3]) = (uv[3], uv[1]);
            }
            o._tints[o._quads++] = p.Tint;
        }

        /// <summary>Sends the quads waiting for the current texture.</summary>
        public void Flush()
        {
            var o = _owner;
            if (o._quads > 0)
                _view.Target.DrawQuads(o._runTexture!, o._corners.AsSpan(0, o._quads * 4), o._uvs.AsSpan(0, o._quads * 4), o._tints.AsSpan(0, o._quads));
            o._quads = 0;
            o._runTexture = null;
        }
    }

    private void Room()
    {
        if (_quads < _tints.Length) return;
        Array.Resize(ref _tints, _tints.Length * 2);
        Array.Resize(ref _corners, _tints.Length * 4);
        Array.Resize(ref _uvs, _tints.Length * 4);
    }

    /// <summary>
    /// The cells whose anchors can lie near enough to the camera's picture for their tile to be seen:
    /// a box a little larger than the one the per-cell test allows, found from the largest sprite the
    /// map's tiles can show. False when that cannot be bounded (a perspective camera, a map turned out
    /// of the picture's plane, a tile that picks its sprite its own way): then every cell is tested.
    /// </summary>
    private static bool VisibleCells(in RenderView view, in Matrix4x4 l, Tilemap map, Grid? grid, Vector3 cellSize, float scale,
        out int xMin, out int xMax, out int yMin, out int yMax)
    {
        xMin = xMax = yMin = yMax = 0;
        if (!view.Orthographic || l.M31 != 0 || l.M32 != 0 || !float.IsFinite(map.MatrixReach)) return false;
        float pixels = view.PixelsPerUnit;
        if (!(pixels > 0)) return false;
        float extent = 0;
        foreach (var tile in map.TilesInUse)
            if (!TryLargestSprite(tile, ref extent)) return false;
        float stepX = grid != null ? cellSize.X + grid.CellGap.X : 1, stepY = grid != null ? cellSize.Y + grid.CellGap.Y : 1;
        if (!(stepX > 0) || !(stepY > 0)) return false;

        float reach = (extent + MathF.Max(cellSize.X, cellSize.Y)) * scale;
        var rect = view.PixelRect;
        var centre = rect.Center;
        float cx0 = (rect.X - centre.X) / pixels - reach, cx1 = (rect.XMax - centre.X) / pixels + reach;
        float cy0 = (centre.Y - rect.YMax) / pixels - reach, cy1 = (centre.Y - rect.Y) / pixels + reach;

        // Camera x, y = local x, y through the 2×2 part and the translation; back through its inverse.
        double det = (double)l.M11 * l.M22 - (double)l.M12 * l.M21;
        if (Math.Abs(det) < 1e-12 || !double.IsFinite(det)) return false;
        double lx0 = double.MaxValue, lx1 = double.MinValue, ly0 = double.MaxValue, ly1 = double.MinValue;
        Span<(double X, double Y)> corners = [(cx0, cy0), (cx1, cy0), (cx0, cy1), (cx1, cy1)];
        foreach (var (x, y) in corners)
        {
            double u = x - l.M41, v = y - l.M42;
            double px = (u * l.M22 - v * l.M21) / det, py = (v * l.M11 - u * l.M12) / det;
            lx0 = Math.Min(lx0, px); lx1 = Math.Max(lx1, px);
            ly0 = Math.Min(ly0, py); ly1 = Math.Max(ly1, py);
        }
        // A cell's transform moves its tile off the anchor; one cell more keeps rounding on the safe side.
        double margin = map.MatrixReach + Math.Max(stepX, stepY);
        double ax = cellSize.X * map.TileAnchor.X, ay = cellSize.Y * map.TileAnchor.Y;
        var bounds = map.CellBounds;
        if (!Range((lx0 - margin - ax) / stepX, (lx1 + margin - ax) / stepX, bounds.XMin, bounds.XMax - 1, out xMin, out xMax)) return false;
        if (!Range((ly0 - margin - ay) / stepY, (ly1 + margin - ay) / stepY, bounds.YMin, bounds.YMax - 1, out yMin, out yMax)) return false;
        return true;

        static bool Range(double from, double to, int lowest, int highest, out int min, out int max)
        {
            min = max = 0;
            if (!double.IsFinite(from) || !double.IsFinite(to)) return false;
            min = (int)Math.Max(lowest - 1, Math.Floor(from) - 1);
            max = (int)Math.Min(highest + 1, Math.Ceiling(to) + 1);
            return true;
        }
    }

    /// <summary>What a tile's type lets drawing know ahead of the cell and time.</summary>
    [Flags]
    private enum TileKind : byte
    {
        None = 0,
        /// <summary>Shows only the sprites it holds: drawing can bound them.</summary>
        Bounded = 1,
        /// <summary>Also tints every cell with its own colour: what a cell shows changes only with the tile's fields.</summary>
        Fixed = 2,
    }

    // Which tile types show only the sprites they hold, whatever the cell and time: a fact of the types.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, TileKind> PlainTiles = new();

    private static TileKind KindOf(TileBase tile)
    {
        var type = tile.GetType();
        if (PlainTiles.TryGetValue(type, out var kind)) return kind;
        var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var getSprite = type.GetMethod(nameof(TileBase.GetSprite), flags, [typeof(Vector3Int), typeof(Tilemap), typeof(float)])?.DeclaringType;
        var frames = type.GetMethod("Frames", flags, [typeof(Vector3Int), typeof(Tilemap)])?.DeclaringType;
        var getColor = type.GetMethod(nameof(TileBase.GetColor), flags, [typeof(Vector3Int), typeof(Tilemap)])?.DeclaringType;
        bool plain = tile is AnimatedTile
            ? getSprite == typeof(AnimatedTile) && frames == typeof(AnimatedTile)
            : tile is Tile && getSprite == typeof(Tile);
        kind = !plain ? TileKind.None : getColor == typeof(Tile) ? TileKind.Bounded | TileKind.Fixed : TileKind.Bounded;
        PlainTiles[type] = kind;
        return kind;
    }

    /// <summary>
    /// What the tile shows in every cell at every time, read from its fields now; live when its type
    /// picks by cell or time, or it cycles through more than one frame.
    /// </summary>
    internal static Tilemap.TileLook LookOf(TileBase tile)
    {
        if ((KindOf(tile) & TileKind.Fixed) == 0) return new Tilemap.TileLook(true, null, default);
        var t = (Tile)tile;
        var sprite = t.Sprite;
        if (tile is AnimatedTile a)
        {
            // One frame shows at every time; none leaves the tile's own sprite.
            if (a.AnimatedSprites.Count > 1) return new Tilemap.TileLook(true, null, default);
            if (a.AnimatedSprites.Count == 1) sprite = a.AnimatedSprites[0];
        }
        return new Tilemap.TileLook(false, sprite, t.Color);
    }

    private static bool TryLargestSprite(TileBase tile, ref float extent)
    {
        if ((KindOf(tile) & TileKind.Bounded) == 0) return false;
        var t = (Tile)tile;
        Widen(t.Sprite, ref extent);
        if (tile is AnimatedTile a)
            foreach (var s in a.AnimatedSprites) Widen(s, ref extent);
        return float.IsFinite(extent);

        static void Widen(Sprite? s, ref float extent)
        {
            if (s == null) return;
            var size = s.Size;
            extent = MathF.Max(extent, MathF.Max(size.X, size.Y));
        }
    }
}
