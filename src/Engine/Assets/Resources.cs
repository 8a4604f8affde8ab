namespace Engine;

/// <summary>
/// The built-in resources: files below <see cref="AppPaths.ResourcesPath"/>, loaded by their path
/// without extension ("MapItem", "Tables/StageMain", "Atlas/food"). Each file is loaded once and
/// kept until unloaded. An atlas is a picture with a sprite sheet beside it ("food.png" and
/// "food.sprites.json"); its sprites are also reachable one by one as "Atlas/food/carrot".
/// </summary>
public static class Resources
{
    /// <summary>The loaded files of one engine context.</summary>
    internal sealed class State
    {
        public readonly Dictionary<(string File, Type Kind), EngineObject> Cache = new();
        public readonly Dictionary<string, Sprite[]> Sheets = new(StringComparer.Ordinal);
    }

    private static Dictionary<(string File, Type Kind), EngineObject> Cache => EngineContext.Current.Resources.Cache;
    private static Dictionary<string, Sprite[]> Sheets => EngineContext.Current.Resources.Sheets;

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The resource at the path as the kind asked, or null when there is none.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var root = AppPaths.ResourcesPath;
        foreach (var ext in AssetKinds.ExtensionsFor(type))
        {
            var file = Path.Combine(root, path + ext);
            if (!File.Exists(file)) continue;
            var kind = KindFor(type, ext);
            if (Cache.TryGetValue((file, kind), out var cached) && !cached.IsDestroyed) return cached;
            byte[] bytes;
            try { bytes = File.ReadAllBytes(file); }
            catch (IOException e) { Log.Error($"built-in resource cannot be read: {path} ({e.Message})"); return null; }
            var made = AssetKinds.Decode(bytes, ext, Path.GetFileName(path), kind, "Resources/" + path + ext, AssetResolvers.Default);
            if (made == null) return null;
            Cache[(file, kind)] = made;
            return type.IsInstanceOfType(made) ? made : null;
        }
        if (type.IsAssignableFrom(typeof(Sprite)))
        {
            int slash = path.LastIndexOf('/');
            if (slash > 0)
            {
                var name = path[(slash + 1)..];
                return LoadSheet(path[..slash])?.FirstOrDefault(s => s.Name == name);
            }
        }
        return null;
    }

    /// <summary>Every sprite of the atlas at the path, or, for a folder, every asset of the kind in it; empty when there is none.</summary>
    public static T[] LoadAll<T>(string path) where T : EngineObject
    {
        if (typeof(T).IsAssignableFrom(typeof(Sprite)))
        {
            var sheet = LoadSheet(path);
            if (sheet != null) return sheet.Cast<T>().ToArray();
        }
        var dir = Path.Combine(AppPaths.ResourcesPath, path);
        if (!Directory.Exists(dir)) return Array.Empty<T>();
        return Directory.EnumerateFiles(dir)
            .Where(f => !f.EndsWith(SpriteSheet.Extension, StringComparison.Ordinal))
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Distinct()
            .OrderBy(n => n, StringComparer.Ordinal)
            .Select(n => Load<T>(path.Length == 0 ? n : path + "/" + n))
            .OfType<T>()
            .ToArray();
    }

    /// <summary>Forgets a loaded resource and destroys it; the next load reads the file again.</summary>
    public static void UnloadAsset(EngineObject asset)
    {
        foreach (var key in Cache.Where(kv => ReferenceEquals(kv.Value, asset)).Select(kv => kv.Key).ToList()) Cache.Remove(key);
        EngineObject.DestroyImmediate(asset);
    }

    private static Type KindFor(Type asked, string ext)
    {
        if (asked != typeof(EngineObject)) return asked;
        if (ext == ".json") return typeof(GameObject);
        if (AssetKinds.Pictures.Contains(ext)) return typeof(Texture2D);
        if (AssetKinds.Fonts.Contains(ext)) return typeof(Font);
        if (AssetKinds.Sounds.Contains(ext)) return typeof(AudioClip);
        if (AssetKinds.Materials.Contains(ext)) return typeof(Material);
        return typeof(TextAsset);
    }

    private static Sprite[]? LoadSheet(string path)
    {
        var sheetFile = Path.Combine(AppPaths.ResourcesPath, path + SpriteSheet.Extension);
        if (Sheets.TryGetValue(sheetFile, out var known) && known.All(s => !s.IsDestroyed)) return known;
        if (!File.Exists(sheetFile)) return null;
        var sheet = SpriteSheet.Parse(File.ReadAllText(sheetFile), "Resources/" + path + SpriteSheet.Extension);
        if (sheet == null) return null;
        var dir = Path.GetDirectoryName(path)?.Replace('\\', '/') ?? "";
        var texPath = dir.Length == 0 ? Path.GetFileNameWithoutExtension(sheet.Texture) : dir + "/" + Path.GetFileNameWithoutExtension(sheet.Texture);
        var page = Load<Texture2D>(texPath);
        if (page == null) return null;
        var sprites = sheet.Sprites.Select(s => AssetBundle.MakeSprite(page, s, s.Name)).ToArray();
        Sheets[sheetFile] = sprites;
        return sprites;
    }
}
