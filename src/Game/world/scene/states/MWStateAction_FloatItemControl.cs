using System.Numerics;
using GameModule;

/// <summary>
/// Holding a float item: the finger drags it, a release that hardly moved taps it, and at the end of
/// the touch the world goes back to looking around.
/// </summary>
public sealed class MWStateAction_FloatItemControl : AbstractMainWorldStateAction
{
    /// <summary>Below this last movement on both axes (screen units) a release is a tap.</summary>
    public const float TapMovement = 0.2f;

    public Vector3 m_GestureP;
    public Vector3 m_WorldP;
    public Vector2 m_WorldP2D;
    public Vector3 m_ViewPortCenterP = new(0.5f, 0.5f, 0);
    public Vector3 tempP;

    protected override bool DoAction(IMainWorldStateEvent stateEvent, SceneLogic_MainWorld owner)
    {
        if (stateEvent is not MainWorldStateGestureEvent { GestureData: { } data } e) return true;
        if (e.GetMWStateGestureType() != EMWStateGestureType.E_Tap || owner.PickedObj is not Obj_FloatItem item) return true;
        var camera = owner.MainCamera;
        var rootZ = owner.FloatItemRoot?.Position.Z ?? 0;
        m_GestureP = new Vector3(data.CurPoint, 0);
        if (camera != null)
        {
            var w = camera.ScreenToWorldPoint(m_GestureP);
            m_WorldP = new Vector3(w.X, w.Y, rootZ);
            m_WorldP2D = new Vector2(w.X, w.Y);
        }
        switch (data.State)
        {
            case GestureState.Began:
                item.OnPendingBegan();
                break;
            case GestureState.Executing:
                item.OnPendingExecute(m_WorldP);
                if (camera != null && owner.TouristObj != null)
                {
                    tempP = camera.ViewportToWorldPoint(m_ViewPortCenterP);
                    owner.TouristObj.Transform.Position = new Vector3(tempP.X, tempP.Y, rootZ);
                }
                break;
            case GestureState.Ended:
            case GestureState.EndPending:
                if (MathF.Abs(data.DeltaPoint.X) < TapMovement && MathF.Abs(data.DeltaPoint.Y) < TapMovement) item.OnItemClicked();
                else item.OnPendingEnded();
                owner.PickedObj = null;
                owner.TryEnterState(EMainWorldState.E_Tourist, null);
                owner.MMainWorldCmCameraManager?.SetToMapTouristType();
                break;
        }
        return true;
    }
}
