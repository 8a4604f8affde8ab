using GameEvent.DataEvent;
using Engine;
using GameServer;
using GameServer.User;
using GameTable;
using Game.Tests.Server;
using static ConditionManager.ConditionType;
using Game.Tests.Support;

namespace Game.Tests.Progression;

public sealed class NewbieGuideTests : ProgressionFixture
{
    private const int Level2 = 110000002;
    private readonly List<int> _forms = new();

    // 1 → 2 (waits for level 2) → 3 (done already at level 2: skips to 5) → 5 hands over to the
    // stage tutorial and goes on to 6 → 7 waits for the next scene → 8 → 9 ends the guide.
    public NewbieGuideTests()
    {
        ConditionRows(Condition(Level2, LEVEL_MORE_THAN, "2"));
        Rows(ref TableManager.gNewbieGuideStepArray, TableManager.gNewbieGuideStepDict, r => r.Id,
            Step(1, 2, panel: 1),
            Step(2, 3, condition: Level2.ToString()),
            Step(3, 4, completion: Level2.ToString(), skipTo: 5),
            Step(4, 5),
            Step(5, 6, tag: NewbieGuideManager.TagStageGuide),
            Step(6, 7),
            Step(7, 8, tag: NewbieGuideManager.TagWaitLoadingScene),
            Step(8, 9),
            Step(9, 0, tag: NewbieGuideManager.TagComplete));
    }

    private static TableNewbieGuideStep Step(int id, int next, int panel = 0, string condition = "0", string completion = "0", int skipTo = 0, string tag = "")
        => new() { Id = id, NextStepId = next, IsShowGuidePanel = panel, Condition = condition, CompletionCondition = completion, SkipToStep = skipTo, Tag = tag };

    private NewbieGuideManager Guide
    {
        get
        {
            var guide = NewbieGuideManager.Instance;
            guide.ShowForm = _forms.Add;
            return guide;
        }
    }

    private static int SavedStep => Data.User.newbieGuideStepId;

    [Fact]
    public void A_new_player_follows_the_guide_from_the_first_step_to_the_end()
    {
        Start();
        var entered = Listen<NewbeGuideEvent>(NewbieGuideEventEnum.EnterStep);
        Assert.Equal(1, Guide.currentStepId);
        Guide.EnterSceneGuide();
        Assert.Equal(new[] { 1 }, entered.Select(e => e.stepId));
        Assert.Equal(new[] { NewbieGuideManager.GuideFormId }, _forms);

        // Step 2 waits for level 2; a second scene start must not make it enter twice.
        Guide.GuideStepComplete(1);
        Guide.EnterSceneGuide();
        Assert.Equal((2, 2), (Guide.currentStepId, SavedStep));
        Assert.False(Guide.IsCanShowGuide(2));
        ServerUser.Instance.AddLevel(1);
        Assert.Equal(new[] { 1, 2 }, entered.Select(e => e.stepId));
        Assert.False(Guide.IsCanShowGuide(3));

        // Step 3 is done already: skipped to 5, which hands over to the stage tutorial and goes on to 6.
        Guide.GuideStepComplete(2);
        Assert.Equal(6, Guide.currentStepId);
        Assert.Equal(new[] { 1, 2, 6 }, entered.Select(e => e.stepId));
        Assert.Contains(NewbieGuideManager.StageGuideFormId, _forms);
        Assert.Equal(3, SavedStep);

        // Step 7 waits for the next scene start, which enters 8.
        Guide.GuideStepComplete(6);
        Assert.Equal((8, 7), (Guide.currentStepId, SavedStep));
        Assert.Equal(3, entered.Count);
        Guide.EnterSceneGuide();
        Assert.Equal(8, entered[^1].stepId);

        Guide.GuideStepComplete(8);
        Assert.Equal(9, SavedStep);
        Assert.True(Data.User.isNewbieGuideComplete);
        Assert.All(Enumerable.Range(1, 9), s => Assert.False(Guide.IsCanShowGuide(s)));
        Guide.EnterSceneGuide();
        Assert.Equal(4, entered.Count);
    }

    [Fact]
    public void Calls_for_another_step_are_ignored_and_a_restart_resumes_at_the_saved_step()
    {
        Start();
        Guide.EnterSceneGuide();
        Guide.GuideStepComplete(2);
        Assert.Equal((1, 1), (Guide.currentStepId, SavedStep));
        Guide.GuideStepComplete(1);
        ServerUser.Instance.AddLevel(1);

        Restart();
        Assert.Equal(2, Guide.currentStepId);
        var entered = Listen<NewbeGuideEvent>(NewbieGuideEventEnum.EnterStep);
        Guide.EnterSceneGuide();
        Assert.Equal(new[] { 2 }, entered.Select(e => e.stepId));
    }

    [Theory]
    [InlineData(5, new[] { 1, 2 }, "合成出第一个高级建材")]
    [InlineData(10, new[] { 1, 2, 3, 4 }, "继续合成出两个高级建材")]
    [InlineData(4, new[] { 1 }, null)]
    public void A_merge_milestone_of_the_guide_is_reported_once_at_its_step(int step, int[] merges, string? label)
    {
        Start();
        Singletons.Reset<AnalyticsManager>();
        Guide.currentStepId = step;
        foreach (var _ in merges)
        {
            ServerStatistical.Instance.AddBeforeSynheticMapItemDic(4, 1);
            Raise(PlayerOperationType.Synthetic, 4, 1);
        }
        var file = Path.Combine(AppPaths.PersistentDataPath, LocalAnalyticsService.DefaultFileName);
        var lines = File.Exists(file) ? File.ReadAllLines(file) : [];
        if (label == null) Assert.Empty(lines);
        else Assert.Contains("\"" + label + "\":1", Assert.Single(lines));
    }

    // A skip onto the closing step enters it like any other step: the guide goes on running there,
    // announced, until a completion onto it ends the guide.
    [Fact]
    public void A_skip_onto_the_closing_step_enters_it_and_only_a_completion_onto_it_ends_the_guide()
    {
        Rows(ref TableManager.gNewbieGuideStepArray, TableManager.gNewbieGuideStepDict, r => r.Id,
            Step(1, 2, completion: Level2.ToString(), skipTo: 3),
            Step(2, 3),
            Step(3, 0, panel: 1, tag: NewbieGuideManager.TagComplete),
            Step(4, 3));
        Start();
        ServerUser.Instance.AddLevel(1);
        var entered = Listen<NewbeGuideEvent>(NewbieGuideEventEnum.EnterStep);
        Guide.EnterSceneGuide();

        Assert.Equal(new[] { 3 }, entered.Select(e => e.stepId));
        Assert.Equal((3, 3), (Guide.currentStepId, SavedStep));
        Assert.False(Data.User.isNewbieGuideComplete);
        Assert.Equal(new[] { NewbieGuideManager.GuideFormId }, _forms);
        Assert.True(Guide.IsCanShowGuide(3));

        // Completing the closing step itself leads nowhere; only a step whose next is the closing step ends the guide.
        Guide.GuideStepComplete(3);
        Assert.False(Data.User.isNewbieGuideComplete);
        Guide.currentStepId = 4;
        Guide.GuideStepComplete(4);
        Assert.True(Data.User.isNewbieGuideComplete);
        Assert.Equal(3, SavedStep);
    }

    // The stage tutorial picks its guest in step 14; a stage entered afresh in step 15 has none, so
    // serving cannot end the step, and the guide would wait in 15 for good. The stage popup takes a
    // guide left in 14 or 15 back to the tap on the restaurant, so that the next stage begins the
    // tutorial at 14 again.
    [Fact]
    public void A_stage_entered_in_step_15_cannot_end_it_and_the_popup_takes_the_guide_back_to_the_restaurant()
    {
        Rows(ref TableManager.gNewbieGuideStepArray, TableManager.gNewbieGuideStepDict, r => r.Id,
            Step(10, 11), Step(11, 12), Step(14, 15), Step(15, 16), Step(16, 0));
        TableManager.gNewbieGuideStepDict[15].BackStepId = 10;
        Start();
        Guide.currentStepId = 15;
        var completed = new List<int>();
        var stage = SeamStandIns.Wire().Stage;
        stage.CurrentStep = () => Guide.currentStepId;
        stage.StepComplete = completed.Add;
        var tutorial = new StageNewbieGuide();
        tutorial.Init();
        GameManager.eventModule.Dispatch(NewbieGuideEventEnum.DistributionFood, 1);
        Assert.Empty(completed);
        Assert.Null(tutorial.CurrentGuest);
        tutorial.Stop();

        Guide.GuideStepBack(15);
        Assert.Equal((10, 10), (Guide.currentStepId, SavedStep));
        Guide.GuideStepBack(10);
        Assert.Equal(10, Guide.currentStepId);
    }
}
