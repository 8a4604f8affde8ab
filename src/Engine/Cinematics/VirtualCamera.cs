using System.Numerics;

namespace Engine;

/// <summary>
/// Drives an orthographic <see cref="Camera"/> after a follow target, late in every frame.
/// Zones are fractions of the view (0..1) around its centre: while the target stays inside the dead
/// zone the camera keeps still; in the soft zone it catches up over <see cref="Damping"/> seconds;
/// it never lets the target leave the soft zone. With a confiner, the view stays inside the
/// confiner's bounds (exact for a rectangular outline). The lens size can be animated.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public Transform? Follow;

    /// <summary>The camera driven; the main camera when not set.</summary>
    public Camera? OutputCamera;

    public float LensOrthographicSize = 5f;

    public float DeadZoneWidth;
    public float DeadZoneHeight;
    public float SoftZoneWidth = 0.8f;
    public float SoftZoneHeight = 0.8f;

    /// <summary>Seconds to cover most (about 63 %) of the distance out of the dead zone; 0 follows at once.</summary>
    public float Damping = 0.5f;

    public PolygonCollider2D? Confiner;

    /// <summary>
    /// Fractions of the view height that may lie beyond the confiner at its top and bottom edges:
    /// where bars cover the screen's edges, the edges of the confined ground can still be brought clear of them.
    /// </summary>
    public float ConfinerPadTop, ConfinerPadBottom;

    private LensAnimation? _lens;

    private sealed class LensAnimation(float from, float to, float duration, Func<float, float> ease, Action? done)
    {
        public readonly float From = from, To = to, Duration = duration;
        public readonly Func<float, float> Ease = ease;
        public readonly Action? Done = done;
        public float Elapsed;
    }

    /// <summary>Changes the lens size to <paramref name="size"/> over scaled seconds; a new animation replaces a running one.</summary>
    public void AnimateLensSize(float size, float duration, Func<float, float>? ease = null, Action? onComplete = null)
    {
        _lens = new LensAnimation(LensOrthographicSize, size, MathF.Max(0, duration), ease ?? (t => t), onComplete);
        if (duration <= 0) StepLens(0);
    }

    public bool IsLensAnimating => _lens != null;

    public void StopLensAnimation() => _lens = null;

    public Camera? Driven => OutputCamera != null ? OutputCamera : Camera.Main;

    /// <summary>World half extents of the view at the current lens size.</summary>
    public Vector2 ViewHalfExtents
    {
        get
        {
            var cam = Driven;
            var aspect = cam != null ? cam.Aspect : (float)Screen.Width / Math.Max(1, Screen.Height);
            return new Vector2(LensOrthographicSize * aspect, LensOrthographicSize);
        }
    }

    public override void LateUpdate()
    {
        StepLens(Time.DeltaTime);
        var cam = Driven;
        if (cam == null) return;
        cam.Orthographic = true;
        cam.OrthographicSize = LensOrthographicSize;
        var pos = cam.Transform.Position;
        var centre = new Vector2(pos.X, pos.Y);
        if (Follow != null) centre = Frame(centre, new Vector2(Follow.Position.X, Follow.Position.Y), Time.DeltaTime);
        centre = Confine(centre);
        cam.Transform.Position = new Vector3(centre, pos.Z);
    }

    /// <summary>Moves the view centre so the target sits where the zones want it (one frame of <paramref name="dt"/>).</summary>
    public Vector2 Frame(Vector2 centre, Vector2 target, float dt)
    {
        var view = ViewHalfExtents * 2;
        float k = Damping <= 0 ? 1 : 1 - MathF.Exp(-dt / Damping);
        return new Vector2(
            Axis(centre.X, target.X, view.X * DeadZoneWidth / 2, view.X * MathF.Max(SoftZoneWidth, DeadZoneWidth) / 2, k),
            Axis(centre.Y, target.Y, view.Y * DeadZoneHeight / 2, view.Y * MathF.Max(SoftZoneHeight, DeadZoneHeight) / 2, k));
    }

    private static float Axis(float centre, float target, float dead, float soft, float k)
    {
        var offset = target - centre;
        var excess = MathF.Abs(offset) - dead;
        if (excess <= 0) return centre;
        var moved = centre + MathF.Sign(offset) * excess * k;
        var after = target - moved;
        if (MathF.Abs(after) > soft) moved = target - MathF.Sign(after) * soft;
        return moved;
    }

    /// <summary>The nearest centre whose view lies inside the confiner's bounds; centred where the view is larger.</summary>
    public Vector2 Confine(Vector2 centre)
    {
        if (Confiner == null) return centre;
        var b = Confiner.Bounds;
        var half = ViewHalfExtents;
        var top = b.YMax + half.Y * 2 * ConfinerPadTop;
        var bottom = b.YMin - half.Y * 2 * ConfinerPadBottom;
        return new Vector2(Clamp(centre.X, b.XMin + half.X, b.XMax - half.X), Clamp(centre.Y, bottom + half.Y, top - half.Y));
    }

    private static float Clamp(float v, float min, float max) => min > max ? (min + max) / 2 : Mathf.Clamp(v, min, max);

    private void StepLens(float dt)
    {
        var lens = _lens;
        if (lens == null) return;
        lens.Elapsed += dt;
        var t = lens.Duration <= 0 ? 1 : Mathf.Clamp01(lens.Elapsed / lens.Duration);
        LensOrthographicSize = Mathf.Lerp(lens.From, lens.To, lens.Ease(t));
        if (t < 1) return;
        LensOrthographicSize = lens.To;
        _lens = null;
        lens.Done?.Invoke();
    }
}
