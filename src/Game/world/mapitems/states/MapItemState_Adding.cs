/*
 * Plays a jump of half a second and then sends the item to E_Dead. Two tweens run side by side
 * from OnEnter: a scale sequence of 0.2 s + 0.3 s and an arc of 0.5 s that moves the item. The end
 * of the arc, not of the scaling, triggers the state change.
 */
using System.Numerics;
using Engine.Tweens;
using GameStruct.MyStateMachine;

/// <summary>Material jumps onto a building site, then dies.</summary>
public class MapItemState_Adding : AbstractMapItemState<MapItemState_Adding>
{
    private Tween? m_AddingAni;
    private Vector3 m_PreScale;
    private Obj_MapItem? m_Owner;

    protected override void OnEnter(Obj_MapItem item, IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? e)
    {
        m_Owner = item;
        m_PreScale = item.Transform.LocalScale;
        // An arc left from an earlier entry would go on writing the position against the new one.
        m_AddingAni?.Kill();
        var t = item.Transform;
        var target = (e as MIStateEvent_Adding)?.TargetPosition ?? t.Position;
        Vector3 from = default;
        Tweening.Sequence()
            .Append(t.TweenScale(new Vector3(1.1f, 1.1f, 1), 0.2f).SetEase(Ease.Linear))
            .Append(t.TweenScale(Vector3.One, 0.3f).SetEase(Ease.Linear))
            .SetTarget(t).SetOutliveTarget();
        // The arc's progress runs 0..1; its start is taken where the item stands when the jump begins.
        m_AddingAni = Tweening.To(() => { from = t.Position; return 0f; }, p =>
            {
                var pos = Vector3.Lerp(from, target, p);
                // Adds a parabola to the straight line: 0 at both ends, 1.5 at p = 0.25 and a peak
                // of 2 at p = 0.5.
                pos.Y += 2 * 4 * p * (1 - p);
                t.Position = pos;
            }, 1f, 0.5f)
            .SetEase(Ease.Linear).SetTarget(t).SetOutliveTarget()
            .OnComplete(() => { if (item) item.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Dead, null); });
    }

    protected override void OnExit(Obj_MapItem item)
    {
        // Zero is what DoCleanUpState leaves, meaning no scale was saved; writing it back would
        // shrink the item to nothing.
        if (m_PreScale != Vector3.Zero) item.Transform.LocalScale = m_PreScale;
    }

    protected override void DoCleanUpState()
    {
        m_AddingAni?.Kill();
        m_AddingAni = null;
        m_Owner = null;
        m_PreScale = default;
    }
}
