/*
 * Keeps the user interface's shared state in instance fields, so each game context has its own
 * managers, cameras, fly targets and shop sprites.
 */
using Engine;

// The user interface's part of the game context.
public sealed partial class GameContext
{
    internal UIManager? UIManager;
    internal UIManager? UIModule;
    internal Camera? UICamera, UICamera3D;
    internal IBundleAssetLoader? UIAssetLoader;
    internal readonly FlyTargets.State FlyTargets = new();
    internal readonly UILoadableObjManager.State LoadableObjs = new();
    internal UIServices.Seams UIServices = new();
    internal readonly Dictionary<string, Sprite> ShopSprites = new();
}
