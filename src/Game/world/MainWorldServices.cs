using Engine;

/// <summary>
/// What the world asks of the account, the item grant, the unlocks, the player-operation counting,
/// the tips form and the asset loader. Each call has a working default; start-up points them at the
/// server modules and managers that own them. They go back to their defaults when the engine resets.
/// </summary>
public static class MainWorldServices
{
    /// <summary>The function id of five-into-two in the system functions.</summary>
    public const int FiveToTwoFunctionId = 9;

    /// <summary>The function id of the light spots in the system functions.</summary>
    public const int LightSpotFunctionId = 3;

    /// <summary>Analytics event of an area opened.</summary>
    public const string MapAreaAnalyticsEvent = "地图区域";

    public static Func<int, bool> IsFunctionOpen = null!;

    /// <summary>Whether every unlock condition of a list passes ("0" or empty: none, passes), split at the separator.</summary>
    public static Func<string, string, bool> IsConditionPass = null!;

    /// <summary>Whether the newbie guide can show a step, and the completion of a step.</summary>
    public static Func<int, bool> IsCanShowGuide = null!;

    public static Action<int> GuideStepComplete = null!;

    /// <summary>An analytics event: name, values, value.</summary>
    public static Action<string, Dictionary<string, object>, int> CustomEvent = null!;

    public static Action<int> AddRoleId = null!;

    public static Action<int, int> AcquireItem = null!;

    public static Action<int, int> ExpendItem = null!;

    /// <summary>A counted player operation: type, id, count.</summary>
    public static Action<int, int, int> DispatchPlayerOperation = null!;

    /// <summary>The loading form's progress target (0..1) and its setter.</summary>
    public static Func<float> LoadingFormProgressValue = null!;

    public static Action<float> LoadingFormValue = null!;

    public static Action<string> ShowTips = null!;

    /// <summary>Loads a sprite by asset path and hands it over in a later frame; null when there is none.</summary>
    public static Action<string, Action<Sprite?>> LoadSprite = null!;

    /// <summary>A saved fly box as the world reads it.</summary>
    public readonly record struct SavedFlyBox(int Id, int EventType, int MapItemTypeId, IReadOnlyList<int> ItemList);

    /// <summary>The fly boxes of the save, in the order of their store.</summary>
    public static Func<IEnumerable<SavedFlyBox>> SavedFlyBoxes = null!;

    /// <summary>A buffered world event popped by the world: its kind and the whole array (element 0 the kind).</summary>
    public static Action<EMainWorldBufferedEventType, float[]> HandleBufferedEvent = null!;

    /// <summary>The world stands and takes touches: the main screen, the award layer and the guide open here.</summary>
    public static Action OnWorldStarted = null!;

    /// <summary>Names of the counted player operations the world raises.</summary>
    public static class PlayerOperationType
    {
        public const int Synthetic = 1;
        public const int BeforeCompositeRole = 6;
        public const int BeforeCreateMapItem = 7;
        public const int FiveSyntheticTow = 11;
        public const int BeforeUnlockArea = 12;
        public const int HoldItem = 19;
    }

    private static readonly Dictionary<string, Sprite?> s_Sprites = new();

    static MainWorldServices()
    {
        Reset();
        Runtime.Resetting += () =>
        {
            s_Sprites.Clear();
            GameServer.MainWorldLink.Current = null;
            Reset();
        };
    }

    /// <summary>Every seam back to its default.</summary>
    public static void Reset()
    {
        IsFunctionOpen = _ => false;
        IsConditionPass = (text, _) => string.IsNullOrEmpty(text) || text == "0";
        IsCanShowGuide = _ => false;
        GuideStepComplete = _ => { };
        CustomEvent = (name, values, value) => AnalyticsManager.Instance.CustomEvent(name, values, value);
        AddRoleId = id => GameServer.User.ServerUser.Instance.AddRoleId(id);
        AcquireItem = (_, _) => { };
        ExpendItem = (_, _) => { };
        DispatchPlayerOperation = (_, _, _) => { };
        LoadingFormProgressValue = () => 0;
        LoadingFormValue = _ => { };
        ShowTips = text => GameManager.mInstance?.ShowTips(text);
        LoadSprite = (path, callback) =>
        {
            if (GameManager.ResourceModule != null) GameManager.ResourceModule.LoadBundleAsset(path, callback);
            else LoadSpriteFromContent(path, callback);
        };
        SavedFlyBoxes = () => GameServer.ServerFlyBox.Instance.GetAllLocalizeFlyBoxData()
            .Select(b => new SavedFlyBox(b.id, b.eventType, b.mapItemTypeId, b.itemList));
        HandleBufferedEvent = (kind, data) => GameManager.mainWorldMapItemManager?.MainWorldLogic?.DealBufferedEvent(kind, data);
        OnWorldStarted = () => { };
    }

    // Without the resource manager (headless tools and tests) "Art/…" paths name pictures of the content folder.
    private static void LoadSpriteFromContent(string path, Action<Sprite?> callback)
    {
        if (!s_Sprites.TryGetValue(path, out var sprite))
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
            s_Sprites[path] = sprite;
        }
        MainThread.Post(() => callback(sprite));
    }
}
