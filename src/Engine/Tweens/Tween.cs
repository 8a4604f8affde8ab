namespace Engine.Tweens;

public enum LoopType
{
    /// <summary>Each loop starts again from the beginning.</summary>
    Restart,
    /// <summary>Loops go forwards and backwards in turn.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous one ended.</summary>
    Incremental,
}

/// <summary>
/// An animation over time: a value tween (<see cref="Tweener"/>) or a <see cref="Sequence"/> of tweens.
/// A tween has a timeline of its delay followed by its loops; it plays in the tween phase of each
/// frame (after the late updates), starting in the frame after it was made or restarted, in scaled game
/// time unless told to ignore the time scale. Start values are read when the tween first leaves its
/// delay. A finished tween is killed unless auto-kill is off; a killed tween does nothing more.
/// A tween whose target is destroyed is killed, unless it is told to outlive its target: then it
/// plays on to its end, callbacks included. A tweener never touches a destroyed target (inside a
/// sequence neither), so it takes no start values from it and writes nothing to it.
/// Callbacks: start (each time it plays from the beginning), update, step complete (each loop),
/// complete, rewind (reaching the beginning backwards) and kill.
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of new tweeners unless they set their own.</summary>
    public static Ease DefaultEase { get => EngineContext.Current.Tweens.DefaultEase; set => EngineContext.Current.Tweens.DefaultEase = value; }

    // Double, with a small tolerance at boundaries, so that frame times summed up land on the ends.
    private double _position;
    private const double Tolerance = 1e-5;
    private bool _startupDone;
    private bool _startFired;
    private int _heldFrame;
    private Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill, _onRewind;

    internal Sequence? Parent;

    /// <summary>Goes back to its pool once killed (see <see cref="TransformTweens.TweenMoveRecycled"/>).</summary>
    internal bool Recycled;

    /// <summary>Lets go of what the tween held in its last use and waits in its pool to be taken again.</summary>
    internal virtual void GoBackToPool() { }

    protected Tween(Ease ease)
    {
        Ease = ease;
        _heldFrame = Time.FrameCount;
        Tweening.Register(this);
    }

    /// <summary>Makes a tween taken from a pool as a new one: nothing of its last life stays, and it plays from the next frame.</summary>
    private protected void Revive(Ease ease)
    {
        _position = 0;
        _startupDone = _startFired = false;
        _onStart = _onUpdate = _onStepComplete = _onComplete = _onKill = _onRewind = null;
        Parent = null;
        Target = Id = null;
        Duration = Delay = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = ease;
        AutoKill = true;
        IgnoreTimeScale = OutlivesTarget = false;
        IsActive = IsPlaying = true;
        IsBackwards = IsComplete = false;
        _heldFrame = Time.FrameCount;
        Tweening.Register(this);
    }

    /// <summary>The object the tween animates; operations by target find it through this.</summary>
    public object? Target { get; internal set; }
    public object? Id { get; internal set; }
    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }
    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay { get; internal set; }
    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; }
    public bool AutoKill { get; internal set; } = true;
    public bool IgnoreTimeScale { get; internal set; }
    /// <summary>Plays on to its end, callbacks included, after its target is destroyed.</summary>
    public bool OutlivesTarget { get; internal set; }

    public bool IsActive { get; private set; } = true;
    public bool IsPlaying { get; private set; } = true;
    public bool IsBackwards { get; private set; }
    public bool IsComplete { get; private set; }
    /// <summary>True once the tween left its delay for the first time (start values are taken).</summary>
    public bool HasStarted => _startupDone;
    /// <summary>Position on the timeline in seconds, delay included.</summary>
    public float Elapsed => (float)_position;
    internal double ElapsedPrecise => _position;
    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Loops * Duration;
    public bool IsInSequence => Parent != null;

    internal void AddOnStart(Action a) => _onStart += a;
    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnStepComplete(Action a) => _onStepComplete += a;
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnKill(Action a) => _onKill += a;
    internal void AddOnRewind(Action a) => _onRewind += a;

    /// <summary>Takes the start values; runs once, when the tween first leaves its delay.</summary>
    protected virtual void Startup() { }

    /// <summary>Shows the tween at a fraction (0..1) of one loop; <paramref name="loop"/> counts finished loops.</summary>
    protected abstract void Apply(float fraction, int loop, bool forward, bool callbacks);

    /// <summary>Called when a loop ends and the next begins moving forwards.</summary>
    protected virtual void OnLoopWrapped(int nextLoop) { }

    /// <summary>True while the tween must not read or write its target (a tweener whose target is destroyed).</summary>
    internal virtual bool LeavesTargetAlone => false;

    internal bool TargetDestroyed => Target is EngineObject { IsDestroyed: true };

    internal void EnsureStartup()
    {
        if (_startupDone) return;
        _startupDone = true;
        if (!LeavesTargetAlone) Startup();
    }

    internal void MarkStarted() => _startupDone = true;

    /// <summary>Moves the tween to a position on its timeline (delay included), running callbacks when asked.</summary>
    internal void GoTo(double position, bool callbacks)
    {
        if (!IsActive) return;
        double total = FullDuration;
        if (position >= total - Tolerance) position = total;
        position = Math.Clamp(position, 0, total);
        double old = _position;
        bool forward = position >= old;
        _position = position;

        if (!_startupDone)
        {
            if (!forward || (position <= Delay + Tolerance && position < total)) return;
            EnsureStartup();
        }
        if (forward && !_startFired && (position > Delay + Tolerance || position >= total))
        {
            _startFired = true;
            if (callbacks) _onStart?.Invoke();
            if (!IsActive) return;
        }

        var (oldLoop, _) = CycleAt(old);
        var (newLoop, newCycle) = CycleAt(position);
        if (forward)
        {
            for (int k = oldLoop; k < newLoop && IsActive; k++)
            {
                RenderCycle(k, Duration, true, callbacks);
                if (callbacks) _onStepComplete?.Invoke();
                OnLoopWrapped(k + 1);
            }
        }
        if (!IsActive) return;
        RenderCycle(newLoop, newCycle, forward, callbacks);
        if (callbacks) _onUpdate?.Invoke();
        if (!IsActive) return;

        if (position < total) IsComplete = false;
        if (forward && position >= total && !IsComplete)
        {
            IsComplete = true;
            if (Parent == null) IsPlaying = false;
            if (callbacks)
            {
                _onStepComplete?.Invoke();
                _onComplete?.Invoke();
            }
            if (Parent == null && AutoKill && IsComplete) Kill();
        }
        else if (!forward && position <= 0 && old > 0)
        {
            if (Parent == null) IsPlaying = false;
            if (callbacks) _onRewind?.Invoke();
        }
    }

    private (int Loop, float Cycle) CycleAt(double position)
    {
        double local = Math.Max(0, position - Delay);
        if (Duration <= 0) return (Loops > 0 ? Loops - 1 : 0, 0);
        if (Loops > 0 && local >= (double)Loops * Duration - Tolerance) return (Loops - 1, Duration);
        int loop = (int)Math.Floor((local + Tolerance) / Duration);
        double cycle = Math.Max(0, local - (double)loop * Duration);
        return (loop, (float)cycle);
    }

    private void RenderCycle(int loop, float cycle, bool forward, bool callbacks)
    {
        float fraction = Duration > 0 ? Math.Clamp(cycle / Duration, 0, 1) : 1;
        bool mirrored = LoopType == LoopType.Yoyo && loop % 2 == 1;
        if (mirrored) fraction = 1 - fraction;
        if (LeavesTargetAlone) return;
        Apply(fraction, loop, forward != mirrored, callbacks);
    }

    /// <summary>Per-frame advance by the tween runner.</summary>
    internal void Tick()
    {
        if (!IsActive || !IsPlaying || Parent != null || _heldFrame == Time.FrameCount) return;
        if (!OutlivesTarget && TargetDestroyed) { Kill(); return; }
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        GoTo(_position + (IsBackwards ? -dt : dt), true);
    }

    public void Play()
    {
        if (IsActive && Parent == null) IsPlaying = true;
    }

    public void Pause()
    {
        if (Parent == null) IsPlaying = false;
    }

    public void PlayForward()
    {
        if (!IsActive || Parent != null) return;
        IsBackwards = false;
        IsPlaying = true;
    }

    public void PlayBackwards()
    {
        if (!IsActive || Parent != null) return;
        IsBackwards = true;
        IsPlaying = true;
    }

    /// <summary>Back to the beginning and playing forwards, from the next frame.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive || Parent != null) return;
        Rewind(includeDelay);
        IsBackwards = false;
        IsPlaying = true;
        _heldFrame = Time.FrameCount;
    }

    /// <summary>Back to the beginning (start values shown), paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!IsActive || Parent != null) return;
        RewindCore();
        if (!includeDelay) _position = Delay;
        IsPlaying = false;
    }

    internal void RewindCore()
    {
        if (_position > 0) GoTo(0, false);
        _position = 0;
        _startFired = false;
        IsComplete = false;
    }

    /// <summary>Jumps to the end; endless tweens are left as they are.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (!IsActive || Parent != null || Loops < 0) return;
        GoTo(FullDuration, withCallbacks);
    }

    /// <summary>Moves to a position (seconds, delay included) and optionally plays from there.</summary>
    public void Goto(float position, bool andPlay = false)
    {
        if (!IsActive || Parent != null) return;
        GoTo(position, false);
        IsPlaying = andPlay;
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Parent == null && Loops >= 0 && !IsComplete) GoTo(FullDuration, true);
        if (!IsActive) return;
        IsActive = false;
        IsPlaying = false;
        Tweening.Unregister(this);
        _onKill?.Invoke();
        // Given back only after the tween pass, when none of its own code is still running.
        if (Recycled) Tweening.Release(this);
    }

    internal void DetachFromRunner() => Tweening.Unregister(this);

    /// <summary>A pooled tween of a recycled sequence going back with it: stopped without a word, as a sequence's tweens end with it.</summary>
    internal void GoBackFromSequence()
    {
        IsActive = false;
        IsPlaying = false;
        Parent = null;
        GoBackToPool();
    }
}
