using Engine;

/// <summary>The entry component of the first scene: it makes the one persistent root, "GameManager".</summary>
public class GameStart : Behaviour
{
    public override void Awake()
    {
        // Nothing the player does could be kept: say so before anything else starts.
        var problem = AppPaths.PersistentDataProblem();
        if (problem != null)
        {
            StartUpErrorScreen.Show(problem);
            return;
        }
        var notice = new GameObject("SaveNotice");
        notice.AddComponent<SaveNotice>();
        DontDestroyOnLoad(notice);
        var root = new GameObject("GameManager");
        root.AddComponent<GameManager>();
        DontDestroyOnLoad(root);
    }

    private bool _firstFormShown;

    // A plain loading screen until the first form shows: the end of start-up alone comes a few
    // frames before it, which would leave the window an empty screen in between.
    public override void OnGUI()
    {
        if (!PlainScreenUp()) return;
        Gui.Box(new Rect(0, 0, Screen.Width, Screen.Height), new Color(0.96f, 0.89f, 0.74f));
        Gui.Label(new Rect(0, Screen.Height / 2f - 20, Screen.Width, 40), GameIdentity.Title, 40, new Color(0.35f, 0.2f, 0.1f), TextAlign.Center);
    }

    /// <summary>Whether this frame shows the plain loading screen; once the first form has shown, never again.</summary>
    internal bool PlainScreenUp()
    {
        if (_firstFormShown || StartUpErrorScreen.Text != null) return false;
        if (GameManager.mInstance is { isFrameInitDone: true } && (UIManager.IsShow(UIDefine.LoginForm) || UIManager.IsShow(UIDefine.VersionTips)))
            _firstFormShown = true;
        return !_firstFormShown;
    }
}
