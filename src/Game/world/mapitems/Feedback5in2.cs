/*
 * Hides the first child at zero scale, then on each play moves this object to the given point and
 * pops that child up and away.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;

/// <summary>The pop of a picture where five items merged into two.</summary>
public class Feedback5in2 : Behaviour
{
    // The pop shows over the items it stands on.
    private const string k_SortingLayer = "MW_FlyObj";

    [NotCopied] private Transform? Objtransform;

    public override void Start()
    {
        if (Transform.ChildCount == 0) return;
        Objtransform = Transform.GetChild(0);
        Objtransform.LocalScale = Vector3.Zero;
        if (Objtransform.GameObject.TryGetComponent<SpriteRenderer>(out var picture)) picture.SortingLayerName = k_SortingLayer;
    }

    public void PlayEffect(Vector3 worldP)
    {
        Transform.Position = worldP;
        // A play may come before Start has stored the child, so it is looked up here as well.
        var child = Objtransform ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);
        if (child == null) return;
        child.LocalPosition = Vector3.Zero;
        // The tweens are all created at once and only their delays order them: growth ends at 0.2
        // s, the rise runs from 0.1 to 0.2 s, the shrink from 1 to 1.3 s.
        child.TweenScale(new Vector3(0.5f), 0.2f).SetEase(Ease.Linear).SetOutliveTarget();
        child.TweenLocalMove(new Vector3(0, 0.5f, 0), 0.1f).SetEase(Ease.Linear).SetDelay(0.1f).SetOutliveTarget();
        child.TweenScale(Vector3.Zero, 0.3f).SetEase(Ease.Linear).SetDelay(1f).SetOutliveTarget()
            .OnComplete(() => { if (child) child.LocalPosition = Vector3.Zero; });
    }
}
