using System.Numerics;

/// <summary>
/// What the shared forms ask of services outside the UI: the analytics event of the launch button,
/// the online-gift clock, the icon path of an item id and whether a system function is open. Each
/// does nothing by default; the composition root connects them, and tests replace them. They live
/// in the game context: a new context starts at the defaults.
/// </summary>
public static class UIServices
{
    /// <summary>The seams of one game context.</summary>
    internal sealed class Seams
    {
        public Action<string, Dictionary<string, object>, double> CustomEvent = (_, _, _) => { };
        public Action StartOnlineGiftClock = () => { };
        public Func<int, string?> IconPathOf = _ => null;
        public Func<FunctionEnum, bool> IsFunctionOpen = _ => false;
        public Func<string, string, bool> IsConditionPass = (text, _) => string.IsNullOrEmpty(text) || text == "0";
        public Func<int, bool> IsCanShowGuide = _ => false;
        public Action<int> GuideStepComplete = _ => { };
        public Func<int> CurrentGuideStep = () => 0;
        public Func<bool> IsGuideComplete = () => false;
        public Func<bool> IsWorldShown = () => true;
        public Func<Vector2, Vector2?> GuideCellOnScreen = _ => null;
        public Func<int, Vector2, Vector2, Vector2?> GuideItemCell = (_, _, _) => null;
        public Action OpenShop = OpenShopForm;
        public Action<float[]> PostWorldEvent = _ => { };
    }

    private static Seams S => UiState.Current.UIServices;

    /// <summary>Sends a custom analytics event: name, named values, value.</summary>
    public static Action<string, Dictionary<string, object>, double> CustomEvent { get => S.CustomEvent; set => S.CustomEvent = value; }

    /// <summary>Starts the online-gift clock when play begins.</summary>
    public static Action StartOnlineGiftClock { get => S.StartOnlineGiftClock; set => S.StartOnlineGiftClock = value; }

    /// <summary>The icon asset path of an item id from the item-id lookup; null for an unknown id.</summary>
    public static Func<int, string?> IconPathOf { get => S.IconPathOf; set => S.IconPathOf = value; }

    /// <summary>Whether a system function is open; screens show a function's button only then.</summary>
    public static Func<FunctionEnum, bool> IsFunctionOpen { get => S.IsFunctionOpen; set => S.IsFunctionOpen = value; }

    /// <summary>Whether every unlock condition of a list passes ("0" or empty: none, passes), split at the separator.</summary>
    public static Func<string, string, bool> IsConditionPass { get => S.IsConditionPass; set => S.IsConditionPass = value; }

    /// <summary>Whether the newbie guide can show a step.</summary>
    public static Func<int, bool> IsCanShowGuide { get => S.IsCanShowGuide; set => S.IsCanShowGuide = value; }

    /// <summary>Completes a newbie guide step when it is the current one.</summary>
    public static Action<int> GuideStepComplete { get => S.GuideStepComplete; set => S.GuideStepComplete = value; }

    /// <summary>Whether the newbie guide is over; the guide's hand leaves the screen then.</summary>
    public static Func<bool> IsGuideComplete { get => S.IsGuideComplete; set => S.IsGuideComplete = value; }

    /// <summary>Whether the world map is the scene on screen (not a canteen, not a scene change).</summary>
    public static Func<bool> IsWorldShown { get => S.IsWorldShown; set => S.IsWorldShown = value; }

    /// <summary>The newbie guide's current step id; 0 without a guide.</summary>
    public static Func<int> CurrentGuideStep { get => S.CurrentGuideStep; set => S.CurrentGuideStep = value; }

    /// <summary>The screen point (pixels, y down) of the centre of a world cell; null while no world is shown.</summary>
    public static Func<Vector2, Vector2?> GuideCellOnScreen { get => S.GuideCellOnScreen; set => S.GuideCellOnScreen = value; }

    /// <summary>
    /// The cell of the shown map item of an id that lies nearest a cell, leaving out the cells next to a
    /// second cell (the pair a dragged item is to join); null when the world shows none.
    /// </summary>
    public static Func<int, Vector2, Vector2, Vector2?> GuideItemCell { get => S.GuideItemCell; set => S.GuideItemCell = value; }

    /// <summary>Leads the player to the shop page.</summary>
    public static Action OpenShop { get => S.OpenShop; set => S.OpenShop = value; }

    /// <summary>Hands a buffered event to the world (element 0 its kind), as the reward bubbles post their fly boxes.</summary>
    public static Action<float[]> PostWorldEvent { get => S.PostWorldEvent; set => S.PostWorldEvent = value; }

    // Until the shop form is in the UI path table a shortage can only be logged.
    private static void OpenShopForm()
    {
        if (GameTable.TableManager.GetUIPathByID((int)UIDefine.ShopPanel) == null)
        {
            Engine.Log.Info("the shop form is not in the UI path table yet; the shortage popup cannot lead to it");
            return;
        }
        UIManager.ShowUI(UIDefine.ShopPanel);
    }

    /// <summary>Every seam back to its default.</summary>
    public static void Reset() => UiState.Current.UIServices = new Seams();
}
