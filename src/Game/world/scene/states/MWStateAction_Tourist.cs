using System.Numerics;
using Engine;
using GameModule;

/// <summary>
/// Looking around: a drag moves the camera's target against the finger by the world length of one
/// screen pixel per pixel, kept inside the map, so the map follows the finger one to one; a pinch
/// (the wheel on the desktop) zooms. The pixel length is measured when a touch begins and kept for
/// the whole touch, along each screen axis, so the pan is right whichever way the screen counts rows.
/// </summary>
public sealed class MWStateAction_Tourist : AbstractMainWorldStateAction
{
    // One per run: the pixel lengths are of the touch under way, which a world of another run must not see.
    public static MWStateAction_Tourist Instance => WorldState.Current.TouristAction ??= new();

    public float m_StepLen;
    public Rect m_ColliderBounds;

    /// <summary>The world vectors of one pixel right and one pixel along the screen's y.</summary>
    public Vector3 m_StepX, m_StepY;

    protected override bool DoAction(IMainWorldStateEvent stateEvent, SceneLogic_MainWorld owner)
    {
        if (stateEvent.GetStateEventType() != EMainWorldStateEventType.E_Gesture || stateEvent is not MainWorldStateGestureEvent e || e.GestureData == null)
            return true;
        var data = e.GestureData;
        var type = e.GetMWStateGestureType();
        switch (data.State)
        {
            case GestureState.Began:
                if (type is EMWStateGestureType.E_Tap or EMWStateGestureType.E_Pan && owner.PickedObj != null)
                {
                    if (owner.PickedObj is Obj_FloatItem) owner.TryEnterState(EMainWorldState.E_FloatItemControl, stateEvent);
                    else if (owner.PickedObj is Obj_MapItem) owner.TryEnterState(EMainWorldState.E_MapItemControl, stateEvent);
                }
                var camera = owner.MainCamera;
                if (camera != null)
                {
                    var origin = camera.ScreenToWorldPoint(Vector3.Zero);
                    m_StepX = camera.ScreenToWorldPoint(new Vector3(1, 0, 0)) - origin;
                    m_StepY = camera.ScreenToWorldPoint(new Vector3(0, 1, 0)) - origin;
                    m_StepLen = m_StepX.Length();
                }
                if (owner.MapCollider != null) m_ColliderBounds = owner.MapCollider.Bounds;
                owner.CheckTouristObjBound();
                break;
            case GestureState.Executing:
                if (type == EMWStateGestureType.E_Scale)
                {
                    owner.SetMainWorldScale(data.ScaleMultiplier);
                    break;
                }
                var tourist = owner.TouristObj;
                if (tourist != null && data.DeltaPoint != Vector2.Zero)
                {
                    var p = tourist.Transform.Position;
                    var step = m_StepX * data.DeltaPoint.X + m_StepY * data.DeltaPoint.Y;
                    var moved = new Vector3(p.X - step.X, p.Y - step.Y, p.Z);
                    tourist.Transform.Position = owner.limitPointInWorld(moved);
                }
                break;
            case GestureState.Ended:
            case GestureState.EndPending:
                owner.PickedObj = null;
                break;
        }
        return true;
    }
}
