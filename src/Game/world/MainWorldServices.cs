using Engine;

/// <summary>
/// What the world asks of the account, the item grant, the unlocks, the player-operation counting,
/// the tips form and the asset loader. Each seam does nothing by default (a sprite load hands over
/// none, in a later frame); the composition root points them at the server modules and managers
/// that own them. They live in the game context: a new context starts at the defaults.
/// </summary>
public static class MainWorldServices
{
    /// <summary>The function id of five-into-two in the system functions.</summary>
    public const int FiveToTwoFunctionId = 9;

    /// <summary>The function id of the light spots in the system functions.</summary>
    public const int LightSpotFunctionId = 3;

    /// <summary>Analytics event of an area opened.</summary>
    public const string MapAreaAnalyticsEvent = "地图区域";

    /// <summary>The seams of one game context, at their defaults until start-up points them elsewhere.</summary>
    internal sealed class Seams
    {
        public Func<int, bool> IsFunctionOpen = null!;
        public Func<string, string, bool> IsConditionPass = null!;
        public Func<RedDotId, bool> GetRedDotState = null!;
        public Func<int, bool> IsCanShowGuide = null!;
        public Action<int> GuideStepComplete = null!;
        public Action<int> GuideStepBack = null!;
        public Action EnterSceneGuide = null!;
        public Action<string, Dictionary<string, object>, int> CustomEvent = null!;
        public Action<int> AddRoleId = null!;
        public Action<int, int> AcquireItem = null!;
        public Action<int, int> ExpendItem = null!;
        public Action<int, int, int> DispatchPlayerOperation = null!;
        public Func<float> LoadingFormProgressValue = null!;
        public Action<float> LoadingFormValue = null!;
        public Action<string> ShowTips = null!;
        public Action<int, int, System.Numerics.Vector3> ShowAwardEffect = null!;
        public Action<int> OpenStagePopup = null!;
        public Action<string, Action<Font?>> LoadFont = null!;
        public Action<string, Action<Sprite?>> LoadSprite = null!;
        public Func<IEnumerable<SavedFlyBox>> SavedFlyBoxes = null!;
        public Action<EMainWorldBufferedEventType, float[]> HandleBufferedEvent = null!;
        public Action OnWorldStarted = null!;
        public Action ShowMainScreen = null!;
        public readonly Dictionary<string, Sprite?> Sprites = new();

        public Seams() => SetDefaults(this);
    }

    private static Seams S => WorldState.Current.WorldServices;

    public static Func<int, bool> IsFunctionOpen { get => S.IsFunctionOpen; set => S.IsFunctionOpen = value; }

    /// <summary>Whether every unlock condition of a list passes ("0" or empty: none, passes), split at the separator.</summary>
    public static Func<string, string, bool> IsConditionPass { get => S.IsConditionPass; set => S.IsConditionPass = value; }

    /// <summary>Whether a red dot is lit.</summary>
    public static Func<RedDotId, bool> GetRedDotState { get => S.GetRedDotState; set => S.GetRedDotState = value; }

    /// <summary>Whether the newbie guide can show a step.</summary>
    public static Func<int, bool> IsCanShowGuide { get => S.IsCanShowGuide; set => S.IsCanShowGuide = value; }

    /// <summary>Completes a newbie guide step when it is the current one.</summary>
    public static Action<int> GuideStepComplete { get => S.GuideStepComplete; set => S.GuideStepComplete = value; }

    /// <summary>Takes a newbie guide step, when it is the current one, back to its back step.</summary>
    public static Action<int> GuideStepBack { get => S.GuideStepBack; set => S.GuideStepBack = value; }

    /// <summary>Enters the newbie guide's current step, when a scene's logic starts.</summary>
    public static Action EnterSceneGuide { get => S.EnterSceneGuide; set => S.EnterSceneGuide = value; }

    /// <summary>An analytics event: name, values, value.</summary>
    public static Action<string, Dictionary<string, object>, int> CustomEvent { get => S.CustomEvent; set => S.CustomEvent = value; }

    public static Action<int> AddRoleId { get => S.AddRoleId; set => S.AddRoleId = value; }

    public static Action<int, int> AcquireItem { get => S.AcquireItem; set => S.AcquireItem = value; }

    public static Action<int, int> ExpendItem { get => S.ExpendItem; set => S.ExpendItem = value; }

    /// <summary>A counted player operation: type, id, count.</summary>
    public static Action<int, int, int> DispatchPlayerOperation { get => S.DispatchPlayerOperation; set => S.DispatchPlayerOperation = value; }

    /// <summary>The loading form's progress target (0..1) and its setter.</summary>
    public static Func<float> LoadingFormProgressValue { get => S.LoadingFormProgressValue; set => S.LoadingFormProgressValue = value; }

    public static Action<float> LoadingFormValue { get => S.LoadingFormValue; set => S.LoadingFormValue = value; }

    public static Action<string> ShowTips { get => S.ShowTips; set => S.ShowTips = value; }

    /// <summary>The award fly effect of an amount of an id, starting at a world point.</summary>
    public static Action<int, int, System.Numerics.Vector3> ShowAwardEffect { get => S.ShowAwardEffect; set => S.ShowAwardEffect = value; }

    /// <summary>Opens the stage entry popup of a canteen.</summary>
    public static Action<int> OpenStagePopup { get => S.OpenStagePopup; set => S.OpenStagePopup = value; }

    /// <summary>Loads a font by asset path and hands it over in a later frame; null when there is none.</summary>
    public static Action<string, Action<Font?>> LoadFont { get => S.LoadFont; set => S.LoadFont = value; }

    /// <summary>Loads a sprite by asset path and hands it over in a later frame; null when there is none.</summary>
    public static Action<string, Action<Sprite?>> LoadSprite { get => S.LoadSprite; set => S.LoadSprite = value; }

    /// <summary>A saved fly box as the world reads it.</summary>
    public readonly record struct SavedFlyBox(int Id, int EventType, int MapItemTypeId, IReadOnlyList<int> ItemList);

    /// <summary>The fly boxes of the save, in the order of their store.</summary>
    public static Func<IEnumerable<SavedFlyBox>> SavedFlyBoxes { get => S.SavedFlyBoxes; set => S.SavedFlyBoxes = value; }

    /// <summary>A buffered world event popped by the world: its kind and the whole array (element 0 the kind).</summary>
    public static Action<EMainWorldBufferedEventType, float[]> HandleBufferedEvent { get => S.HandleBufferedEvent; set => S.HandleBufferedEvent = value; }

    /// <summary>The world stands and takes touches: the main screen, the award layer and the guide open here.</summary>
    public static Action OnWorldStarted { get => S.OnWorldStarted; set => S.OnWorldStarted = value; }

    /// <summary>Shows the world's main screen: when the world starts and when the player comes back from a stage.</summary>
    public static Action ShowMainScreen { get => S.ShowMainScreen; set => S.ShowMainScreen = value; }

    /// <summary>Names of the counted player operations the world raises.</summary>
    public static class PlayerOperationType
    {
        public const int Synthetic = 1;
        public const int OpenMapAppointItem = 2;
        public const int BeforeCompositeRole = 6;
        public const int BeforeCreateMapItem = 7;
        public const int FiveSyntheticTow = 11;
        public const int BeforeUnlockArea = 12;
        public const int PickUpMapItem = 17;
        public const int HoldItem = 19;
        public const int HarvestAppointTypeCount = 41;
    }

    /// <summary>Every seam back to its default.</summary>
    public static void Reset() => SetDefaults(S);

    private static void SetDefaults(Seams seams)
    {
        seams.IsFunctionOpen = _ => false;
        seams.IsConditionPass = (text, _) => string.IsNullOrEmpty(text) || text == "0";
        seams.GetRedDotState = _ => false;
        seams.IsCanShowGuide = _ => false;
        seams.GuideStepComplete = _ => { };
        seams.GuideStepBack = _ => { };
        seams.EnterSceneGuide = () => { };
        seams.CustomEvent = (_, _, _) => { };
        seams.AddRoleId = _ => { };
        seams.AcquireItem = (_, _) => { };
        seams.ExpendItem = (_, _) => { };
        seams.DispatchPlayerOperation = (_, _, _) => { };
        seams.LoadingFormProgressValue = () => 0;
        seams.LoadingFormValue = _ => { };
        seams.ShowTips = _ => { };
        seams.ShowAwardEffect = (_, _, _) => { };
        seams.OpenStagePopup = _ => { };
        seams.LoadFont = (_, callback) => MainThread.Post(() => callback(null));
        seams.LoadSprite = (_, callback) => MainThread.Post(() => callback(null));
        seams.SavedFlyBoxes = () => [];
        seams.HandleBufferedEvent = (_, _) => { };
        seams.OnWorldStarted = () => { };
        seams.ShowMainScreen = () => { };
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
