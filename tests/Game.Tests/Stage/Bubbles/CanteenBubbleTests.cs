using Engine;
using Game.Tests.Framework;
using GameDefine;
using GameModule.SceneLogic.Stage.StageManager.OrderManager;
using Xunit;

namespace Game.Tests.Stage.Bubbles;

/// <summary>The canteen's queue numbers, driven by the staff's show and hide events, in canteen 1 headless.</summary>
public sealed class CanteenBubbleTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-bubbles-" + Guid.NewGuid().ToString("N"));

    public CanteenBubbleTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        PlayerPrefs.Close();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private static OrderSequenceNumPanel? NumberOn(Transform root) => root.GetComponentInChildren<OrderSequenceNumPanel>(true);

    [Fact]
    public void A_guest_that_comes_in_shows_its_order_and_its_hearts_run_down_with_its_patience()
    {
        using var game = GameFixture.Create(true);
        PlayerPrefs.Open(Path.Combine(_dir, "prefs.db"));
        using var logs = Log.Capture();
        CanteenOne.Enter(game, logs);
        var stage = GameManager.StageManager;
        // step: the player closes the stage's condition form, which starts the stage
        stage.StageStart();

        // step: the first guest arrives and its bubble pops in
        Assert.True(game.Host.StepUntil(() => stage.ActiveGuests.Any(g => g.IsBubbleShown), 60 * 60), "step: no guest showed a bubble; guests " + stage.ActiveGuests.Count + ", ended " + stage.IsStageEnd + ", forms " + UIManager.IsShow(UIDefine.StageConditionInfo) + ", errors: " + string.Join(" | ", logs.Errors));
        var guest = stage.ActiveGuests.First(g => g.IsBubbleShown);
        var panel = guest.HeadBubble!;
        game.Host.StepSeconds(0.5f);
        Assert.True(panel.PanelRoot!.ActiveInHierarchy);
        Assert.True(panel.OrderHeadBubble!.ItemCount >= 1);
        var full = panel.OrderHeartProgressBar!.HeartCount;
        Assert.InRange(full, 1, 5);

        // step: its patience runs on, and the hearts never grow back
        game.Host.StepSeconds(10f);
        Assert.True(panel.OrderHeartProgressBar.HeartCount <= full);
        Assert.True(panel.OrderHeartProgressBar.OrderHeartPercent < 1);
    }

    [Fact]
    public void Staff_events_show_queue_numbers_over_their_senders_and_the_rest_move_up()
    {
        using var game = GameFixture.Create(true);
        PlayerPrefs.Open(Path.Combine(_dir, "prefs.db"));
        using var logs = Log.Capture();
        var (_, stage) = CanteenOne.Enter(game, logs);
        var bus = GameManager.eventModule;
        var devices = GameManager.StageManager.AllDevices;
        var first = devices[0].GetOrderSequencePanelRoot()!;
        var second = devices[1].GetOrderSequencePanelRoot()!;

        // step: the waiter takes two groups, the chef one
        bus.Dispatch(GameDefine_Event.E_ShowOrderScequenceNumPanel, EOrderSequenceNumPanelBackType.E_Server, (Transform?)first, 11);
        bus.Dispatch(GameDefine_Event.E_ShowOrderScequenceNumPanel, EOrderSequenceNumPanelBackType.E_Server, (Transform?)second, 12);
        bus.Dispatch(GameDefine_Event.E_ShowOrderScequenceNumPanel, EOrderSequenceNumPanelBackType.E_Chef, (Transform?)first, 13);
        game.Host.Step();
        var numbers = first.GetComponentsInChildren<OrderSequenceNumPanel>(true);
        Assert.Equal(2, numbers.Length);
        Assert.Equal(["1", "1"], numbers.Select(n => n.m_NumText!.Value));
        Assert.Equal("2", NumberOn(second)!.m_NumText!.Value);
        Assert.True(NumberOn(second)!.m_ServerBack!.ActiveSelf);

        // step: the waiter reaches the first group's key step; the second moves up
        bus.Dispatch(GameDefine_Event.E_HideOrderScequenceNumPanel, EOrderSequenceNumPanelBackType.E_Server, (Transform?)null, 11);
        Assert.Equal("1", NumberOn(second)!.m_NumText!.Value);
        Assert.Single(first.GetComponentsInChildren<OrderSequenceNumPanel>(true));
        Assert.Equal(1, stage.GetOrderSequenceManager(EOrderSequenceNumPanelBackType.E_Server)!.Count);

        // step: the canteen closes; no number waits on for the next stage
        GameManager.SceneModule.CloseCurScene();
        Assert.True(game.Host.StepUntil(() => stage.GetOrderSequenceManager(EOrderSequenceNumPanelBackType.E_Chef) == null, 900), "step: the canteen kept its numbers");
        Assert.DoesNotContain(logs.Errors, e => e.Contains("OrderSequenceNumPanel"));
    }
}
