namespace Engine.Animation;

/// <summary>
/// Splits a skeleton's drawing into part groups while enabled: each <see cref="SkeletonPartsRenderer"/>
/// of <see cref="PartsRenderers"/> then draws its own parts at its own depth, so that other things
/// (a product in a hand) can sit between the groups. Disabled, the skeleton draws as one.
/// </summary>
public sealed class SkeletonRenderSeparator : Behaviour
{
    public SkeletonRenderer? Skeleton;
    /// <summary>The part groups, back to front as authored.</summary>
    public List<SkeletonPartsRenderer?> PartsRenderers = new();

    public override void Awake()
    {
        Skeleton ??= GetComponent<SkeletonRenderer>();
        foreach (var g in PartsRenderers)
            if (g != null) g.Separator = this;
    }
}
