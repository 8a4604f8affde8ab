using System.Numerics;
using Engine;

/// <summary>Where the last gesture of a picked map item was: screen point, world point and the cell under it.</summary>
public struct MapItemGestureBuffer
{
    public Vector3 ScreenP;
    public Vector3 WorldP;
    public Vector2 WorldP2D;
    public Vector3Int CellP;
    public Vector3 CellWorldP;
}
