using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Soak;
using Xunit;

namespace Game.Tests.Guide;

/// <summary>
/// The first stage's tutorial played as it tells a newcomer to play: each pointer it shows is the
/// next thing that works, and the tap lands on what is drawn (the bubble the hand points at, the
/// green check over a free table, the burger beside the griddle's hand). A stage left in the middle
/// of the tutorial and entered again points at the new entry's guest and griddle.
/// </summary>
[Collection("Global")]
public sealed class StageTutorialRoadTests : IDisposable
{
    private const int DinnerTable = 40000002, Griddle = 40000004, Burger = 30001001;
    private readonly FirstHourRoad _road = new();

    public void Dispose() => _road.Dispose();

    private GuidePlayer P => _road.Player;
    private Engine.Hosting.HeadlessHost Host => P.Game.Host;
    private static StageNewbieGuide Driver => GameManager.StageManager.stageNewbieGuide!;
    private static SceneLogic_Stage Scene => (SceneLogic_Stage)GameManager.SceneModule.ActiveScene!;

    [Fact]
    public void The_tutorial_points_at_each_tap_that_works_in_order_and_the_tap_lands_on_what_is_drawn()
    {
        _road.FollowTheGuideIntoTheCanteen();
        // The overlay's words name the steps the canteen's touches need, in their order.
        StageMainNewbieGuide? overlay = null;
        Assert.True(Host.StepUntil(() => (overlay = GuidePlayer.Form<StageMainNewbieGuide>(UIDefine.StageMainNewbieGuide)) != null, 300), "the tutorial overlay never showed");
        var tips = overlay!.guideObjList.Select(t => t.GetComponentInChildren<Text>(true)!.Value).ToList();
        Assert.Contains("bubble", tips[0]);
        Assert.Contains("service desk", tips[0]);
        Assert.Contains("green check", tips[1]);
        Assert.Contains("griddle", tips[2]);
        Assert.Contains("check-out", tips[3]);
        Assert.DoesNotContain(tips, t => t.Contains("canteen"));
        _road.StartTheStage("tutorial");

        var guest = SeatTheGuideGuest("first entry");
        Assert.Equal(15, GuidePlayer.Step);
        ServeTheGuideGuest(guest, "first entry");
        Assert.True(Host.StepUntil(() => GuidePlayer.Step == 16, 120), "serving the guide's guest did not end the stage tutorial; step " + GuidePlayer.Step);
    }

    [Fact]
    public void A_stage_left_with_the_guest_seated_and_its_burger_in_hand_points_at_the_new_entry_guest_and_griddle()
    {
        _road.FollowTheGuideIntoTheCanteen();
        _road.StartTheStage("first entry");
        var first = SeatTheGuideGuest("first entry");
        Assert.Equal(15, GuidePlayer.Step);
        FetchTheBurger(first, "first entry");
        P.LeaveStage();

        // back in the world the hand points at the restaurant; the new entry's chef holds nothing
        P.FollowHand(15);
        P.StartFromPopup("second entry");
        Assert.True(Host.StepUntil(() => GameManager.SceneModule.ActiveScene is SceneLogic_Stage { IsStarted: true }, 900), "the canteen did not start again; errors: " + P.Errors);
        _road.StartTheStage("second entry");
        Assert.Null(Driver.CurrentGuest);
        Assert.False(Driver.IsSitting);
        var second = SeatTheGuideGuest("second entry");
        Assert.NotSame(first, second);
        ServeTheGuideGuest(second, "second entry");
        Assert.True(Host.StepUntil(() => GuidePlayer.Step == 16, 120), "serving the second entry's guest did not end the stage tutorial; step " + GuidePlayer.Step);
    }

    // The guide's guest comes to the desk with the hand at its bubble; a tap there calls the waiter
    // and the hand leaves; when the waiter is there the free tables show their checks, and a tap on
    // a check seats the guest.
    private Obj_Guest SeatTheGuideGuest(string step)
    {
        Obj_Guest? guest = null;
        Assert.True(Host.StepUntil(() => (guest = Driver.CurrentGuest as Obj_Guest) is { IsBubbleShown: true }, 1200), $"{step}: no guide guest with a bubble at the desk");
        Host.StepSeconds(0.5f);
        var hand = Pointer(guest!.GameObject, "NewbieContainer");
        Assert.True(hand != null, $"{step}: no hand is drawn at the guide's guest");
        var bubble = CanteenPlayer.BubblePoint(guest)!.Value;
        Assert.True(hand!.Value.X < bubble.X && MathF.Abs(hand.Value.Y - bubble.Y) < 40, $"{step}: the hand at {hand} does not point at the bubble at {bubble}");
        Assert.Equal(EStageStateType.E_Normal, Scene.CurrentStageState);
        P.TapNow(bubble);
        Assert.True(Driver.IsWaiterCalled, $"{step}: the tap on the bubble did not reach it");
        Assert.Null(Pointer(guest.GameObject, "NewbieContainer"));
        Assert.True(Host.StepUntil(() => Scene.CurrentStageState == EStageStateType.E_AllotContainer, 600), $"{step}: the waiter never asked for a table");
        Host.StepSeconds(0.5f);
        var table = GameManager.StageManager.AllDevices.First(d => d.DeviceTypeID == DinnerTable && d.DeviceObjInfo!.Device_Flag_Empty!.ActiveInHierarchy);
        var check = ScreenOf(table.DeviceObjInfo!.Device_Flag_Empty!.Transform.Position);
        P.TapNow(check);
        Assert.True(Host.StepUntil(() => Driver.IsSitting, 900), $"{step}: the tap on the green check at {check} seated nobody; state {Scene.CurrentStageState}, step {GuidePlayer.Step}");
        return guest;
    }

    // Seated, the hand moves to the griddle's burgers; a tap on a burger there sends the chef for it
    // and the hand moves back to the guest's bubble; a tap there serves it.
    private void ServeTheGuideGuest(Obj_Guest guest, string step)
    {
        FetchTheBurger(guest, step);
        Assert.True(Host.StepUntil(() => CanteenPlayer.BubblePoint(guest) != null, 300), $"{step}: the seated guest shows no bubble");
        P.TapNow(CanteenPlayer.BubblePoint(guest)!.Value);
    }

    private void FetchTheBurger(Obj_Guest guest, string step)
    {
        var griddle = GameManager.StageManager.AllDevices.First(d => d.DeviceTypeID == Griddle);
        Assert.True(Host.StepUntil(() => griddle.DeviceObjInfo!.newbieContainer!.ActiveInHierarchy, 120), $"{step}: the griddle is not pointed at once the guest sits");
        var hand = Pointer(griddle.GameObject, "Newbie")!.Value;
        Assert.True(hand.Y > 95, $"{step}: the griddle's hand at {hand} sits under the screen's top bar");
        Obj_Product? burger = null;
        Assert.True(Host.StepUntil(() => (burger = griddle.GetLastProduct()) != null, 900), $"{step}: the griddle made no burger");
        Assert.Equal(Burger, burger!.BaseData!.DataId);
        var at = CanteenPlayer.PointOf(burger)!.Value;
        Assert.True(Vector2.Distance(at, hand) < 90, $"{step}: the griddle's hand at {hand} points away from its burger at {at}");
        P.TapNow(at);
        Assert.True(Host.StepUntil(() => Pointer(guest.GameObject, "NewbieContainer") != null, 900), $"{step}: the guest is not pointed at once the chef holds its burger");
        Assert.False(griddle.DeviceObjInfo!.newbieContainer!.ActiveInHierarchy);
    }

    /// <summary>The screen point of a drawn pointer under the object, or none when none is drawn.</summary>
    private static Vector2? Pointer(GameObject root, string name)
    {
        var marker = root.Transform.Find(name) ?? root.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.Name == name);
        if (marker == null || !marker.GameObject.ActiveInHierarchy) return null;
        var sprite = marker.GameObject.GetComponentsInChildren<SpriteRenderer>().FirstOrDefault(r => r.Sprite != null && r.GameObject.ActiveInHierarchy);
        return sprite == null ? null : ScreenOf(sprite.Transform.Position);
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
