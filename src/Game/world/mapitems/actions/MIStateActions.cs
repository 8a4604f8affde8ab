using System.Numerics;
using Engine.Tweens;
using GameStruct.MyStateMachine;

/// <summary>Base of the life state actions: each state makes its actions once, with itself.</summary>
public abstract class MIStateActionBase : IMyStateAction<EMainWorldMapItemState, EMainWorldMapItemStateEvent>
{
    protected Tween? m_CurTweener;

    public abstract bool DoIt(IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent> stateEvent,
        IMyStateOwner<EMainWorldMapItemState, EMainWorldMapItemStateEvent> owner);

    /// <summary>
    /// False before the first start, after a stop and once the tween has completed.
    /// </summary>
    public virtual bool IsInAction() => m_CurTweener is { IsActive: true, IsComplete: false };

    public virtual void StopAction(IMyStateOwner<EMainWorldMapItemState, EMainWorldMapItemStateEvent> owner)
    {
        // Dropping the reference after the kill makes IsInAction false at once and a second stop
        // harmless.
        m_CurTweener?.Kill();
        m_CurTweener = null;
    }

    // A pooled tween goes back to its pool once killed (at its end too): the action lets go of it
    // then, so that it never reads or kills one handed out again. Only the current tween no longer
    // playing is dropped: a newer one may have taken its place.
    private Action? m_OnTweenKilled;

    /// <summary>The kill handler of the action's pooled tweens, made once.</summary>
    protected Action OnPooledTweenKilled => m_OnTweenKilled ??= PooledTweenKilled;

    private void PooledTweenKilled()
    {
        if (m_CurTweener is not { IsActive: false }) return;
        m_CurTweener = null;
        LetGoOfTween();
    }

    /// <summary>Drops what the action kept for its tween, once the tween is let go of.</summary>
    protected virtual void LetGoOfTween() { }
}

/// <summary>Moves the item with its move action.</summary>
public class MIStateAction_Move : MIStateActionBase
{
    /// <summary>
    /// The movement belongs to the item's move action, so m_CurTweener stays null here and this
    /// flag answers IsInAction in its place.
    /// </summary>
    private bool m_IsActionStart;

    public override bool DoIt(IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent> stateEvent,
        IMyStateOwner<EMainWorldMapItemState, EMainWorldMapItemStateEvent> owner)
    {
        if (stateEvent is not MIStateEvent_Move move || owner is not Obj_MapItem item) return false;
        item.GetMapItemAction<Kvb.Ui.GameModule.Obj.MainWorldMapItem.MapItemAction.MapItemAction_Move>(
                Kvb.Ui.GameModule.Obj.MainWorldMapItem.MapItemAction.EMainWorldMapItemActionType.E_Move)
            ?.DoMove(item, move.StartWorldP, move.TargetWorldP, move.Duration, move.Delay, move.MoveCompleteCallback, move.FliesIn);
        m_IsActionStart = true;
        move.MoveStartCallback?.Invoke();
        if (move.FliesIn) item.BeginFlyIn();
        return true;
    }

    public override bool IsInAction() => m_IsActionStart;

    public override void StopAction(IMyStateOwner<EMainWorldMapItemState, EMainWorldMapItemStateEvent> owner)
    {
    }
}

/// <summary>The pop-in of a new item.</summary>
public class MIStateAction_Borning : MIStateActionBase
{
    public override bool DoIt(IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent> stateEvent,
        IMyStateOwner<EMainWorldMapItemState, EMainWorldMapItemStateEvent> owner)
    {
        if (stateEvent is not MIStateEvent_Borning born || owner is not Obj_MapItem item) return false;
        var t = item.Transform;
        t.LocalScale = Vector3.Zero;
        item.PlayBorningEffect();
        m_CurTweener?.Kill();
        m_Popped = t;
        m_StartScale = born.StartScale;
        // The pop-in's sequence and tweens come from the pool.
        m_CurTweener = Tweening.RecycledSequence()
            .AppendInterval(born.Delay)
            .AppendCallback(m_OnPopStart ??= OnPopStart)
            .Append(t.TweenScaleRecycled(new Vector3(born.EndScale), born.ExpandDuration).SetEase(Ease.Linear))
            .AppendInterval(0.1f)
            .Append(t.TweenScaleRecycled(Vector3.One, born.RestoreDuration).SetEase(Ease.Linear))
            .SetTarget(t).SetOutliveTarget().OnKill(OnPooledTweenKilled);
        return true;
    }

    // The pop's start scale is the one of the current pop: an earlier one is killed before it is replaced.
    private Engine.Transform? m_Popped;
    private float m_StartScale;
    private Action? m_OnPopStart;

    private void OnPopStart()
    {
        if (m_Popped) m_Popped!.LocalScale = new Vector3(m_StartScale);
    }
}

/// <summary>The lean of a merge group member toward the merge target, looping while it is prepared.</summary>
public class MIStateAction_PrepareForBeMerged : MIStateActionBase
{
    /// <summary>
    /// Stands for no target: no cell's world position is expected to equal it, so the first event
    /// after a stop gets past the comparison in DoIt.
    /// </summary>
    private static readonly Vector3 Unset = new(float.MinValue);
    private Vector3 m_CurTargetWorldP = Unset;

    public override bool DoIt(IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent> stateEvent,
        IMyStateOwner<EMainWorldMapItemState, EMainWorldMapItemStateEvent> owner)
    {
        if (stateEvent is not MIStateEvent_PrepareForBeBerged e || owner is not Obj_MapItem item) return true;
        // The member standing on the target cell has nowhere to lean.
        if (item.BaseData != null && item.BaseData.CellPosition.X == e.TargetCellP.X && item.BaseData.CellPosition.Y == e.TargetCellP.Y) return true;
        // A repeated event for the same target leaves the running loop alone instead of restarting
        // it from rest.
        if (m_CurTargetWorldP == e.TargetCellWorldP) return true;
        m_CurTargetWorldP = e.TargetCellWorldP;
        var d = new Vector2(e.TargetCellWorldP.X - item.Transform.Position.X, e.TargetCellWorldP.Y - item.Transform.Position.Y);
        // The lean is 0.25 long however far the target is: an offset of (3, 4) gives (0.15, 0.2).
        // An offset of zero is kept apart because normalizing it would give NaN.
        var dir = d.LengthSquared() > 0 ? Vector2.Normalize(d) * 0.25f : Vector2.Zero;
        m_CurTweener?.Kill();
        var root = item.ItemRoot;
        if (root == null) return true;
        // The loop just killed may have left the root partway out, and the new lean must begin
        // from rest.
        root.LocalPosition = Vector3.Zero;
        // One round lasts 0.6 s: 0.1 waiting, 0.35 out, 0.15 back. It repeats without end, so only
        // a kill finishes it. It moves the root and not the item's own transform, so the item
        // keeps its place on the map.
        m_CurTweener = Tweening.Sequence()
            .AppendInterval(0.1f)
            .Append(root.TweenLocalMove(new Vector3(dir, 0), 0.35f).SetEase(Ease.Linear))
            .Append(root.TweenLocalMove(Vector3.Zero, 0.15f).SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetTarget(root).SetOutliveTarget();
        return true;
    }

    public override void StopAction(IMyStateOwner<EMainWorldMapItemState, EMainWorldMapItemStateEvent> owner)
    {
        m_CurTweener?.Kill(true);
        m_CurTweener = null;
        // Puts the root back at rest wherever the kill left it.
        if (owner is Obj_MapItem { ItemRoot: not null } item) item.ItemRoot.LocalPosition = Vector3.Zero;
        // Without this, preparing again for the same target would return early in DoIt and show no
        // lean.
        m_CurTargetWorldP = Unset;
    }
}

/// <summary>Base of the merge actions: the callback the merge gave is called once, when the action ends, and never after a stop.</summary>
public abstract class MIStateActionMergeBase : MIStateActionBase
{
    protected Action<Obj_MapItem>? m_CompleteCallback;

    protected void Done(Obj_MapItem item)
    {
        // The field is emptied before the call, so a callback that stops this action or starts it
        // anew does not have its new callback wiped afterwards, and a second Done does nothing.
        var callback = m_CompleteCallback;
        m_CompleteCallback = null;
        callback?.Invoke(item);
    }

    public override void StopAction(IMyStateOwner<EMainWorldMapItemState, EMainWorldMapItemStateEvent> owner)
    {
        base.StopAction(owner);
        m_CompleteCallback = null;
    }

    // The item of the action's tween, a pooled one.
    private Obj_MapItem? m_TweenItem;
    private Action? m_OnTweenComplete;

    protected void Play(Obj_MapItem item, Tween tween)
    {
        m_TweenItem = item;
        m_CurTweener = tween.OnComplete(m_OnTweenComplete ??= OnTweenComplete).OnKill(OnPooledTweenKilled);
    }

    private void OnTweenComplete()
    {
        if (m_TweenItem is { } item) Done(item);
    }

    protected override void LetGoOfTween() => m_TweenItem = null;
}

/// <summary>A group member flies into the merge target.</summary>
public class MIStateAction_BeMerging : MIStateActionMergeBase
{
    public override bool DoIt(IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent> stateEvent,
        IMyStateOwner<EMainWorldMapItemState, EMainWorldMapItemStateEvent> owner)
    {
        if (stateEvent is not MIStateEvent_BeMerging e || owner is not Obj_MapItem item) return true;
        if (e.CompleteCallback != null) m_CompleteCallback = e.CompleteCallback;
        if (item.Transform.Position == e.TargetWorldP)
        {
            Done(item);
            return true;
        }
        Play(item, item.Transform.TweenMoveRecycled(e.TargetWorldP, 0.1f).SetEase(Ease.Linear).SetOutliveTarget());
        return true;
    }
}

/// <summary>The dragged item shrinks into the merge.</summary>
public class MIStateAction_Merging : MIStateActionMergeBase
{
    public override bool DoIt(IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent> stateEvent,
        IMyStateOwner<EMainWorldMapItemState, EMainWorldMapItemStateEvent> owner)
    {
        if (stateEvent is not MIStateEvent_Merging e || owner is not Obj_MapItem item) return true;
        m_CompleteCallback = e.CompleteCallback;
        Play(item, item.Transform.TweenScaleRecycled(Vector3.Zero, 0.15f).SetEase(Ease.Linear).SetOutliveTarget());
        return true;
    }
}
