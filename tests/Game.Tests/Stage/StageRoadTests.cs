using Engine;
using Game.Tests.Framework;
using Xunit;

namespace Game.Tests.Stage;

/// <summary>
/// The whole game headless: from the world into canteen 1 through the restaurant's stage start,
/// a scripted minute of the stage with its devices at work, and back to the world.
/// </summary>
public sealed class StageRoadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-stage-" + Guid.NewGuid().ToString("N"));

    public StageRoadTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        PlayerPrefs.Close();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void Canteen_one_is_entered_from_the_world_runs_a_minute_and_is_left_again()
    {
        using var game = GameFixture.Create(true);
        PlayerPrefs.Open(Path.Combine(_dir, "prefs.db"));
        using var logs = Log.Capture();
        var (world, stage) = CanteenOne.Enter(game, logs);
        var manager = GameManager.StageManager;
        Assert.Equal(20000001, Data.StageMainData.CurStageId);
        Assert.Equal(7, manager.AllDevices.Count);
        Assert.Equal(40000001, manager.AllDevices[0].DeviceTypeID);
        Assert.Equal(4, manager.RoadTileMapArray!.Length);
        Assert.NotNull(manager.ChefRole);
        Assert.NotNull(manager.ServiceRole);
        // The cheese board opens once stage 1 is won: until then its box stands in its place, and the HUD is up.
        Assert.Equal(new[] { 40000006 }, stage.DeviceBoxes.Select(b => b.GetDeviceId()));
        Assert.True(stage.DeviceBoxes[0].GameObject.ActiveSelf);
        Assert.True(game.Host.StepUntil(() => UIManager.IsShow(UIDefine.StageMainUI), 60), "step: the stage HUD is not shown");
        // Touches are traced through the main camera: while the canteen is up, that is the canteen's.
        Assert.False(world.SceneMainCamera!.GameObject.ActiveInHierarchy, "step: the world camera still draws over the canteen");
        Assert.Equal("Stage Camera", Camera.Main?.GameObject.Name);

        // step: the stage waits for its condition form; its button starts it
        Assert.True(game.Host.StepUntil(() => UIManager.IsShow(UIDefine.StageConditionInfo), 60), "step: the condition form is not shown");
        Assert.True(manager.IsStageEnd, "step: the stage started before its condition form was closed");
        UIManager.Instance!.UICache[(int)UIDefine.StageConditionInfo].GetComponent<UIConditionForm>()!.OnStartClick();
        Assert.False(manager.IsStageEnd);

        // step: a scripted minute: the burger machine fills its two slots, the drink machine runs when
        // started and the chef fetches the drink it asks to have picked up
        var burger = manager.GetDeviceByInstanceIdOrTypeId(40000004)!;
        var drink = manager.GetDeviceByInstanceIdOrTypeId(40000008)!;
        // The machines carry the tutorial's marker, hidden until the tutorial points at them.
        Assert.False(burger.DeviceObjInfo!.newbieContainer!.ActiveSelf);
        Assert.False(drink.DeviceObjInfo!.newbieContainer!.ActiveSelf);
        game.Host.StepSeconds(5.5f);
        Assert.Equal(1, burger.OwnProducts());
        manager.ManualStartDevice(null!, drink.DeviceID);
        game.Host.StepSeconds(55f);
        Assert.Equal(2, burger.OwnProducts());
        Assert.Equal(0, drink.OwnProducts());
        Assert.NotNull(manager.ChefRole.GetHandProductByProductId(30001003));
        Assert.Equal(3, manager.ActiveProducts.Count);
        // The guests of the queue arrive by the logic time, which runs with the stage clock.
        Assert.True(stage.LogicTimeCount >= 35f, "the logic time ran " + stage.LogicTimeCount);
        Assert.Equal(4, manager.CurGuestIndex);
        Assert.True(manager.StagePlayTime >= 59f, "the stage clock ran " + manager.StagePlayTime);

        // step: a path on the chef's road from the burger machine's chef point to the drink machine's
        var path = new List<System.Numerics.Vector3>();
        manager.FindWorldMovePath(2, burger.GetOperatorPoints(2)![0], drink.GetOperatorPoints(2)![0], ref path, out var steps);
        Assert.Equal(4, steps);

        // step: the canteen is closed; the world is active again and zooms back out
        GameManager.SceneModule.CloseCurScene();
        Assert.True(game.Host.StepUntil(() => ReferenceEquals(GameManager.SceneModule.ActiveScene, world) && world.CurentMainWorldState == EMainWorldState.E_Tourist, 900),
            "step: the world did not come back; state " + world.CurentMainWorldState);
        Assert.Same(world.SceneMainCamera, Camera.Main);
        Assert.Empty(manager.AllDevices);
        Assert.Empty(manager.ActiveProducts);
        Assert.Empty(manager.ActiveGuests);
        Assert.Null(manager.ChefRole);
        Assert.DoesNotContain(logs.Errors, e => e.Contains("Not Found") || e.Contains("产品") || e.Contains("设备") || e.Contains("scene"));
    }
}
