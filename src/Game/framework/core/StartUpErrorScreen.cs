using Engine;

/// <summary>
/// The end of a start-up that cannot go on: the failure in plain words and where the log is, on a
/// screen of its own in the game's font. Without a window the same text goes to the error stream
/// and the run ends; either way the process exits non-zero.
/// </summary>
public sealed class StartUpErrorScreen : Behaviour
{
    private const string FontBundle = "fonts.b";
    private const string FontAsset = "Fonts/WenQuanYiMicroHei";

    private string _text = "";

    /// <summary>
    /// The game's font for screens that must come up whatever failed: read straight from its bundle
    /// file (or taken from the bundle when start-up had loaded it); null leaves the default font.
    /// </summary>
    public static Font? GameFont
    {
        get
        {
            var context = GameContext.Current;
            if (!context.StartUpFontTried)
            {
                context.StartUpFontTried = true;
                context.StartUpFont = LoadFont();
            }
            return context.StartUpFont;
        }
    }

    /// <summary>The text on screen, or null while start-up has not failed.</summary>
    public static string? Text => GameContext.Current.StartUpErrorShown is { } shown && shown ? shown._text : null;

    /// <summary>
    /// Ends start-up with the message. The first failure is the one shown: later ones follow from
    /// it and only go to the log.
    /// </summary>
    public static void Show(string message)
    {
        Log.Error(message);
        Application.ExitCode = 1;
        if (GameContext.Current.StartUpErrorShown) return;
        var text = message + "\n\n" + WhereTheLogIs();
        if (Application.IsHeadless)
        {
            Console.Error.WriteLine(text);
            Application.Quit();
        }
        var go = new GameObject("StartUpErrorScreen");
        DontDestroyOnLoad(go);
        var screen = go.AddComponent<StartUpErrorScreen>();
        screen._text = text;
        GameContext.Current.StartUpErrorShown = screen;
    }

    private static string WhereTheLogIs() => Log.FilePath != null
        ? $"The log is at {Log.FilePath}"
        : "The log went to the console only: the data folder could not hold a log file.";

    private static Font? LoadFont()
    {
        foreach (var loaded in AssetBundle.GetAllLoadedAssetBundles())
            if (loaded.Contains(FontAsset)) return loaded.LoadAsset<Font>(FontAsset);
        var path = Path.Combine(StreamPath.BundleOutpath, FontBundle);
        if (!File.Exists(path)) return null;
        var bundle = AssetBundle.LoadFromFile(path);
        if (bundle == null) return null;
        var font = bundle.LoadAsset<Font>(FontAsset);
        bundle.Unload(false);
        return font;
    }

    public override void OnGUI()
    {
        float w = Screen.Width, h = Screen.Height;
        Gui.Box(new Rect(0, 0, w, h), new Color(0.16f, 0.1f, 0.08f));
        var margin = MathF.Max(24, w * 0.08f);
        var titleSize = (int)Math.Clamp(h * 0.06f, 22, 44);
        var bodySize = (int)Math.Clamp(h * 0.032f, 15, 26);
        var y = h * 0.18f;
        Gui.Label(new Rect(margin, y, w - 2 * margin, titleSize * 1.3f), "Tilewood Bistro could not start", titleSize, new Color(0.98f, 0.82f, 0.55f), TextAlign.Left, GameFont);
        y += titleSize * 2f;
        Gui.WrappedLabel(new Rect(margin, y, w - 2 * margin, h - y - margin), _text, bodySize, new Color(0.96f, 0.93f, 0.88f), TextAlign.Left, GameFont);
    }
}
