using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A bundle: one zip archive holding an index ("index.json") and the files of its assets.
/// Assets are made on first load and kept until the bundle is unloaded; unloading with the loaded
/// objects destroys them, unloading without leaves them alive for whoever holds them.
/// </summary>
public sealed class AssetBundle
{
    private static List<AssetBundle> Loaded => EngineContext.Current.Bundles;

    private readonly ZipArchive _zip;
    private readonly Dictionary<string, BundleEntry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject> _objects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _pages = new(StringComparer.Ordinal);
    // Pages of the built-in resources, kept to spare a file lookup per sprite; never destroyed here.
    private readonly Dictionary<string, Texture2D> _builtInPages = new(StringComparer.Ordinal);

    /// <summary>Unloads every bundle of the current context (its end).</summary>
    internal static void UnloadEverything()
    {
        foreach (var b in Loaded.ToArray()) b.Unload(true);
    }

    private AssetBundle(string name, string filePath, ZipArchive zip, BundleIndex index)
    {
        Name = name;
        FilePath = filePath;
        _zip = zip;
        foreach (var e in index.Assets) _entries.TryAdd(e.Path, e);
    }

    public string Name { get; }
    public string FilePath { get; }
    public bool IsLoaded { get; private set; } = true;

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => Loaded.ToArray();

    /// <summary>Loads a bundle file at once; null (with an error) when it is missing, broken or already loaded.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"bundle file cannot be read: {path} ({e.Message})");
            return null;
        }
        return LoadFromMemory(bytes, path);
    }

    /// <summary>
    /// Why the file at the path is not a bundle that can be loaded (missing, unreadable, not a
    /// bundle, no index), or null when it is one; nothing is loaded or logged.
    /// </summary>
    public static string? Check(string path)
    {
        try
        {
            using var zip = ZipFile.OpenRead(path);
            var entry = zip.GetEntry(BundleIndex.EntryName);
            if (entry == null) return $"it holds no {BundleIndex.EntryName}";
            using var s = entry.Open();
            var index = JsonSerializer.Deserialize<BundleIndex>(s, BundleIndex.ReadJson);
            return index == null || string.IsNullOrEmpty(index.Name) ? "its index is empty" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException or JsonException)
        {
            return e.Message;
        }
    }

    /// <summary>Starts loading a bundle file; it completes at the end of a frame, or when its result is read.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => new(path);

    internal static AssetBundle? LoadFromMemory(byte[] bytes, string pathForErrors)
    {
        ZipArchive zip;
        BundleIndex? index;
        try
        {
            zip = new ZipArchive(new MemoryStream(bytes, false), ZipArchiveMode.Read);
            var entry = zip.GetEntry(BundleIndex.EntryName);
            if (entry == null)
            {
                Log.Error($"not a bundle (no {BundleIndex.EntryName}): {pathForErrors}");
                zip.Dispose();
                return null;
            }
            using (var s = entry.Open()) index = JsonSerializer.Deserialize<BundleIndex>(s, BundleIndex.ReadJson);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException)
        {
            Log.Error($"not a bundle: {pathForErrors} ({e.Message})");
            return null;
        }
        if (index == null || string.IsNullOrEmpty(index.Name))
        {
            Log.Error($"not a bundle (empty index): {pathForErrors}");
            zip.Dispose();
            return null;
        }
        if (Loaded.Any(b => b.Name == index.Name))
        {
            Log.Error($"bundle '{index.Name}' is already loaded: {pathForErrors}");
            zip.Dispose();
            return null;
        }
        var bundle = new AssetBundle(index.Name, pathForErrors, zip, index);
        Loaded.Add(bundle);
        return bundle;
    }

    public bool Contains(string assetPath) => IsLoaded && _entries.ContainsKey(assetPath);

    public string[] GetAllAssetNames() => _entries.Values.Where(e => e.Kind != AssetKind.Scene).Select(e => e.Path).ToArray();

    public string[] GetAllScenePaths() => _entries.Values.Where(e => e.Kind == AssetKind.Scene).Select(e => e.Path).ToArray();

    public T? LoadAsset<T>(string assetPath) where T : EngineObject => LoadAsset(assetPath, typeof(T)) as T;

    /// <summary>The asset at the path as the kind asked (a sprite's picture when a texture is asked); null when the bundle has none.</summary>
    public EngineObject? LoadAsset(string assetPath, Type type)
    {
        if (!IsLoaded || !_entries.TryGetValue(assetPath, out var entry) || entry.Kind == AssetKind.Scene) return null;
        if (!_objects.TryGetValue(assetPath, out var obj) || obj.IsDestroyed || obj is Sprite { Texture.IsDestroyed: true })
        {
            var made = Make(entry);
            if (made == null) return null;
            obj = made;
            // A built-in page is the built-in resources' to keep: unloading this bundle leaves it alone.
            if (!(entry.Kind == AssetKind.Texture && entry.Resource != null)) _objects[assetPath] = obj;
        }
        if (type.IsInstanceOfType(obj)) return obj;
        if (obj is Sprite sprite && type.IsInstanceOfType(sprite.Texture)) return sprite.Texture;
        return null;
    }

    public AssetBundleRequest LoadAssetAsync(string assetPath, Type type) => new(this, assetPath, type);

    /// <summary>Every asset of the kind (scenes excluded).</summary>
    public EngineObject[] LoadAllAssets(Type type)
        => _entries.Values.Where(e => e.Kind != AssetKind.Scene)
            .Select(e => LoadAsset(e.Path, type)).OfType<EngineObject>().Distinct().ToArray();

    /// <summary>The scene document of the scene name (the last part of its path), or null.</summary>
    public ObjectDocument? GetSceneDocument(string sceneName)
    {
        if (!IsLoaded) return null;
        foreach (var e in _entries.Values)
            if (e.Kind == AssetKind.Scene && SceneNameOf(e.Path) == sceneName)
            {
                var text = ReadText(e.File);
                return text == null ? null : ObjectDocument.Parse(text, $"{Name}:{e.Path}");
            }
        return null;
    }

    /// <summary>The document of a scene in any loaded bundle, or null.</summary>
    public static ObjectDocument? FindSceneDocument(string sceneName)
    {
        foreach (var b in Loaded)
        {
            var doc = b.GetSceneDocument(sceneName);
            if (doc != null) return doc;
        }
        return null;
    }

    public static string SceneNameOf(string scenePath)
    {
        int slash = scenePath.LastIndexOf('/');
        return slash < 0 ? scenePath : scenePath[(slash + 1)..];
    }

    /// <summary>Forgets the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets made from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsLoaded) return;
        IsLoaded = false;
        Loaded.Remove(this);
        if (unloadAllLoadedObjects)
        {
            foreach (var o in _objects.Values) EngineObject.DestroyImmediate(o);
            foreach (var t in _pages.Values) EngineObject.DestroyImmediate(t);
        }
        _objects.Clear();
        _pages.Clear();
        _builtInPages.Clear();
        _zip.Dispose();
    }

    private EngineObject? Make(BundleEntry e)
    {
        string name = SceneNameOf(e.Path);
        switch (e.Kind)
        {
            case AssetKind.Texture:
                return Page(e);
            case AssetKind.Sprite:
            {
                var page = Page(e);
                return page == null || e.Sprite == null ? null : MakeSprite(page, e.Sprite, name);
            }
            case AssetKind.Template:
            {
                var text = ReadText(e.File);
                var go = text == null ? null : ObjectDocument.Load(text, $"{Name}:{e.Path}", AssetResolvers.Default);
                if (go != null) go.Name = name;
                return go;
            }
            case AssetKind.Font:
            {
                var bytes = ReadBytes(e.File);
                return bytes == null ? null : new Font(name, bytes, Path.GetExtension(e.File));
            }
            case AssetKind.Audio:
            {
                var bytes = ReadBytes(e.File);
                return bytes == null ? null : AudioClip.Decode(bytes, Path.GetExtension(e.File), name);
            }
            case AssetKind.Text:
            {
                var bytes = ReadBytes(e.File);
                return bytes == null ? null : new TextAsset(name, bytes);
            }
            case AssetKind.Material:
            {
                var text = ReadText(e.File);
                return text == null ? null : MaterialDocument.Parse(text, name, $"{Name}:{e.Path}");
            }
            case AssetKind.SkeletonClip:
            {
                var text = ReadText(e.File);
                return text == null ? null : Animation.SkeletonClipDocument.Parse(text, name, $"{Name}:{e.Path}");
            }
            case AssetKind.Manifest:
            {
                var text = ReadText(e.File);
                return text == null ? null : AssetBundleManifest.Parse(text, $"{Name}:{e.Path}");
            }
            default:
                return null;
        }
    }

    internal static Sprite MakeSprite(Texture2D page, SpriteInfo s, string fallbackName)
        => new(page,
            new Rect(s.Rect[0], s.Rect[1], s.Rect[2], s.Rect[3]),
            new System.Numerics.Vector2(s.Pivot[0], s.Pivot[1]),
            s.PixelsPerUnit,
            new System.Numerics.Vector4(s.Border[0], s.Border[1], s.Border[2], s.Border[3]),
            s.Name.Length > 0 ? s.Name : fallbackName);

    private Texture2D? Page(BundleEntry e)
    {
        if (e.Resource == null) return Page(e.File);
        if (_builtInPages.TryGetValue(e.Resource, out var known) && !known.IsDestroyed) return known;
        var builtIn = Resources.Load<Texture2D>(e.Resource);
        if (builtIn == null)
        {
            Log.Error($"bundle '{Name}' takes the picture of '{e.Path}' from the built-in resource '{e.Resource}', which is not there");
            return null;
        }
        _builtInPages[e.Resource] = builtIn;
        return builtIn;
    }

    private Texture2D? Page(string file)
    {
        if (_pages.TryGetValue(file, out var page) && !page.IsDestroyed) return page;
        var bytes = ReadBytes(file);
        if (bytes == null) return null;
        page = Texture2D.Decode(bytes, $"{Name}:{file}");
        if (page == null) return null;
        page.Name = Path.GetFileNameWithoutExtension(file);
        _pages[file] = page;
        return page;
    }

    private byte[]? ReadBytes(string file)
    {
        var entry = _zip.GetEntry(file);
        if (entry == null)
        {
            Log.Error($"bundle '{Name}' lacks its file '{file}'");
            return null;
        }
        using var s = entry.Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    private string? ReadText(string file)
    {
        var bytes = ReadBytes(file);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
    }
}
