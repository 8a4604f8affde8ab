using System.Numerics;
using Engine;

/// <summary>
/// The object shapes of a canteen built in code, as the stage's prefabs lay them out: a device with
/// its product slots, head clock and state flags, and the built-in product. The stage tests and the
/// stage benchmarks build their canteens from them.
/// </summary>
public static class CanteenObjects
{
    /// <summary>The shape of the built-in product: a picture and a head anchor under "root".</summary>
    public static GameObject Product()
    {
        var product = new GameObject("Product");
        var root = Child(product.Transform, "root");
        Child(Child(root.Transform, "obj_root").Transform, "ProductObj").AddComponent<SpriteRenderer>();
        Child(root.Transform, "head_root");
        product.SetActive(false);
        return product;
    }

    /// <summary>A device object under the parent with its slots and a head clock; with operator points, a chef's and a guest's place beside it.</summary>
    public static GameObject Device(Transform parent, string name, int typeId, int slots, Vector3 position, bool operatorPoints = false)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        var baseRoot = Child(obj.Transform, "base_root");
        Child(obj.Transform, "head_root");
        var products = Child(baseRoot.Transform, "ProductRoot");
        for (var i = 0; i < slots; i++) Child(products.Transform, "slot" + i);
        var panel = Child(obj.Transform, "HeadPanel").AddComponent<Obj_DeviceHeadPanel>();
        var clock = Child(panel.Transform, "Clock");
        clock.AddComponent<SectorRenderer>();
        clock.AddComponent<FanProgressBarCtr>();
        clock.AddComponent<CookClockPanel>();
        panel.Awake();
        if (operatorPoints)
        {
            var op = Child(baseRoot.Transform, "op_position_root");
            Child(Child(op.Transform, "chef_root").Transform, "p0").Transform.LocalPosition = new Vector3(0, -1, 0);
            Child(Child(op.Transform, "guest_root").Transform, "p0").Transform.LocalPosition = new Vector3(1, 0, 0);
        }
        var info = obj.AddComponent<Obj_DeviceInfo>();
        info.DeviceTypeId = typeId;
        info.ProductRoot = products.Transform;
        info.NormalStateRoot = Child(baseRoot.Transform, "normal");
        info.DirtyStateRoot = Child(baseRoot.Transform, "dirty");
        info.DeviceFlagRoot = Child(obj.Transform, "flags");
        info.Device_Flag_Empty = Child(info.DeviceFlagRoot.Transform, "empty");
        info.Device_Flag_Dirty = Child(info.DeviceFlagRoot.Transform, "dirty");
        info.Device_Flag_Used = Child(info.DeviceFlagRoot.Transform, "used");
        info.Awake();
        return obj;
    }

    public static GameObject Child(Transform parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent, false);
        return child;
    }
}
