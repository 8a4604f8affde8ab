/*
 * Turns a document's JSON into game objects, with Build driving the work. CreateObject recurses
 * through the children and fills three shared collections: the roots, the objects by path, and the
 * component fields still to be read. ReadFields then works through those fields, and ReadValue
 * converts each value by the field's type, calling itself for lists and data objects and
 * ReadReference for links. A malformed document throws through Fail, while a missing asset is only
 * logged and left null. The collections are not cleared, so a reader serves one Build.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds scene objects from a document's object list in three passes: objects and components,
/// then field values (so references may point anywhere in the document), then, for objects that
/// go live, the activation hooks.
/// </summary>
internal sealed class DocumentReader
{
    /// <summary>
    /// The full set of properties an object may have. Anything else is an error, so a misspelt key
    /// fails the load instead of being ignored; a new property must be added here as well as read
    /// in CreateObject.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children" };
    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "enabled", "fields" };

    private readonly string _file;
    /// <summary>
    /// May be null; each asset reference is then logged as not found and read as null.
    /// </summary>
    private readonly IAssetResolver? _resolver;
    /// <summary>
    /// Keyed by names joined with '/', starting at the root, as in "Panel/Icon". References are
    /// looked up here.
    /// </summary>
    private readonly Dictionary<string, GameObject> _byPath = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds JsonElements, so the JsonDocument behind them must not be disposed before Build
    /// returns.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, string Path)> _pending = new();
    private readonly List<GameObject> _roots = new();

    public DocumentReader(string file, IAssetResolver? resolver)
    {
        _file = file;
        _resolver = resolver;
    }

    /// <summary>
    /// Builds every root of the list. With <paramref name="live"/> the roots go into <paramref name="scene"/>
    /// (or under <paramref name="parent"/>) and wake up; otherwise they stay outside any scene as templates.
    /// </summary>
    public List<GameObject> Build(JsonElement objects, Scene? scene, Transform? parent, bool live)
    {
        try
        {
            foreach (var el in objects.EnumerateArray())
            {
                // An object that goes under a parent is created without a scene and is attached on
                // the next line.
                var go = CreateObject(el, "", parent == null ? scene : null);
                if (parent != null) go.Transform.SetParentQuiet(parent);
            }
            // Runs only once the whole list is built, so a field of the first object can refer to
            // the last one.
            foreach (var (component, fields, path) in _pending) ReadFields(component, fields, path);
        }
        catch
        {
            // Destroys the roots made so far, then passes the same exception on, so the caller
            // gets no half-read list.
            foreach (var r in _roots) Lifecycle.DestroyGameObject(r);
            throw;
        }
        // Comes last so that the hooks run with fields and references already set. Roots that are
        // not active in the hierarchy are skipped.
        if (live)
            foreach (var r in _roots)
                if (r.ActiveInHierarchy) Lifecycle.OnHierarchyActiveChanged(r, true);
        return _roots;
    }

    /// <summary>
    /// Creates one object with its components and, by recursion, its children. An empty parentPath
    /// makes it a root. Properties missing from the JSON leave the new object's own defaults in
    /// place.
    /// </summary>
    private GameObject CreateObject(JsonElement el, string parentPath, Scene? scene)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail(parentPath, "an object must be a JSON object");
        // A missing name, or one that is not a string, is not an error: the object is called
        // "GameObject", and its path uses that name too.
        string name = el.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "GameObject";
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        foreach (var p in el.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) throw Fail(path, $"unknown property '{p.Name}'");

        var go = new GameObject(name, scene);
        // Registered before anything else is read, so that Build also destroys a root whose own
        // components or children fail.
        if (parentPath.Length == 0) _roots.Add(go);
        // The first object with a path keeps it. If "Panel" has two children named "Slot", a
        // reference to "Panel/Slot" means the first, and the second cannot be reached by path.
        _byPath.TryAdd(path, go);
        if (el.TryGetProperty("active", out var a)) go.SetActiveQuiet(ReadBool(a, path, "active"));
        if (el.TryGetProperty("layer", out var l))
        {
            // The null-forgiving cast holds because ReadValue throws on a JSON null for an int, as
            // it does on 1.5.
            int layer = (int)ReadValue(l, typeof(int), path, "layer")!;
            if (layer is < 0 or > 31) throw Fail(path, "layer must be 0..31");
            go.Layer = layer;
        }
        if (el.TryGetProperty("tag", out var t)) go.Tag = (string?)ReadValue(t, typeof(string), path, "tag") ?? "Untagged";
        if (el.TryGetProperty("position", out var pos)) go.Transform.LocalPosition = ReadVector3(pos, path, "position");
        if (el.TryGetProperty("rotation", out var rot)) go.Transform.LocalEulerAngles = ReadVector3(rot, path, "rotation");
        if (el.TryGetProperty("scale", out var sc)) go.Transform.LocalScale = ReadVector3(sc, path, "scale");

        if (el.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Fail(path, "'components' must be a list");
            foreach (var c in comps.EnumerateArray()) CreateComponent(go, c, path);
        }
        if (el.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(path, "'children' must be a list");
            foreach (var c in children.EnumerateArray())
            {
                // Children get no scene of their own; they are attached to their parent once their
                // whole subtree is built.
                var child = CreateObject(c, path, null);
                child.Transform.SetParentQuiet(go.Transform);
            }
        }
        return go;
    }

    private void CreateComponent(GameObject go, JsonElement el, string path)
    {
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw Fail(path, "a component needs a \"type\"");
        foreach (var p in el.EnumerateObject())
            if (!ComponentKeys.Contains(p.Name)) throw Fail(path, $"component {typeEl.GetString()}: unknown property '{p.Name}'");
        var typeName = typeEl.GetString()!;
        var type = DocumentTypes.FindComponentType(typeName, out var ambiguity);
        if (type == null)
            throw Fail(path, ambiguity != null
                ? $"component type '{typeName}' is ambiguous ({ambiguity}); use the full name"
                : $"unknown component type '{typeName}'");

        Component component;
        // Activator wraps an exception from the constructor, so the inner message tells the real
        // cause. Without an inner exception, as when there is no parameterless constructor, the
        // outer message is used.
        try { component = (Component)Activator.CreateInstance(type)!; }
        catch (Exception e) { throw Fail(path, $"component {typeName} cannot be created: {e.InnerException?.Message ?? e.Message}"); }
        go.AttachComponent(component);
        if (el.TryGetProperty("enabled", out var en))
        {
            bool enabled = ReadBool(en, path, typeName + ".enabled");
            // Only a Behaviour can be switched off. For other components "enabled": true is
            // accepted and changes nothing, while false is an error.
            if (component is Behaviour b) b.SetEnabledQuiet(enabled);
            else if (!enabled) throw Fail(path, $"component {typeName} cannot be disabled");
        }
        if (el.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw Fail(path, $"component {typeName}: 'fields' must be an object");
            // Fields wait for the second pass, because an object they refer to may not exist yet.
            _pending.Add((component, fields, path));
        }
    }

    /// <summary>
    /// Sets the fields the JSON names, matched by exact, case-sensitive name; the others keep what
    /// the constructor gave them. If a key is repeated, the last value stays.
    /// </summary>
    private void ReadFields(object target, JsonElement fields, string path)
    {
        var type = target.GetType();
        var known = DocumentTypes.FieldsOf(type);
        foreach (var p in fields.EnumerateObject())
        {
            var field = Array.Find(known, f => f.Name == p.Name)
                ?? throw Fail(path, $"{type.Name}: unknown field '{p.Name}'");
            field.Info.SetValue(target, ReadValue(p.Value, field.Type, path, $"{type.Name}.{p.Name}"));
        }
    }

    /// <summary>
    /// Converts one value to type t, testing specific types first and lists and data objects last.
    /// The what argument grows with the nesting, so an error can name "Shop.items[2].price".
    /// </summary>
    private object? ReadValue(JsonElement v, Type t, string path, string what)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!t.IsValueType || underlying != null) return null;
            throw Fail(path, $"{what}: null is not a {t.Name}");
        }
        if (underlying != null) t = underlying;

        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Expected(path, what, "a string");
        // Must come before the IsPrimitive test, since bool is primitive too and ReadNumber would
        // refuse true and false.
        if (t == typeof(bool)) return ReadBool(v, path, what);
        if (t.IsEnum)
        {
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), false, out var e) && IsNamedValue(t, e!))
                return e;
            throw Fail(path, $"{what}: '{v}' is not a name of {t.Name} ({string.Join(", ", Enum.GetNames(t))})");
        }
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(v, t, path, what);
        if (t == typeof(Vector2)) { var f = ReadFloats(v, 2, path, what); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) return ReadVector3(v, path, what);
        if (t == typeof(Vector4)) { var f = ReadFloats(v, 4, path, what); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion)) { var f = ReadFloats(v, 4, path, what); return new Quaternion(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Color))
            return v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString(), out var c) ? c : throw Expected(path, what, "a colour \"#RRGGBBAA\"");
        if (t == typeof(Rect)) return ReadRect(v, path, what);
        if (typeof(EngineObject).IsAssignableFrom(t)) return ReadReference(v, t, path, what);

        var element = DocumentTypes.ElementTypeOf(t);
        if (element != null)
        {
            if (v.ValueKind != JsonValueKind.Array) throw Expected(path, what, "a list");
            var items = new List<object?>();
            int i = 0;
            foreach (var item in v.EnumerateArray()) items.Add(ReadValue(item, element, path, $"{what}[{i++}]"));
            if (t.IsArray)
            {
                // Arrays need their length up front, which is why the items are gathered in a list
                // first. Other list types are created empty and filled through IList.
                var arr = Array.CreateInstance(element, items.Count);
                for (int k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
                return arr;
            }
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (DocumentTypes.IsDataObject(t))
        {
            if (v.ValueKind != JsonValueKind.Object) throw Expected(path, what, $"an object of {t.Name}'s fields");
            var data = DocumentTypes.CreateDataObject(t);
            foreach (var p in v.EnumerateObject())
            {
                var field = Array.Find(DocumentTypes.FieldsOf(t), f => f.Name == p.Name)
                    ?? throw Fail(path, $"{what}: unknown field '{p.Name}' of {t.Name}");
                field.Info.SetValue(data, ReadValue(p.Value, field.Type, path, $"{what}.{p.Name}"));
            }
            return data;
        }
        throw Fail(path, $"{what}: fields of type {t.Name} cannot be saved in a document");
    }

    /// <summary>
    /// Enum.TryParse also accepts digits, so "99" would parse for any int-based enum; this refuses
    /// values without a name. Flags enums are let through, because a combination such as "A, B"
    /// often has no name of its own.
    /// </summary>
    private static bool IsNamedValue(Type enumType, object value)
        => Enum.IsDefined(enumType, value) || enumType.IsDefined(typeof(FlagsAttribute), false);

    /// <summary>
    /// Resolves a link to an object of this document ("ref") or to an asset ("asset"); if both are
    /// given, "ref" wins. A broken "ref" throws, while an asset that is missing or of the wrong
    /// type is logged and gives null, so the rest still loads.
    /// </summary>
    private object? ReadReference(JsonElement v, Type t, string path, string what)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected(path, what, "{\"ref\": \"object/path\"} or {\"asset\": \"asset/path\"}");
        if (v.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String)
        {
            var target = r.GetString()!;
            if (!_byPath.TryGetValue(target, out var go)) throw Fail(path, $"{what}: no object '{target}' in this document");
            // Also true for base types of GameObject, so a field typed EngineObject receives the
            // object itself.
            if (t.IsAssignableFrom(typeof(GameObject))) return go;
            if (t == typeof(Transform)) return go.Transform;
            if (!typeof(Component).IsAssignableFrom(t)) throw Fail(path, $"{what}: a {t.Name} cannot refer to an object of the document");
            // Counts from zero among the components that fit t, derived types included: with two
            // matches, index 1 is the second and 2 is an error. Without "index" the first is
            // taken.
            int index = v.TryGetProperty("index", out var ix) ? (int)ReadNumber(ix, typeof(int), path, what + ".index") : 0;
            var found = go.Components.Where(c => t.IsInstanceOfType(c)).ToList();
            if (index < 0 || index >= found.Count) throw Fail(path, $"{what}: object '{target}' has no {t.Name}" + (index > 0 ? $" number {index}" : ""));
            return found[index];
        }
        if (v.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String)
        {
            var assetPath = a.GetString()!;
            var asset = _resolver?.Resolve(assetPath, t);
            if (asset == null || !t.IsInstanceOfType(asset))
            {
                Log.Error($"{_file}: object '{path}', {what}: asset '{assetPath}' ({t.Name}) not found");
                return null;
            }
            return asset;
        }
        throw Expected(path, what, "{\"ref\": \"object/path\"} or {\"asset\": \"asset/path\"}");
    }

    private bool ReadBool(JsonElement v, string path, string what) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected(path, what, "true or false"),
    };

    private object ReadNumber(JsonElement v, Type t, string path, string what)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(path, what, "a number");
        // Each arm boxes exactly the type asked for, which the casts in the callers rely on:
        // unboxing an int as a float would throw. Null means the number does not fit, such as 300
        // for a byte.
        object? result = Type.GetTypeCode(t) switch
        {
            TypeCode.Single => v.TryGetSingle(out var f) ? f : null,
            TypeCode.Double => v.TryGetDouble(out var d) ? d : null,
            TypeCode.Decimal => v.TryGetDecimal(out var m) ? m : null,
            TypeCode.Int32 => v.TryGetInt32(out var i) ? i : null,
            TypeCode.Int64 => v.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => v.TryGetInt16(out var s) ? s : null,
            TypeCode.Byte => v.TryGetByte(out var b) ? b : null,
            TypeCode.SByte => v.TryGetSByte(out var sb) ? sb : null,
            TypeCode.UInt32 => v.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt64 => v.TryGetUInt64(out var ul) ? ul : null,
            TypeCode.UInt16 => v.TryGetUInt16(out var us) ? us : null,
            _ => throw Fail(path, $"{what}: fields of type {t.Name} cannot be saved in a document"),
        };
        return result ?? throw Fail(path, $"{what}: {v} does not fit a {t.Name}");
    }

    private float[] ReadFloats(JsonElement v, int count, string path, string what)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw Expected(path, what, $"a list of {count} numbers");
        var result = new float[count];
        int i = 0;
        foreach (var item in v.EnumerateArray()) result[i++] = (float)ReadNumber(item, typeof(float), path, what);
        return result;
    }

    private Vector3 ReadVector3(JsonElement v, string path, string what)
    {
        var f = ReadFloats(v, 3, path, what);
        return new Vector3(f[0], f[1], f[2]);
    }

    private Rect ReadRect(JsonElement v, string path, string what)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected(path, what, "{\"x\", \"y\", \"width\", \"height\"}");
        // A missing key counts as 0, so {"width": 10} gives a Rect at 0, 0 with height 0.
        float Get(string key) => v.TryGetProperty(key, out var e) ? (float)ReadNumber(e, typeof(float), path, $"{what}.{key}") : 0f;
        foreach (var p in v.EnumerateObject())
            if (p.Name is not ("x" or "y" or "width" or "height")) throw Fail(path, $"{what}: unknown property '{p.Name}' of a Rect");
        return new Rect(Get("x"), Get("y"), Get("width"), Get("height"));
    }

    private DocumentException Expected(string path, string what, string expected) => Fail(path, $"{what}: expected {expected}");

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write throw inside
    /// expressions such as ?? and switch arms. The path is empty when a root entry is not an object
    /// and so has no name yet.
    /// </summary>
    private DocumentException Fail(string path, string message)
        => new(path.Length == 0 ? $"{_file}: {message}" : $"{_file}: object '{path}': {message}");
}
