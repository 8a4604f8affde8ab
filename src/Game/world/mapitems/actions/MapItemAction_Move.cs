using System.Numerics;
using Engine.Tweens;

namespace Kvb.Ui.GameModule.Obj.MainWorldMapItem.MapItemAction
{
    public enum EMainWorldMapItemActionType
    {
        E_Non = 0,
        E_Move = 1,
    }

    /// <summary>Marks the actions a map item keeps by type.</summary>
    public interface IMainWorldMapItemAction
    {
    }

    public abstract class BaseMapItemAction<T> : ReferenceObject<T>, IMainWorldMapItemAction where T : BaseMapItemAction<T>, new()
    {
        public abstract EMainWorldMapItemActionType MMapItemActionTypeType { get; }
    }

    /// <summary>Moves a map item between world points; a repeated move to the same end lets the running one go on.</summary>
    public class MapItemAction_Move : BaseMapItemAction<MapItemAction_Move>
    {
        private Action? EventOnMoveComplete;
        // The item whose fly-in the move ends, if it is one: told by the move's event, it needs no callback made.
        private global::Obj_MapItem? m_FlyInItem;
        private Tween? m_CurTweener;
        private Vector3 m_TargetPosition = new(float.MaxValue);

        public override EMainWorldMapItemActionType MMapItemActionTypeType => EMainWorldMapItemActionType.E_Move;

        public void DoMove(global::Obj_MapItem item, Vector3 start, Vector3 end, float duration, float delay, Action? onComplete, bool endsFlyIn = false)
        {
            if (onComplete != null) EventOnMoveComplete += onComplete;
            if (endsFlyIn) m_FlyInItem = item;
            // A move whose completion is running counts as over, so a completion may send the item again.
            if (end == m_TargetPosition && m_CurTweener is { IsActive: true, IsComplete: false }) return;
            m_TargetPosition = end;
            m_CurTweener?.Complete();
            var t = item.Transform;
            t.Position = start;
            // The move's tween goes back to the pool once killed (at its end too): the action lets go of it then.
            m_CurTweener = t.TweenMoveRecycled(end, duration).SetEase(Ease.Linear).SetDelay(delay > 0 ? delay : 0).SetOutliveTarget()
                .OnComplete(m_OnTweenComplete ??= OnTweenComplete).OnKill(m_OnTweenKilled ??= OnTweenKilled);
        }

        private Action? m_OnTweenComplete, m_OnTweenKilled;

        private void OnTweenComplete()
        {
            var callbacks = EventOnMoveComplete;
            var flyIn = m_FlyInItem;
            EventOnMoveComplete = null;
            m_FlyInItem = null;
            callbacks?.Invoke();
            flyIn?.EndFlyIn();
        }

        // A move's tween is only ever killed while it is the current one, or after a newer one took its
        // place (a completion that sends the item again): only a current one no longer playing is dropped.
        private void OnTweenKilled()
        {
            if (m_CurTweener is { IsActive: false }) m_CurTweener = null;
        }

        public override void CleanUp()
        {
            m_CurTweener?.Kill();
            m_CurTweener = null;
            EventOnMoveComplete = null;
            m_FlyInItem = null;
            m_TargetPosition = new Vector3(float.MaxValue);
        }
    }
}
