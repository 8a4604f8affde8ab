using Engine;

/// <summary>What the user interface keeps of one run, in the game context.</summary>
internal sealed class UiState
{
    internal static UiState Current => GameContext.Current.Layer<UiState>();

    internal UIManager? UIManager;
    internal UIManager? UIModule;
    internal Camera? UICamera, UICamera3D;
    internal IBundleAssetLoader? UIAssetLoader;
    internal readonly FlyTargets.State FlyTargets = new();
    internal readonly UILoadableObjManager.State LoadableObjs = new();
    internal UIServices.Seams UIServices = new();
    internal readonly Dictionary<string, Sprite> ShopSprites = new();
}
