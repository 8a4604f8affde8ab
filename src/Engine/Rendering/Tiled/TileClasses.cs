using System.Globalization;
using System.Reflection;
using System.Reflection.Metadata;

namespace Engine.Tiled;

/// <summary>
/// Turns a tile's class name and custom properties into a tile object: the class is found among the
/// registered ones, else among the loaded types derived from <see cref="TileBase"/> by (short or full) name;
/// each property sets the public field or property of the same name. A member of an asset kind (a
/// <see cref="Sprite"/>) takes the asset path as its value, found in the loaded bundles, then the built-in resources.
/// </summary>
public static class TileClasses
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Type> Registered = new(StringComparer.Ordinal);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Type?> Found = new(StringComparer.Ordinal);

    public static void Register<T>(string className) where T : TileBase, new() => Registered[className] = typeof(T);

    public static Type? Resolve(string className)
    {
        if (string.IsNullOrEmpty(className)) return null;
        if (Registered.TryGetValue(className, out var t)) return t;
        if (Found.TryGetValue(className, out t)) return t;
        var engine = typeof(TileBase).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Only an assembly built on the engine can hold a tile class.
            if (asm != engine && !References(asm, engine)) continue;
            foreach (var type in Named(asm, className))
                if (type != null && typeof(TileBase).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null
                    && (type.Name == className || type.FullName == className))
                {
                    t = type;
                    break;
                }
            if (t != null) break;
        }
        Found[className] = t;
        return t;
    }

    private static bool References(Assembly asm, Assembly engine)
    {
        if (asm.IsDynamic) return true;
        var name = engine.GetName().Name;
        foreach (var reference in asm.GetReferencedAssemblies())
            if (reference.Name == name) return true;
        return false;
    }

    // The assembly's types of that short or full name, in the order the assembly lists them: found in its
    // metadata and loaded one by one, since loading every type of the game to ask its name took
    // longer than the map it was asked for.
    private static unsafe IEnumerable<Type?> Named(Assembly asm, string className)
    {
        if (asm.IsDynamic || !asm.TryGetRawMetadata(out byte* blob, out int length))
        {
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            return types;
        }
        var md = new MetadataReader(blob, length);
        // A full name ends in the type's own name, after its namespace or the type it is nested in.
        var own = className[(className.AsSpan().LastIndexOfAny('.', '+') + 1)..];
        var names = new List<string>();
        foreach (var h in md.TypeDefinitions)
        {
            var td = md.GetTypeDefinition(h);
            bool isShort = md.StringComparer.Equals(td.Name, className);
            if (!isShort && !md.StringComparer.Equals(td.Name, own)) continue;
            var fullName = DocumentTypes.FullNameOf(md, h);
            if (isShort || fullName == className) names.Add(fullName);
        }
        return names.Select(n =>
        {
            try { return asm.GetType(n, throwOnError: false); }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException) { return null; }
        });
    }

    /// <summary>Sets the object's members from the properties; a property without a member, or with a value that does not convert, is logged and skipped.</summary>
    public static void Apply(object target, IEnumerable<TmxProperty> properties, string context)
    {
        var type = target.GetType();
        foreach (var p in properties)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            var field = type.GetField(p.Name, flags);
            var prop = field == null ? type.GetProperty(p.Name, flags) : null;
            var memberType = field?.FieldType ?? (prop is { CanWrite: true } ? prop.PropertyType : null);
            if (memberType == null)
            {
                Log.Warning($"{context}: {type.Name} has no member '{p.Name}'");
                continue;
            }
            if (!TryConvert(p.Value, memberType, out var value))
            {
                Log.Warning($"{context}: '{p.Value}' is not a value for {type.Name}.{p.Name} ({memberType.Name})");
                continue;
            }
            if (field != null) field.SetValue(target, value);
            else prop!.SetValue(target, value);
        }
    }

    internal static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        var ci = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, ci, out var i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, ci, out var f)) { value = f; return true; }
        if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, ci, out var d)) { value = d; return true; }
        if (type == typeof(bool))
        {
            if (bool.TryParse(text, out var b)) { value = b; return true; }
            if (text == "0" || text == "1") { value = text == "1"; return true; }
            return false;
        }
        if (type == typeof(Color) && Color.TryParseHex(ArgbToRgba(text), out var c)) { value = c; return true; }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            value = AssetResolvers.Default.Resolve(text, type);
            return value != null;
        }
        if (type.IsEnum)
        {
            if (int.TryParse(text, NumberStyles.Integer, ci, out var n)) { value = Enum.ToObject(type, n); return true; }
            if (Enum.TryParse(type, text, false, out var e)) { value = e; return true; }
        }
        return false;
    }

    // Tiled writes colours as #AARRGGBB.
    private static string ArgbToRgba(string s)
    {
        var t = s.StartsWith('#') ? s[1..] : s;
        return t.Length == 8 ? "#" + t[2..] + t[..2] : s;
    }
}
