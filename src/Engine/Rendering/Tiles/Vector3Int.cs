/*
 * Integer grid maths: cell coordinates and axis-aligned boxes of cells. A world-space vector
 * becomes a cell by flooring, and a cell converts back to a float vector implicitly. A box stores
 * only its minimum corner and size; its maximum corner, containment test and enumeration are all
 * derived from those two. Both types are immutable and compare by value, so they work as
 * dictionary or set keys.
 */
using System.Numerics;

namespace Engine;

/// <summary>An integer 3-vector: a cell of a grid.</summary>
public readonly struct Vector3Int : IEquatable<Vector3Int>
{
    public readonly int X, Y, Z;

    public Vector3Int(int x, int y, int z = 0) { X = x; Y = y; Z = z; }

    public static Vector3Int Zero => default;
    public static Vector3Int One => new(1, 1, 1);

    /// <summary>
    /// Flooring, unlike an int cast, keeps cells even across the origin: -0.5 goes to cell -1, not
    /// 0.
    /// </summary>
    public static Vector3Int FloorToInt(Vector3 v) => new(Mathf.FloorToInt(v.X), Mathf.FloorToInt(v.Y), Mathf.FloorToInt(v.Z));

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.Equals(b);
    public static bool operator !=(Vector3Int a, Vector3Int b) => !a.Equals(b);
    /// <summary>
    /// Components become floats, which are exact only up to 16,777,216 in magnitude.
    /// </summary>
    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);

    public bool Equals(Vector3Int o) => X == o.X && Y == o.Y && Z == o.Z;
    public override bool Equals(object? obj) => obj is Vector3Int v && Equals(v);
    /// <summary>
    /// Hashes the same three fields that Equals compares; the value differs between processes, so
    /// don't store it.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(X, Y, Z);
    public override string ToString() => $"({X}, {Y}, {Z})";
}

/// <summary>A box of cells: minimum corner (inclusive) and size.</summary>
public readonly struct BoundsInt : IEquatable<BoundsInt>
{
    public BoundsInt(Vector3Int position, Vector3Int size) { Position = position; Size = size; }

    public Vector3Int Position { get; }
    public Vector3Int Size { get; }
    public int XMin => Position.X;
    public int YMin => Position.Y;
    public int ZMin => Position.Z;
    /// <summary>Exclusive maximum.</summary>
    public int XMax => Position.X + Size.X;
    public int YMax => Position.Y + Size.Y;
    public int ZMax => Position.Z + Size.Z;
    public Vector3Int Min => Position;
    /// <summary>
    /// Lies outside the box, as each of its components is exclusive.
    /// </summary>
    public Vector3Int Max => Position + Size;

    /// <summary>
    /// Half-open on each axis, so boxes placed edge to edge share no cell. A size of 0 on one axis
    /// leaves the box empty; a flat layer needs a Z size of 1.
    /// </summary>
    public bool Contains(Vector3Int c)
        => c.X >= XMin && c.X < XMax && c.Y >= YMin && c.Y < YMax && c.Z >= ZMin && c.Z < ZMax;

    /// <summary>Every cell of the box, row by row from the minimum corner.</summary>
    public IEnumerable<Vector3Int> AllPositionsWithin()
    {
        // X runs fastest, then Y, then Z: size (2, 2, 1) at zero yields (0,0,0), (1,0,0), (0,1,0),
        // (1,1,0).
        for (int z = ZMin; z < ZMax; z++)
            for (int y = YMin; y < YMax; y++)
                for (int x = XMin; x < XMax; x++)
                    yield return new Vector3Int(x, y, z);
    }

    /// <summary>
    /// Compares corner and size, not the cells covered, so two empty boxes at different positions
    /// are unequal.
    /// </summary>
    public bool Equals(BoundsInt o) => Position == o.Position && Size == o.Size;
    public override bool Equals(object? obj) => obj is BoundsInt b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Position, Size);
    public static bool operator ==(BoundsInt a, BoundsInt b) => a.Equals(b);
    public static bool operator !=(BoundsInt a, BoundsInt b) => !a.Equals(b);
    public override string ToString() => $"(position {Position}, size {Size})";
}
