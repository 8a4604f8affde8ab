using Engine;
using Game.Tests.Framework;
using Xunit;

namespace Game.Tests.Stage;

/// <summary>The headless road from a fresh start into canteen 1, as the restaurant's stage start takes it.</summary>
public static class CanteenOne
{
    /// <summary>Logs in, starts the world, starts the stage (20000001 unless told) and steps until the canteen has started.</summary>
    public static (SceneLogic_MainWorld World, SceneLogic_Stage Stage) Enter(GameFixture game, LogCapture logs, int stageId = 20000001)
    {
        // Other tests plant their own rows; this road plays the shipped tables, every one of them.
        Assert.True(GameTable.TableManager.InitTable(), "step: the shipped tables did not load");
        LoginForm? login = null;
        Assert.True(game.Host.StepUntil(() => (login = UIManager.Instance != null && UIManager.Instance.UICache.TryGetValue((int)UIDefine.LoginForm, out var f) && f.ActiveInHierarchy ? f.GetComponent<LoginForm>() : null) != null, 600), "step: the login form never showed");
        login!.OnClickLaunch();
        SceneLogic_MainWorld? world = null;
        Assert.True(game.Host.StepUntil(() => (world = GameManager.SceneModule.ActiveScene as SceneLogic_MainWorld) is { IsStarted: true }, 600), "step: the world never started");
        game.Host.StepSeconds(0.5f);

        // step: the stage start the restaurant's popup asks for: the mission server records it and the world zooms in
        Assert.True(GameServer.ServerMission.Instance.MissionStart(stageId, false), "step: the mission server refused the stage; errors: " + string.Join(" | ", logs.Errors));
        Assert.True(world!.CurentMainWorldState == EMainWorldState.E_EnterStage, "step: the stage did not start; errors: " + string.Join(" | ", logs.Errors));
        SceneLogic_Stage? stage = null;
        Assert.True(game.Host.StepUntil(() => (stage = GameManager.SceneModule.ActiveScene as SceneLogic_Stage) is { IsStarted: true }, 900),
            "step: the canteen never started; errors: " + string.Join(" | ", logs.Errors));
        return (world, stage!);
    }
}
