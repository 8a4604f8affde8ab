using System.Numerics;
using Engine;

/// <summary>Where a map item stands for a cell: the cell centre, at a depth that puts lower and more left cells in front.</summary>
public static class MapItemTool
{
    public static float GetMapItemPositionZ(Vector3Int cell) => 0.1f * (42 * cell.X + cell.Y - 1507);

    public static Vector3 GetMapItemLocalPosition(Tilemap tilemap, Vector3Int cell)
    {
        var c = tilemap.GetCellCenterLocal(cell);
        return new Vector3(c.X, c.Y, GetMapItemPositionZ(cell));
    }

    public static Vector3 GetMapItemWorldPosition(Tilemap tilemap, Vector3Int cell)
    {
        var c = tilemap.GetCellCenterWorld(cell);
        return new Vector3(c.X, c.Y, GetMapItemPositionZ(cell));
    }
}
