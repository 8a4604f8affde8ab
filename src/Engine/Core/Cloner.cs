using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Marks a field that copies of an object do not take over (they keep the new instance's value).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Deep copies of scene object trees. Each component is created fresh and gets the field values of
/// the original; references to objects inside the copied tree point to their copies, lists and arrays
/// are copied, delegates and fields marked <see cref="NotCopiedAttribute"/> are not taken over, and
/// anything else (assets such as sprites and clips) is shared.
/// A copy is made often (every map item and every guest is one), so each component type gets a copying
/// method of its own the first time: value fields are copied straight, without the boxing a field read
/// by reflection costs, and only reference fields go through the remapping.
/// </summary>
internal static class Cloner
{
    private delegate void FieldCopier(Component from, Component to, Dictionary<EngineObject, EngineObject> map);

    // A fact of the types, shared by every run; filled from any thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Copier> CopierCache = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, IReadOnlySet<GameObject>? leftOut = null) where T : EngineObject
    {
        if (original is null || original.IsDestroyed) throw new ArgumentException("cannot copy a destroyed object", nameof(original));
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be copied", nameof(original)),
        };

        var map = new Dictionary<EngineObject, EngineObject>(CountTree(source, leftOut), ReferenceEqualityComparer.Instance);
        var scene = parent?.GameObject.Scene ?? SceneRegistry.ActiveScene;
        var copy = CopyTree(source, scene, map, leftOut);
        if (parent != null) copy.Transform.SetParentQuiet(parent);
        if (parent != null && worldPositionStays)
        {
            copy.Transform.Position = source.Transform.Position;
            copy.Transform.Rotation = source.Transform.Rotation;
        }

        foreach (var (from, to) in map)
            if (from is Component fc && fc is not Transform) CopyFields(fc, (Component)to, map);

        if (copy.ActiveInHierarchy) Lifecycle.OnHierarchyActiveChanged(copy, true);

        return original is GameObject ? (T)(EngineObject)copy : (T)map[original];
    }

    // The objects and components of the tree, so that the map of copies is made once at its size.
    private static int CountTree(GameObject src, IReadOnlySet<GameObject>? leftOut)
    {
        int n = 1 + src.Components.Count;
        foreach (var child in src.Transform.Children)
            if (leftOut == null || !leftOut.Contains(child.GameObject)) n += CountTree(child.GameObject, leftOut);
        return n;
    }

    private static GameObject CopyTree(GameObject src, Scene? scene, Dictionary<EngineObject, EngineObject> map, IReadOnlySet<GameObject>? leftOut)
    {
        var go = new GameObject(src.Name, scene) { Tag = src.Tag, Layer = src.Layer };
        go.SetActiveQuiet(src.ActiveSelf);
        go.Transform.CopyLocalFrom(src.Transform);
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            go.AttachComponent(nc);
            map[c] = nc;
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.IsDestroyed || leftOut != null && leftOut.Contains(child.GameObject)) continue;
            var cc = CopyTree(child.GameObject, null, map, leftOut);
            cc.Transform.SetParentQuiet(go.Transform);
        }
        return go;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        if (from is Behaviour fb && to is Behaviour tb) tb.SetEnabledQuiet(fb.Enabled);
        CopierCache.GetOrAdd(from.GetType(), static type => new Copier(type)).Copy(from, to, map);
    }

    /// <summary>
    /// Copies the fields of one component type. The first copies go field by field through reflection;
    /// a type copied more often gets a copying method of its own. Making that method is compiled at
    /// once with full optimisation, which costs more than many copies by reflection: most types of a
    /// start-up are copied only a few times.
    /// </summary>
    internal sealed class Copier(Type type)
    {
        internal const int CopiesBeforeMethod = 16;

        private readonly FieldInfo[] _fields = FieldsOf(type);
        private FieldCopier? _method;
        private int _copies;

        internal bool HasMethod => _method != null;

        public void Copy(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
        {
            var method = Volatile.Read(ref _method);
            if (method == null && RuntimeFeature.IsDynamicCodeSupported && Interlocked.Increment(ref _copies) > CopiesBeforeMethod)
            {
                method = MakeCopier(type, _fields);
                Interlocked.CompareExchange(ref _method, method, null);
            }
            if (method != null)
            {
                method(from, to, map);
                return;
            }
            foreach (var f in _fields) f.SetValue(to, CopyValue(f.GetValue(from), map));
        }
    }

    /// <summary>Whether copies of the type are made by a copying method of its own yet.</summary>
    internal static bool CopiesByMethod(Type type) => CopierCache.TryGetValue(type, out var copier) && copier.HasMethod;

    private static FieldCopier MakeCopier(Type type, FieldInfo[] fields)
    {
        var method = new DynamicMethod("Copy" + type.Name, null, [typeof(Component), typeof(Component), typeof(Dictionary<EngineObject, EngineObject>)], typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var copyValue = typeof(Cloner).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, f);
            // Strings are shared as they stand; other references may be inner objects, lists or arrays.
            if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, copyValue);
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<FieldCopier>();
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string: return value;
            case Array { Length: 0 }: return value; // nothing in it to change
            case Array arr when arr.GetType().GetElementType()!.IsValueType: return arr.Clone();
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            case IDictionary dict when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry e in dict) copy[e.Key] = CopyValue(e.Value, map);
                return copy;
            }
            default: return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) { list.Add(f); continue; }
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NotCopiedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                list.Add(f);
            }
        return list.ToArray();
    }
}
