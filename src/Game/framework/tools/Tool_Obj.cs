using Engine;

public static class Tool_Obj
{
    /// <summary>Changes the object's own flag only when the wish differs from whether it is shown in the hierarchy.</summary>
    public static void SetActive(GameObject? obj, bool isActive)
    {
        if (obj == null || obj.ActiveInHierarchy == isActive) return;
        obj.SetActive(isActive);
    }

    public static void DoSetLayer(GameObject? obj, int layer, bool isRecursive)
    {
        if (obj == null) return;
        Set(obj.Transform);

        void Set(Transform t)
        {
            t.GameObject.Layer = layer;
            if (!isRecursive) return;
            foreach (var child in t) Set(child);
        }
    }

    public static void DoSetLayer_Int(GameObject? obj, int layer, bool isRecursive) => obj.DoSetLayer(layer, isRecursive);
}
