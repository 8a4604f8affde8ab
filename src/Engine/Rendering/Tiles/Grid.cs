using System.Numerics;

namespace Engine;

/// <summary>The layout of the tile maps below it: a rectangular grid of cells of <see cref="CellSize"/> local units.</summary>
public sealed class Grid : Behaviour
{
    public Vector3 CellSize = new(1, 1, 0);
    public Vector3 CellGap = Vector3.Zero;

    /// <summary>The local position of a cell's lower-left corner.</summary>
    public Vector3 CellToLocal(Vector3Int cell)
        => new(cell.X * (CellSize.X + CellGap.X), cell.Y * (CellSize.Y + CellGap.Y), cell.Z * CellSize.Z);

    public Vector3Int LocalToCell(Vector3 local)
    {
        float sx = CellSize.X + CellGap.X, sy = CellSize.Y + CellGap.Y;
        return new Vector3Int(
            sx == 0 ? 0 : Mathf.FloorToInt(local.X / sx + 1e-5f),
            sy == 0 ? 0 : Mathf.FloorToInt(local.Y / sy + 1e-5f),
            CellSize.Z == 0 ? 0 : Mathf.FloorToInt(local.Z / CellSize.Z + 1e-5f));
    }

    public Vector3 CellToWorld(Vector3Int cell) => Transform.TransformPoint(CellToLocal(cell));
    public Vector3Int WorldToCell(Vector3 world) => LocalToCell(Transform.InverseTransformPoint(world));
    public Vector3 GetCellCenterLocal(Vector3Int cell) => CellToLocal(cell) + new Vector3(CellSize.X / 2, CellSize.Y / 2, 0);
    public Vector3 GetCellCenterWorld(Vector3Int cell) => Transform.TransformPoint(GetCellCenterLocal(cell));
}
