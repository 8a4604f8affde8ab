namespace Engine;

/// <summary>
/// A pinch: two fingers whose distance changes (by at least <see cref="ThresholdPixels"/> before it
/// begins), or a turn of the mouse wheel. <see cref="ScaleMultiplier"/> is the change of scale
/// since the previous update; above 1 the fingers moved apart (the wheel turned away from the user).
/// </summary>
public class ScaleGestureRecognizer : GestureRecognizer
{
    private float _previousDistance;
    private float _startDistance;
    private bool _wheelActive;

    public ScaleGestureRecognizer()
    {
        MinimumNumberOfTouchesToTrack = 2;
        MaximumNumberOfTouchesToTrack = 2;
    }

    public float ThresholdPixels { get; set; }

    /// <summary>The scale change of one wheel notch.</summary>
    public float WheelStep { get; set; } = 1.1f;

    public float ScaleMultiplier { get; private set; } = 1;

    protected override void TouchesBegan(IReadOnlyList<Touch> touches)
    {
        if (CurrentTrackedTouches.Count > MaximumNumberOfTouchesToTrack)
        {
            SetState(GestureRecognizerState.Failed);
            return;
        }
        ResetFocus();
        if (CurrentTrackedTouches.Count == 2)
        {
            CalculateFocus(CurrentTrackedTouches);
            SetStartLocations();
            _startDistance = _previousDistance = Distance();
        }
    }

    protected override void TouchesMoved(IReadOnlyList<Touch> touches)
    {
        if (!TrackedTouchCountIsWithinRange) return;
        CalculateFocus(CurrentTrackedTouches);
        var d = Distance();
        if (State == GestureRecognizerState.Possible)
        {
            if (MathF.Abs(d - _startDistance) < ThresholdPixels || d == _previousDistance) return;
            if (!SetState(GestureRecognizerState.Began)) return;
        }
        ScaleMultiplier = _previousDistance > 0 && d > 0 ? d / _previousDistance : 1;
        _previousDistance = d;
        SetState(GestureRecognizerState.Executing);
    }

    protected override void TouchesEnded(IReadOnlyList<Touch> touches)
    {
        if (State is GestureRecognizerState.Began or GestureRecognizerState.Executing)
            SetState(GestureRecognizerState.Ended);
    }

    protected override void FrameUpdate()
    {
        var wheel = TouchInput.WheelDelta;
        if (wheel == 0)
        {
            if (_wheelActive)
            {
                _wheelActive = false;
                SetState(GestureRecognizerState.Ended);
            }
            return;
        }
        if (CurrentTrackedTouches.Count >= 2) return;
        // A wheel turned over the UI scrolls what is under it there, as a touch on it would.
        if (!_wheelActive && Gestures.ScreenPointBlocker?.Invoke(TouchInput.PointerPosition) == true) return;
        ResetFocus();
        CalculateFocus(TouchInput.PointerPosition);
        if (!_wheelActive && !SetState(GestureRecognizerState.Began)) return;
        _wheelActive = true;
        ScaleMultiplier = MathF.Pow(WheelStep, wheel);
        SetState(GestureRecognizerState.Executing);
    }

    protected override void StateChanged()
    {
        if (State is GestureRecognizerState.Failed or GestureRecognizerState.Possible) _wheelActive = false;
    }

    private float Distance()
    {
        var t = CurrentTrackedTouches;
        return t.Count < 2 ? 0 : (t[0].Position - t[1].Position).Length();
    }
}
