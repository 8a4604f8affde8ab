using System.Numerics;

namespace Engine;

/// <summary>
/// Base of the gesture recognizers. <see cref="Gestures"/> hands every recognizer, in the order it
/// was added, the touches that began, moved and ended this frame; the recognizer decides its state.
/// <list type="bullet">
/// <item>A recognizer that requires another to fail fails when that other begins; its end waits
/// (<see cref="GestureRecognizerState.EndPending"/>) while that other is still undecided, and
/// completes when the other fails.</item>
/// <item>Two recognizers run at the same time only when one allows the other; otherwise the one
/// that tries to begin while the other executes fails.</item>
/// <item>A failed recognizer ignores its touches until all of them are lifted; then it is possible again.
/// An ended recognizer is possible again at once.</item>
/// </list>
/// Every state change except the return to possible is reported through <see cref="StateUpdated"/>.
/// </summary>
public abstract class GestureRecognizer
{
    private readonly List<Touch> _tracked = new();
    private readonly HashSet<int> _ignored = new();
    private readonly List<GestureRecognizer> _requireToFail = new();
    private readonly List<GestureRecognizer> _simultaneous = new();
    private readonly Dictionary<int, Vector2> _startLocations = new();
    // This frame's moved or ended touches that are this recognizer's, kept so that a drag's frame allocates nothing.
    private readonly List<Touch> _mine = new();
    private Vector2? _lastFocus;

    public event Action<GestureRecognizer>? StateUpdated;

    public GestureRecognizerState State { get; private set; } = GestureRecognizerState.Possible;

    public int MinimumNumberOfTouchesToTrack { get; set; } = 1;
    public int MaximumNumberOfTouchesToTrack { get; set; } = 1;

    /// <summary>The touches this recognizer follows, oldest first.</summary>
    public IReadOnlyList<Touch> CurrentTrackedTouches => _tracked;

    /// <summary>Average position of the touches of the last <see cref="CalculateFocus"/>.</summary>
    public Vector2 FocusPoint { get; private set; }

    /// <summary>Movement of the focus since the previous <see cref="CalculateFocus"/>; zero after a fresh start.</summary>
    public Vector2 FocusDelta { get; private set; }

    public IReadOnlyDictionary<int, Vector2> StartLocations => _startLocations;

    protected bool TrackedTouchCountIsWithinRange
        => _tracked.Count >= MinimumNumberOfTouchesToTrack && _tracked.Count <= MaximumNumberOfTouchesToTrack;

    public void RequireGestureRecognizerToFail(GestureRecognizer other)
    {
        if (other != this && !_requireToFail.Contains(other)) _requireToFail.Add(other);
    }

    public void AllowSimultaneousExecution(GestureRecognizer other)
    {
        if (other != this && !_simultaneous.Contains(other)) _simultaneous.Add(other);
    }

    public bool RunsWith(GestureRecognizer other) => _simultaneous.Contains(other) || other._simultaneous.Contains(this);

    /// <summary>Marks a touch as one this recognizer will not act on again; true when it was not marked yet.</summary>
    protected bool IgnoreTouch(Touch touch) => _ignored.Add(touch.Id);

    internal bool Tracks(Touch touch) => _tracked.Contains(touch);

    protected void ResetFocus() => _lastFocus = null;

    protected void CalculateFocus(IReadOnlyList<Touch> touches)
    {
        if (touches.Count == 0) return;
        var sum = Vector2.Zero;
        // By index: a foreach over the interface would box the list's enumerator every frame of a drag.
        for (var i = 0; i < touches.Count; i++) sum += touches[i].Position;
        CalculateFocus(sum / touches.Count);
    }

    /// <summary>The focus step for a focus found elsewhere, such as the pointer a wheel turns at.</summary>
    protected void CalculateFocus(Vector2 focus)
    {
        FocusDelta = _lastFocus.HasValue ? focus - _lastFocus.Value : Vector2.Zero;
        FocusPoint = focus;
        _lastFocus = focus;
    }

    protected void SetStartLocations()
    {
        _startLocations.Clear();
        foreach (var t in _tracked) _startLocations[t.Id] = t.Position;
    }

    protected abstract void TouchesBegan(IReadOnlyList<Touch> touches);
    protected abstract void TouchesMoved(IReadOnlyList<Touch> touches);
    protected abstract void TouchesEnded(IReadOnlyList<Touch> touches);

    /// <summary>Once per frame, after the touches: for input that is not a touch (the wheel).</summary>
    protected virtual void FrameUpdate() { }

    /// <summary>After every state change, once the base has done its part.</summary>
    protected virtual void StateChanged() { }

    /// <summary>Asks for a new state; answers whether the recognizer is in it now.</summary>
    protected bool SetState(GestureRecognizerState next)
    {
        if (next == State && next != GestureRecognizerState.Executing) return true;
        switch (next)
        {
            case GestureRecognizerState.Began or GestureRecognizerState.Executing:
                if (AnyActive(_requireToFail) || BlockedByAnother())
                {
                    Fail();
                    return false;
                }
                Apply(next);
                if (next == GestureRecognizerState.Began)
                {
                    // By index, as the list is read through its read-only face.
                    var all = Gestures.Recognizers;
                    for (var i = 0; i < all.Count; i++)
                        if (all[i] != this && all[i].IsActive && all[i]._requireToFail.Contains(this)) all[i].Fail();
                }
                return true;
            case GestureRecognizerState.Ended:
                if (AnyUndecided(_requireToFail))
                {
                    Apply(GestureRecognizerState.EndPending);
                    return false;
                }
                Apply(GestureRecognizerState.Ended);
                ToPossible();
                return true;
            case GestureRecognizerState.Failed:
                Fail();
                return true;
            default:
                Apply(next);
                return true;
        }
    }

    private bool IsActive => State is GestureRecognizerState.Began or GestureRecognizerState.Executing;

    // Asked at every frame a gesture executes: loops, which allocate nothing.
    private static bool AnyActive(List<GestureRecognizer> recognizers)
    {
        foreach (var r in recognizers)
            if (r.IsActive) return true;
        return false;
    }

    private static bool AnyUndecided(List<GestureRecognizer> recognizers)
    {
        foreach (var r in recognizers)
            if (r.IsUndecided) return true;
        return false;
    }

    private bool BlockedByAnother()
    {
        var all = Gestures.Recognizers;
        for (var i = 0; i < all.Count; i++)
            if (all[i] != this && all[i].IsActive && !RunsWith(all[i])) return true;
        return false;
    }

    private List<Touch> Mine(List<Touch> touches)
    {
        _mine.Clear();
        foreach (var t in touches)
            if (_tracked.Contains(t)) _mine.Add(t);
        return _mine;
    }

    private bool IsUndecided => State == GestureRecognizerState.Possible && _tracked.Count > 0;

    private void Fail()
    {
        if (State == GestureRecognizerState.Failed) return;
        Apply(GestureRecognizerState.Failed);
        if (_tracked.Count == 0) ToPossible();
    }

    private void Apply(GestureRecognizerState next)
    {
        State = next;
        StateChanged();
        if (next != GestureRecognizerState.Possible) StateUpdated?.Invoke(this);
    }

    private void ToPossible()
    {
        State = GestureRecognizerState.Possible;
        StateChanged();
    }

    /// <summary>Drops every touch and goes back to possible without reporting anything.</summary>
    public void Reset()
    {
        _tracked.Clear();
        _ignored.Clear();
        _startLocations.Clear();
        _lastFocus = null;
        FocusDelta = Vector2.Zero;
        if (State != GestureRecognizerState.Possible) ToPossible();
    }

    internal void HandleBegan(List<Touch> began)
    {
        if (began.Count == 0) return;
        _tracked.AddRange(began);
        if (State == GestureRecognizerState.Failed) return;
        TouchesBegan(began);
    }

    internal void HandleMoved(List<Touch> moved)
    {
        if (moved.Count == 0) return;
        var mine = Mine(moved);
        if (mine.Count == 0 || State is GestureRecognizerState.Failed or GestureRecognizerState.EndPending) return;
        TouchesMoved(mine);
    }

    internal void HandleEnded(List<Touch> ended)
    {
        if (ended.Count == 0) return;
        var mine = Mine(ended);
        if (mine.Count == 0) return;
        if (State is not (GestureRecognizerState.Failed or GestureRecognizerState.EndPending)) TouchesEnded(mine);
        foreach (var t in mine)
        {
            _tracked.Remove(t);
            _ignored.Remove(t.Id);
        }
        if (_tracked.Count > 0) return;
        if (State == GestureRecognizerState.Failed) ToPossible();
        else if (State is GestureRecognizerState.Began or GestureRecognizerState.Executing) SetState(GestureRecognizerState.Ended);
    }

    internal void HandleFrame()
    {
        if (State != GestureRecognizerState.Failed) FrameUpdate();
    }

    /// <summary>A waiting end completes once every recognizer it waits for has failed or gone back to possible.</summary>
    internal void ResolvePendingEnd()
    {
        if (State != GestureRecognizerState.EndPending) return;
        if (AnyActive(_requireToFail))
        {
            Fail();
            if (_tracked.Count == 0) ToPossible();
            return;
        }
        if (AnyUndecided(_requireToFail)) return;
        Apply(GestureRecognizerState.Ended);
        ToPossible();
    }
}
