using Engine;
using Engine.Tweens;

/// <summary>A bubble's slow bob: half a unit up in 2.5 s and back, for as long as it lives.</summary>
public class Flightbubbleeffect : Behaviour
{
    [NotCopied] public Transform? Objtransform;
    [NotCopied] private Sequence? mySequence;

    public override void Start()
    {
        Objtransform = Transform;
        var y = Objtransform.Position.Y;
        mySequence = Tweening.Sequence()
            .Append(Objtransform.TweenMoveY(y + 0.5f, 2.5f))
            .Append(Objtransform.TweenMoveY(y, 2.5f))
            .SetLoops(-1)
            .SetTarget(this);
    }

    public override void OnDestroy() => mySequence?.Kill();
}
