/*
 * Runs the bob as one looping tween sequence, which lives only from a start or resume to the next
 * stop, pause or clean-up.
 */
using System.Numerics;
using Engine.Tweens;

/// <summary>Bobbing in place: up 0.3 in 3 s and back, without end, from where the item stands.</summary>
public sealed class FloatItemAction_Float : AbstractFloatItemAction<FloatItemAction_Float>
{
    public Sequence? mySequence;

    public override void StartAction()
    {
        // Starting twice must not leave two endless sequences moving the same transform.
        Kill();
        if (m_OwnerItem == null) return;
        var t = m_OwnerItem.Transform;
        var p = t.Position;
        mySequence = Tweening.Sequence();
        mySequence.Append(t.TweenMove(p + new Vector3(0, 0.3f, 0), 3f));
        mySequence.Append(t.TweenMove(p, 3f));
        mySequence.SetLoops(-1);
        mySequence.SetTarget(m_OwnerItem);
    }

    public override void StopAction() => Kill();

    public override void PauseAction() => Kill();

    /// <summary>
    /// Pausing discarded the sequence, so this builds a new one around the item's present position,
    /// such as where a drag left it.
    /// </summary>
    public override void ResumeAction() => StartAction();

    public override void CleanUp()
    {
        Kill();
        base.CleanUp();
    }

    private void Kill()
    {
        mySequence?.Kill();
        mySequence = null;
    }
}
