using System.Numerics;

namespace Engine;

/// <summary>
/// A square of <see cref="Size"/> × <see cref="Size"/> cells of one tile map layer (one z), with what
/// drawing its cells takes worked out once: where each tile's quad sits in the map's own space, its
/// texture region and its tint. Only the camera's transform is applied per frame. A change to a cell
/// marks only that cell to be worked out again, at its next draw.
/// </summary>
internal sealed class TileChunk
{
    public const int Shift = 4;
    public const int Size = 1 << Shift;

    /// <summary>The chunk's place: cells from (X, Y) × Size on, at depth Z.</summary>
    public readonly int X, Y, Z;
    /// <summary>Per cell, row by row from the bottom, each row left to right.</summary>
    public readonly CellState[] States = new CellState[Size * Size];
    /// <summary>Made at the chunk's first draw: a map's far-off cells cost nothing until the camera comes near.</summary>
    public TilePiece[]? Pieces;
    public int Count;
    /// <summary>Whether a cell waits to be worked out again.</summary>
    public bool AnyStale;
    /// <summary>The map-wide look (layout, anchor, tint, tile assets) the pieces were worked out for.</summary>
    public int Look = -1;

    public TileChunk(int x, int y, int z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public static (int X, int Y, int Z) KeyOf(Vector3Int cell) => (cell.X >> Shift, cell.Y >> Shift, cell.Z);

    public static int IndexOf(Vector3Int cell) => ((cell.Y & (Size - 1)) << Shift) | (cell.X & (Size - 1));

    public Vector3Int CellAt(int index) => new((X << Shift) + (index & (Size - 1)), (Y << Shift) + (index >> Shift), Z);

    public void MarkStale(int index)
    {
        if (States[index] == CellState.Empty) Count++;
        States[index] = CellState.Stale;
        AnyStale = true;
    }

    public void Clear(int index)
    {
        if (States[index] == CellState.Empty) return;
        States[index] = CellState.Empty;
        if (Pieces != null) Pieces[index] = default;
        Count--;
    }

    public enum CellState : byte
    {
        Empty,
        /// <summary>Holds a tile whose piece is to be worked out again.</summary>
        Stale,
        /// <summary>Holds a tile whose piece is worked out.</summary>
        Kept,
        /// <summary>Holds a tile that picks its sprite or tint as it likes: worked out every frame.</summary>
        Live,
    }
}

/// <summary>How one cell's tile is drawn, in the map's local space: a quad placed by <see cref="Place"/>.</summary>
internal struct TilePiece
{
    /// <summary>The cell's transform, then the move to its anchor.</summary>
    public Matrix4x4 Place;
    /// <summary>Null: the cell shows nothing (no sprite, or a clear tint).</summary>
    public Texture2D? Texture;
    public float X0, Y0, X1, Y1;
    public float U0, V0, U1, V1;
    /// <summary>The sprite's larger side, for the test of whether the camera can see it.</summary>
    public float Extent;
    public Color Tint;
}
