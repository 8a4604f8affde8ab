using System.Numerics;

namespace Engine;

/// <summary>
/// The tiles of one layer of a <see cref="Grid"/> (found on this object or a parent; a 1×1 grid without one).
/// Each cell holds a tile, a colour (multiplied with the tile's) and a transform applied about the cell's anchor.
/// Positions use this object's transform; the anchor is the cell centre unless <see cref="TileAnchor"/> says otherwise.
/// </summary>
public sealed class Tilemap : Behaviour
{
    internal struct CellData
    {
        public TileBase Tile;
        public Color Color;
        public Matrix4x4 Matrix;
    }

    /// <summary>How many cells show a tile, and how drawing last saw the tile.</summary>
    internal sealed class TileUse
    {
        public int Count;
        public bool Seen;
        public TileLook Look;
    }

    /// <summary>What a tile shows wherever it is and whenever: its sprite and tint; none for a tile that picks them per cell or time.</summary>
    internal readonly struct TileLook(bool live, Sprite? sprite, Color color)
    {
        public readonly bool Live = live;
        public readonly Sprite? Sprite = sprite;
        public readonly Color Color = color;

        public bool Same(in TileLook o) => Live == o.Live && ReferenceEquals(Sprite, o.Sprite) && Color == o.Color;
    }

    /// <summary>What every cell's drawing depends on besides its own data and its tile.</summary>
    private readonly record struct MapLook(Grid? Grid, Vector3 CellSize, Vector3 CellGap, Vector3 TileAnchor, Color Color);

    private readonly Dictionary<Vector3Int, CellData> _cells = new();
    private readonly Dictionary<(int X, int Y, int Z), TileChunk> _chunks = new();
    // The chunks in draw order: a band per (z, chunk row), z upwards and rows downwards, each band left to right.
    private TileChunk[][] _bands = [];
    private bool _bandsDirty;
    private MapLook _mapLook;
    // Counts changes of what every cell's drawing depends on: a chunk worked out for another count is stale.
    private int _look;
    private BoundsInt _bounds;
    private bool _boundsDirty = true;
    // How many cells show each tile, so drawing can bound the tiles' sprites without visiting the cells.
    private readonly Dictionary<TileBase, TileUse> _tileUses = new(ReferenceEqualityComparer.Instance);
    // The farthest any cell's transform moves its tile from its anchor, in local units (never shrinks).
    private float _matrixReach;

    /// <summary>Where the tile sprite's pivot sits inside its cell (0..1).</summary>
    public Vector3 TileAnchor = new(0.5f, 0.5f, 0);
    /// <summary>Tint of the whole map.</summary>
    public Color Color = Color.White;

    public Grid? LayoutGrid => GetComponentInParent<Grid>();

    public Vector3 CellSize => LayoutGrid?.CellSize ?? new Vector3(1, 1, 0);

    internal Dictionary<Vector3Int, CellData> Cells => _cells;

    public int TileCount => _cells.Count;

    /// <summary>The tight box around every cell that holds a tile (empty at the origin when none does).</summary>
    public BoundsInt CellBounds
    {
        get
        {
            if (!_boundsDirty) return _bounds;
            _bounds = MeasureBounds();
            _boundsDirty = false;
            return _bounds;
        }
    }

    private BoundsInt MeasureBounds()
    {
        if (_cells.Count == 0) return new BoundsInt(Vector3Int.Zero, Vector3Int.Zero);
        int x0 = int.MaxValue, y0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue, z1 = int.MinValue;
        foreach (var c in _cells.Keys)
        {
            x0 = Math.Min(x0, c.X); y0 = Math.Min(y0, c.Y); z0 = Math.Min(z0, c.Z);
            x1 = Math.Max(x1, c.X); y1 = Math.Max(y1, c.Y); z1 = Math.Max(z1, c.Z);
        }
        return new BoundsInt(new Vector3Int(x0, y0, z0), new Vector3Int(x1 - x0 + 1, y1 - y0 + 1, z1 - z0 + 1));
    }

    public Vector3Int Origin => CellBounds.Position;
    public Vector3Int Size => CellBounds.Size;

    // ---- cell and position ----

    /// <summary>The local position of the cell's lower-left corner.</summary>
    public Vector3 CellToLocal(Vector3Int cell)
    {
        var g = LayoutGrid;
        if (g != null) return g.CellToLocal(cell);
        return new Vector3(cell.X, cell.Y, 0);
    }

    public Vector3Int LocalToCell(Vector3 local)
    {
        var g = LayoutGrid;
        return g != null ? g.LocalToCell(local) : new Vector3Int(Mathf.FloorToInt(local.X), Mathf.FloorToInt(local.Y), 0);
    }

    /// <summary>The world position of the cell's lower-left corner.</summary>
    public Vector3 CellToWorld(Vector3Int cell) => Transform.TransformPoint(CellToLocal(cell));

    public Vector3Int WorldToCell(Vector3 world) => LocalToCell(Transform.InverseTransformPoint(world));

    public Vector3 GetCellCenterLocal(Vector3Int cell)
    {
        var s = CellSize;
        return CellToLocal(cell) + new Vector3(s.X / 2, s.Y / 2, 0);
    }

    public Vector3 GetCellCenterWorld(Vector3Int cell) => Transform.TransformPoint(GetCellCenterLocal(cell));

    /// <summary>The local point of a cell where its tile's sprite pivot goes.</summary>
    public Vector3 GetCellAnchorLocal(Vector3Int cell) => GetCellAnchorLocal(cell, LayoutGrid);

    /// <summary>The anchor with the layout grid already found (drawing looks it up once, not per cell).</summary>
    internal Vector3 GetCellAnchorLocal(Vector3Int cell, Grid? g)
    {
        var s = g?.CellSize ?? new Vector3(1, 1, 0);
        var corner = g != null ? g.CellToLocal(cell) : new Vector3(cell.X, cell.Y, 0);
        return corner + new Vector3(s.X * TileAnchor.X, s.Y * TileAnchor.Y, 0);
    }

    // ---- tiles ----

    public TileBase? GetTile(Vector3Int cell) => _cells.TryGetValue(cell, out var d) ? d.Tile : null;

    public T? GetTile<T>(Vector3Int cell) where T : TileBase => GetTile(cell) as T;

    public bool HasTile(Vector3Int cell) => _cells.ContainsKey(cell);

    /// <summary>Puts a tile in a cell (null removes it). A new tile starts white with no transform.</summary>
    public void SetTile(Vector3Int cell, TileBase? tile)
    {
        if (tile == null)
        {
            if (_cells.Remove(cell, out var gone))
            {
                Unuse(gone.Tile);
                _boundsDirty = true;
                var key = TileChunk.KeyOf(cell);
                var chunk = _chunks[key];
                chunk.Clear(TileChunk.IndexOf(cell));
                if (chunk.Count == 0)
                {
                    _chunks.Remove(key);
                    _bandsDirty = true;
                }
            }
            return;
        }
        if (_cells.TryGetValue(cell, out var d))
        {
            Unuse(d.Tile);
            Use(tile);
            d.Tile = tile;
            _cells[cell] = d;
            Stale(cell);
            return;
        }
        _cells[cell] = new CellData { Tile = tile, Color = Color.White, Matrix = Matrix4x4.Identity };
        Use(tile);
        _boundsDirty = true;
        Stale(cell);
    }

    public void ClearAllTiles()
    {
        _cells.Clear();
        _tileUses.Clear();
        _chunks.Clear();
        _bandsDirty = true;
        _boundsDirty = true;
    }

    /// <summary>Marks a cell that holds a tile to be worked out again at its next draw.</summary>
    private void Stale(Vector3Int cell)
    {
        var key = TileChunk.KeyOf(cell);
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            _chunks[key] = chunk = new TileChunk(key.X, key.Y, key.Z);
            _bandsDirty = true;
        }
        chunk.MarkStale(TileChunk.IndexOf(cell));
    }

    private void Use(TileBase tile)
    {
        if (!_tileUses.TryGetValue(tile, out var use)) _tileUses[tile] = use = new TileUse();
        use.Count++;
    }

    private void Unuse(TileBase tile)
    {
        if (_tileUses.TryGetValue(tile, out var use) && use.Count > 1) use.Count--;
        else _tileUses.Remove(tile);
    }

    /// <summary>The tiles the cells show (each once).</summary>
    internal Dictionary<TileBase, TileUse>.KeyCollection TilesInUse => _tileUses.Keys;

    internal Dictionary<TileBase, TileUse> TileUses => _tileUses;

    /// <summary>An upper bound on how far a cell's transform moves its tile from the anchor.</summary>
    internal float MatrixReach => _matrixReach;

    /// <summary>White when the cell holds no tile.</summary>
    public Color GetColor(Vector3Int cell) => _cells.TryGetValue(cell, out var d) ? d.Color : Color.White;

    /// <summary>Sets a cell's colour; nothing happens for a cell without a tile.</summary>
    public void SetColor(Vector3Int cell, Color color)
    {
        if (!_cells.TryGetValue(cell, out var d)) return;
        d.Color = color;
        _cells[cell] = d;
        Stale(cell);
    }

    public Matrix4x4 GetTransformMatrix(Vector3Int cell) => _cells.TryGetValue(cell, out var d) ? d.Matrix : Matrix4x4.Identity;

    /// <summary>Sets the transform a cell's tile is drawn with, about the cell's anchor; nothing happens for a cell without a tile.</summary>
    public void SetTransformMatrix(Vector3Int cell, Matrix4x4 matrix)
    {
        if (!_cells.TryGetValue(cell, out var d)) return;
        d.Matrix = matrix;
        _cells[cell] = d;
        Stale(cell);
        float reach = MathF.Max(MathF.Abs(matrix.M41), MathF.Abs(matrix.M42));
        if (!(reach <= _matrixReach)) _matrixReach = float.IsFinite(reach) ? reach : float.PositiveInfinity;
    }

    /// <summary>
    /// Works the cell out again at its next draw. Drawing notices by itself a change of a cell, of the
    /// map, its grid or of a tile's sprite or colour; this is for what it cannot see.
    /// </summary>
    public void RefreshTile(Vector3Int cell)
    {
        if (_cells.ContainsKey(cell)) Stale(cell);
    }

    public void RefreshAllTiles() => _look++;

    /// <summary>
    /// The count of map-wide changes that drawing works its cells out for, checked now: the layout
    /// grid, its cell size and gap, the tile anchor, the map's tint and what each tile shows.
    /// </summary>
    internal int CurrentLook(Grid? grid)
    {
        var look = new MapLook(grid, grid?.CellSize ?? default, grid?.CellGap ?? default, TileAnchor, Color);
        if (look != _mapLook)
        {
            _mapLook = look;
            _look++;
        }
        bool changed = false;
        foreach (var use in _tileUses)
        {
            var now = TilemapRenderer.LookOf(use.Key);
            var seen = use.Value;
            if (!seen.Seen)
            {
                seen.Look = now;
                seen.Seen = true;
            }
            else if (!now.Same(seen.Look))
            {
                seen.Look = now;
                changed = true;
            }
        }
        if (changed) _look++;
        return _look;
    }

    /// <summary>The chunks in draw order: bands of one z and chunk row, z upwards and rows downwards, each band left to right.</summary>
    internal ReadOnlySpan<TileChunk[]> Bands
    {
        get
        {
            if (!_bandsDirty) return _bands;
            // Sorted by hand: queries keyed by value pairs are compiled at run time, on the way to the first picture.
            var chunks = new List<TileChunk>(_chunks.Values);
            chunks.Sort(static (a, b) => a.Z != b.Z ? a.Z.CompareTo(b.Z) : a.Y != b.Y ? b.Y.CompareTo(a.Y) : a.X.CompareTo(b.X));
            var bands = new List<TileChunk[]>();
            for (int start = 0, i = 1; i <= chunks.Count; i++)
            {
                if (i < chunks.Count && chunks[i].Z == chunks[start].Z && chunks[i].Y == chunks[start].Y) continue;
                bands.Add(chunks.GetRange(start, i - start).ToArray());
                start = i;
            }
            _bands = bands.ToArray();
            _bandsDirty = false;
            return _bands;
        }
    }
}
