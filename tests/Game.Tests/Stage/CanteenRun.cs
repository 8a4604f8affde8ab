using Engine;
using Game.Tests.Framework;
using Xunit;

namespace Game.Tests.Stage;

/// <summary>The whole game headless in canteen 1, with its log, entered and started as the player does.</summary>
public sealed class CanteenRun : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-canteen-" + Guid.NewGuid().ToString("N"));
    public readonly GameFixture Game;
    public readonly LogCapture Logs;
    public SceneLogic_MainWorld World = null!;
    public SceneLogic_Stage Scene = null!;

    public CanteenRun()
    {
        Directory.CreateDirectory(_dir);
        Game = GameFixture.Create(true);
        PlayerPrefs.Open(Path.Combine(_dir, "prefs.db"));
        Logs = Log.Capture();
    }

    public StageManager Stage => GameManager.StageManager;

    public string Errors => string.Join(" | ", Logs.Errors);

    /// <summary>From the login to a started canteen.</summary>
    public void Enter(int stageId = 20000001) => (World, Scene) = CanteenOne.Enter(Game, Logs, stageId);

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
