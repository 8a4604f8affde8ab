/*
 * Drives the achievement form and the task form through UIManager on frames that the test steps by
 * hand. A typical test fills the config tables, calls Start, writes counts straight into the live
 * achievement or task data, opens a form, steps frames, then clicks buttons and reads widgets.
 * That order matters: the rows must exist before Start builds the data, and the counts must be set
 * before the form opens, because opening sorts the list. Reward flights are observed through a
 * probe form under id 28, whose openings collect in RecordingForm.Openings. Two tests skip the
 * forms and check the visibility and overflow arithmetic alone.
 */
using System.Numerics;
using Engine;
using GameEvent.DataEvent;
using GameServer;
using GameTable;
using Game.Tests.UI;
using Game.Tests.UI.Feedback;
using Xunit;

namespace Game.Tests.Progression;

/// <summary>
/// The achievement form and the task form from their content templates, over the progression's
/// start-up: the order of the rows and tiles, the rows placed one per frame and hidden far from the
/// view, and claims that pay once per selection.
/// </summary>
public sealed class ProgressionFormTests : ProgressionFixture
{
    private readonly FormBed _bed;

    public ProgressionFormTests()
    {
        // Made after the fixture's host has started, so that the UI manager lives in its context.
        _bed = new FormBed();
        // Open goes by UIDefine, so these ids must equal the enum's numbers. Id 28 points at the
        // probe's path instead of a real form.
        Rows(ref TableManager.gUIPathArray, TableManager.gUIPathDict, r => r.Id,
            new TableUIPath { Id = 22, AssetPath = "UI/Forms/TaskForm" }, new TableUIPath { Id = 24, AssetPath = "UI/Forms/AchievementForm" },
            new TableUIPath { Id = 23, AssetPath = "UI/Forms/TaskTips" }, new TableUIPath { Id = 28, AssetPath = FormBed.ProbePath(28) });
        // The names given here come back as widget text: "Master chef" is the first achievement
        // row's name and "Spend" a tile's target text. A test that shows another target type needs
        // a row for it here.
        Rows(ref TableManager.gTaskTargetTypeConfigArray, TableManager.gTaskTargetTypeConfigDict, r => r.Id,
            Target(PlayerOperationType.BeforeSynhetic, "Master chef"), Target(PlayerOperationType.AllServingGuest, "Host"),
            Target(PlayerOperationType.AllCompleteLevelQuantity, "Champion"), Target(PlayerOperationType.ConsumeCurrencyQuantity, "Spend"),
            Target(PlayerOperationType.FiveSyntheticTow, "Five into two"));
        // Holds the three forms and also the templates of the pieces they build at run time, such
        // as tiles and reward icons. The form paths must match the UI path rows above.
        foreach (var path in new[] { "UI/Forms/TaskForm", "UI/Forms/AchievementForm", "UI/Forms/TaskTips", "UI/Window/TaskItem", "UI/Window/RandomTaskItem", "UI/Window/RewardImageContainer", "UI/Window/IntroduceContainer" })
            _bed.Assets.AddContent(path);
        _bed.Probe(28);
        Host.StepFrames(2);
    }

    public override void Dispose()
    {
        // The bed goes first because its UI manager lives in the context of the host, which
        // belongs to the base fixture.
        _bed.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The row's id is the number of the operation type, which is how a task or achievement with
    /// that target type finds its texts.
    /// </summary>
    private static TableTaskTargetTypeConfig Target(PlayerOperationType type, string name)
        => new() { Id = (int)type, IconPath = "0", BackgroundPath = "0", SelectedBGPath = "0", TextDescription = name, SpecificDescription = "Do it" };

    /// <summary>
    /// Shows the form and steps two frames before taking it from the cache, where forms are keyed
    /// by the enum's number. Those two frames count: a form that builds its list over several
    /// frames may already have begun when this returns.
    /// </summary>
    private T Open<T>(UIDefine id) where T : Component
    {
        UIManager.ShowUI(id);
        Host.StepFrames(2);
        return UIManager.Instance!.UICache[(int)id].GetComponent<T>()!;
    }

    /// <summary>
    /// Looks up the live data of a star, so it works only after Start, and writes to the result
    /// change what the form will show. The calls with more arguments go to the fixture's row
    /// builder of the same name.
    /// </summary>
    private AchievementData Star(int id) => Achievements.GetAchievementValue(id)!;

    // Seven ladders: 1 and 4 reached, 2 and 5 in progress, 3 and 6 claimed at their last star, 7 untouched.
    private void SevenLadders()
    {
        var type = PlayerOperationType.AllServingGuest;
        // The rows are given from group 7 down to group 1, so the ascending ids the test expects
        // within a state cannot come from table order. Only group 1 has a second star, 102, for
        // its claim to move on to.
        AchievementRows(
            Star(701, 7, 1, type, "5"), Star(601, 6, 1, type, "5"), Star(501, 5, 1, type, "5"), Star(401, 4, 1, type, "5", GOLD + ":40"),
            Star(301, 3, 1, type, "5"), Star(201, 2, 1, type, "5"),
            Star(101, 1, 1, PlayerOperationType.BeforeSynhetic, "10002:2", GOLD + ":10," + DIAMOND + ":1"),
            Star(102, 1, 2, PlayerOperationType.BeforeSynhetic, "10002:5", GOLD + ":20"));
        Start();
        // The soups were made: the ladder's next star is seeded from this lifetime count.
        ServerStatistical.Instance.AddBeforeSynheticMapItemDic(10002, 3);
        // Against the targets, 101 stands at 3 of 2 and 401 at 9 of 5, both reached, while 201 has
        // 1 of 5 and 501 has 2 of 5. Star 701 is left out and keeps its starting count. The
        // claimed flag, not the count, is what sends 301 and 601 to the end.
        foreach (var (id, count, claimed) in new[] { (101, 3, false), (401, 9, false), (201, 1, false), (501, 2, false), (301, 5, true), (601, 7, true) })
        {
            Star(id).CurrentCount = count;
            Star(id).IsGetReward = claimed;
        }
    }

    private static List<int> RowIds(AchievementLayer layer) => layer.m_PoolList.Select(r => r.m_CurrentAchievementData!.Id).ToList();

    [Fact]
    public void Achievement_rows_come_claimable_then_in_progress_then_claimed_one_per_frame_and_hide_far_from_the_view()
    {
        SevenLadders();
        var form = Open<MainWorld_AchievementForm>(UIDefine.AchievementForm);
        var layer = form.m_AchievementLayer!;

        // step: the rows are placed one per frame, in the sorted order
        var placed = new List<int> { layer.m_PoolList.Count };
        // Eight steps are one more than the seven rows, so the list is complete even if opening
        // placed none, and an eighth row would show up in the order check below.
        for (var i = 0; i < 8; i++)
        {
            Host.Step();
            placed.Add(layer.m_PoolList.Count);
        }
        // Pairs each sample with the one after it. A difference of 0 or 1 allows frames that place
        // nothing but fails if two rows arrive in one frame.
        Assert.All(placed.Zip(placed.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
        Assert.Equal(new[] { 101, 401, 201, 501, 701, 301, 601 }, RowIds(layer));

        // step: at the top, the first five rows show their content and the last two do not
        var shown = () => layer.m_PoolList.Select(r => r.m_Root!.ActiveSelf).ToArray();
        // A hidden row stays in the pool and keeps its data; just its m_Root is switched off. That
        // is why the ids above cover seven rows while five are shown.
        Assert.Equal(new[] { true, true, true, true, true, false, false }, shown());

        // step: at the bottom the first two rows hide and the rest show
        layer.m_Scrollbar!.Value = 0;
        // No frame is stepped after the bar moves, so the rows must update from the scrollbar's
        // change itself. Value 0 is the bottom and 1 the top.
        Assert.Equal(new[] { false, false, true, true, true, true, true }, shown());

        // step: a reached row offers its claim, a claimed last star shows completed without rewards
        var reached = layer.m_PoolList[0];
        var claimed = layer.m_PoolList[5];
        // Index 0 is star 101 and index 5 is star 301. The progress text does not cap the count at
        // the target, hence 3/2.
        Assert.Equal(("Master chef", "3/2"), (reached.NameTex!.Value, reached.ProgressTex!.Value));
        Assert.True(reached.AchievementItemButt!.GameObject.ActiveSelf);
        Assert.True(reached.m_RedDotEffect!.ActiveSelf);
        Assert.False(claimed.AchievementItemButt!.GameObject.ActiveSelf);
        Assert.True(claimed.CompletedGo!.ActiveSelf);
        Assert.False(claimed.RewardContainer!.GameObject.ActiveSelf);

        // step: closing and opening again places every row again, in the new order
        form.AchievementCloseBut!.OnClick.Invoke();
        // The form closes with an animation, so it is still active right after the click and needs
        // the half second to go.
        Host.StepSeconds(0.5f);
        Assert.False(form.GameObject.ActiveSelf);
        // Star 201 goes from 1 of 5 to 5 of 5 while the form is closed. On reopening it joins the
        // claimable group and lands between 101 and 401, because that group is ordered by id.
        Star(201).CurrentCount = 5;
        UIManager.ShowUI(UIDefine.AchievementForm);
        Host.StepFrames(10);
        Assert.Equal(new[] { 101, 201, 401, 501, 701, 301, 601 }, RowIds(layer));
        // Seven entries after the second opening mean the rows were replaced or reused, not added
        // to the first seven.
        Assert.Equal(7, layer.m_ShowAchievementItemAllDic.Count);
    }

    /// <summary>
    /// Columns are the failure message, the zero-based row index, the scrollbar value (1 top, 0
    /// bottom) and whether the row should show.
    /// </summary>
    public static TheoryData<string, int, float, bool> Visibility => new()
    {
        { "the first row at the top", 0, 1, true },
        { "the fifth row at the top", 4, 1, true },
        { "the sixth row at the top", 5, 1, false },
        { "the first row at the bottom", 0, 0, false },
        { "the last row at the bottom", 6, 0, true },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void A_row_shows_while_it_is_near_the_view(string because, int row, float scroll, bool near)
    {
        // The list is seven pitches long in a view of 800, the same shape as the form test above,
        // so the cases agree with what is shown there at both ends of the bar.
        Assert.True(AchievementItem.IsNearView(row, scroll, 7 * AchievementLayer.ItemPitch, 800) == near, because);
        // A list that fits its view shows every row wherever the bar stands.
        Assert.True(AchievementItem.IsNearView(row, scroll, 3 * AchievementLayer.ItemPitch, 800), because + " (short list)");
    }

    [Fact]
    public void An_achievement_claim_flies_its_currencies_before_the_grant_and_the_row_moves_to_the_next_star()
    {
        SevenLadders();
        var layer = Open<MainWorld_AchievementForm>(UIDefine.AchievementForm).m_AchievementLayer!;
        Host.StepFrames(10);
        var row = layer.m_PoolList[0];

        row.AchievementItemButt!.OnClick.Invoke();
        // The second click comes before any frame is stepped. The balances below must show star
        // 101's reward once, 10 gold and 1 diamond, with nothing from star 102.
        row.AchievementItemButt.OnClick.Invoke();
        Host.StepFrames(3);

        Assert.Equal((10, 1), (Owned(GOLD), Owned(DIAMOND)));
        var (id, param) = Assert.Single(RecordingForm.Openings);
        var fly = Assert.IsType<AwardEffectPanelData>(param);
        Assert.Equal(28, id);
        Assert.False(fly.isAfterServer);
        // The flight lists diamonds before gold although the reward text names gold first. The
        // task form's flight, tested below, keeps the order of its reward text.
        Assert.Equal(new[] { DIAMOND, GOLD }, fly.awardEffectDataList.Select(a => a.cfgId));
        Assert.Equal(102, row.m_CurrentAchievementData!.Id);
        // The lifetime count of 3 carries over to star 102, whose target is 5. The row is
        // therefore in progress again and its claim button hides.
        Assert.Equal("3/5", row.ProgressTex!.Value);
        Assert.False(row.AchievementItemButt.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_task_form_lists_finished_tasks_first_and_a_double_tap_on_claim_pays_once()
    {
        // The table order is 5, 3, 9, so neither it nor plain id order gives the expected list.
        // With the counts below, 60000003 is at 5 of 5, 60000009 at 12 of 9 and 60000005 at 0 of
        // 100.
        TaskRows(MainTask(60000005, 0, PlayerOperationType.ConsumeCurrencyQuantity, GOLD + ":100", GOLD + ":5"),
            MainTask(60000003, 0, PlayerOperationType.AllServingGuest, "0:5", GOLD + ":50," + DIAMOND + ":2"),
            MainTask(60000009, 0, PlayerOperationType.AllServingGuest, "0:9", GOLD + ":7"));
        Start();
        MainTaskData(60000003).CurrentCount = 5;
        MainTaskData(60000009).CurrentCount = 12;
        var control = Open<MainWorld_TaskControl>(UIDefine.TaskForm);
        Host.StepFrames(3);
        var info = control.MainWorld_TaskForm!.m_TaskInfo!;
        var strip = control.MainWorld_TaskForm.m_TaskItemContainer!;
        // A function, not a list, because the strip is refilled after a claim. Tiles no longer
        // needed stay in the pool switched off, so inactive ones must be filtered out.
        var tiles = () => strip.ObjectPoolAllList.Where(t => t.ActiveSelf).Select(t => t.GetComponent<TaskItem>()!).ToList();

        // step: finished tasks first, each group by id; the card and the first tile show the first
        Assert.Equal(new[] { 60000003, 60000009, 60000005 }, tiles().Select(t => t.m_CurrentTaskId));
        Assert.Equal(60000003, info.m_CurrentShowTask!.Id);
        // The TaskIconBgIma image marks the selected tile, so exactly one should be on.
        Assert.Equal(new[] { true, false, false }, tiles().Select(t => t.TaskIconBgIma!.GameObject.ActiveSelf));
        Assert.Equal("5 / 5", info.m_HoldAndTargetCount!.Value);

        // step: a claim pays the shown task, flies gold and diamonds, and the refill selects the next task
        info.m_ReceiveButton!.OnClick.Invoke();
        Host.StepFrames(3);
        Assert.Equal((50, 2), (Owned(GOLD), Owned(DIAMOND)));
        Assert.Equal(60000009, info.m_CurrentShowTask!.Id);
        Assert.Equal(new[] { 60000009, 60000005 }, tiles().Select(t => t.m_CurrentTaskId));
        var fly = Assert.IsType<AwardEffectPanelData>(Assert.Single(RecordingForm.Openings).Param);
        Assert.Equal(new[] { GOLD, DIAMOND }, fly.awardEffectDataList.Select(a => a.cfgId));

        // step: a double tap on the next finished task pays it once; the task after it is not finished
        info.m_ReceiveButton.OnClick.Invoke();
        info.m_ReceiveButton.OnClick.Invoke();
        Host.StepFrames(3);
        Assert.Equal(57, Owned(GOLD));
        Assert.Equal(60000005, info.m_CurrentShowTask!.Id);
        Assert.Equal("<color=red>0</color> / 100", info.m_HoldAndTargetCount.Value);
        Assert.False(info.m_ReceiveButton.GameObject.ActiveSelf);
        // Calls the handler directly, past the hidden button, for a task at 0 of 100. Nothing is
        // paid and m_IsLock reads true afterwards.
        info.OnReceiveClick();
        Assert.Equal(57, Owned(GOLD));
        Assert.True(info.m_IsLock);
    }

    [Fact]
    public void A_claimed_map_item_reward_comes_in_a_fly_box_and_only_flies_into_the_bubble()
    {
        const int Tomato = 10001;
        TaskRows(MainTask(60000001, 0, PlayerOperationType.AllServingGuest, "0:5", Tomato + ":2," + GOLD + ":9"));
        Start();
        MainTaskData(60000001).CurrentCount = 5;
        var control = Open<MainWorld_TaskControl>(UIDefine.TaskForm);
        Host.StepFrames(3);
        var info = control.MainWorld_TaskForm!.m_TaskInfo!;
        // Only the map item is listed here. The gold in the same reward takes the currency path
        // and is paid straight to the balance.
        Assert.Equal(new[] { Tomato }, info.m_TreasureBoxId);

        info.m_ReceiveButton!.OnClick.Invoke();
        Host.StepFrames(3);

        Assert.Equal(9, Owned(GOLD));
        var box = Assert.Single(ServerFlyBox.Instance.GetAllLocalizeFlyBoxData());
        // The amount is spelled out as repeated entries: "10001:2" becomes two tomatoes in a
        // single box.
        Assert.Equal(new[] { Tomato, Tomato }, box.itemList);
        var fly = Assert.IsType<AwardEffectPanelData>(Assert.Single(RecordingForm.Openings).Param);
        Assert.Equal(new[] { GOLD }, fly.awardEffectDataList.Select(a => a.cfgId));
        Assert.True(control.UIObjContainerBubble!.GameObject.ActiveSelf, "the reward bubble shows the items arriving");
    }

    /// <summary>
    /// TaskType 2 puts the row in the loop strip instead of the main one. It asks for 3 guests and
    /// pays 4 gold.
    /// </summary>
    private static TableTaskConfig Loop(int id)
        => new() { Id = id, TaskType = 2, TaskPredecessor = "0", TaskIntro = "0", TaskTargetType = (int)PlayerOperationType.AllServingGuest, TaskTarget = "0:3", TaskReward = GOLD + ":4", TaskName = "loop " + id };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_tabs_switch_strips_only_while_the_loop_tasks_are_open(bool loopOpen)
    {
        FunctionRows(Function(FunctionEnum.LoopTask, "0", loopOpen ? 1 : 0));
        TaskRows(MainTask(60000001, 0, PlayerOperationType.AllServingGuest, "0:5"), Loop(61000001), Loop(61000002));
        Start();
        var control = Open<MainWorld_TaskControl>(UIDefine.TaskForm);
        Host.StepFrames(3);
        var main = control.MainWorld_TaskForm!.m_TaskItemContainer!;
        var loop = control.MainWorld_RandomTaskForm!.m_RandomTaskItemContainer!;
        var info = control.MainWorld_TaskForm.m_TaskInfo!;
        // Listening starts before the tab is pressed, so the list holds whatever the switch
        // announces.
        var heard = Listen<int>(RandomTaskClick.RandomTaskIconClick);

        // step: the form opens on the main line; the loop tab shows only while its function is open
        Assert.Equal((true, false), (main.GameObject.ActiveSelf, loop.GameObject.ActiveSelf));
        Assert.Equal((loopOpen, !loopOpen), (control.RandomTaskBut!.GameObject.ActiveSelf, control.m_RandomTaskLockImage!.GameObject.ActiveSelf));

        // step: the loop tab shows its strip, its first tile selected and its first task on the card
        control.RandomTaskBut.OnClick.Invoke();
        // The second press falls on the tab already chosen. The single entry expected in heard
        // shows that it does not announce the selection again.
        control.RandomTaskBut.OnClick.Invoke();
        Host.StepFrames(3);
        // With the function closed the presses change nothing: the state and the card stay on the
        // main line, and the loop strip checks below do not apply.
        if (!loopOpen)
        {
            Assert.Equal(TaskTypeStateUI.MainLineTaskState, control.m_CurrentTaskState);
            Assert.Equal(60000001, info.m_CurrentShowTask!.Id);
            return;
        }
        Assert.Equal((false, true), (main.GameObject.ActiveSelf, loop.GameObject.ActiveSelf));
        var listed = Tasks.GetMainLineTaskRandomShowUITaskList()!.Select(t => t.Id).ToList();
        var first = listed[0];
        Assert.Equal(first, info.m_CurrentShowTask!.Id);
        var tiles = loop.ObjectPoolAllList.Where(t => t.ActiveSelf).Select(t => t.GetComponent<RandomTaskItem>()!).ToList();
        Assert.Equal(listed, tiles.Select(t => t.m_CurrentTaskId));
        Assert.Equal(listed.Select(id => id == first), tiles.Select(t => t.TaskIconBgIma!.GameObject.ActiveSelf));
        Assert.Equal(new[] { first }, heard);

        // step: the main tab brings the main strip back at its start
        main.m_ScrollRect!.Content!.AnchoredPosition = new Vector2(-300, 0);
        control.MainTaskBut!.OnClick.Invoke();
        Host.StepFrames(3);
        Assert.Equal((true, false), (main.GameObject.ActiveSelf, loop.GameObject.ActiveSelf));
        Assert.Equal(Vector2.Zero, main.m_ScrollRect.Content.AnchoredPosition);
        Assert.Equal(60000001, info.m_CurrentShowTask!.Id);
    }

    [Fact]
    public void The_five_into_two_search_shows_the_tips_and_their_close_brings_the_task_form_back_on_the_loop_tab()
    {
        FunctionRows(Function(FunctionEnum.LoopTask, "0"));
        TaskRows(MainTask(60000001, 0, PlayerOperationType.FiveSyntheticTow, "1"), Loop(61000001));
        Start();
        var control = Open<MainWorld_TaskControl>(UIDefine.TaskForm);
        Host.StepFrames(3);

        // What the search button does depends on the shown task's target type. For the
        // five-into-two type it closes the task form and shows the tips.
        control.MainWorld_TaskForm!.m_TaskInfo!.m_SearchButton!.OnClick.Invoke();
        Host.StepSeconds(0.5f);
        Assert.False(control.GameObject.ActiveSelf, "the task form closes with its animation");
        var tips = UIManager.Instance!.UICache[(int)UIDefine.TaskTips].GetComponent<MainWorld_TaskTips>()!;
        Assert.True(tips.TipsImageList[0].ActiveSelf);

        tips.CloseBut!.OnClick.Invoke();
        Host.StepFrames(3);
        Assert.False(tips.GameObject.ActiveSelf);
        Assert.True(control.GameObject.ActiveSelf);
        // The form was on the main tab when it closed, so the loop tab here comes from closing the
        // tips and not from a remembered state.
        Assert.Equal(TaskTypeStateUI.RandomTaskState, control.m_CurrentTaskState);
        Assert.True(control.MainWorld_RandomTaskForm!.m_RandomTaskItemContainer!.GameObject.ActiveSelf);
        Assert.Equal(61000001, control.MainWorld_TaskForm.m_TaskInfo.m_CurrentShowTask!.Id);
    }

    [Fact]
    public void A_tapped_tile_takes_the_selection_and_shows_its_task_on_the_card()
    {
        TaskRows(MainTask(60000001, 0, PlayerOperationType.AllServingGuest, "0:5", GOLD + ":5"),
            MainTask(60000002, 0, PlayerOperationType.ConsumeCurrencyQuantity, GOLD + ":100", GOLD + ":5"));
        Start();
        var control = Open<MainWorld_TaskControl>(UIDefine.TaskForm);
        Host.StepFrames(3);
        var info = control.MainWorld_TaskForm!.m_TaskInfo!;
        var tiles = control.MainWorld_TaskForm.m_TaskItemContainer!.ObjectPoolAllList.Select(t => t.GetComponent<TaskItem>()!).ToList();

        tiles[1].TaskIconBut!.OnClick.Invoke();
        // The second tap hits the tile already selected and must leave it selected, not switch it
        // off.
        tiles[1].TaskIconBut!.OnClick.Invoke();
        Assert.Equal(60000002, info.m_CurrentShowTask!.Id);
        Assert.Equal(("task 60000002", "Spend"), (info.m_ItemTypeText!.Value, tiles[1].m_TargetText!.Value));
        Assert.Equal(new[] { false, true }, tiles.Select(t => t.TaskIconBgIma!.GameObject.ActiveSelf));
        // TaskIconMakeIma is the reverse of the selection image: it is on for tiles that are not
        // selected. Tile 0 has just lost the selection, so its image must also be back at full
        // scale.
        Assert.Equal(new[] { true, false }, tiles.Select(t => t.TaskIconMakeIma!.GameObject.ActiveSelf));
        Assert.Equal(Vector3.One, tiles[0].TaskIconMakeIma!.Transform.LocalScale);
    }

    [Fact]
    public void A_tile_past_the_strips_right_edge_overflows_by_its_excess_and_a_margin()
    {
        // The right edge 510 passes the width 500 by 10, and the margin adds 25, giving 35. An
        // edge at 400 fits and gets no margin.
        Assert.Equal(35, TaskItem.RightOverflow(510, 0, 500));
        Assert.Equal(0, TaskItem.RightOverflow(400, 0, 500));
        // The second argument shifts the tile: 510 - 100 = 410, inside 500, so a strip already
        // scrolled far enough needs no more.
        Assert.Equal(0, TaskItem.RightOverflow(510, -100, 500));
    }
}
