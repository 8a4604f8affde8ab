using Engine;
using Vorn.Framework.Asset;

/// <summary>
/// The game's state of one run. It lives in the engine context, so a reset of the engine (a new
/// engine context) starts the game afresh too; nothing has to remember what to clear. Each layer
/// keeps its own part in a file of its folder (GameContext.*.cs), naming only its own types and
/// those below.
/// </summary>
public sealed partial class GameContext
{
    /// <summary>The context of the running engine context, made on first use.</summary>
    public static GameContext Current => EngineContext.Current.AppState as GameContext ?? Start();

    private static GameContext Start()
    {
        var context = new GameContext();
        EngineContext.Current.AppState = context;
        return context;
    }

    /// <summary>A fresh game on the running engine: what a relaunch over the same save sees.</summary>
    public static void Renew() => EngineContext.Current.AppState = new GameContext();

    /// <summary>The content folder of the source tree once it was looked up (the mode without bundles).</summary>
    internal ContentSource? EditorContent;

    internal AssetBundleManifest? BundleManifest;

    internal IResourceLoader? AssetLoader;
    internal AssetManagerSetting AssetSetting = new();
    internal Dictionary<string, string>? BundlePathCache;

    internal StartUpErrorScreen? StartUpErrorShown;
    internal Font? StartUpFont;
    internal bool StartUpFontTried;
}
