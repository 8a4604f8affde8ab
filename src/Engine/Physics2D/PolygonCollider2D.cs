using System.Numerics;

namespace Engine;

/// <summary>
/// One or more closed outlines (paths) in the transform's local space. A point is inside when it
/// is inside an odd number of paths, so a path inside another cuts a hole.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private List<Vector2[]> _paths = [DefaultSquare()];

    /// <summary>Kept for shapes fitted to sliced sprites; has no effect on the point test.</summary>
    public bool AutoTiling;

    public int PathCount
    {
        get => _paths.Count;
        set
        {
            if (value < 0) value = 0;
            while (_paths.Count > value) _paths.RemoveAt(_paths.Count - 1);
            while (_paths.Count < value) _paths.Add([]);
        }
    }

    /// <summary>The outline of the first path.</summary>
    public Vector2[] Points
    {
        get => _paths.Count > 0 ? (Vector2[])_paths[0].Clone() : [];
        set => SetPath(0, value);
    }

    public Vector2[] GetPath(int index) => (Vector2[])_paths[index].Clone();

    public void SetPath(int index, IReadOnlyList<Vector2> points)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (_paths.Count <= index) _paths.Add([]);
        _paths[index] = points.ToArray();
    }

    /// <summary>
    /// The same, from points the caller may keep on its stack. A path of as many points as it had is
    /// written over in place: every path is this collider's own, as its copies and the paths it
    /// hands out are copies, so a shape fitted again to a sprite of its kind makes nothing.
    /// </summary>
    public void SetPath(int index, ReadOnlySpan<Vector2> points)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (_paths.Count <= index) _paths.Add([]);
        if (_paths[index].Length == points.Length) points.CopyTo(_paths[index]);
        else _paths[index] = points.ToArray();
    }

    protected override bool ContainsLocal(Vector2 p)
    {
        var inside = false;
        foreach (var path in _paths)
            if (PathContains(path, p)) inside = !inside;
        return inside;
    }

    private static bool PathContains(Vector2[] path, Vector2 p)
    {
        if (path.Length < 3) return false;
        var inside = false;
        for (int i = 0, j = path.Length - 1; i < path.Length; j = i++)
        {
            var a = path[i];
            var b = path[j];
            if (OnSegment(a, b, p)) return true;
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        const float eps = 1e-5f;
        var ab = b - a;
        var cross = ab.X * (p.Y - a.Y) - ab.Y * (p.X - a.X);
        if (MathF.Abs(cross) > eps * MathF.Max(1, ab.Length())) return false;
        var dot = Vector2.Dot(p - a, ab);
        return dot >= -eps && dot <= ab.LengthSquared() + eps;
    }

    protected override bool LocalBox(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var path in _paths)
            foreach (var v in path)
            {
                min = new Vector2(MathF.Min(min.X, v.X), MathF.Min(min.Y, v.Y));
                max = new Vector2(MathF.Max(max.X, v.X), MathF.Max(max.Y, v.Y));
                any = true;
            }
        return any;
    }

    private static Vector2[] DefaultSquare() => [new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)];
}
