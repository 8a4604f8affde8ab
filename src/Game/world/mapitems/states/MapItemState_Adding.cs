using System.Numerics;
using GameStruct.MyStateMachine;

/// <summary>Material jumps onto a building site, then dies.</summary>
public class MapItemState_Adding : AbstractMapItemState<MapItemState_Adding>
{
    private WorldTween? m_AddingAni;
    private Vector3 m_PreScale;
    private Obj_MapItem? m_Owner;

    protected override void OnEnter(Obj_MapItem item, IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? e)
    {
        m_Owner = item;
        m_PreScale = item.Transform.LocalScale;
        m_AddingAni?.Kill();
        var t = item.Transform;
        var target = (e as MIStateEvent_Adding)?.TargetPosition ?? t.Position;
        Vector3 from = default;
        WorldTween.Create().AppendScale(t, new Vector3(1.1f, 1.1f, 1), 0.2f).AppendScale(t, Vector3.One, 0.3f).Play();
        m_AddingAni = WorldTween.Create()
            .Append(0.5f, p =>
            {
                if (!t) return;
                var pos = Vector3.Lerp(from, target, p);
                pos.Y += 2 * 4 * p * (1 - p);
                t.Position = pos;
            }, () => from = t ? t.Position : target)
            .OnComplete(() => { if (item) item.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Dead, null); })
            .Play();
    }

    protected override void OnExit(Obj_MapItem item)
    {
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
