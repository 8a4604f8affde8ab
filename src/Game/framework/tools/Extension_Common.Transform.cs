/*
 * Sets layers and resets transforms for whatever ToGameObject or ToTransform can resolve, which is
 * a scene object or one of its components; for anything else the calls do nothing.
 */
using System.Numerics;
using Engine;

public static partial class Extension_Common
{
    public static void DoSetLayer(this object? obj, Define_Layer.Layer layer, bool isRecursive)
        => obj.DoSetLayer((int)layer, isRecursive);

    public static void DoSetLayer(this object? obj, int layer, bool isRecursive)
    {
        var go = obj.ToGameObject();
        if (go == null) return;
        SetLayer(go.Transform, layer, isRecursive);
    }

    /// <summary>
    /// The world reset leaves the scale as it is; only the local reset also sets it to one.
    /// </summary>
    public static void DoResetTransform(this object? obj, bool isLocal)
    {
        var transform = obj.ToTransform();
        if (transform == null) return;
        if (isLocal)
        {
            transform.LocalPosition = Vector3.Zero;
            transform.LocalRotation = Quaternion.Identity;
            transform.LocalScale = Vector3.One;
        }
        else
        {
            transform.Position = Vector3.Zero;
            transform.Rotation = Quaternion.Identity;
        }
    }

    /// <summary>
    /// The object gets its layer before its children do; without isRecursive the children keep
    /// theirs.
    /// </summary>
    private static void SetLayer(Transform transform, int layer, bool isRecursive)
    {
        transform.GameObject.Layer = layer;
        if (!isRecursive) return;
        for (var i = 0; i < transform.ChildCount; i++) SetLayer(transform.GetChild(i), layer, true);
    }
}
