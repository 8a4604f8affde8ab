/// <summary>
/// What the shared forms ask of the layers above the UI: the progression and the world map, each an
/// interface wired at start-up. They live in the game context: a new context starts unwired. What the
/// UI can name itself (the analytics, the online-gift clock, the item icons) it calls directly.
/// </summary>
public static class UIServices
{
    /// <summary>The UI's seams of one game context.</summary>
    internal sealed class Seams
    {
        public IUiProgression? Progression;
        public IUiWorldView? World;
    }

    private static Seams S => UiState.Current.UIServices;

    /// <summary>The functions, conditions and guide steps; throws until start-up has wired it.</summary>
    public static IUiProgression Progression { get => Wiring.Required(S.Progression); set => S.Progression = value; }

    /// <summary>The world map as the forms see it; throws until start-up has wired it.</summary>
    public static IUiWorldView World { get => Wiring.Required(S.World); set => S.World = value; }

    /// <summary>The icon asset path of an item id from the item-id lookup; null for an unknown id.</summary>
    public static string? IconPathOf(int id) => GameTools.Capsule.CapsuleTool.Instance.GetCapsuleData(id)?.assetPath;

    /// <summary>Leads the player to the shop page.</summary>
    // Until the shop form is in the UI path table a shortage can only be logged.
    public static void OpenShop()
    {
        if (GameTable.TableManager.GetUIPathByID((int)UIDefine.ShopPanel) == null)
        {
            Engine.Log.Info("the shop form is not in the UI path table yet; the shortage popup cannot lead to it");
            return;
        }
        UIManager.ShowUI(UIDefine.ShopPanel);
    }
}
