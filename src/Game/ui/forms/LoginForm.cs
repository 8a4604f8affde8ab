using Engine;
using Engine.UI;

/// <summary>
/// The launch screen. Its engine steps are its own (the base form's hooks do not run): when created it
/// closes the plain loading screen, before its first frame it binds the launch button, when destroyed
/// it unbinds it. Launching loads the main world singly behind the plain loading screen; the scene
/// change closes every stacked form, this one among them, in the same frame.
/// </summary>
public class LoginForm : UIBase
{
    public const string LoginButtonEvent = "登入按钮";
    public const string LoginButtonClickKey = "登入按钮点击";

    public Button? m_LoginBtn;

    public override void Awake() => UIManager.CloseLoadingForm(LoadShowType.Original);

    // A run measured up to the world launches by itself, as a player's first tap would.
    public override void Start()
    {
        m_LoginBtn?.OnClick.AddListener(OnClickLaunch);
        Application.ReportMilestone(Define_Milestone.Login);
        if (Application.RunUntil == Define_Milestone.World) OnClickLaunch();
    }

    public override void OnDestroy() => m_LoginBtn?.OnClick.RemoveListener(OnClickLaunch);

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive) GameObject.SetActive(false);
    }

    public void OnClickLaunch()
    {
        Analytics();
        // A save that cannot be written shows its banner; the world's own first save then decides
        // whether play can start at all.
        try { GameServer.ServerOnlineAward.Instance.StartGame(); }
        catch (StoreWriteException e) { Log.Warning("the online gift's clock could not be saved: " + e.Message); }
        var scenes = GameManager.SceneModule;
        if (scenes == null)
        {
            Log.Error("LoginForm: no scene manager to load the world");
            return;
        }
        scenes.LoadScene((int)SceneDefine.Main, LoadShowType.Original, LoadSceneMode.Single);
    }

    public void Analytics()
        => AnalyticsManager.Instance.CustomEvent(LoginButtonEvent, new Dictionary<string, object> { [LoginButtonClickKey] = 1 }, 0);
}
