using System.Numerics;
using Engine;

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
        var child = Objtransform ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);
        if (child == null) return;
        child.LocalPosition = Vector3.Zero;
        WorldTween.Create().AppendScale(child, new Vector3(0.5f), 0.2f).Play();
        WorldTween.Create().AppendInterval(0.1f).AppendLocalMove(child, new Vector3(0, 0.5f, 0), 0.1f).Play();
        WorldTween.Create().AppendInterval(1f).AppendScale(child, Vector3.Zero, 0.3f)
            .OnComplete(() => { if (child) child.LocalPosition = Vector3.Zero; }).Play();
    }
}
