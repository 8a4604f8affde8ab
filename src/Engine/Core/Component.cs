namespace Engine;

/// <summary>A part of a scene object. Every scene object has exactly one <see cref="Engine.Transform"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    // An object keeps its transform for life; kept here too, the frame's passes reach it from every
    // behaviour and renderer without going through the object first.
    private Transform? _transform;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => _transform ?? GameObject.Transform;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        _transform = go.Transform;
    }
    internal GameObject? Owner => _gameObject;

    public override string Name { get => _gameObject?.Name ?? ""; set { if (_gameObject != null) _gameObject.Name = value; } }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => GameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
}
