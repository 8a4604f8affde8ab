using System.Numerics;
using Engine;
using Engine.Tweens;

/// <summary>The transform wrapper of a world object: placing it at start and moving it.</summary>
public class Obj_Transform
{
    public static readonly Vector3 InvisiblePosition = new(10000, 10000, 10000);

    public readonly Obj mObj;

    // Read from the component: a wrapper made with a component not yet added to its object
    // finds the object's transform once it is.
    public Transform mTrans => mObj.Transform;

    public Obj_Transform(Obj obj) => mObj = obj;

    public void StartLogic()
    {
        var data = mObj.BaseData;
        if (data == null) return;
        // Parented first, because the position and rotation that follow are relative to the
        // parent.
        mTrans.SetParent(data.ParentRoot, true);
        mTrans.LocalPosition = data.Position;
        mTrans.LocalRotation = data.InitRotation;
        SetScale(data.Scale);
    }

    public void SetParent(Transform? parent, bool worldPositionStays) => mTrans.SetParent(parent, worldPositionStays);

    public void SetPosition(Vector3 position) => mTrans.LocalPosition = position;

    public void SetRotation(Quaternion rotation) => mTrans.LocalRotation = rotation;

    public void SetScale(float scale)
    {
        // Scales the model node when there is one, leaving the object's own transform unscaled.
        var model = mObj.ModelNode != null ? mObj.ModelNode.Transform : mTrans;
        model.LocalScale = new Vector3(scale, scale, scale);
    }

    public void SetVisible(bool visible)
    {
        var p = mObj.BaseData?.Position ?? Vector3.Zero;
        mTrans.LocalPosition = visible ? p + InvisiblePosition : p - InvisiblePosition;
    }

    public void SetActive(bool active) => mObj.GameObject.SetActive(active);

    public void LookAt(Vector3 direction, bool ignoreY)
    {
        if (ignoreY) direction.Y = 0;
        // Too short to give a direction, as when ignoreY flattens a vertical one; the rotation
        // stays as it is.
        if (direction.LengthSquared() < 1e-12f) return;
        var yaw = MathF.Atan2(direction.X, direction.Z);
        // Rounding can push the ratio just past 1, where Asin returns NaN, hence the clamp.
        // Direction (1, 0, 0) gives yaw 90 degrees and pitch 0; an upward one gives a negative
        // pitch.
        var pitch = -MathF.Asin(Math.Clamp(direction.Y / direction.Length(), -1, 1));
        mTrans.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    public Tween MoveTo(Vector3 position, float duration, float delay) => MoveAxis(_ => position, duration, delay);

    public Tween MoveX(float x, float duration, float delay) => MoveAxis(p => new Vector3(x, p.Y, p.Z), duration, delay);

    public Tween MoveY(float y, float duration, float delay) => MoveAxis(p => new Vector3(p.X, y, p.Z), duration, delay);

    public Tween MoveZ(float z, float duration, float delay) => MoveAxis(p => new Vector3(p.X, p.Y, z), duration, delay);

    // The move's progress runs 0..1; its start and end are taken where the object stands when it begins.
    private Tween MoveAxis(Func<Vector3, Vector3> target, float duration, float delay)
    {
        var t = mTrans;
        Vector3 from = default, to = default;
        // Reading the start value also captures both ends, so a delayed move starts from where the
        // object is by then. Each update writes the whole position, so MoveX and MoveY running
        // together would overwrite each other.
        return Tweening.To(() => { from = t.Position; to = target(from); return 0f; }, p => t.Position = Vector3.Lerp(from, to, p), 1f, duration)
            .SetEase(Ease.Linear).SetDelay(delay).SetTarget(t).SetOutliveTarget();
    }
}
