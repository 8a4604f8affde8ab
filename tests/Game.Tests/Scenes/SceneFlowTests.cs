/*
 * Drives ScenesManager between login, world and stage with scenes built by code, and checks both
 * the normal round trip and the refusals and failures. A test calls LoadScene or CloseCurScene,
 * steps the headless host until a logic hook appears in the log, then compares the recorded form
 * calls, the clean-up count and the active and previous scenes. The stub form starts the change
 * itself once its cloud delay of 0.59 s has passed, so timing matters in the steps between.
 */
using Engine;

namespace Game.Tests.Scenes;

public sealed class SceneFlowTests : IDisposable
{
    /// <summary>
    /// The default table maps id 1 to the world, id 2 to the stage and id 3 to a scene that does
    /// not exist; id 9 has no row.
    /// </summary>
    private readonly SceneFlowFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Copies the static log on each read, so a StepUntil condition sees new entries and an
    /// assertion works on a fixed array.
    /// </summary>
    private string[] LogicLog => StubSceneLogic.Log.ToArray();

    /// <summary>
    /// The form calls and the logic log are cleared between the legs, so their lists are exact for
    /// each leg. The clean-up counter is not cleared and runs 1, 2, 3 over the three changes.
    /// </summary>
    [Fact]
    public void Login_to_world_to_stage_and_back_runs_every_step_in_order()
    {
        var scenes = _f.Scenes;

        // Login → world: single, progress bar, at once.
        scenes.LoadScene(1, LoadShowType.Original, LoadSceneMode.Single);
        // No frame has been stepped yet, so these three calls happen inside LoadScene itself.
        Assert.Equal(new[] { "show Original", "closeAll", "baseGroup False" }, _f.Forms.Calls);
        Assert.Equal(1, _f.Counter.SceneChanges);
        _f.Host.StepSeconds(0.25f);
        Assert.NotNull(GameObject.Find("LoginRoot"));   // still waiting out the 0.3 s
        Assert.True(_f.Host.StepUntil(() => LogicLog.Contains("World start"), 60));
        var world = _f.LogicNamed("World")!;
        Assert.Null(GameObject.Find("LoginRoot"));
        Assert.Same(world, scenes.ActiveScene);
        Assert.Null(scenes.PreScene);
        Assert.Equal(new[] { "World loadObjects", "World start" }, LogicLog);
        // Skips the three calls checked above and filters out further closeAll calls, so only the
        // order of the remaining steps is fixed here.
        Assert.Equal(new[] { "initOnSceneLogicStart", "value 0.9", "close Original" }, _f.Forms.Calls.Skip(3).Where(c => c != "closeAll").ToArray());
        Assert.Equal(Define_Common.SCENE_LOAD_STATE_T.SceneLoaded, scenes.State);
        Assert.Same(world.GetComponent<Camera>(), CameraManager.MainCamera);
        Assert.NotNull(world.GetUIRoot());

        // World → stage: additive, behind the cloud; the world logic goes inactive but stays.
        _f.Forms.Calls.Clear();
        StubSceneLogic.Log.Clear();
        scenes.LoadScene(2, LoadShowType.Animation, LoadSceneMode.Additive);
        // Shorter than the 0.59 s of the cloud, so the clean-up count must still be 1.
        _f.Host.StepSeconds(0.5f);
        Assert.Equal(1, _f.Counter.SceneChanges);   // the cloud is still closing
        Assert.True(_f.Host.StepUntil(() => LogicLog.Contains("Stage start"), 120));
        Assert.Equal(2, _f.Counter.SceneChanges);
        var stage = _f.LogicNamed("Stage")!;
        Assert.Equal(new[] { "World inactive", "Stage loadObjects", "Stage start" }, LogicLog);
        Assert.Same(stage, scenes.ActiveScene);
        // The world is kept as the previous scene; it is what CloseCurScene goes back to.
        Assert.Same(world, scenes.PreScene);
        Assert.False(world.GameObject.ActiveSelf);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("StageScene_1", SceneManager.GetActiveScene().Name);
        Assert.Equal(new[] { "show Animation", "closeAll", "baseGroup False", "initOnSceneLogicStart", "value 0.9", "value 1.0", "close Animation" }, _f.Forms.Calls);

        // Stage → world: the cloud closes, the stage unloads, the clean-up runs, the world is active again.
        _f.Forms.Calls.Clear();
        StubSceneLogic.Log.Clear();
        scenes.CloseCurScene();
        Assert.True(_f.Host.StepUntil(() => LogicLog.Contains("World resetActive"), 120));
        Assert.Equal(3, _f.Counter.SceneChanges);
        Assert.Equal(new[] { "World resetActive" }, LogicLog);
        Assert.Same(world, scenes.ActiveScene);
        Assert.Null(scenes.PreScene);
        Assert.True(world.GameObject.ActiveSelf);
        // The local variable still holds its reference, so this relies on the engine's own ==
        // treating a destroyed component as null. Assert.Null would look at the bare reference
        // instead.
        Assert.True(stage == null);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal("MainWorld", SceneManager.GetActiveScene().Name);
        Assert.Equal(LoadSceneMode.Single, scenes.LoadSceneMode);
        Assert.Equal(new[] { "show CloudOnly", "closeAll", "baseGroup False", "close CloudOnly" }, _f.Forms.Calls);
    }

    /// <summary>
    /// Zero and a negative id are turned away before any form call, and NeedLoadSceneId stays at
    /// -1, with no scene wanted.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_scene_id_of_zero_or_below_does_nothing(int id)
    {
        _f.Scenes.LoadScene(id, LoadShowType.Original, LoadSceneMode.Single);
        Assert.Empty(_f.Forms.Calls);
        Assert.Equal(-1, _f.Scenes.NeedLoadSceneId);
    }

    // The world is the end of start-up: a world that cannot load ends on the start-up error screen,
    // naming what is missing, instead of sending the player back to a launch that fails again.
    [Theory]
    [InlineData(9, "no scene class row for scene id 9", 0, "the SceneClass table file")]
    [InlineData(3, "scene not found: Assets/Bundle/Scenes/Missing.json", 1, "its file Assets/Bundle/Scenes/Missing.json is missing")]
    public void A_world_that_cannot_be_loaded_ends_on_the_start_up_error_screen(int id, string error, int cleanUps, string shown)
    {
        // The clean-up count shows how far each load got. Id 9 has no table row and fails before
        // the clean-up, giving 0; id 3 has a row, so the clean-up has run once by the time its
        // file is found missing.
        using var log = Log.Capture();
        _f.Scenes.LoadScene(id, LoadShowType.Original, LoadSceneMode.Single);
        // Long enough to pass the 0.3 s wait that comes before a load with the progress bar.
        _f.Host.StepSeconds(0.5f);
        Assert.Contains(log.Errors, e => e.Contains(error));
        Assert.Equal("close Original", _f.Forms.Calls[^1]);
        Assert.DoesNotContain("showLogin", _f.Forms.Calls);
        Assert.Equal(cleanUps, _f.Counter.SceneChanges);
        Assert.Contains("could not be loaded", StartUpErrorScreen.Text);
        Assert.Contains(shown, StartUpErrorScreen.Text);
        Assert.Equal(1, Application.ExitCode);
        Assert.False(_f.Scenes.IsChangeUnderWay);
    }

    [Fact]
    public void A_stage_that_cannot_be_loaded_returns_to_the_world_it_was_started_from()
    {
        var world = _f.ToWorld();
        _f.Forms.Calls.Clear();
        StubSceneLogic.Log.Clear();
        using var log = Log.Capture();

        // Id 3 is loaded additively over the world, so unlike in the start-up case there is a
        // scene to go back to.
        _f.Scenes.LoadScene(3, LoadShowType.Animation, LoadSceneMode.Additive);
        Assert.True(_f.Host.StepUntil(() => LogicLog.Contains("World resetActive"), 120));

        Assert.Contains(log.Errors, e => e.Contains("scene not found: Assets/Bundle/Scenes/Missing.json"));
        // The whole list is compared: the loading form closes before the tip is shown, and no
        // scene logic start is reported.
        Assert.Equal(new[] { "show Animation", "closeAll", "baseGroup False", "close Animation", "tip " + ScenesManager.LoadFailedTip }, _f.Forms.Calls);
        Assert.Same(world, _f.Scenes.ActiveScene);
        Assert.Null(_f.Scenes.PreScene);
        Assert.Equal(LoadSceneMode.Single, _f.Scenes.LoadSceneMode);
        Assert.False(_f.Scenes.IsChangeUnderWay);
        _f.ToStage();   // and the player can try again
    }

    /// <summary>
    /// Three closes are sent: the first is accepted, the second comes in the same frame and the
    /// third 0.3 s into the cloud. That gives two warnings and a single cloud.
    /// </summary>
    [Fact]
    public void A_second_close_during_the_transition_is_refused_and_the_world_stays()
    {
        var world = _f.ToWorld();
        _f.ToStage();
        _f.Forms.Calls.Clear();
        using var log = Log.Capture();

        _f.Scenes.CloseCurScene();
        _f.Scenes.CloseCurScene();
        _f.Host.StepSeconds(0.3f);   // the cloud is still closing
        _f.Scenes.CloseCurScene();
        Assert.True(_f.Host.StepUntil(() => LogicLog.Contains("World resetActive"), 120));
        // Runs well past another cloud delay, so a second close that had slipped through would
        // have unloaded the world by now.
        _f.Host.StepSeconds(1.5f);

        Assert.Equal(2, log.Warnings.Count(w => w.Contains("CloseCurScene: refused, a scene change is under way")));
        Assert.Single(_f.Forms.Calls, c => c == "show CloudOnly");
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal("MainWorld", SceneManager.GetActiveScene().Name);
        Assert.Same(world, _f.Scenes.ActiveScene);
        Assert.True(world.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The two refusals have different causes and warnings: the second call arrives while the
    /// change is under way, the third when the stage is already up.
    /// </summary>
    [Fact]
    public void Starting_the_stage_again_while_it_loads_or_is_up_is_refused()
    {
        var world = _f.ToWorld();
        using var log = Log.Capture();

        _f.Scenes.LoadScene(2, LoadShowType.Animation, LoadSceneMode.Additive);
        _f.Scenes.LoadScene(2, LoadShowType.Animation, LoadSceneMode.Additive);
        Assert.True(_f.Host.StepUntil(() => LogicLog.Contains("Stage start"), 240));
        _f.Scenes.LoadScene(2, LoadShowType.Animation, LoadSceneMode.Additive);
        _f.Host.StepSeconds(1.5f);

        Assert.Contains("LoadScene: scene id 2 refused, a scene change is under way", log.Warnings);
        Assert.Contains("LoadScene: scene id 2 refused, its scene is already up", log.Warnings);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Same(world, _f.Scenes.PreScene);
        // The log has not been cleared since the world was entered, so one entry proves that the
        // world was put aside only once.
        Assert.Single(LogicLog, l => l == "World inactive");
        _f.BackToWorld();
        Assert.Same(world, _f.Scenes.ActiveScene);
        Assert.Equal(1, SceneManager.SceneCount);
    }

    /// <summary>
    /// The world was loaded in Single mode, so no previous scene lies below it and there is nothing
    /// to return to.
    /// </summary>
    [Fact]
    public void Closing_the_current_scene_without_a_scene_below_only_logs()
    {
        _f.Scenes.LoadScene(1, LoadShowType.Original, LoadSceneMode.Single);
        Assert.True(_f.Host.StepUntil(() => StubSceneLogic.Log.Contains("World start"), 60));
        _f.Forms.Calls.Clear();
        using var log = Log.Capture();
        _f.Scenes.CloseCurScene();
        // Outlasts the cloud delay, so a change started by mistake would have left form calls
        // behind.
        _f.Host.StepSeconds(1.5f);
        Assert.Empty(_f.Forms.Calls);
        Assert.Contains(log.Warnings, w => w.Contains("CloseCurScene"));
        Assert.Equal("MainWorld", SceneManager.GetActiveScene().Name);
    }

    /// <summary>
    /// The key starts at the "Scenes/" segment and drops the extension: "a/b/Scenes/c/d.ext" loses
    /// "a/b/" and ".ext" but keeps the folder "c". A path without that segment comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("Assets/Bundle/Scenes/StageScene_1.json", "Scenes/StageScene_1")]
    [InlineData("a/b/Scenes/c/d.ext", "Scenes/c/d")]
    [InlineData("no/scene/key", "no/scene/key")]
    public void The_scene_key_runs_from_Scenes_to_the_extension(string path, string key)
        => Assert.Equal(key, ScenesManager.GetSceneKey(path));
}
