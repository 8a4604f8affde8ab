/// <summary>
/// File extensions the development loader sorts asset files by. Object templates and scenes are
/// JSON documents in this engine; it has no package files, so no extension names one.
/// </summary>
public static class Define_FileExtension
{
    public const string meta = ".meta";
    public const string cs = ".cs";
    public const string js = ".js";
    public const string mp3 = ".mp3";
    public const string ogg = ".ogg";
    public const string wav = ".wav";
    public const string anim = ".anim";
    public const string png = ".png";
    public const string tga = ".tga";
    public const string jpg = ".jpg";
    public const string tif = ".tif";
    public const string tiff = ".tiff";
    /// <summary>
    /// The capital T is part of the value, so an ordinary string comparison does not match
    /// ".rendertexture".
    /// </summary>
    public const string renderTexture = ".renderTexture";
    public const string lua = ".lua";
    public const string txt = ".txt";
    public const string bytes = ".bytes";
    public const string bundle = ".b";
    public const string manifest = ".manifest";
    public const string exr = ".exr";
    public const string controller = ".controller";
    public const string overridecontroller = ".overrideController";
    public const string shader = ".shader";
    /// <summary>
    /// Kept beside the lower-case form because plain string comparison is case-sensitive; OTF has
    /// only its upper-case form here.
    /// </summary>
    public const string TTF = ".TTF";
    public const string ttf = ".ttf";
    public const string dds = ".dds";
    public const string fbx = ".fbx";
    public const string obj = ".obj";
    public const string asset = ".asset";
    public const string mat = ".mat";
    public const string psd = ".psd";
    public const string bmp = ".bmp";
    public const string svn = ".svn";
    public const string zip = ".zip";
    public const string log = ".log";
    public const string json = ".json";
    public const string spriteatlas = ".spriteatlas";
    public const string fnt = ".fnt";
    public const string fontsettings = ".fontsettings";
    public const string OTF = ".OTF";
    /// <summary>Object templates (forms, map items, characters) are JSON documents.</summary>
    public const string prefab = ".json";
    /// <summary>Scenes are JSON documents.</summary>
    public const string scene = ".json";

    /// <summary>
    /// Holds ".json" three times, through prefab, scene and json. That does not matter for a
    /// membership test, but a loop that handles files per entry would meet the same files three
    /// times.
    /// </summary>
    public static readonly IReadOnlyList<string> AssetExtensisons = new[]
    {
        anim, mp3, ogg, wav, png, tga, jpg, tif, tiff, renderTexture, prefab, scene, lua, exr, controller,
        overridecontroller, fbx, obj, asset, mat, shader, psd, bmp, TTF, ttf, json, fontsettings, OTF,
    };

    /// <summary>
    /// Overlaps AssetExtensisons in lua and json, while txt and bytes are only here. Code that
    /// sorts a file by testing the lists in turn therefore depends on their order.
    /// </summary>
    public static readonly IReadOnlyList<string> Files = new[] { lua, txt, bytes, json };
    public static readonly IReadOnlyList<string> Sounds = new[] { mp3, ogg, wav };
    public static readonly IReadOnlyList<string> Models = new[] { fbx, obj };
    /// <summary>
    /// A subset of AssetExtensisons. The image types exr, psd and bmp are in that list but not in
    /// this one, and dds is in neither.
    /// </summary>
    public static readonly IReadOnlyList<string> Textures = new[] { png, tga, jpg, tif, tiff, renderTexture };
    /// <summary>
    /// None of these three is in AssetExtensisons; adding one there would put it in both lists.
    /// </summary>
    public static readonly IReadOnlyList<string> NoIncludeDependExtensisons = new[] { cs, js, dds };
    /// <summary>
    /// The only list here that contains the bundle extension; json and lua are shared with Files.
    /// </summary>
    public static readonly IReadOnlyList<string> ExportExtensisons = new[] { json, lua, bundle };
}
