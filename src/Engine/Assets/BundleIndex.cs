using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>The kinds of asset a bundle or the built-in resources hold.</summary>
public enum AssetKind
{
    /// <summary>A picture file, loaded as a texture.</summary>
    Texture,
    /// <summary>A region of a picture (an atlas entry), loaded as a sprite.</summary>
    Sprite,
    /// <summary>A template document, loaded as a scene object template.</summary>
    Template,
    /// <summary>A scene document, loaded by the scene loader by its scene name.</summary>
    Scene,
    Font,
    Audio,
    /// <summary>Text or bytes, loaded as a <see cref="TextAsset"/>.</summary>
    Text,
    /// <summary>The bundle manifest.</summary>
    Manifest,
    /// <summary>A material file, loaded as a <see cref="Engine.Material"/>.</summary>
    Material,
    /// <summary>A skeleton clip file, loaded as a <see cref="Engine.Animation.SkeletonClip"/>.</summary>
    SkeletonClip,
}

/// <summary>One entry of a bundle's index: an asset path and where its data lies in the archive.</summary>
public sealed class BundleEntry
{
    [JsonPropertyName("path")] public string Path { get; set; } = "";
    [JsonPropertyName("kind")] public AssetKind Kind { get; set; }
    /// <summary>The archive entry with the data (for sprites: the atlas page's picture); empty when <see cref="Resource"/> holds it.</summary>
    [JsonPropertyName("file")] public string File { get; set; } = "";
    /// <summary>
    /// For a picture or sprite whose page is also a built-in resource (an atlas page): that resource's
    /// path. The page is then the built-in one, shared with the built-in resources' callers, and the
    /// archive carries no copy of it.
    /// </summary>
    [JsonPropertyName("resource")] public string? Resource { get; set; }
    [JsonPropertyName("sprite")] public SpriteInfo? Sprite { get; set; }
}

/// <summary>Where a sprite lies on its picture and how it is drawn.</summary>
public sealed class SpriteInfo
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    /// <summary>x, y (from the top), width, height in pixels.</summary>
    [JsonPropertyName("rect")] public float[] Rect { get; set; } = new float[4];
    [JsonPropertyName("pivot")] public float[] Pivot { get; set; } = { 0.5f, 0.5f };
    [JsonPropertyName("pixelsPerUnit")] public float PixelsPerUnit { get; set; } = 100f;
    /// <summary>Slicing borders: left, bottom, right, top.</summary>
    [JsonPropertyName("border")] public float[] Border { get; set; } = new float[4];
}

/// <summary>The table of contents of a bundle archive, stored in it as "index.json".</summary>
public sealed class BundleIndex
{
    public const string EntryName = "index.json";

    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("assets")] public List<BundleEntry> Assets { get; set; } = new();

    // The contract of the bundle files is generated at compile time: working it out by reflection on the
    // first bundle opened was the longest single step before the first form.
    private static JsonSerializerOptions Options(System.Text.Encodings.Web.JavaScriptEncoder? encoder) => new()
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(BundleJsonContext.Default, new DefaultJsonTypeInfoResolver()),
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = encoder,
    };

    /// <summary>The options the bundle files are read with. Reading escapes nothing, so they carry no
    /// encoder: making one sorts through the Unicode tables, milliseconds of the first bundle opened.</summary>
    internal static readonly JsonSerializerOptions ReadJson = Options(null);

    private static JsonSerializerOptions? s_json;

    /// <summary>The options the bundle files are written with (and may be read with): names in other scripts stay readable.</summary>
    internal static JsonSerializerOptions Json
        => LazyInitializer.EnsureInitialized(ref s_json, () => Options(System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping));
}

[JsonSerializable(typeof(BundleIndex))]
[JsonSerializable(typeof(SpriteSheet))]
[JsonSerializable(typeof(Dictionary<string, string[]>))]
internal sealed partial class BundleJsonContext : JsonSerializerContext;

/// <summary>A list of sprites cut from one picture (an atlas page), stored next to it as "name.sprites.json".</summary>
public sealed class SpriteSheet
{
    public const string Extension = ".sprites.json";

    [JsonPropertyName("texture")] public string Texture { get; set; } = "";
    [JsonPropertyName("sprites")] public List<SpriteInfo> Sprites { get; set; } = new();

    public static SpriteSheet? Parse(string json, string nameForErrors)
    {
        try { return JsonSerializer.Deserialize<SpriteSheet>(json, BundleIndex.ReadJson); }
        catch (JsonException e) { Log.Error($"{nameForErrors}: not a sprite sheet: {e.Message}"); return null; }
    }

    public string ToJson() => JsonSerializer.Serialize(this, BundleIndex.Json);
}
