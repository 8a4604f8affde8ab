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

    private readonly Dictionary<Vector3Int, CellData> _cells = new();
    private Vector3Int[] _drawOrder = Array.Empty<Vector3Int>();
    // Where each row of the draw order starts (the last entry is its end), and the row's z and y.
    private int[] _rowStarts = [0];
    private (int Z, int Y)[] _rows = [];
    private bool _orderDirty;
    private BoundsInt _bounds;
    private bool _boundsDirty = true;
    // How many cells show each tile, so drawing can bound the tiles' sprites without visiting the cells.
    private readonly Dictionary<TileBase, int> _tileUses = new(ReferenceEqualityComparer.Instance);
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
                CellsChanged();
            }
            return;
        }
        if (_cells.TryGetValue(cell, out var d))
        {
            Unuse(d.Tile);
            Use(tile);
            d.Tile = tile;
            _cells[cell] = d;
            return;
        }
        _cells[cell] = new CellData { Tile = tile, Color = Color.White, Matrix = Matrix4x4.Identity };
        Use(tile);
        CellsChanged();
    }

    public void ClearAllTiles()
    {
        _cells.Clear();
        _tileUses.Clear();
        CellsChanged();
    }

    private void CellsChanged()
    {
        _orderDirty = true;
        _boundsDirty = true;
    }

    private void Use(TileBase tile) => _tileUses[tile] = _tileUses.GetValueOrDefault(tile) + 1;

    private void Unuse(TileBase tile)
    {
        if (_tileUses.TryGetValue(tile, out var n) && n > 1) _tileUses[tile] = n - 1;
        else _tileUses.Remove(tile);
    }

    /// <summary>The tiles the cells show (each once).</summary>
    internal Dictionary<TileBase, int>.KeyCollection TilesInUse => _tileUses.Keys;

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
    }

    public Matrix4x4 GetTransformMatrix(Vector3Int cell) => _cells.TryGetValue(cell, out var d) ? d.Matrix : Matrix4x4.Identity;

    /// <summary>Sets the transform a cell's tile is drawn with, about the cell's anchor; nothing happens for a cell without a tile.</summary>
    public void SetTransformMatrix(Vector3Int cell, Matrix4x4 matrix)
    {
        if (!_cells.TryGetValue(cell, out var d)) return;
        d.Matrix = matrix;
        _cells[cell] = d;
        float reach = MathF.Max(MathF.Abs(matrix.M41), MathF.Abs(matrix.M42));
        if (!(reach <= _matrixReach)) _matrixReach = float.IsFinite(reach) ? reach : float.PositiveInfinity;
    }

    /// <summary>Tiles hold no cached state here, so there is nothing to rebuild: drawing reads them every frame.</summary>
    public void RefreshTile(Vector3Int cell) { }

    public void RefreshAllTiles() { }

    /// <summary>The cells holding a tile, top row first, each row left to right: the order in which they are drawn.</summary>
    internal ReadOnlySpan<Vector3Int> DrawOrder
    {
        get
        {
            Order();
            return _drawOrder;
        }
    }

    /// <summary>The rows of the draw order: row r holds the cells from <c>starts[r]</c> to <c>starts[r + 1]</c>, left to right.</summary>
    internal ReadOnlySpan<int> RowStarts(out ReadOnlySpan<(int Z, int Y)> rows)
    {
        Order();
        rows = _rows;
        return _rowStarts;
    }

    private void Order()
    {
        if (!_orderDirty && _drawOrder.Length == _cells.Count) return;
        _drawOrder = _cells.Keys.ToArray();
        Array.Sort(_drawOrder, (a, b) => a.Z != b.Z ? a.Z.CompareTo(b.Z) : a.Y != b.Y ? b.Y.CompareTo(a.Y) : a.X.CompareTo(b.X));
        var starts = new List<int>();
        var rows = new List<(int, int)>();
        for (int i = 0; i < _drawOrder.Length; i++)
        {
            var c = _drawOrder[i];
            if (i > 0 && c.Z == _drawOrder[i - 1].Z && c.Y == _drawOrder[i - 1].Y) continue;
            starts.Add(i);
            rows.Add((c.Z, c.Y));
        }
        starts.Add(_drawOrder.Length);
        _rowStarts = starts.ToArray();
        _rows = rows.ToArray();
        _orderDirty = false;
    }
}
