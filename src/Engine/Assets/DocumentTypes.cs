using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// What documents may say about types: which component type a name means, and which fields of a
/// component or data object carry its saved state.
/// </summary>
internal static class DocumentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, DocumentField[]> FieldCache = new();
    private static Dictionary<string, List<Type>>? _byShortName;
    private static Dictionary<string, Type>? _byFullName;
    private static readonly HashSet<Assembly> Scanned = new();
    private static int _assemblyCount = -1;

    /// <summary>A component type by its short name when that is unique among the loaded assemblies, else by its full name.</summary>
    public static Type? FindComponentType(string name, out string? ambiguity)
    {
        ambiguity = null;
        lock (Gate)
        {
            EnsureIndex();
            if (_byFullName!.TryGetValue(name, out var full)) return full;
            if (!_byShortName!.TryGetValue(name, out var list)) return null;
            if (list.Count == 1) return list[0];
            ambiguity = string.Join(", ", list.Select(t => t.FullName));
            return null;
        }
    }

    /// <summary>The name a writer uses: the short name when no other loaded component type shares it.</summary>
    public static string NameOf(Type type)
    {
        lock (Gate)
        {
            EnsureIndex();
            return _byShortName!.TryGetValue(type.Name, out var list) && list.Count == 1 && list[0] == type
                ? type.Name
                : type.FullName ?? type.Name;
        }
    }

    // Only assemblies built on the engine can hold component types, and each is scanned once, when it
    // has come in: scanning every loaded assembly's types again whenever one more loaded took longer
    // than building the first form.
    private static void EnsureIndex()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (_byShortName != null && assemblies.Length == _assemblyCount) return;
        _byShortName ??= new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        _byFullName ??= new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        {
            if (!Scanned.Add(asm) || asm.IsDynamic || !BuiltOnEngine(asm)) continue;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t == typeof(Transform)) continue;
                if (!_byShortName.TryGetValue(t.Name, out var list)) _byShortName[t.Name] = list = new List<Type>();
                if (!list.Contains(t)) list.Add(t);
                if (t.FullName != null) _byFullName[t.FullName] = t;
            }
        }
        _assemblyCount = assemblies.Length;
    }

    private static bool BuiltOnEngine(Assembly asm)
    {
        var engine = typeof(Component).Assembly;
        if (asm == engine) return true;
        var engineName = engine.GetName().Name;
        foreach (var reference in asm.GetReferencedAssemblies())
            if (reference.Name == engineName) return true;
        return false;
    }

    /// <summary>
    /// The saved fields of a type: instance fields, public and private, declared by its own classes
    /// (not by the engine's component bases), without delegates and fields marked as not copied.
    /// An auto-property's hidden field goes by the property's name.
    /// </summary>
    public static DocumentField[] FieldsOf(Type type)
    {
        lock (Gate)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<DocumentField>();
            var chain = new List<Type>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(ValueType); t = t.BaseType)
                chain.Add(t);
            chain.Reverse();
            foreach (var t in chain)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (f.IsDefined(typeof(NotCopiedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    var name = f.Name;
                    if (name.StartsWith('<'))
                    {
                        int end = name.IndexOf('>');
                        if (end <= 1) continue;
                        name = name[1..end];
                    }
                    if (list.Any(x => x.Name == name)) continue;
                    list.Add(new DocumentField(name, f));
                }
            cached = list.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }

    /// <summary>Plain data classes and structs saved field by field inside a component's value.</summary>
    public static bool IsDataObject(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return false;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsArray || t.IsInterface || t.IsAbstract || t.IsPointer || t.IsGenericTypeDefinition) return false;
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Rect)) return false;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return false;
        if (t.Namespace != null && t.Namespace.StartsWith("System", StringComparison.Ordinal)) return false;
        return t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }

    public static object CreateDataObject(Type t)
        => t.IsValueType ? Activator.CreateInstance(t)! : Activator.CreateInstance(t, nonPublic: true)!;

    /// <summary>The element type of an array or List&lt;T&gt;, else null.</summary>
    public static Type? ElementTypeOf(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }
}

internal sealed record DocumentField(string Name, FieldInfo Info)
{
    public Type Type => Info.FieldType;
}
