using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Draws a skeleton as one renderer: its part sprites in <see cref="Parts"/> order (first drawn
/// first), all at this renderer's sorting layer and order, so two characters never interleave their
/// parts. While the skeleton's <see cref="SkeletonRenderSeparator"/> is enabled the part groups draw
/// instead, and this renderer draws nothing. The parts keep their own materials (grey, say).
/// </summary>
public sealed class SkeletonRenderer : Renderer
{
    /// <summary>The part sprites in drawing order.</summary>
    public List<SpriteRenderer?> Parts = new();

    [NotCopied] private SkeletonRenderSeparator? _separator;

    /// <summary>The separator on this object, when the skeleton can be drawn in groups.</summary>
    public SkeletonRenderSeparator? Separator => _separator is { IsDestroyed: false } s ? s : _separator = GetComponent<SkeletonRenderSeparator>();

    public override void OnEnable()
    {
        base.OnEnable();
        SkeletonParts.Claim(this, Parts);
    }

    protected internal override bool TryGetLocalBounds(out Rect bounds)
    {
        // Parts may be added from code after the skeleton was enabled.
        SkeletonParts.Claim(this, Parts);
        if (Separator is { IsActiveAndEnabled: true })
        {
            bounds = default;
            return false;
        }
        return SkeletonParts.TryGetBounds(Transform, Parts, out bounds);
    }

    protected internal override void Draw(in RenderView view, in Matrix4x4 localToCamera) => SkeletonParts.Draw(view, Parts);
}
