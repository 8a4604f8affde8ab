using System.Numerics;
using Engine;
using Game.Tests.Guide;
using GameData.Data;
using Xunit;

namespace Game.Tests.Soak;

/// <summary>
/// A new player's first hour headless over a data folder of its own: the guide followed by its
/// hand, the first three stages won from the restaurant's popup, tasks and achievements claimed,
/// orders filled, the shop used, and level 5 reached; at every milestone the game is closed and
/// started again from the folder and must bring back the same world.
/// </summary>
public sealed class FirstHourTests : IDisposable
{
    private const int Ore = 10501;
    private readonly FirstHourRoad _road;

    public FirstHourTests() : this(new FirstHourRoad()) { }

    private FirstHourTests(FirstHourRoad road) => _road = road;

    public void Dispose() => _road.Dispose();

    [Fact]
    public void A_new_player_goes_from_the_guide_over_three_stages_to_level_five_and_every_milestone_is_saved()
    {
        Play(_road, _road.Restart);
        Assert.True(_road.Clock.Seconds < 3600, $"the road took {_road.Clock.Seconds:F0} s of game time");
        Assert.Empty(_road.Player.Logs.Errors);
    }

    /// <summary>The scripted first hour on the road; <paramref name="milestone"/> runs at each milestone.</summary>
    internal static void Play(FirstHourRoad road, Action<string> milestone)
    {
        var hour = new FirstHourTests(road);
        road.FollowTheGuide();
        milestone("the guide is done");

        for (var stage = 1; stage <= 3; stage++)
        {
            var id = 20000000 + stage;
            if (!Data.Mission.IsMissionComplete(id))
            {
                Assert.Equal(id, FirstHourRoad.OfferedStage);
                Assert.True(road.TopUpPower(id), $"step stage {stage}: power {Data.User.Power} and no energy could be bought (gold {Data.User.Gold}, diamonds {Data.User.Diamond})");
                Assert.Equal(StageOutcome.Won, road.PlayOfferedStage($"stage {stage}", StagePlay.Well));
            }
            milestone($"stage {stage} is won");
        }
        hour.ClaimWhatIsDone("after the stages");
        milestone("tasks and achievements are claimed");

        hour.BuyInTheShop();
        milestone("the shop sold");

        hour.MineTheOreUntilTheOrderBoardOpens();
        milestone("the order board is open");

        hour.FillOrdersUntilLevel(5);
        milestone("level 5");
    }

    private void ClaimWhatIsDone(string step)
    {
        var claimed = ClaimTasksByTaps(step);
        var achievements = GameManager.AchievementManager;
        for (var round = 0; round < 20; round++)
        {
            var star = achievements.GetShowUIAchievementList.FirstOrDefault(a => !a.IsGetReward && achievements.IsGetReward(a));
            if (star == null) break;
            Assert.True(achievements.GetRewardEnd(star), $"step {step}: achievement {star.Id} is done but not claimable");
            claimed++;
            _road.Player.Game.Host.StepSeconds(0.5f);
        }
        Assert.True(claimed > 0, $"step {step}: nothing to claim");
    }

    // The player opens the task list by its button, claims what the card shows while it is finished
    // (finished tasks are listed first), and closes the list.
    private int ClaimTasksByTaps(string step)
    {
        var p = _road.Player;
        p.CloseAnnouncements();
        var main = GuidePlayer.Form<MainWorld_MainUI>(UIDefine.MainWorld_MainForm)!;
        p.TapButton(main.m_TaskButton!);
        var form = GuidePlayer.Form<MainWorld_TaskControl>(UIDefine.TaskForm);
        Assert.True(form != null, $"step {step}: the task button opened no list; errors: {p.Errors}");
        var claimed = 0;
        for (var round = 0; round < 20; round++)
        {
            var done = GameManager.TaskManager.GetMainLineTaskShowUITaskList().Count(t => t.IsComplete);
            var claim = form!.GetComponentsInChildren<TaskInfo>().FirstOrDefault(i => i.GameObject.ActiveInHierarchy)?.m_ReceiveButton;
            if (done == 0 || claim is not { GameObject.ActiveInHierarchy: true }) break;
            p.TapButton(claim);
            Assert.True(GameManager.TaskManager.GetMainLineTaskShowUITaskList().Count(t => t.IsComplete) < done, $"step {step}: a tap on Claim claimed nothing; errors: {p.Errors}");
            claimed++;
            p.CloseAnnouncements();
        }
        if (GuidePlayer.Form<MainWorld_TaskControl>(UIDefine.TaskForm) is { TaskCloseBut: { } close }) p.TapButton(close);
        return claimed;
    }

    private void BuyInTheShop()
    {
        var gold = Data.User.Gold;
        Assert.True(GameServer.ServerShop.Instance.BuyCommodity(3, 301), $"step shop: the sun pouch was not sold at {gold} gold");
        Assert.Equal(gold - 100, Data.User.Gold);
    }

    // The ore's panel pays power for a mining; a tap on the ore when it is done takes its wood and
    // experience. Level 2 opens the order board, as it does in the window.
    private void MineTheOreUntilTheOrderBoardOpens()
    {
        var p = _road.Player;
        var ore = GameManager.mainWorldMapItemManager!.GetCurrentShowMapItemDicValue(Ore)!.Single();
        var cell = ore.BaseData!.CellPosition;
        for (var mining = 0; mining < 6 && !SystemFunctionManager.Instance.IsOpen(FunctionEnum.Order); mining++)
        {
            p.CloseAnnouncements();
            p.Tap(GuidePlayer.ScreenOfCell(cell.X, cell.Y));
            Assert.True(ore.MapItemOperatorPanel?.IsShow == true, $"step ore: mining {mining} shows no panel; errors: {p.Errors}");
            p.Tap(ScreenOf(ore.MapItemOperatorPanel!.m_BackGroundConfirmButton!.Transform.Position));
            p.Game.Host.StepSeconds(21f, 0.25f);
            p.Tap(GuidePlayer.ScreenOfCell(cell.X, cell.Y));
        }
        Assert.True(SystemFunctionManager.Instance.IsOpen(FunctionEnum.Order), $"step ore: level {Data.User.Level} exp {Data.User.Exp}, and the order board is shut; errors: {p.Errors}");
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private void FillOrdersUntilLevel(int level)
    {
        var orders = GameManager.OrderTaskManager;
        var host = _road.Player.Game.Host;
        var start = _road.Clock.Seconds;
        while (Data.User.Level < level)
        {
            Assert.True(_road.Clock.Seconds - start < 3000, $"step orders: level {Data.User.Level} exp {Data.User.Exp} after {_road.Clock.Seconds - start:F0} s; sun {Data.User.Sun} gold {Data.User.Gold}");
            var acted = false;
            foreach (var (slot, order) in Data.OrderTaskDataCenter.GetOrderTaskDataDic.ToList())
            {
                if (order.OrderTaskState == GameData.Data.OrderTaskState.Acceptable) acted |= orders.IsAcceptanceOrderTask(slot);
                else if (order.OrderTaskState == GameData.Data.OrderTaskState.Available || OrderTaskManager.RemainingSeconds(order) <= 0)
                    Assert.True(acted = orders.IsReceiveOrderTaskReward(slot), $"step orders: the finished order in slot {slot} paid nothing; errors: {_road.Player.Errors}");
            }
            // Sun is what most orders ask; the gold the orders pay buys it in the shop.
            if (!acted && Data.User.Sun < 40 && Data.User.Gold >= 200) acted = GameServer.ServerShop.Instance.BuyCommodity(3, 301);
            if (!acted) host.StepSeconds(10f, 0.25f);
            ClaimWhatIsDoneQuietly();
        }
    }

    private void ClaimWhatIsDoneQuietly()
    {
        foreach (var task in GameManager.TaskManager.GetMainLineTaskShowUITaskList().Where(t => t.IsComplete).ToList())
            GameManager.TaskManager.GetTaskReward(TaskType.MainTask, task.Id);
    }
}
