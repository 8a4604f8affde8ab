/*
 * Routes touches on the world map to a picked map item, a world touchable or the world state
 * machine. A first finger going down clears the last pick, OnGotObj then claims the object under
 * it, and the gestures that follow are sent by what that left in PickedObj and the two touchable
 * fields. The scene logic registers these handlers when it starts or returns from a stage, and
 * removes them when it goes inactive or is destroyed.
 */
using System.Numerics;
using Engine;
using GameModule;
using GameModule.SceneLogic.SolidObjTouch;
using Kvb.Ui.GameModule.Obj;

// Which world object a touch belongs to, and where each of its gestures goes.
public partial class SceneLogic_MainWorld
{
    [NotCopied] public Obj? PickedObj;
    /// <summary>
    /// The touchable that still has to be told it lost the selection; the next simple gesture that
    /// gets through tells it and clears this.
    /// </summary>
    [NotCopied] private WorldTouchableObj? m_PreTouchGameObj;
    [NotCopied] private WorldTouchableObj? m_CurTouchGameObj;
    [NotCopied] private bool m_IsTouchedUI;
    [NotCopied] private bool m_GestureRegistered;

    /// <summary>Told of every gesture the world state machine is handed, before its state answers it.</summary>
    [NotCopied] public Action<MainWorldStateGestureEvent>? WorldStateGestureHandler;
    /// <summary>
    /// True once OnGotObj has run for the current single touch, so a gesture that begins while it
    /// is false hit no collider.
    /// </summary>
    [NotCopied] private bool m_TouchAsked;

    public void RegistGesture()
    {
        // Start and return from a stage both come here; a second subscription would handle each
        // gesture twice.
        if (m_GestureRegistered) return;
        m_GestureRegistered = true;
        var module = GestureModule.Instance;
        module.EventSimpleGesture += OnSimpleGestureGesture;
        module.EventScale += OnGestureScale;
        module.EventGotObj += OnGotObj;
        module.EventTouchBegin += OnTouchBegin;
    }

    public void UnregistGesture()
    {
        PickedObj = null;
        if (!m_GestureRegistered) return;
        m_GestureRegistered = false;
        var module = GestureModule.Instance;
        module.EventSimpleGesture -= OnSimpleGestureGesture;
        module.EventScale -= OnGestureScale;
        module.EventGotObj -= OnGotObj;
        module.EventTouchBegin -= OnTouchBegin;
    }

    // A new touch belongs to nothing until the capture handler says otherwise: the item of an
    // earlier touch must never follow a drag that began on the ground.
    private void OnTouchBegin()
    {
        // A further finger keeps the first one's pick. The current touchable is also kept, so that
        // it can still be unselected later.
        if (TouchInput.TouchCount != 1) return;
        PickedObj = null;
        m_IsTouchedUI = false;
        m_TouchAsked = false;
    }

    /// <summary>
    /// Returns true when the object claims the touch and null when it does not. An item that
    /// matches by name but is not touchable falls through to the later checks.
    /// </summary>
    private bool? OnGotObj(GameObject go)
    {
        m_IsTouchedUI = false;
        if (TouchInput.TouchCount != 1)
        {
            if (TouchInput.TouchCount > 1 && m_PreTouchGameObj != m_CurTouchGameObj) m_PreTouchGameObj = m_CurTouchGameObj;
            return null;
        }
        m_TouchAsked = true;
        var name = go.Name;
        if ((name.Contains("MapItem") || name.Contains("FloatItem"))
            && go.TryGetComponent<ObjColliderAgent>(out var agent) && agent.SolidTouchable is Obj touchable && touchable.IsTouchable())
        {
            HandOverTouchable();
            PickedObj = touchable;
            return true;
        }
        if (name.Contains("MainWorld_GuideForm"))
        {
            PickedObj = null;
            HandOverTouchable();
            m_IsTouchedUI = true;
            return true;
        }
        if (go.TryGetComponent<WorldTouchableObj>(out var worldTouchable))
        {
            // Touching the same object again leaves nothing to unselect; going from A to B makes A
            // the previous one.
            m_PreTouchGameObj = m_CurTouchGameObj != worldTouchable ? m_CurTouchGameObj : null;
            m_CurTouchGameObj = worldTouchable;
            PickedObj = null;
            return true;
        }
        HandOverTouchable();
        PickedObj = null;
        return null;
    }

    /// <summary>
    /// After A was touched, a touch on the ground makes A the previous touchable and leaves no
    /// current one, so the next gesture unselects A.
    /// </summary>
    private void HandOverTouchable()
    {
        if (m_PreTouchGameObj != m_CurTouchGameObj) m_PreTouchGameObj = m_CurTouchGameObj;
        m_CurTouchGameObj = null;
    }

    private void OnSimpleGestureGesture(GestureData data)
    {
        if (m_IsTouchedUI) return;
        // A touch over no collider at all is the ground's, as if the handler had been asked about it.
        if (data.State == GestureState.Began && !m_TouchAsked)
        {
            HandOverTouchable();
            m_TouchAsked = true;
        }
        if (m_PreTouchGameObj != null)
        {
            if (m_PreTouchGameObj != m_CurTouchGameObj) m_PreTouchGameObj.OnSolidUnSelected();
            m_PreTouchGameObj = null;
        }
        if (m_CurTouchGameObj != null)
        {
            if (data.State == GestureState.Began) m_CurTouchGameObj.OnSolidPressed();
            else if (data.State is GestureState.Ended or GestureState.EndPending) m_CurTouchGameObj.OnSolidClicked();
        }
        var camera = Camera.Main;
        // Set before the dispatch and the handlers below, so they get the world point; it is zero
        // without a main camera.
        data.CurWorldP = camera != null ? camera.ScreenToWorldPoint(new Vector3(data.CurPoint, 0)) : Vector3.Zero;
        GameManager.eventModule?.Dispatch(GameDefine_Event.E_SimpleGestureEvent, PickedObj, m_CurTouchGameObj, data);
        // A float item is not handed the gesture here; its gestures go on to the state machine.
        if (PickedObj != null && PickedObj is not Obj_FloatItem)
        {
            PickedObj.HandlrGestureData(data);
            return;
        }
        if (PickedObj == null && m_CurTouchGameObj != null) return;
        SendToStateMachine(data, EMWStateGestureType.E_Tap);
    }

    private void OnGestureScale(GestureData data)
    {
        if (m_IsTouchedUI) return;
        SendToStateMachine(data, EMWStateGestureType.E_Scale);
    }

    /// <summary>
    /// The event is released once the handler and the state have returned, so neither may hold on
    /// to it.
    /// </summary>
    private void SendToStateMachine(GestureData data, EMWStateGestureType type)
    {
        var e = MainWorldStateGestureEvent.Get();
        e.GestureData = data;
        e.mwStateGestureType = type;
        WorldStateGestureHandler?.Invoke(e);
        ProcessStateEvent(e);
        e.Release();
    }
}
