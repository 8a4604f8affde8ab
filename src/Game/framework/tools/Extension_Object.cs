using Engine;

/// <summary>Scene-object helpers that accept either a scene object or one of its components.</summary>
public static class Extension_Object
{
    public static bool IsGameObject(this object? obj) => obj is GameObject go && go != null;

    public static bool IsComponent(this object? obj) => obj is Component component && component != null;

    public static GameObject? ToGameObject(this object? obj) => obj switch
    {
        GameObject go when go != null => go,
        Component component when component != null => component.GameObject,
        _ => null,
    };

    public static Transform? ToTransform(this object? obj) => obj.ToGameObject()?.Transform;

    /// <summary>The object's component of type T, added when it has none.</summary>
    public static T? DoAddComponent<T>(this object? obj) where T : Component, new()
        => obj.ToGameObject()?.GetOrAddComponent<T>();

    public static Component? DoAddComponent(this object? obj, Type type)
    {
        var go = obj.ToGameObject();
        if (go == null) return null;
        return go.GetComponent(type) ?? go.AddComponent(type);
    }

    public static T? DoGetComponent<T>(this object? obj) where T : Component => obj.ToGameObject()?.GetComponent<T>();
}
