/*
 * Turns gesture events into presses and clicks on canteen objects. OnGotObj stores the picked
 * object in m_Touchedbj and asks the current state about it; OnSimpleGesture then acts on that
 * stored pick. The pick must therefore arrive before the gesture's Began.
 */
using Engine;
using GameModule;
using GameModule.SceneLogic.SolidObjTouch;
using Kvb.Ui.GameModule.Obj;

// A touch picks one canteen object; it is pressed when the touch begins and clicked when it ends
// without having moved.
public partial class SceneLogic_Stage
{
    /// <summary>A touch that slid this far in x or y (in the gesture's units) before it ended is no tap.</summary>
    public const float ClickThreshold = 0.02f;

    [NotCopied] private ISolidTouchable? m_Touchedbj;
    [NotCopied] private bool m_GestureRegistered;

    private void RegistGesture()
    {
        // The flag keeps a repeated call from subscribing twice, which would press the object
        // twice per touch.
        if (m_GestureRegistered) return;
        m_GestureRegistered = true;
        GestureModule.Instance.EventSimpleGesture += OnSimpleGesture;
        GestureModule.Instance.EventGotObj += OnGotObj;
    }

    private void UnregistGesture()
    {
        if (!m_GestureRegistered) return;
        m_GestureRegistered = false;
        GestureModule.Instance.EventSimpleGesture -= OnSimpleGesture;
        GestureModule.Instance.EventGotObj -= OnGotObj;
    }

    /// <summary>
    /// Null without a machine or when its state lacks this interface; OnGotObj then answers null.
    /// </summary>
    private ISceneLogicStageState? CurrentState => m_MyStateMachine?.CurStateInstance as ISceneLogicStageState;

    public bool? OnGotObj(GameObject obj)
    {
        // The old pick goes first, so a pick refused below, as with two fingers down, leaves
        // nothing to click.
        m_Touchedbj = null;
        if (TouchInput.TouchCount != 1) return false;
        ISolidTouchable? touchable;
        if (obj.Name == "Obj_HeadBubble_Order") touchable = obj.GetComponent<ISolidTouchable>();
        else
        {
            // Looks for the agent on the hit object, then one level up, no further.
            var agent = obj.GetComponent<ObjColliderAgent>() ?? obj.Transform.Parent?.GameObject.GetComponent<ObjColliderAgent>();
            touchable = agent?.SolidTouchable;
        }
        if (touchable == null) return false;
        m_Touchedbj = touchable;
        return CurrentState?.SolidTouchableCheck(this, touchable);
    }

    public void OnSimpleGesture(GestureData gesture)
    {
        switch (gesture.State)
        {
            case GestureState.Began:
                if (m_Touchedbj != null) m_Touchedbj.OnSolidPressed();
                else CurrentState?.SolidTouchableCheck(this, null);
                break;
            case GestureState.Ended:
            case GestureState.EndPending:
                // Both axes must stay below 0.02: a slide of 0.019 by 0.01 clicks, 0.02 by 0 does
                // not.
                if (MathF.Abs(gesture.DeltaPoint.X) < ClickThreshold && MathF.Abs(gesture.DeltaPoint.Y) < ClickThreshold)
                {
                    m_Touchedbj?.OnSolidClicked();
                    // Forgotten once clicked, so an Ended after an EndPending cannot click it
                    // again.
                    m_Touchedbj = null;
                }
                break;
        }
    }
}
