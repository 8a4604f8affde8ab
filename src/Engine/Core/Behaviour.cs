using System.Collections;

namespace Engine;

/// <summary>
/// The scripting base of components. Hooks, in the order the engine calls them:
/// <list type="number">
/// <item><see cref="Awake"/>: once, inside AddComponent, Instantiate or a scene load; for an object
/// that is inactive then, at its first activation.</item>
/// <item><see cref="OnEnable"/>: each time the behaviour becomes enabled and active in the hierarchy.</item>
/// <item><see cref="Start"/>: once, before the first <see cref="Update"/>; in the frame of creation when
/// that frame's updates have not run yet, else in the next frame.</item>
/// <item><see cref="Update"/>, then routines, then <see cref="LateUpdate"/> every frame while active and enabled;
/// <see cref="OnGUI"/> in the draw phase.</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed; <see cref="OnDestroy"/> once, at destruction
/// (only if <see cref="Awake"/> ran).</item>
/// </list>
/// An exception thrown by a hook is logged and does not stop the frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool RuntimeEnabled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var go = Owner;
            if (go == null || IsDestroyed || !go.ActiveInHierarchy || !Awoken) return;
            if (value) Lifecycle.Enable(this); else Lifecycle.Disable(this);
        }
    }

    internal void SetEnabledQuiet(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner != null && Owner.ActiveInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    /// <summary>Runs at every physics step: <see cref="Time.FixedDeltaTime"/> of game time each, zero or more per frame.</summary>
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnGUI() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }
    /// <summary>Another collider began to overlap a collider of this object, one of the two a trigger.</summary>
    public virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>Another collider stopped overlapping a collider of this object (or went away).</summary>
    public virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>Starts a routine on this behaviour; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (IsDestroyed || Owner == null || !Owner.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: {Name} is inactive or destroyed");
            r.Stop();
            return r;
        }
        Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && ReferenceEquals(routine.Host, this)) routine.Stop();
    }

    public void StopAllRoutines() => Routines.StopAll(this);
}
