using Engine;

/// <summary>
/// What the world asks of the layers above it (the progression, through <see cref="Progression"/>,
/// wired at start-up) and the world's own ways to the asset loader and the award effect. What the
/// world can name itself (the item grant, the account, the forms) it calls directly.
/// </summary>
public static class MainWorldServices
{
    /// <summary>The function id of five-into-two in the system functions.</summary>
    public const int FiveToTwoFunctionId = 9;

    /// <summary>The function id of the light spots in the system functions.</summary>
    public const int LightSpotFunctionId = 3;

    /// <summary>Analytics event of an area opened.</summary>
    public const string MapAreaAnalyticsEvent = "地图区域";

    /// <summary>The world's seams of one game context; a new context starts unwired.</summary>
    internal sealed class Seams
    {
        public IWorldProgression? Progression;
        public readonly Dictionary<string, Sprite?> Sprites = new();
    }

    private static Seams S => WorldState.Current.WorldServices;

    /// <summary>The functions, conditions, red dots and guide; throws until start-up has wired it.</summary>
    public static IWorldProgression Progression { get => Wiring.Required(S.Progression); set => S.Progression = value; }

    /// <summary>Loads a font by asset path and hands it over in a later frame; null when there is none.</summary>
    public static void LoadFont(string path, Action<Font?> callback)
    {
        if (BundleAssets.Loader is { } loader) loader.LoadBundleAsset(path, callback);
        else MainThread.Post(() => callback(null));
    }

    /// <summary>The same load, the font handed over with what the callback is for.</summary>
    public static void LoadFont<TState>(string path, Action<Font?, TState> callback, TState state)
    {
        if (BundleAssets.Loader is { } loader) loader.LoadBundleAsset(path, callback, state);
        else PostNoFont(callback, state);
    }

    private static void PostNoFont<TState>(Action<Font?, TState> callback, TState state) => MainThread.Post(() => callback(null, state));

    /// <summary>
    /// Loads a sprite by asset path and hands it over in a later frame; null when there is none.
    /// Without the resource manager the content folder's pictures answer.
    /// </summary>
    public static void LoadSprite(string path, Action<Sprite?> callback)
    {
        if (BundleAssets.Loader is { } loader) loader.LoadBundleAsset(path, callback);
        else LoadSpriteFromContent(path, callback);
    }

    /// <summary>The same load, the sprite handed over with what the callback is for (see <see cref="IBundleAssetLoader"/>).</summary>
    public static void LoadSprite<TState>(string path, Action<Sprite?, TState> callback, TState state)
    {
        if (BundleAssets.Loader is { } loader) loader.LoadBundleAsset(path, callback, state);
        else LoadSpriteFromContent(path, callback, state);
    }

    // Apart, as a closure over the parameters would be made at every call, on either way.
    private static void LoadSpriteFromContent<TState>(string path, Action<Sprite?, TState> callback, TState state)
        => LoadSpriteFromContent(path, sprite => callback(sprite, state));

    /// <summary>An award already granted, flying from a point of the world to its counter.</summary>
    public static void ShowAwardEffect(int id, int count, System.Numerics.Vector3 worldPoint)
    {
        var camera = CameraManager.MainCamera;
        var screen = camera == null ? System.Numerics.Vector3.Zero : camera.WorldToScreenPoint(worldPoint);
        var data = new AwardEffectPanelData { isAfterServer = true };
        data.AddAwardEffectData(new AwardEffectData { cfgId = id, awardCount = count, awardScenePostion = new System.Numerics.Vector3(screen.X, screen.Y, 0) });
        UIManager.ShowUI(UIDefine.AwardEffect, data);
    }

    /// <summary>
    /// Without the resource manager (headless tools and tests) "Art/…" paths name pictures of the
    /// content folder: this loads one from there and hands it over in a later frame.
    /// </summary>
    public static void LoadSpriteFromContent(string path, Action<Sprite?> callback)
    {
        if (!S.Sprites.TryGetValue(path, out var sprite))
        {
            sprite = null;
            var root = MainWorldContent.Root;
            if (!string.IsNullOrEmpty(path) && root != null)
            {
                var relative = path.StartsWith("Art/", StringComparison.OrdinalIgnoreCase) ? path[4..] : path;
                var file = Path.Combine(root, "art", relative);
                if (!Path.HasExtension(file)) file += ".png";
                var texture = File.Exists(file) ? Texture2D.Load(file) : null;
                if (texture != null) sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f), 128, default, path);
            }
            if (sprite == null && !string.IsNullOrEmpty(path)) Log.Warning("no sprite at " + path);
            S.Sprites[path] = sprite;
        }
        MainThread.Post(() => callback(sprite));
    }
}
