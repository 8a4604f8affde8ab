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
        private Tween? m_CurTweener;
        private Vector3 m_TargetPosition = new(float.MaxValue);

        public override EMainWorldMapItemActionType MMapItemActionTypeType => EMainWorldMapItemActionType.E_Move;

        public void DoMove(global::Obj_MapItem item, Vector3 start, Vector3 end, float duration, float delay, Action? onComplete)
        {
            if (onComplete != null) EventOnMoveComplete += onComplete;
            // A move whose completion is running counts as over, so a completion may send the item again.
            if (end == m_TargetPosition && m_CurTweener is { IsActive: true, IsComplete: false }) return;
            m_TargetPosition = end;
            m_CurTweener?.Complete();
            var t = item.Transform;
            t.Position = start;
            m_CurTweener = t.TweenMove(end, duration).SetEase(Ease.Linear).SetDelay(delay > 0 ? delay : 0).SetOutliveTarget().OnComplete(() =>
            {
                var callbacks = EventOnMoveComplete;
                EventOnMoveComplete = null;
                callbacks?.Invoke();
            });
        }

        public override void CleanUp()
        {
            m_CurTweener?.Kill();
            m_CurTweener = null;
            EventOnMoveComplete = null;
            m_TargetPosition = new Vector3(float.MaxValue);
        }
    }
}
