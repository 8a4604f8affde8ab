namespace Engine;

/// <summary>
/// A scene object: a name, an active flag, a layer, a transform and components.
/// New objects start active, as roots of the active scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> Components = new();

    /// <summary>The components as they were when the walk began (see <see cref="ListSnapshot{T}"/>).</summary>
    internal ListSnapshot<Component> ComponentSnapshot() => new(Components);
    private bool _activeSelf = true;
    private int _layer;

    public GameObject(string name = "GameObject") : this(name, SceneRegistry.ActiveScene) { }

    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        Components.Add(Transform);
        Scene = scene;
        scene?.AddRoot(this);
    }

    public Transform Transform { get; }

    /// <summary>The scene this object (or its root) belongs to.</summary>
    public Scene? Scene { get; internal set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            _layer = value;
            // Drawing keeps the layer of each renderer's object.
            foreach (var c in Components)
                if (c is Renderer r) r.MarkDrawStale();
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Its own flag first: most objects are roots, and their answer needs nothing but this object.
            if (!_activeSelf || IsDestroyed) return false;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy;
        _activeSelf = value;
        if (parentActive) Lifecycle.OnHierarchyActiveChanged(this, value);
    }

    internal void SetActiveQuiet(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("a scene object has exactly one transform", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        Lifecycle.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Adds a component made beforehand with its constructor and never added to an object: for a caller
    /// that wants many components of a kind to lie side by side in memory, made together ahead of the
    /// objects that take them. It gets its id now, as a component made here would.
    /// </summary>
    public T AddComponent<T>(T made) where T : Component
    {
        ArgumentNullException.ThrowIfNull(made);
        if (made is Transform) throw new ArgumentException("a scene object has exactly one transform", nameof(made));
        if (made.Owner != null || made.IsDestroyed) throw new ArgumentException("the component belongs to an object already", nameof(made));
        made.RenewInstanceId();
        AttachComponent(made);
        Lifecycle.OnComponentAdded(made);
        return made;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        Components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Depth first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return GetComponentInChildrenCore<T>(includeInactive);
    }

    private T? GetComponentInChildrenCore<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildrenCore<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    /// <summary>The same components in the same order, into a list the caller keeps (cleared first).</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        if (includeInactive || ActiveInHierarchy) Collect(this, results, includeInactive);

        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var child in go.Transform.Children)
                if (includeInactive || child.GameObject._activeSelf) Collect(child.GameObject, list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name, or by a path "root/child/grandchild".</summary>
    public static GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var parts = nameOrPath.Split('/');
        foreach (var scene in SceneRegistry.AllScenes)
            foreach (var root in scene.GetRootGameObjects())
            {
                if (parts.Length > 1)
                {
                    if (root.Name != parts[0] || !root.ActiveInHierarchy) continue;
                    var t = root.Transform.Find(string.Join('/', parts, 1, parts.Length - 1));
                    if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
                else
                {
                    var hit = FindByName(root, nameOrPath);
                    if (hit != null) return hit;
                }
            }
        return null;

        static GameObject? FindByName(GameObject go, string name)
        {
            if (!go._activeSelf) return null;
            if (go.Name == name) return go;
            foreach (var child in go.Transform.Children)
            {
                var hit = FindByName(child.GameObject, name);
                if (hit != null) return hit;
            }
            return null;
        }
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent != null) throw new InvalidOperationException("only root objects move between scenes");
        if (Scene == scene) return;
        Scene?.RemoveRoot(this);
        scene.AddRoot(this);
        SetSceneRecursive(scene);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }
}
