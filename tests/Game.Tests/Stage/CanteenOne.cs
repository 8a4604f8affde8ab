using Engine;
using Game.Tests.Framework;
using Xunit;

namespace Game.Tests.Stage;

/// <summary>
/// The whole game headless, taken the player's road into canteen 1: the login, the world, the
/// restaurant's stage start and the zoom into the canteen, with the shipped tables.
/// </summary>
public sealed class CanteenOne : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-canteen-" + Guid.NewGuid().ToString("N"));
    public readonly GameFixture Game;
    public readonly LogCapture Logs;
    public SceneLogic_MainWorld World = null!;
    public SceneLogic_Stage Scene = null!;

    public CanteenOne()
    {
        Directory.CreateDirectory(_dir);
        Game = GameFixture.Create(true);
        PlayerPrefs.Open(Path.Combine(_dir, "prefs.db"));
        // Other tests plant their own stage rows; these play the shipped ones.
        GameTable.TableManager.InitTableStageMain();
        GameTable.TableManager.InitTableStageDevice();
        GameTable.TableManager.InitTableStageProduct();
        GameTable.TableManager.InitTableMapCanteen();
        GameTable.TableManager.InitTableGameConfig();
        GameTable.TableManager.InitTableStageGuestQueue();
        GameTable.TableManager.InitTableRoleBaseInfo();
        Logs = Log.Capture();
    }


    public StageManager Stage => GameManager.StageManager;

    public string Errors => string.Join(" | ", Logs.Errors);

    /// <summary>From the login to a started canteen.</summary>
    public void Enter(int stageId = 20000001)
    {
        LoginForm? login = null;
        Assert.True(Game.Host.StepUntil(() => (login = UIManager.Instance != null && UIManager.Instance.UICache.TryGetValue((int)UIDefine.LoginForm, out var f) && f.ActiveInHierarchy ? f.GetComponent<LoginForm>() : null) != null, 600), "step: the login form never showed");
        login!.OnClickLaunch();
        SceneLogic_MainWorld? world = null;
        Assert.True(Game.Host.StepUntil(() => (world = GameManager.SceneModule.ActiveScene as SceneLogic_MainWorld) is { IsStarted: true }, 600), "step: the world never started");
        World = world!;
        Game.Host.StepSeconds(0.5f);
        Assert.True(GameServer.ServerMission.Instance.MissionStart(stageId, false), "step: the mission server refused the stage; errors: " + Errors);
        Assert.True(World.CurentMainWorldState == EMainWorldState.E_EnterStage, "step: the stage did not start; errors: " + Errors);
        SceneLogic_Stage? scene = null;
        Assert.True(Game.Host.StepUntil(() => (scene = GameManager.SceneModule.ActiveScene as SceneLogic_Stage) is { IsStarted: true }, 900),
            "step: the canteen never started; errors: " + Errors);
        Scene = scene!;
    }

    /// <summary>The player closes the stage's condition form: the stage is in play.</summary>
    public void Start()
    {
        Assert.True(Game.Host.StepUntil(() => UIManager.IsShow(UIDefine.StageConditionInfo), 60), "step: the condition form is not shown");
        UIManager.Instance!.UICache[(int)UIDefine.StageConditionInfo].GetComponent<UIConditionForm>()!.OnStartClick();
        Assert.False(Stage.IsStageEnd, "step: the stage did not start");
    }

    public void Until(string step, Func<bool> condition, float seconds)
        => Assert.True(Game.Host.StepUntil(condition, (int)(seconds * 60) + 1), "step: " + step + "; errors: " + Errors);

    public void Dispose()
    {
        Logs.Dispose();
        Game.Dispose();
        PlayerPrefs.Close();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
