using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the <see cref="Tilemap"/> on its object as one renderer in the sorting order: cells top row
/// first, so lower rows overlap the ones above; cells outside the camera are skipped.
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
        var at = new CellDraw(map, grid, view, localToCamera);
        var order = map.DrawOrder;
        if (!VisibleCells(view, localToCamera, map, grid, at.CellSize, at.Scale, out int xMin, out int xMax, out int yMin, out int yMax))
        {
            foreach (var cell in order) at.Draw(cell);
            return;
        }
        // Only the rows and the stretch of each row that the camera can see; the cells still go in
        // draw order, and each still passes the same test as when every cell was visited.
        var starts = map.RowStarts(out var rows);
        for (int r = 0; r < rows.Length; r++)
        {
            if (rows[r].Y < yMin || rows[r].Y > yMax) continue;
            int lo = starts[r], hi = starts[r + 1];
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (order[mid].X < xMin) lo = mid + 1;
                else hi = mid;
            }
            for (int i = lo; i < starts[r + 1] && order[i].X <= xMax; i++) at.Draw(order[i]);
        }
    }

    /// <summary>The work of drawing one cell, with what every cell of the frame shares.</summary>
    private readonly ref struct CellDraw
    {
        private readonly Tilemap _map;
        private readonly Grid? _grid;
        private readonly Dictionary<Vector3Int, Tilemap.CellData> _cells;
        private readonly RenderView _view;
        private readonly Matrix4x4 _localToCamera;
        private readonly float _time;
        private readonly Color _mapTint;
        public readonly Vector3 CellSize;
        public readonly float Scale;

        public CellDraw(Tilemap map, Grid? grid, in RenderView view, in Matrix4x4 localToCamera)
        {
            _map = map;
            _grid = grid;
            _cells = map.Cells;
            _view = view;
            _localToCamera = localToCamera;
            _time = Time.TimeSinceStart;
            _mapTint = map.Color;
            CellSize = grid?.CellSize ?? new Vector3(1, 1, 0);
            Scale = MathF.Max(new Vector2(localToCamera.M11, localToCamera.M12).Length(), new Vector2(localToCamera.M21, localToCamera.M22).Length());
        }

        public void Draw(Vector3Int cell)
        {
            var map = _map;
            var d = _cells[cell];
            var sprite = d.Tile.GetSprite(cell, map, _time);
            if (sprite == null || sprite.Texture.IsDestroyed) return;
            var anchor = map.GetCellAnchorLocal(cell, _grid);
            var m = d.Matrix * Matrix4x4.CreateTranslation(anchor) * _localToCamera;
            var size = sprite.Size;
            // Neighbouring cells overlap by a hair, so anti-aliased edges never let the clear colour through as a seam.
            float padX = size.X * 0.006f, padY = size.Y * 0.006f;
            float x0 = -sprite.Pivot.X * size.X - padX, y0 = -sprite.Pivot.Y * size.Y - padY, x1 = x0 + size.X + 2 * padX, y1 = y0 + size.Y + 2 * padY;
            var centre = Vector3.Transform(Vector3.Zero, m);
            float reach = (MathF.Max(size.X, size.Y) + MathF.Max(CellSize.X, CellSize.Y)) * Scale;
            if (!_view.IsVisible(centre.X - reach, centre.Y - reach, centre.X + reach, centre.Y + reach, centre.Z)) return;
            var tint = _mapTint * d.Color * d.Tile.GetColor(cell, map);
            if (tint.A <= 0) return;
            var tex = sprite.Texture;
            float tw = sprite.Texture.Width, th = sprite.Texture.Height;
            var r = sprite.Rect;
            // Cells meet edge to edge: sampling stays half a texel inside the picture, so the gutter
            // around it in an atlas never shows as a seam between two cells.
            _view.DrawQuad(tex, m, x0, y0, x1, y1, (r.X + 0.5f) / tw, (r.Y + 0.5f) / th, (r.XMax - 0.5f) / tw, (r.YMax - 0.5f) / th, tint);
        }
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

    // Which tile types show only the sprites they hold, whatever the cell and time: a fact of the types.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> PlainTiles = new();

    private static bool TryLargestSprite(TileBase tile, ref float extent)
    {
        var type = tile.GetType();
        if (!PlainTiles.TryGetValue(type, out bool plain))
        {
            var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            var getSprite = type.GetMethod(nameof(TileBase.GetSprite), flags, [typeof(Vector3Int), typeof(Tilemap), typeof(float)])?.DeclaringType;
            var frames = type.GetMethod("Frames", flags, [typeof(Vector3Int), typeof(Tilemap)])?.DeclaringType;
            plain = tile is AnimatedTile
                ? getSprite == typeof(AnimatedTile) && frames == typeof(AnimatedTile)
                : tile is Tile && getSprite == typeof(Tile);
            PlainTiles[type] = plain;
        }
        if (!plain) return false;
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
