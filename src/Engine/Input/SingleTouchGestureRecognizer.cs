namespace Engine;

/// <summary>
/// Exactly one finger: began when it goes down, executing at every movement that changes the
/// focus, ended when it is lifted. A second finger, or two fingers going down together, fail it.
/// </summary>
public class SingleTouchGestureRecognizer : GestureRecognizer
{
    private bool _holding;

    public SingleTouchGestureRecognizer()
    {
        MinimumNumberOfTouchesToTrack = 1;
        MaximumNumberOfTouchesToTrack = 1;
    }

    protected override void TouchesBegan(IReadOnlyList<Touch> touches)
    {
        if (_holding || touches.Count > 1)
        {
            SetState(GestureRecognizerState.Failed);
            return;
        }
        // By index: a foreach over the interface would box the list's enumerator at every press.
        for (var i = 0; i < touches.Count; i++)
        {
            if (!IgnoreTouch(touches[i]))
            {
                SetState(GestureRecognizerState.Failed);
                return;
            }
        }
        ResetFocus();
        CalculateFocus(CurrentTrackedTouches);
        SetStartLocations();
        _holding = true;
        SetState(TrackedTouchCountIsWithinRange ? GestureRecognizerState.Began : GestureRecognizerState.Possible);
    }

    protected override void TouchesMoved(IReadOnlyList<Touch> touches)
    {
        CalculateFocus(CurrentTrackedTouches);
        if (FocusDelta.X == 0 && FocusDelta.Y == 0) return;
        if (State is GestureRecognizerState.Began or GestureRecognizerState.Executing)
            SetState(GestureRecognizerState.Executing);
    }

    protected override void TouchesEnded(IReadOnlyList<Touch> touches)
    {
        CalculateFocus(CurrentTrackedTouches);
        SetState(GestureRecognizerState.Ended);
    }

    protected override void StateChanged()
    {
        if (State is GestureRecognizerState.Failed or GestureRecognizerState.Ended or GestureRecognizerState.Possible)
            _holding = State == GestureRecognizerState.Failed && CurrentTrackedTouches.Count > 0;
    }
}
