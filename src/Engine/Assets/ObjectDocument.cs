using System.Text.Json;

namespace Engine;

/// <summary>
/// A scene or template document: a JSON list of object trees (names, active flags, layers, tags,
/// transforms, components with their field values). See content/templates/README.md for the format.
/// <para>
/// A template is built outside any scene and never wakes up; copies made from it with
/// <see cref="EngineObject.Instantiate{T}"/> do. A scene document is built straight into its scene,
/// with each component's Awake inside the load (objects saved inactive get it at their first activation).
/// </para>
/// Broken documents log an error naming the file and the object path, and give null.
/// </summary>
public sealed class ObjectDocument
{
    private readonly JsonElement _objects;

    private ObjectDocument(string fileName, JsonElement objects)
    {
        FileName = fileName;
        _objects = objects;
    }

    /// <summary>The name errors use (usually the content path).</summary>
    public string FileName { get; }

    /// <summary>Number of root objects.</summary>
    public int RootCount => _objects.GetArrayLength();

    /// <summary>Checks the document's outline; null (with an error) when it is not a document.</summary>
    public static ObjectDocument? Parse(string json, string fileNameForErrors)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{fileNameForErrors}: not an object document (expected {{\"objects\": [...]}})");
                return null;
            }
            foreach (var p in root.EnumerateObject())
                if (p.Name != "objects")
                {
                    Log.Error($"{fileNameForErrors}: unknown property '{p.Name}'");
                    return null;
                }
            return new ObjectDocument(fileNameForErrors, objects.Clone());
        }
        catch (JsonException e)
        {
            Log.Error($"{fileNameForErrors}: not valid JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a template document (one root object) into a template that is in no scene.</summary>
    public static GameObject? Load(string json, string fileNameForErrors, IAssetResolver? resolver = null)
        => Parse(json, fileNameForErrors)?.BuildTemplate(resolver);

    /// <summary>The single root as a template outside any scene; its components stay asleep.</summary>
    public GameObject? BuildTemplate(IAssetResolver? resolver = null)
    {
        if (RootCount != 1)
        {
            Log.Error($"{FileName}: a template holds exactly one root object, this one holds {RootCount}");
            return null;
        }
        return Build(null, null, false, resolver)?[0];
    }

    /// <summary>Builds every root into the scene and wakes the active ones up, as a scene load does.</summary>
    public GameObject[]? LoadInto(Scene scene, IAssetResolver? resolver = null)
        => Build(scene, null, true, resolver)?.ToArray();

    /// <summary>Builds the single root live, under the parent or as a root of the active scene.</summary>
    public GameObject? Instantiate(Transform? parent = null, IAssetResolver? resolver = null)
    {
        if (RootCount != 1)
        {
            Log.Error($"{FileName}: a template holds exactly one root object, this one holds {RootCount}");
            return null;
        }
        return Build(parent == null ? SceneRegistry.ActiveScene : null, parent, true, resolver)?[0];
    }

    private List<GameObject>? Build(Scene? scene, Transform? parent, bool live, IAssetResolver? resolver)
    {
        try { return new DocumentReader(FileName, resolver).Build(_objects, scene, parent, live); }
        catch (DocumentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Builds every root as a template, as a load would, and throws the result away: the first
    /// fault a load would meet (a field the component lacks, a value of the wrong kind, a
    /// reference to an object the document does not hold), or null when the document builds.
    /// </summary>
    public string? FindBuildFault(IAssetResolver? resolver = null)
    {
        try
        {
            foreach (var root in new DocumentReader(FileName, resolver).Build(_objects, null, null, false))
                Lifecycle.DestroyGameObject(root);
            return null;
        }
        catch (DocumentException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The component types the document names that no loaded assembly defines (or that are
    /// ambiguous), each with the name of the object that holds it; empty when every one is known.
    /// </summary>
    public IReadOnlyList<(string Object, string Type)> UnknownComponentTypes()
    {
        var unknown = new List<(string, string)>();
        Walk(_objects, "", unknown);
        return unknown;

        static void Walk(JsonElement objects, string parent, List<(string, string)> unknown)
        {
            if (objects.ValueKind != JsonValueKind.Array) return;
            foreach (var o in objects.EnumerateArray())
            {
                if (o.ValueKind != JsonValueKind.Object) continue;
                var name = o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "?";
                var path = parent.Length == 0 ? name : parent + "/" + name;
                if (o.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
                    foreach (var c in comps.EnumerateArray())
                        if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
                            && DocumentTypes.FindComponentType(t.GetString()!, out _) == null)
                            unknown.Add((path, t.GetString()!));
                if (o.TryGetProperty("children", out var children)) Walk(children, path, unknown);
            }
        }
    }

    /// <summary>Every asset path the document names, in document order, each once.</summary>
    public IReadOnlyList<string> AssetReferences
    {
        get
        {
            var found = new List<string>();
            Walk(_objects, found);
            return found;

            static void Walk(JsonElement e, List<string> found)
            {
                if (e.ValueKind == JsonValueKind.Object)
                {
                    if (e.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String)
                    {
                        var path = a.GetString()!;
                        if (!found.Contains(path)) found.Add(path);
                    }
                    foreach (var p in e.EnumerateObject()) Walk(p.Value, found);
                }
                else if (e.ValueKind == JsonValueKind.Array)
                    foreach (var item in e.EnumerateArray()) Walk(item, found);
            }
        }
    }

    /// <summary>
    /// Writes one tree as a document. Fields that refer to objects outside the tree are written as
    /// asset paths given by <paramref name="assetPathOf"/>; null (with an error) when one has none.
    /// </summary>
    public static string? Write(GameObject root, Func<EngineObject, string?>? assetPathOf = null)
        => Write(new[] { root }, assetPathOf);

    /// <summary>Writes several root trees (a scene) as one document.</summary>
    public static string? Write(IReadOnlyList<GameObject> roots, Func<EngineObject, string?>? assetPathOf = null)
    {
        try { return DocumentFormatter.Format(new DocumentWriter(assetPathOf).Write(roots)); }
        catch (DocumentException e)
        {
            Log.Error($"cannot write document: {e.Message}");
            return null;
        }
    }
}
