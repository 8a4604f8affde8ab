using System.Numerics;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Engine;

/// <summary>
/// What documents may say about types: which component type a name means, and which fields of a
/// component or data object carry its saved state.
/// </summary>
internal static class DocumentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, DocumentField[]> FieldCache = new();
    private static Dictionary<string, List<Named>>? _byShortName;
    private static Dictionary<string, Named>? _byFullName;
    private static readonly HashSet<Assembly> Scanned = new();
    private static int _assemblyCount = -1;
    // Of each assembly read, by its name: the full names of its component types, abstract ones too.
    private static readonly Dictionary<string, HashSet<string>?> ComponentsByAssembly = new(StringComparer.Ordinal);

    // A component type known by its name, loaded when a document first names it.
    private sealed class Named(Assembly assembly, string fullName)
    {
        public readonly string FullName = fullName;
        private Type? _type;
        private bool _loaded;

        public Type? Type
        {
            get
            {
                if (_loaded) return _type;
                _loaded = true;
                try { _type = assembly.GetType(FullName, throwOnError: false); }
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException) { }
                return _type;
            }
        }
    }

    /// <summary>A component type by its short name when that is unique among the loaded assemblies, else by its full name.</summary>
    public static Type? FindComponentType(string name, out string? ambiguity)
    {
        ambiguity = null;
        lock (Gate)
        {
            EnsureIndex();
            if (_byFullName!.TryGetValue(name, out var full)) return full.Type;
            if (!_byShortName!.TryGetValue(name, out var list)) return null;
            if (list.Count == 1) return list[0].Type;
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
            return _byShortName!.TryGetValue(type.Name, out var list) && list.Count == 1 && list[0].Type == type
                ? type.Name
                : type.FullName ?? type.Name;
        }
    }

    // Only assemblies built on the engine can hold component types, and each is scanned once, when it
    // has come in: scanning every loaded assembly's types again whenever one more loaded took longer
    // than building the first form. An assembly's component types are found in its metadata, by
    // their names and bases: loading each of its types to ask took longer than building the first
    // form too.
    private static void EnsureIndex()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (_byShortName != null && assemblies.Length == _assemblyCount) return;
        _byShortName ??= new Dictionary<string, List<Named>>(StringComparer.Ordinal);
        _byFullName ??= new Dictionary<string, Named>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        {
            if (!Scanned.Add(asm) || asm.IsDynamic || !BuiltOnEngine(asm)) continue;
            foreach (var (fullName, name) in IndexedComponents(asm))
            {
                var named = new Named(asm, fullName);
                if (!_byShortName.TryGetValue(name, out var list)) _byShortName[name] = list = new List<Named>();
                if (!list.Any(n => n.FullName == fullName)) list.Add(named);
                _byFullName[fullName] = named;
            }
        }
        _assemblyCount = assemblies.Length;
    }

    // The component types a document may name: not abstract, not generic, not the transform.
    internal static List<(string FullName, string Name)> IndexedComponents(Assembly asm)
    {
        lock (Gate)
        {
            var read = ReadComponents(asm);
            if (read == null) return ScannedComponents(asm).ToList();
            // A plain loop: queries over these value pairs are compiled at run time, on the way to the first form.
            var named = new List<(string FullName, string Name)>(read.Count);
            var transform = typeof(Transform).FullName;
            foreach (var c in read)
                if (!c.Abstract && !c.Generic && c.FullName != transform) named.Add((c.FullName, c.Name));
            return named;
        }
    }

    // An assembly whose metadata cannot be read is asked type by type.
    internal static IEnumerable<(string FullName, string Name)> ScannedComponents(Assembly asm)
    {
        Type?[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
            if (t == typeof(Transform) || t.FullName == null) continue;
            yield return (t.FullName, t.Name);
        }
    }

    private readonly record struct ComponentName(string FullName, string Name, bool Abstract, bool Generic);

    // Every type of the assembly whose bases lead to the engine's component, from its metadata: the
    // bases in other assemblies are looked up in theirs, read the same way. Names are made only of
    // the types found; the answers for the others are kept by their row in the metadata.
    private static unsafe List<ComponentName>? ReadComponents(Assembly asm)
    {
        if (!asm.TryGetRawMetadata(out byte* blob, out int length)) return null;
        var md = new MetadataReader(blob, length);
        var components = new HashSet<string>(StringComparer.Ordinal);
        ComponentsByAssembly[asm.GetName().Name ?? ""] = components;
        bool isEngine = asm == typeof(Component).Assembly;
        // 0: not asked yet, 1: asked (a base that leads back to itself is none), 2: no, 3: yes.
        var defs = new byte[MetadataReaderExtensions.GetTableRowCount(md, TableIndex.TypeDef) + 1];
        var refs = new byte[MetadataReaderExtensions.GetTableRowCount(md, TableIndex.TypeRef) + 1];
        var assemblies = new HashSet<string>?[MetadataReaderExtensions.GetTableRowCount(md, TableIndex.AssemblyRef) + 1];
        var assembliesRead = new bool[assemblies.Length];

        bool IsComponent(TypeDefinitionHandle h)
        {
            int row = MetadataTokens.GetRowNumber(h);
            if (defs[row] != 0) return defs[row] == 3;
            defs[row] = 1;
            var td = md.GetTypeDefinition(h);
            bool answer = isEngine && md.StringComparer.Equals(td.Name, nameof(Component)) && md.StringComparer.Equals(td.Namespace, "Engine")
                          || BaseIsComponent(td.BaseType);
            defs[row] = answer ? (byte)3 : (byte)2;
            return answer;
        }

        bool ReferenceIsComponent(TypeReferenceHandle h)
        {
            int row = MetadataTokens.GetRowNumber(h);
            if (refs[row] != 0) return refs[row] == 3;
            refs[row] = 1;
            var (scope, fullName) = ReferenceOf(md, h);
            bool answer = false;
            if (!scope.IsNil)
            {
                int a = MetadataTokens.GetRowNumber(scope);
                if (!assembliesRead[a])
                {
                    assembliesRead[a] = true;
                    assemblies[a] = ComponentsIn(md.GetString(md.GetAssemblyReference(scope).Name));
                }
                answer = assemblies[a]?.Contains(fullName()) == true;
            }
            refs[row] = answer ? (byte)3 : (byte)2;
            return answer;
        }

        bool BaseIsComponent(EntityHandle b)
        {
            if (b.IsNil) return false;
            switch (b.Kind)
            {
                case HandleKind.TypeDefinition:
                    return IsComponent((TypeDefinitionHandle)b);
                case HandleKind.TypeReference:
                    return ReferenceIsComponent((TypeReferenceHandle)b);
                case HandleKind.TypeSpecification:
                {
                    // A generic base: the type it is made of decides.
                    var reader = md.GetBlobReader(md.GetTypeSpecification((TypeSpecificationHandle)b).Signature);
                    if (reader.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance) return false;
                    reader.ReadSignatureTypeCode();
                    return BaseIsComponent(reader.ReadTypeHandle());
                }
                default: return false;
            }
        }

        var found = new List<ComponentName>();
        foreach (var h in md.TypeDefinitions)
        {
            if (!IsComponent(h)) continue;
            var td = md.GetTypeDefinition(h);
            var fullName = FullNameOf(md, h);
            components.Add(fullName);
            found.Add(new ComponentName(fullName, md.GetString(td.Name), (td.Attributes & TypeAttributes.Abstract) != 0, td.GetGenericParameters().Count > 0));
        }
        return found;
    }

    // The full names of the component types of the named assembly (reading it first); null for one
    // not built on the engine, which holds none.
    private static HashSet<string>? ComponentsIn(string assemblyName)
    {
        if (ComponentsByAssembly.TryGetValue(assemblyName, out var known)) return known;
        Assembly? asm = null;
        foreach (var loaded in AppDomain.CurrentDomain.GetAssemblies())
            if (!loaded.IsDynamic && loaded.GetName().Name == assemblyName) { asm = loaded; break; }
        if (asm == null)
        {
            try { asm = Assembly.Load(assemblyName); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
        if (asm == null || !BuiltOnEngine(asm)) return ComponentsByAssembly[assemblyName] = null;
        if (ReadComponents(asm) == null)
            ComponentsByAssembly[assemblyName] = ScannedComponents(asm).Select(c => c.FullName).ToHashSet(StringComparer.Ordinal);
        return ComponentsByAssembly[assemblyName];
    }

    // A type's full name as reflection writes it: its namespace, and any type it is nested in before a '+'.
    internal static string FullNameOf(MetadataReader md, TypeDefinitionHandle h)
    {
        var td = md.GetTypeDefinition(h);
        var name = md.GetString(td.Name);
        var outer = td.GetDeclaringType();
        if (!outer.IsNil) return FullNameOf(md, outer) + "+" + name;
        var ns = md.GetString(td.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    // The assembly a reference points into (nil for a scope of another kind) and the full name it names there, made when asked.
    private static (AssemblyReferenceHandle Scope, Func<string> FullName) ReferenceOf(MetadataReader md, TypeReferenceHandle h)
    {
        var tr = md.GetTypeReference(h);
        var scope = tr.ResolutionScope;
        if (!scope.IsNil && scope.Kind == HandleKind.TypeReference)
        {
            var (asm, outer) = ReferenceOf(md, (TypeReferenceHandle)scope);
            return (asm, () => outer() + "+" + md.GetString(tr.Name));
        }
        string Full()
        {
            var name = md.GetString(tr.Name);
            var ns = md.GetString(tr.Namespace);
            return ns.Length == 0 ? name : ns + "." + name;
        }
        return (!scope.IsNil && scope.Kind == HandleKind.AssemblyReference ? (AssemblyReferenceHandle)scope : default, Full);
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
