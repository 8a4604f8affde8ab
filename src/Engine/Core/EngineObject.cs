namespace Engine;

/// <summary>
/// Base of everything that lives in a scene or is loaded as an asset. A destroyed object
/// compares equal to null, so "obj == null" and "if (obj)" also test that it is still alive.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    private int _instanceId = Interlocked.Increment(ref _nextId);

    public virtual string Name { get; set; } = "";

    /// <summary>True once the object was destroyed (it then reads as none).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>A unique number for this object for the whole run.</summary>
    public int GetInstanceID() => _instanceId;

    internal void RenewInstanceId() => _instanceId = Interlocked.Increment(ref _nextId);

    /// <summary>Destroys the object at the end of the current frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys the object at once, running its destruction hooks inside the call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.DestroyNow(obj);
    }

    /// <summary>Copies a scene object tree (or the tree a component sits on) with its components.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays);

    /// <summary>
    /// Copies a scene object tree without some of the objects below its root (and what is below them):
    /// for a tree whose parts are copied later, or never, by whoever needs them. References of the copy
    /// to left-out objects stay references to the originals.
    /// </summary>
    public static GameObject InstantiateWithout(GameObject original, IReadOnlySet<GameObject> leftOut, Transform? parent = null)
        => Cloner.Instantiate(original, parent, false, leftOut);

    /// <summary>Keeps a root object alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go == null) return;
        var root = go.Transform.Root.GameObject;
        root.MoveToScene(SceneRegistry.PersistentScene);
    }

    /// <summary>Called when the object is destroyed; assets release what they hold here.</summary>
    internal virtual void OnEngineDestroy() { }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed, bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;
    public override int GetHashCode() => _instanceId;
    public override string ToString() => $"{Name} ({GetType().Name})";
}
