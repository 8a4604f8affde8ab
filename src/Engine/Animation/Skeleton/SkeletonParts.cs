using System.Numerics;

namespace Engine.Animation;

/// <summary>What the skeleton's renderers share: claiming part sprites, their bounds in one space, and drawing them in list order.</summary>
internal static class SkeletonParts
{
    /// <summary>Makes <paramref name="owner"/> draw the parts, so none of them is drawn on its own.</summary>
    public static void Claim(Renderer owner, List<SpriteRenderer?> parts)
    {
        foreach (var p in parts)
            if (p != null && !p.IsDestroyed) p.DrawingOwner = owner;
    }

    /// <summary>The rectangle in <paramref name="space"/>'s local coordinates that holds every drawn part; false when none draws.</summary>
    public static bool TryGetBounds(Transform space, List<SpriteRenderer?> parts, out Rect bounds)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        var toSpace = space.WorldToLocalMatrix;
        bool any = false;
        foreach (var p in parts)
        {
            if (p == null || !p.IsActiveAndEnabled || !p.TryGetLocalBounds(out var b)) continue;
            var m = p.Transform.LocalToWorldMatrix * toSpace;
            Include(Vector3.Transform(new Vector3(b.XMin, b.YMin, 0), m));
            Include(Vector3.Transform(new Vector3(b.XMax, b.YMin, 0), m));
            Include(Vector3.Transform(new Vector3(b.XMin, b.YMax, 0), m));
            Include(Vector3.Transform(new Vector3(b.XMax, b.YMax, 0), m));
            any = true;
        }
        bounds = any ? Rect.MinMax(xMin, yMin, xMax, yMax) : default;
        return any && bounds.Width > 0 && bounds.Height > 0;

        void Include(Vector3 q)
        {
            xMin = MathF.Min(xMin, q.X); yMin = MathF.Min(yMin, q.Y);
            xMax = MathF.Max(xMax, q.X); yMax = MathF.Max(yMax, q.Y);
        }
    }

    /// <summary>Draws the parts that draw, first to last, each through its own sprite renderer at its own place (and into the draw log after their owner).</summary>
    public static void Draw(in RenderView view, List<SpriteRenderer?> parts)
    {
        var worldToCamera = view.WorldToCamera;
        var log = RenderPipeline.DrawLog;
        foreach (var p in parts)
        {
            if (p == null || !p.IsActiveAndEnabled || !p.TryGetLocalBounds(out _)) continue;
            p.DrawShaded(view, p.Transform.LocalToWorldMatrix * worldToCamera);
            log?.Add(p);
        }
    }
}
