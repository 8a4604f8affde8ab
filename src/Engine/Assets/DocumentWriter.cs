/*
 * Turns live GameObject trees into one JSON tree in two passes. The first gives every object that
 * is not destroyed a slash-joined path. The second writes objects, components and field values
 * depth first, turning a reference into one of those paths or into an asset path from the
 * callback. The path tables link the passes and are not cleared, so each document takes a new
 * writer, as ObjectDocument.Write does. A reference that cannot be expressed throws
 * DocumentException, which ends the whole write.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Writes object trees as documents. Only what differs from a freshly made object or component is
/// written, so a document shows what its author chose.
/// </summary>
internal sealed class DocumentWriter
{
    private readonly Func<EngineObject, string?>? _assetPathOf;
    private readonly Dictionary<GameObject, string> _pathOf = new();
    /// <summary>
    /// Holds the second and later objects to claim a path; the first claimant stays out. Shared
    /// paths are harmless until a reference points at an object in this set.
    /// </summary>
    private readonly HashSet<GameObject> _ambiguous = new();

    public DocumentWriter(Func<EngineObject, string?>? assetPathOf) => _assetPathOf = assetPathOf;

    public JsonObject Write(IReadOnlyList<GameObject> roots)
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        // All roots are walked before any is written, because a field may refer to an object later
        // in the tree or under another root.
        foreach (var r in roots) CollectPaths(r, "", taken);
        var list = new JsonArray();
        foreach (var r in roots) list.Add(WriteObject(r));
        return new JsonObject { ["objects"] = list };
    }

    private void CollectPaths(GameObject go, string parentPath, HashSet<string> taken)
    {
        var path = parentPath.Length == 0 ? go.Name : parentPath + "/" + go.Name;
        if (!taken.Add(path)) _ambiguous.Add(go);
        _pathOf[go] = path;
        foreach (var child in go.Transform.Children)
            if (!child.IsDestroyed) CollectPaths(child.GameObject, path, taken);
    }

    private JsonObject WriteObject(GameObject go)
    {
        var path = _pathOf[go];
        var o = new JsonObject { ["name"] = go.Name };
        if (!go.ActiveSelf) o["active"] = false;
        if (go.Layer != 0) o["layer"] = go.Layer;
        if (go.Tag != "Untagged") o["tag"] = go.Tag;
        var t = go.Transform;
        if (t.LocalPosition != Vector3.Zero) o["position"] = Floats(t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
        if (t.LocalRotation != Quaternion.Identity)
        {
            // Rounded so that reading and writing again gives the same text.
            var e = t.LocalEulerAngles;
            o["rotation"] = Floats(MathF.Round(e.X, 3), MathF.Round(e.Y, 3), MathF.Round(e.Z, 3));
        }
        if (t.LocalScale != Vector3.One) o["scale"] = Floats(t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);

        var comps = new JsonArray();
        // The transform is left out because its values already stand on the object as position,
        // rotation and scale.
        foreach (var c in go.Components)
            if (c is not Transform && !c.IsDestroyed) comps.Add(WriteComponent(c, path));
        if (comps.Count > 0) o["components"] = comps;

        var children = new JsonArray();
        foreach (var child in go.Transform.Children)
            if (!child.IsDestroyed) children.Add(WriteObject(child.GameObject));
        if (children.Count > 0) o["children"] = children;
        return o;
    }

    private JsonObject WriteComponent(Component c, string path)
    {
        var type = c.GetType();
        var o = new JsonObject { ["type"] = DocumentTypes.NameOf(type) };
        if (c is Behaviour { Enabled: false }) o["enabled"] = false;
        // The yardstick is a bare instance on no object, so the component type needs a public
        // parameterless constructor, and defaults set by initializers or that constructor count as
        // unchanged.
        var fields = WriteFields(c, Activator.CreateInstance(type)!, path, type.Name);
        if (fields.Count > 0) o["fields"] = fields;
        return o;
    }

    private JsonObject WriteFields(object value, object fresh, string path, string what)
    {
        var o = new JsonObject();
        foreach (var f in DocumentTypes.FieldsOf(value.GetType()))
        {
            if (!IsSavable(f.Type)) continue;
            var v = f.Info.GetValue(value);
            if (SameValue(v, f.Info.GetValue(fresh))) continue;
            // A null that replaces a non-null default is written as an explicit JSON null; leaving
            // the field out would mean the default.
            o[f.Name] = WriteValue(v, f.Type, path, $"{what}.{f.Name}");
        }
        return o;
    }

    private JsonNode? WriteValue(object? v, Type declared, string path, string what)
    {
        switch (v)
        {
            case null: return null;
            case string s: return s;
            case bool b: return b;
            case Enum e: return e.ToString();
            case float f: return f;
            case double d: return d;
            case decimal m: return m;
            case int or long or short or byte or sbyte or uint or ulong or ushort:
                // Decimal holds the full range of all these types exactly, ulong included, so one
                // conversion serves them all.
                return JsonValue.Create(Convert.ToDecimal(v, CultureInfo.InvariantCulture));
            case Vector2 v2: return Floats(v2.X, v2.Y);
            case Vector3 v3: return Floats(v3.X, v3.Y, v3.Z);
            case Vector4 v4: return Floats(v4.X, v4.Y, v4.Z, v4.W);
            case Quaternion q: return Floats(q.X, q.Y, q.Z, q.W);
            case Color c:
            {
                var (r, g, bl, a) = c.ToBytes();
                // Two hex digits per channel, alpha last: bytes 255, 128, 0, 255 give "#FF8000FF".
                return $"#{r:X2}{g:X2}{bl:X2}{a:X2}";
            }
            case Rect rect: return new JsonObject { ["x"] = rect.X, ["y"] = rect.Y, ["width"] = rect.Width, ["height"] = rect.Height };
            case EngineObject eo: return WriteReference(eo, declared, path, what);
        }
        var element = DocumentTypes.ElementTypeOf(v.GetType());
        if (element != null)
        {
            var arr = new JsonArray();
            int i = 0;
            // The element type becomes the declared type of each item, which decides how component
            // references inside the list are counted.
            foreach (var item in (IEnumerable)v) arr.Add(WriteValue(item, element, path, $"{what}[{i++}]"));
            return arr;
        }
        // Nested data is also compared with a fresh instance of its runtime type, so one that
        // holds only defaults becomes an empty object.
        return WriteFields(v, DocumentTypes.CreateDataObject(v.GetType()), path, what);
    }

    private JsonNode? WriteReference(EngineObject eo, Type declared, string path, string what)
    {
        if (eo.IsDestroyed) return null;
        var go = eo switch { GameObject g => g, Component c => c.Owner, _ => null };
        // Objects in the document win over the asset callback, which is asked only about what the
        // first pass did not record.
        if (go != null && _pathOf.TryGetValue(go, out var target))
        {
            if (_ambiguous.Contains(go)) throw new DocumentException($"object '{path}', {what}: the object '{target}' it refers to shares its path with a sibling; rename one");
            var r = new JsonObject { ["ref"] = target };
            if (eo is Component comp && comp is not Transform)
            {
                // The index counts the owner's components that fit the field's declared type, not
                // the component's own type. With two that fit, a reference to the second gets
                // index 1; the first gets no index.
                var sameKind = go.Components.Where(declared.IsInstanceOfType).ToList();
                int index = sameKind.IndexOf(comp);
                if (index > 0) r["index"] = index;
            }
            return r;
        }
        var assetPath = _assetPathOf?.Invoke(eo);
        if (string.IsNullOrEmpty(assetPath))
            throw new DocumentException($"object '{path}', {what}: '{eo.Name}' is neither in the document nor a known asset");
        return new JsonObject { ["asset"] = assetPath };
    }

    private static JsonArray Floats(params float[] values)
    {
        var arr = new JsonArray();
        foreach (var f in values) arr.Add(f);
        return arr;
    }

    /// <summary>
    /// Judges the declared type, not the value: nullables count as their underlying type and lists
    /// as their element type, at any depth. WriteFields skips a field that fails here without an
    /// error.
    /// </summary>
    internal static bool IsSavable(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return t != typeof(char) && t != typeof(IntPtr) && t != typeof(UIntPtr);
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Rect)) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        var element = DocumentTypes.ElementTypeOf(t);
        if (element != null) return IsSavable(element);
        return DocumentTypes.IsDataObject(t);
    }

    private static bool SameValue(object? a, object? b)
    {
        // Null and an empty list differ, so an empty list over a null default is written as [].
        if (a is null || b is null) return a is null && b is null;
        // Engine objects compare by identity, since they are saved as references and not by
        // content.
        if (a is EngineObject || b is EngineObject) return ReferenceEquals(a, b);
        if (a is string || a.GetType().IsPrimitive || a.GetType().IsEnum || a is decimal) return a.Equals(b);
        if (a is IList la && b is IList lb)
        {
            if (la.Count != lb.Count) return false;
            for (int i = 0; i < la.Count; i++)
                if (!SameValue(la[i], lb[i])) return false;
            return true;
        }
        if (a.GetType() != b.GetType()) return false;
        if (DocumentTypes.IsDataObject(a.GetType()))
        {
            // Fields that cannot be saved are ignored, or a difference in them would write an
            // object with nothing to show for it.
            foreach (var f in DocumentTypes.FieldsOf(a.GetType()))
                if (IsSavable(f.Type) && !SameValue(f.Info.GetValue(a), f.Info.GetValue(b))) return false;
            return true;
        }
        return a.Equals(b);
    }
}
