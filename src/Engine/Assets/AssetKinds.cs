namespace Engine;

/// <summary>Which files can give which kinds of asset, by file extension.</summary>
internal static class AssetKinds
{
    // The atlas pages first: a PNG page an older build left beside one must not stand in for it.
    public static readonly string[] Pictures = { ".qoi", ".png", ".jpg", ".jpeg", ".bmp" };
    public static readonly string[] Fonts = { ".ttf", ".otf" };
    public static readonly string[] Sounds = { ".wav", ".ogg", ".mp3" };
    public static readonly string[] Texts = { ".json", ".bytes", ".txt", ".tmx", ".xml" };
    public static readonly string[] Materials = { MaterialDocument.Extension };

    /// <summary>The file extensions that can give an asset of the type, most likely first.</summary>
    public static IEnumerable<string> ExtensionsFor(Type type)
    {
        if (type == typeof(GameObject)) return new[] { ".json" };
        if (type == typeof(TextAsset)) return Texts;
        if (type == typeof(Texture2D) || type == typeof(Sprite)) return Pictures;
        if (type == typeof(Font)) return Fonts;
        if (type == typeof(AudioClip)) return Sounds;
        if (type == typeof(Material)) return Materials;
        if (type == typeof(Animation.SkeletonClip)) return new[] { ".json" };
        return new[] { ".json" }.Concat(Pictures).Concat(Fonts).Concat(Sounds).Concat(Materials).Concat(Texts.Skip(1));
    }

    /// <summary>Makes the asset from a file's bytes; null (logged by the decoders) when the data is bad.</summary>
    public static EngineObject? Decode(byte[] bytes, string extension, string name, Type type, string fileForErrors, IAssetResolver resolver)
    {
        extension = extension.ToLowerInvariant();
        if (type == typeof(Animation.SkeletonClip))
            return extension == ".json" ? Animation.SkeletonClipDocument.Parse(System.Text.Encoding.UTF8.GetString(bytes), name, fileForErrors) : null;
        if (extension == ".json" && type != typeof(TextAsset))
        {
            var go = ObjectDocument.Load(System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'), fileForErrors, resolver);
            if (go != null) go.Name = name;
            return go;
        }
        if (Materials.Contains(extension)) return MaterialDocument.Parse(System.Text.Encoding.UTF8.GetString(bytes), name, fileForErrors);
        if (Texts.Contains(extension)) return new TextAsset(name, bytes);
        if (Pictures.Contains(extension))
        {
            var tex = Texture2D.Decode(bytes, fileForErrors);
            if (tex == null) return null;
            tex.Name = name;
            return type == typeof(Sprite) ? Sprite.Create(tex, name) : tex;
        }
        if (Fonts.Contains(extension)) return new Font(name, bytes, extension);
        if (Sounds.Contains(extension)) return AudioClip.Decode(bytes, extension, name);
        return null;
    }
}
