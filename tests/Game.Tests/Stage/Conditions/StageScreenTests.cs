/*
 * Opens the stage forms from their content templates and checks what they show and what their
 * buttons change. The constructor fills the tables and installs a stage manager. Open shows a form
 * and returns its component, while Fail plays a stage into a broken limit so that the failure
 * itself brings up the revive form. Tests then call form methods or click through the UI fixture,
 * and step the host because delays and animations need frames to pass. Forms, manager and server
 * share static singletons, which are reset in the constructor and again in Dispose.
 */
using Engine;
using GameDefine;
using GameServer;
using GameTable;
using GameTable.Extends;
using GameTools.Capsule;
using Game.Tests.Server;
using Game.Tests.UI;

namespace Game.Tests.Stage.Conditions;

/// <summary>The stage popup, the condition form and the result screens from their content templates, over stage rows of their own.</summary>
public sealed class StageScreenTests : IDisposable
{
    private const int StageId = 20000201, Canteen = 1, Locked = 2;

    // The level victory screen and the second condition form have no form id of their own; the tests give them one.
    private const UIDefine LevelVictory = (UIDefine)41, ConditionTwo = (UIDefine)42;

    /// <summary>
    /// Pairs a form id with its template path. The constructor adds content for each path, so a
    /// form opened by a test needs an entry here under the number of its UIDefine.
    /// </summary>
    private static readonly (int, string)[] Forms =
    [
        (7, "UI/Forms/StageInfo"), (9, "UI/Forms/StageConditionInfo"), (11, "UI/Forms/StageWinForm"), (16, "UI/Forms/MissionFail"),
        (17, "UI/Forms/MissionRevive"), (18, "UI/Forms/MissionRestart"), (12, "UI/Forms/StageWinForm_Hard"), (8, "UI/Forms/StageInfo_Hard"),
        ((int)LevelVictory, "UI/Forms/LevelVictory"), ((int)ConditionTwo, "UI/Forms/StageConditionTwo"),
    ];

    private readonly UiTestFixture _f = new(Forms);
    private readonly StageManager _stage;

    public StageScreenTests()
    {
        // Runs before tables and modules are set, so that state left by an earlier test cannot
        // answer in place of the rows below.
        Reset();
        GameManager.timeModule = new GameObject("TimeManager").AddComponent<TimeManager>();
        GameManager.eventModule = new GameObject("EventManager").AddComponent<EventManager>();
        foreach (var (_, path) in Forms) _f.Assets.AddContent(path);
        // Pass entries are type:count or type:key:count, so 1:3 asks for 3 guests and 10:2:4 for 4
        // of key 2; the limit 12 carries no count. The victory reward holds two currencies and 2 +
        // 1 = 3 map item units, the failure reward 5 gold and 2 power. Many numbers expected below
        // come from this row. The second row sits in canteen 99, which has no canteen row, so
        // neither listed canteen offers it.
        _f.Tables.Resource("StageMain",
            new TableStageMain { Id = StageId, CanteenId = Canteen, SortIndex = 1, Difficulty = 2, PhysicalPower = 5, TextDescription = "Lunch rush",
                PassType = "1:3,10:2:4", LimitType = "12", Timer = 60, WaitTime = 10,
                VictoryReward = "71000002:30,10001:2,71000003:1,10002:1", FailureReward = "71000002:5,71000004:2" },
            new TableStageMain { Id = MainWord_LevelvictoryUI.RewardStageId, CanteenId = 99, SortIndex = 1, Difficulty = 3, PhysicalPower = 8, TextDescription = "Level stage",
                PassType = "1:3", LimitType = "0", Timer = 60, WaitTime = 10, VictoryReward = "71000002:7,10001:2,10002:1", FailureReward = "0" });
        // Condition 0 leaves the first canteen open. The second one names a condition that is not
        // met here, which keeps its button locked.
        _f.Tables.Resource("MapCanteen",
            new TableMapCanteen { Id = Canteen, CanteenName = "Bistro", MapItemId = 10802, Condition = "0" },
            new TableMapCanteen { Id = Locked, CanteenName = "Diner", MapItemId = 10803, Condition = "110000009" });
        _f.Tables.Resource("VictoryFailureConditionConfig",
            new TableVictoryFailureConditionConfig { Id = 1, IconPath = "Art/people/girl", NeedNumber = 1, TextDescription = "Serve {0} guests" },
            new TableVictoryFailureConditionConfig { Id = 10, IconPath = "Art/people/boy", NeedNumber = 1, TextDescription = "Serve {0} of a kind" },
            new TableVictoryFailureConditionConfig { Id = 12, IconPath = "Art/people/old_man", NeedNumber = 0, TextDescription = "Lose no guest" });
        // Failure type 2 is the broken limit and 1 the deadline. A reward is kind:amount, where
        // the kind matches an id in ResurrectionPowerConfig; the third one, 1:5,2:1, gives two
        // effects at once.
        _f.Tables.Resource("ResurgenceConfig",
            new TableResurgenceConfig { Id = 1, MissionId = StageId, FailureType = "2", ResurrectionReward1 = "1:20", ResurrectionReward2 = "1:10", ResurrectionReward3 = "1:5,2:1" },
            new TableResurgenceConfig { Id = 2, MissionId = StageId, FailureType = "1", ResurrectionReward1 = "2:1", ResurrectionReward2 = "2:1", ResurrectionReward3 = "2:1" });
        _f.Tables.Resource("ResurrectionPowerConfig",
            new TableResurrectionPowerConfig { Id = 1, ImagePath = "Art/common/clock" }, new TableResurrectionPowerConfig { Id = 2, ImagePath = "Art/people/girl" });
        // Row 16 lists two prices for a broken limit, 15 and 25, so a third revive has to take the
        // last one again.
        _f.Tables.Resource("GameConfig", new TableGameConfig { Id = 1, Value = "10000000" },
            new TableGameConfig { Id = 15, Value = "10" }, new TableGameConfig { Id = 16, Value = "15#25" });
        _f.Tables.Resource("CurrencyConfig",
            new TableCurrencyConfig { Id = 71000002, CurrencyImagePath = "Art/currency/coin" },
            new TableCurrencyConfig { Id = 71000003, CurrencyImagePath = "Art/currency/gem" },
            new TableCurrencyConfig { Id = 71000004, CurrencyImagePath = "Art/currency/lightning" });
        _f.Tables.Resource("MapItemConfig",
            new TableMapItemConfig { Id = 10001, CapsuleIcon = "Art/food/tomato" }, new TableMapItemConfig { Id = 10002, CapsuleIcon = "Art/food/soup" });
        _stage = new GameObject("StageManager").AddComponent<StageManager>();
        GameManager.StageManager = _stage;
        ServerMission.Instance.StageRun = new StageRunLink();
        // At 30 the power clock reads MAX instead of a time.
        Data.User.MaxPower = 30;
    }

    public void Dispose()
    {
        // The static links are dropped and the singletons cleared before the UI fixture goes, so
        // they do not hand its objects to the next test.
        GameManager.StageManager = null!;
        GameManager.timeModule = null!;
        GameManager.eventModule = null!;
        Reset();
        _f.Dispose();
    }

    private static void Reset()
    {
        // The table extension singletons are cleared along with the data, because a lookup built
        // on another test's rows would give the wrong stages, prices or revive rewards.
        Singletons.Reset<Data>();
        Singletons.Reset<DataCenter>();
        Singletons.Reset<CapsuleTool>();
        Singletons.Reset<ServerMission>();
        Singletons.Reset<ServerItemTool>();
        Singletons.Reset<TableResurgenceConfigExtend>();
        Singletons.Reset<TableGameConfigExtend>();
        Singletons.Reset<TableStageMainExtend>();
    }

    /// <summary>
    /// Shows the form and steps two frames before taking its component from the UI cache. T has to
    /// be a component on that form's own object, otherwise the result is null despite the
    /// signature. Opening the same id again gives the cached form, so a reference from the first
    /// opening stays usable.
    /// </summary>
    private T Open<T>(UIDefine id, object? param = null) where T : Component
    {
        UIManager.ShowUI(id, param);
        _f.Host.Step();
        _f.Host.Step();
        return _f.Manager.UICache[(int)id].GetComponent<T>()!;
    }

    /// <summary>
    /// Breaks the missed-guest limit of StageId within one tick. Five guests are added after
    /// EnterStage and before StageStart, so that the broken limit and not an empty queue is the
    /// cause. Callers set the diamonds first and step the host afterwards, before they read the
    /// revive form.
    /// </summary>
    private void Fail(int missed = 1)
    {
        Data.StageMainData.SetCurStageInfo(StageId, false);
        _stage.StartLogic();
        _stage.EnterStage();
        _stage.CurStageGuestIds.AddRange([1, 2, 3, 4, 5]);
        _stage.StageStart();
        for (var i = 0; i < missed; i++) _stage.OnGuestMissed();
        _stage.SetTickLogicActive(true);
        _stage.InternalTick(new TimeInfo(1, 0.1f));
    }

    /// <summary>
    /// The stage costs 5, so 4 is short and red, while 5 is exactly enough and already white.
    /// </summary>
    [Theory]
    [InlineData(4, "<color=#FF0000>5</color>")]
    [InlineData(5, "<color=#FFFFFF>5</color>")]
    [InlineData(9, "<color=#FFFFFF>5</color>")]
    public void The_popup_shows_the_canteen_s_next_stage_with_its_conditions_and_its_cost_red_only_below_it(int power, string cost)
    {
        Data.User.Power = power;
        var popup = Open<MainWord_PopupUI>(UIDefine.StageInfo, Canteen);
        Assert.Equal(StageId, popup.CheckpointsId);
        Assert.Equal("Lunch rush", popup.LevelText!.Value);
        Assert.Equal(cost, popup.LevelPhysicalPowerText!.Value);
        // Difficulty 2 selects this background in place of the common one.
        Assert.True(popup.m_BackGroundDifficulty!.ActiveSelf);
        Assert.False(popup.m_BackGroundCommon!.ActiveSelf);
        var rows = popup.m_UIPassConditionControl!.m_PassConditionList;
        // a keyed target shows its count, a limit shows 0, the unused rows are not shown at all
        Assert.Equal(["Serve 3 guests", "Serve 4 of a kind", "Lose no guest"], rows.Take(3).Select(r => r.m_PassConditionText!.Value));
        Assert.All(rows.Take(3), r => Assert.True(r.GameObject.ActiveSelf));
        Assert.False(rows[3].GameObject.ActiveSelf);
        Assert.Equal(power >= 30 ? "MAX" : "00:00", popup.powerTimeText!.Value);
    }

    /// <summary>
    /// Steps 14 and 15 both lead back to 10, and 10 leads on to 11, so opening the popup lands on
    /// 11 from either one. Closing follows the back link of 11 to 10, reopening brings 11 again,
    /// and Start moves on to its next step, 12.
    /// </summary>
    [Theory]
    [InlineData(14)]
    [InlineData(15)]
    public void The_guide_of_a_stage_left_early_points_at_start_again_and_back_at_the_restaurant_when_the_popup_is_closed(int leftAt)
    {
        static TableNewbieGuideStep Step(int id, int next, int back) => new() { Id = id, NextStepId = next, BackStepId = back, IsShowGuidePanel = 1, Condition = "0", CompletionCondition = "0" };
        _f.Tables.Resource("NewbieGuideStep", Step(10, 11, 0), Step(11, 12, 10), Step(12, 13, 10), Step(14, 15, 10), Step(15, 16, 10), Step(16, 0, 0));
        // Reset after the step rows are written, so the new instance works from them. ShowForm is
        // emptied to keep the guide's own form out, and the three world seams route the popup's
        // guide calls to this instance.
        Singletons.Reset<NewbieGuideManager>();
        var guide = NewbieGuideManager.Instance;
        guide.ShowForm = _ => { };
        guide.currentStepId = leftAt;
        _f.Seams.World.CanShowGuide = guide.IsCanShowGuide;
        _f.Seams.World.StepComplete = guide.GuideStepComplete;
        _f.Seams.World.StepBack = guide.GuideStepBack;
        // Enough for the one start at the end, which costs 5; a start short of power would be
        // refused.
        Data.User.Power = 9;

        var popup = Open<MainWord_PopupUI>(UIDefine.StageInfo, Canteen);
        Assert.Equal(11, guide.currentStepId);
        Assert.True(popup.startButtonGuideEffect!.ActiveSelf);

        // step: closed with X before starting: the guide goes back to the tap on the restaurant
        popup.OnClose();
        _f.Host.StepSeconds(2);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(10, guide.currentStepId);
        Assert.Equal(10, Data.User.newbieGuideStepId);

        // step: the restaurant opens it again, Start is pointed at, and a start moves the guide on
        Open<MainWord_PopupUI>(UIDefine.StageInfo, Canteen);
        Assert.Equal(11, guide.currentStepId);
        _f.Host.StepSeconds(2);
        popup.OnStart();
        Assert.Equal(12, guide.currentStepId);
    }

    /// <summary>
    /// Power 4 against a cost of 5 stops the start: nothing is deducted and the current stage id
    /// stays 0. With 5 the same call goes through, takes all of it and hides the popup.
    /// </summary>
    [Fact]
    public void Start_with_too_little_power_leaves_the_popup_open_and_a_locked_canteen_takes_no_click()
    {
        Data.User.Power = 4;
        var popup = Open<MainWord_PopupUI>(UIDefine.StageInfo);
        var buttons = popup.m_ScrollViewControl!.CanteenButtonList.Select(b => b.GetComponent<CheckCanteenButtonControl>()!).ToList();
        Assert.Equal([true, false], buttons.Select(b => b.canteenButton!.Interactable));
        Assert.True(buttons[1].lockcanteenBack!.ActiveSelf);
        popup.OnStart();
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(4, Data.User.Power);
        Assert.Equal(0, Data.StageMainData.CurStageId);

        Data.User.Power = 5;
        // The popup recolours its cost on this event, so it is dispatched right after the power
        // has changed.
        GameManager.eventModule.Dispatch(GameEvent.DataEvent.UserDateEvent.POWER_CHANGE);
        Assert.Equal("<color=#FFFFFF>5</color>", popup.LevelPhysicalPowerText!.Value);
        popup.OnStart();
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(0, Data.User.Power);
        Assert.Equal(StageId, Data.StageMainData.CurStageId);
    }

    [Fact]
    public void A_canteen_with_every_stage_won_offers_no_start()
    {
        Data.User.Power = 9;
        using var logs = Log.Capture();
        // An underway stage of -1 means the canteen has none left to play.
        Data.Mission.UpdateUnderwayMission(Canteen, -1);
        var popup = Open<MainWord_PopupUI>(UIDefine.StageInfo, Canteen);
        Assert.False(popup.m_StartButton!.GameObject.ActiveSelf);
        // Called directly because the hidden button cannot be clicked. The handler itself has to
        // refuse, and without logging an error over the id -1.
        popup.OnStart();
        Assert.Equal(9, Data.User.Power);
        Assert.Equal(0, Data.StageMainData.CurStageId);
        Assert.Empty(logs.Errors);

        Data.Mission.UpdateUnderwayMission(Canteen, StageId);
        // Setting the canteen makes the open popup read the underway stage again, so the button
        // comes back without reopening the form.
        popup.SetCanteenID(Canteen);
        Assert.True(popup.m_StartButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_condition_form_lists_the_conditions_and_its_button_starts_the_stage_once()
    {
        Data.StageMainData.SetCurStageInfo(StageId, false);
        _stage.EnterStage();
        var form = Open<UIConditionForm>(UIDefine.StageConditionInfo);
        Assert.Equal(3, form.m_PassConditionList.Count(r => r.GameObject.ActiveSelf));
        Assert.Equal("Serve 4 of a kind", form.m_PassConditionList[1].m_PassConditionText!.Value);
        // a back for each goal and none where no goal is: no empty grey row
        Assert.Equal([true, true, true, false], form.m_PassConditionBgList.Select(b => b.GameObject.ActiveSelf));
        // EnterStage leaves the stage marked as ended; it is the form's button that sets it going.
        Assert.True(_stage.IsStageEnd);
        form.OnStartClick();
        Assert.False(_stage.IsStageEnd);
        // Put back to true so that a second start would be visible: a repeated click that started
        // the stage again would turn it false.
        _stage.IsStageEnd = true;
        form.OnStartClick();
        Assert.True(_stage.IsStageEnd);
        Assert.False(form.m_CloseButton!.Interactable);
    }

    [Fact]
    public void A_limit_failure_shows_the_limit_alone_for_two_seconds_then_the_causes_effects_and_a_red_price()
    {
        // One short of the first limit price of 15, which makes the price red and the revive below
        // refused.
        Data.User.Diamond = 14;
        Fail();
        _f.Host.Step();
        var revive = _f.Manager.UICache[(int)UIDefine.MissionRevive].GetComponent<MainWorld_MissionReviveUI>()!;
        Assert.Equal(EStageConditionType.E_NoMissedGuest, revive.type);
        Assert.True(revive.DieNow!.ActiveSelf);
        Assert.False(revive.NotAchieved!.ActiveSelf);
        Assert.Equal("Lose no guest", revive.DieNowText!.Value);
        // The broken limit stands alone for two seconds, and 2.1 goes just past that before the
        // causes are read.
        _f.Host.StepSeconds(2.1f);
        Assert.False(revive.DieNow.ActiveSelf);
        Assert.True(revive.NotAchieved.ActiveSelf);
        var causes = revive.CauseFailureSignList.Where(c => c.GameObject.ActiveSelf).ToList();
        // Two goals and the limit make three rows. The goals show their progress, 0 of 3 for the
        // first, while the limit has no count and hides its text.
        Assert.Equal(3, causes.Count);
        Assert.Equal("<color=#FF0000>0</color>/3", causes[0].text!.Value);
        Assert.False(causes[2].text!.GameObject.ActiveSelf);
        Assert.Equal(["+20"], revive.PowerEffectObjList.Where(e => e.GameObject.ActiveSelf).Select(e => e.m_Text!.Value));
        Assert.Equal("<color=#FF0000>15</color>", revive.diamondNumber!.Value);

        revive.OnRevive();
        // A refused revive leaves the form open, the diamonds at 14 and the stage ended.
        Assert.True(revive.GameObject.ActiveSelf);
        Assert.Equal(14, Data.User.Diamond);
        Assert.True(_stage.IsStageEnd);
    }

    /// <summary>
    /// Two paid revives cost 15 and 25, which leaves 60 of 100. The third failure only shows the
    /// next offer: the count is 3, the reward 1:5,2:1 reads +5 and +1, and the price is 25 again
    /// because the list has no third entry.
    /// </summary>
    [Fact]
    public void The_third_revive_of_one_cause_shows_the_later_reward_and_the_last_price()
    {
        Data.User.Diamond = 100;
        Fail();
        _f.Host.Step();
        var revive = _f.Manager.UICache[(int)UIDefine.MissionRevive].GetComponent<MainWorld_MissionReviveUI>()!;
        revive.OnRevive();
        // The revive reset the limit and set the stage running again, so one miss and one tick are
        // enough to fail it once more.
        _stage.OnGuestMissed();
        _stage.InternalTick(new TimeInfo(1, 0.1f));
        revive.OnRevive();
        _stage.OnGuestMissed();
        _stage.InternalTick(new TimeInfo(1, 0.1f));
        _f.Host.Step();
        Assert.Equal(3, revive.resurgenceCount);
        Assert.Equal(["+5", "+1"], revive.PowerEffectObjList.Where(e => e.GameObject.ActiveSelf).Select(e => e.m_Text!.Value));
        Assert.Equal("25", revive.diamondNumber!.Value);
        Assert.Equal(100 - 15 - 25, Data.User.Diamond);
    }

    [Fact]
    public void A_deadline_failure_lists_no_limit_and_giving_up_settles_and_shows_power_below_the_other_rewards()
    {
        Data.StageMainData.SetCurStageInfo(StageId, false);
        _stage.StartLogic();
        _stage.EnterStage();
        _stage.StageStart();
        _stage.OnGuestMissed();
        // The missed guest has already broken the limit, and this puts the clock at the stage's
        // timer before the same tick. The deadline is the cause that gets recorded, so the form
        // lists just the two goals and skips the view of the broken limit.
        Data.StageMainData.elapsedTime = 60;
        _stage.SetTickLogicActive(true);
        _stage.InternalTick(new TimeInfo(1, 0.1f));
        _f.Host.Step();
        var revive = _f.Manager.UICache[(int)UIDefine.MissionRevive].GetComponent<MainWorld_MissionReviveUI>()!;
        Assert.Equal(FailureType.E_Deadline, revive.RealType);
        Assert.Equal(2, revive.CauseFailureSignList.Count(c => c.GameObject.ActiveSelf));
        Assert.False(revive.DieNow!.ActiveSelf);

        // Giving up pays the failure reward 71000002:5,71000004:2. The 5 gold goes into the upper
        // row and the user's balance, the 2 power into the lower row.
        revive.OnGiveUp();
        _f.Host.Step();
        var fail = _f.Manager.UICache[(int)UIDefine.MissionFail].GetComponent<MainWorld_MissionFailUI>()!;
        Assert.True(fail.GameObject.ActiveSelf);
        Assert.Equal(["+5"], fail.UpperCurrencyFailRewardList.Where(c => c.GameObject.ActiveSelf).Select(c => c.text!.Value));
        Assert.Equal(["+2"], fail.LowerPhysicalpowerList.Where(c => c.GameObject.ActiveSelf).Select(c => c.text!.Value));
        Assert.Equal(5, Data.User.Gold);
    }

    /// <summary>
    /// The form takes its rewards from the current stage, so setting that is enough and no win is
    /// played. After 0.7 seconds the background and title are up but Continue is still off; after
    /// 0.7 + 1.2 = 1.9 it answers.
    /// </summary>
    [Fact]
    public void The_victory_screen_fills_a_map_item_cell_per_unit_and_lets_continue_answer_only_after_its_delays()
    {
        Data.StageMainData.SetCurStageInfo(StageId, false);
        var win = Open<MainWord_MissionVictoryUI>(UIDefine.StageWinForm);
        Assert.False(win.BG!.ActiveSelf);
        _f.Host.StepSeconds(0.7f);
        Assert.True(win.BG.ActiveSelf);
        Assert.True(win.VictoryTitle!.ActiveSelf);
        Assert.False(win.m_ContinueBtn!.Interactable);
        _f.Host.StepSeconds(1.2f);
        Assert.True(win.m_ContinueBtn.Interactable);
        // 10001:2 and 10002:1 become three cells, one per unit, whereas a currency takes one cell
        // whatever its amount.
        Assert.Equal([10001, 10001, 10002], win.LowerMapItemRewardList.Where(c => c.GameObject.ActiveSelf).Select(c => c.ID));
        Assert.Equal(2, win.UpperCurrencyRewardList.Count(c => c.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Winning a stage already makes the fly box on the server, so a box made here as well would
    /// hand out the items twice. Hence the box count must not change and flyBoxId has to stay -1.
    /// </summary>
    [Fact]
    public void Continue_flies_the_map_item_cells_into_the_bubble_without_a_second_fly_box()
    {
        Data.StageMainData.SetCurStageInfo(StageId, false);
        var win = Open<MainWord_MissionVictoryUI>(UIDefine.StageWinForm);
        Assert.False(win.m_Bubble!.GameObject.ActiveSelf);
        Assert.False(win.m_Bubble.isCreateFlyBox);
        // Continue answers once the form's opening delays are over, which takes the same 1.9
        // seconds as in the test above.
        _f.Host.StepSeconds(1.9f);
        int boxes = Data.LoadableObjData.ListBoxCount;

        win.OnContinue();
        Assert.True(win.m_Bubble.GameObject.ActiveSelf);
        // The icons travel in a copy of the bubble placed beneath it. The search also returns the
        // bubble itself, which is filtered out, and takes in inactive children.
        var copy = win.m_Bubble.GetComponentsInChildren<UIObjContainerBubble>(true).Single(b => b != win.m_Bubble);
        Assert.Equal(3, copy.LoadObjList.Count);
        Assert.Equal(boxes, Data.LoadableObjData.ListBoxCount);
        Assert.Equal(-1, Data.LoadableObjData.flyBoxId);
        Assert.All(win.LowerMapItemRewardList, c => Assert.False(c.ItemImage!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The two map items make 5 + 4 = 9 units, and the currency is left out. Six cells cannot hold
    /// them, so each id gets one cell that carries its count. With exactly 9 cells each unit has
    /// its own, and with 1 cell only one id is kept.
    /// </summary>
    [Fact]
    public void More_map_item_units_than_cells_share_one_cell_per_id()
    {
        var rewards = new List<MissionRewardCells.Reward>
        {
            new(10001, 5, GlobalConfig.MapItemConfig, "a"), new(71000002, 3, GlobalConfig.CurrencyConfig, "c"), new(10002, 4, GlobalConfig.MapItemConfig, "b"),
        };
        Assert.Equal([(10001, 5), (10002, 4)], MissionRewardCells.MapItemUnits(rewards, 6).Select(r => (r.Id, r.Count)));
        Assert.Equal(9, MissionRewardCells.MapItemUnits(rewards, 9).Count);
        Assert.Single(MissionRewardCells.MapItemUnits(rewards, 1));
    }

    /// <summary>
    /// Both cases are short of power, 4 against 5 and 5 against 8, and each difficulty shows its
    /// own background.
    /// </summary>
    [Theory]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    public void The_restart_screen_shows_the_stage_its_cost_red_while_short_and_the_background_of_its_difficulty(int power, int difficulty)
    {
        Data.User.Power = power;
        Data.StageMainData.SetCurStageInfo(difficulty == 2 ? StageId : MainWord_LevelvictoryUI.RewardStageId, false);
        var form = Open<MainWorld_MissionRestartUI>(UIDefine.MissionRestart);
        Assert.Equal(difficulty == 2 ? ("Lunch rush", "5") : ("Level stage", "8"), (form.m_LevelText!.Value, form.m_PhysicalPowerText!.Value));
        Assert.Equal(MainWorld_MissionRestartUI.Short, form.m_PhysicalPowerText.Color);
        Assert.Equal((difficulty == 2, difficulty == 3), (form.m_BackGroundDifficulty!.ActiveSelf, form.m_BackGroundSuperHard!.ActiveSelf));
        Assert.Equal((power.ToString(), "00:00"), (form.powerText!.Value, form.powerTimeText!.Value));

        // The cost turns white once the power covers it; the power texts follow every frame.
        Data.User.Power = 30;
        // The cost changes colour on this event, while the power texts need the frame step that
        // follows. As 30 is also the maximum, the clock then reads MAX.
        GameManager.eventModule.Dispatch(GameEvent.DataEvent.UserDateEvent.POWER_CHANGE);
        Assert.Equal(MainWorld_MissionRestartUI.Covered, form.m_PhysicalPowerText.Color);
        _f.Host.Step();
        Assert.Equal(("30", "MAX"), (form.powerText.Value, form.powerTimeText.Value));

        _f.Click(_f.ScreenOf(form.m_RetryBtn!));
        Assert.True(form.GameObject.ActiveSelf, "retry has no action");
        _f.Click(_f.ScreenOf(form.m_CloseBtn!));
        Assert.False(form.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Picking a prize moves the mark and the picture and nothing else: the wallet read before the
    /// click has to be the same a second after it.
    /// </summary>
    [Fact]
    public void The_hard_settlement_marks_the_prize_picked_and_flies_its_picture_into_the_chest_granting_nothing()
    {
        var form = Open<MainWord_SettlementHardUI>(UIDefine.StageWinForm_Hard);
        var box = form.Transform.Find(MainWord_SettlementHardUI.BoxButtonPath)!;
        Assert.False(box.GameObject.ActiveSelf);
        var wallet = (Data.User.Gold, Data.User.Diamond, Data.User.Sun);

        _f.Click(_f.ScreenOf(form.PrizeList[1]));
        Assert.True(box.GameObject.ActiveSelf);
        Assert.Equal([false, true, false], form.PrizeList.Select(p => p.Transform.Find("PrizeChoose")!.GameObject.ActiveSelf));
        // The picture is moved and not copied. It is gone from the picked prize, found under the
        // box's P_FlyImage, and still in place on the first prize.
        Assert.Null(form.PrizeList[1].Transform.Find("FlyImage"));
        Assert.NotNull(box.Find("P_FlyImage")!.Find("FlyImage"));
        Assert.NotNull(form.PrizeList[0].Transform.Find("FlyImage"));
        _f.Host.StepSeconds(1);
        Assert.Equal(wallet, (Data.User.Gold, Data.User.Diamond, Data.User.Sun));

        _f.Click(_f.ScreenOf(form.m_ContinueBtn!));
        Assert.False(form.GameObject.ActiveSelf);
    }

    /// <summary>
    /// No current stage is set, because the form reads the row of its own RewardStageId. Its
    /// 10001:2,10002:1 fills three of the five cells, and the 7 gold is the one currency. The 12
    /// and 3 in the header are the user's balance, not part of the reward.
    /// </summary>
    [Fact]
    public void The_level_victory_screen_lists_its_stage_s_rewards_and_flies_a_map_item_a_second_before_it_leaves()
    {
        Data.User.Gold = 12;
        Data.User.Diamond = 3;
        // The loader answers within the call, so the icons are there without waiting for a real
        // asset load.
        BundleAssets.Loader = new BlankSprites();
        var form = Open<MainWord_LevelvictoryUI>(LevelVictory);
        Assert.Equal(("12", "3"), (form.goldText!.Value, form.diamondText!.Value));
        Assert.Equal([10001, 10001, 10002], form.MapItemRewardIDList);
        Assert.Equal(["Art/food/tomato", "Art/food/tomato", "Art/food/soup"], form.MapItemRewardList);
        Assert.Equal([true, true, true, false, false], form.LowerMapItemRewardList.Select(c => c.GameObject.ActiveSelf));
        Assert.Equal("7", form.UpperCurrencyRewardList[0].m_ItemNumber!.Value);
        Assert.False(form.UpperCurrencyRewardList[1].GameObject.ActiveSelf);

        // Each second one more icon leaves its cell for the bubble.
        bool[] Left() => form.LowerMapItemRewardList.Take(3).Select(c => !c.GetImage()!.GameObject.ActiveSelf).ToArray();
        _f.Host.StepSeconds(0.2f);
        Assert.True(form.LowerMapItemRewardList[0].GetImage()!.GameObject.ActiveSelf, "the icon shows on its cell");
        _f.Click(_f.ScreenOf(form.m_ContinueBtn!));
        // Time counts from the click on Continue. At 0.9 seconds no icon has left, at 1.1 the
        // first has, and at 3.1 all three have. The form is still up at that point and is gone by
        // 4.2.
        _f.Host.StepSeconds(0.9f);
        Assert.Equal([false, false, false], Left());
        Assert.False(form.m_Bubble!.GameObject.ActiveSelf);
        _f.Host.StepSeconds(0.2f);
        Assert.Equal([true, false, false], Left());
        Assert.True(form.m_Bubble.GameObject.ActiveSelf);
        _f.Host.StepSeconds(2f);
        Assert.Equal([true, true, true], Left());
        Assert.Empty(form.MapItemRewardIDList);
        Assert.True(form.GameObject.ActiveSelf);
        _f.Host.StepSeconds(1.1f);
        Assert.False(form.GameObject.ActiveSelf);
        // The flights are only shown on screen; no fly box comes out of them.
        Assert.Equal(0, Data.LoadableObjData.ListBoxCount);
    }

    [Fact]
    public void The_hard_popup_takes_a_canteen_id_plays_in_before_it_takes_a_start_and_starts_the_canteen_s_stage()
    {
        Data.User.Power = 9;
        using (var log = Log.Capture())
        {
            // The canteen id has to arrive as an int. A string is answered with an error that
            // names its type, and the form can still be opened properly afterwards.
            UIManager.ShowUI(UIDefine.StageInfo_Hard, "one");
            _f.Host.Step();
            Assert.Contains("MainWord_PopupHardUI: the parameter must be a canteen id, not String", log.Errors);
        }
        var popup = Open<MainWord_PopupHardUI>(UIDefine.StageInfo_Hard, Canteen);
        Assert.Equal(Canteen, popup.canteenId);
        Assert.True(popup.m_IsOnAni);
        // The window is still playing in, so this start is dropped. After half a second the second
        // call is taken and charged once, 9 - 5 = 4.
        popup.OnStart();
        Assert.True(popup.GameObject.ActiveSelf, "a start while the window plays in is ignored");
        _f.Host.StepSeconds(0.5f);
        Assert.False(popup.m_IsOnAni);
        popup.OnStart();
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal((StageId, 4), (Data.StageMainData.CurStageId, Data.User.Power));
    }

    [Fact]
    public void The_second_condition_form_takes_a_tap_on_its_background_and_closes_by_hiding()
    {
        var form = Open<UIConditionTwoForm>(ConditionTwo);
        // The tap lands on the background and must not close the form, which is left to CloseUI
        // below. That call hides the object without destroying it, so it can still be read.
        _f.Click(new System.Numerics.Vector2(100, 100));
        Assert.True(form.GameObject.ActiveSelf);
        form.CloseUI();
        Assert.False(form.GameObject.ActiveSelf);
    }
}

/// <summary>An asset loader that answers each sprite at once with a blank one named by its path.</summary>
internal sealed class BlankSprites : IBundleAssetLoader
{
    /// <summary>
    /// Calls back before it returns, so the caller has its sprite without another frame. The cast
    /// gives null when T is a type a sprite cannot be, so a request for another kind of asset gets
    /// none.
    /// </summary>
    public void LoadBundleAsset<T>(string assetPath, Action<T?> callBack) where T : EngineObject
        => callBack(Sprite.Create(new Texture2D(2, 2), assetPath) as T);
}
