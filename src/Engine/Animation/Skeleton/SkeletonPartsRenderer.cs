using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// One part group of a separated skeleton: draws its parts (in list order) while the separator is
/// enabled, sorted at its own depth within the skeleton's sorting layer and order.
/// </summary>
public sealed class SkeletonPartsRenderer : Renderer
{
    public List<SpriteRenderer?> Parts = new();
    public SkeletonRenderSeparator? Separator;

    private SkeletonRenderer? Skeleton => Separator is { IsDestroyed: false } s ? s.Skeleton : null;

    internal override int SortingLayerForDrawing => Skeleton?.SortingLayerID ?? SortingLayerID;
    internal override int SortingOrderForDrawing => Skeleton?.SortingOrder ?? SortingOrder;

    protected internal override bool TryGetLocalBounds(out Rect bounds)
    {
        bounds = default;
        if (Separator is not { IsActiveAndEnabled: true }) return false;
        if (Skeleton is { } skeleton) SkeletonParts.Claim(skeleton, Parts);
        return SkeletonParts.TryGetBounds(Transform, Parts, out bounds);
    }

    protected internal override void Draw(in RenderView view, in Matrix4x4 localToCamera) => SkeletonParts.Draw(view, Parts);
}
