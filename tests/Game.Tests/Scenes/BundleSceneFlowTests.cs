/*
 * Runs the scene flow on scenes that come from bundles and watches the loader's reference counts.
 * One test visits the stage ten times and compares snapshots of the counts; the other takes away a
 * bundle that the stage depends on and checks the return to the world. The fixture's steps build
 * on each other: ToWorld, then ToStage, then BackToWorld.
 */
using Engine;
using Game.Tests.Assets;

namespace Game.Tests.Scenes;

/// <summary>The scene flow in bundle mode: the world and the stage come out of their bundles and the stage's bundle goes with it.</summary>
public sealed class BundleSceneFlowTests
{
    /// <summary>
    /// Copies the counts into a new dictionary, so a snapshot stays as it was while the loader goes
    /// on changing its own.
    /// </summary>
    private static Dictionary<string, int> Counts(SceneFlowFixture f) => f.Loader.CachedBundles.ToDictionary(b => b.Key, b => b.Value.RefCount);

    [Fact]
    public void Leaving_the_stage_cleans_up_first_then_releases_its_bundle_and_ten_visits_leave_the_same_bundles()
    {
        using var f = SceneFlowFixture.InBundles();
        var world = f.ToWorld();
        var beforeVisit = Counts(f);
        Assert.Equal(1, beforeVisit["scene_world.b"]);
        Assert.False(beforeVisit.ContainsKey("scene_stage.b"));

        f.ToStage();
        Assert.Equal(1, f.Loader.CachedBundles["scene_stage.b"].RefCount);
        Assert.Equal(1, f.Loader.CachedBundles["stage_art.b"].RefCount);
        // Entering the world and the stage has already filled both lists; clearing them leaves
        // only what the way back records.
        f.Forms.Calls.Clear();
        f.Counter.ScenesAtCleanUp.Clear();
        f.BackToWorld();

        // The clean-up ran with the stage still loaded; the cloud was told to open at every report, the world came back once.
        Assert.Equal(new[] { 2 }, f.Counter.ScenesAtCleanUp);
        Assert.Equal(new[] { "show CloudOnly", "closeAll", "baseGroup False" }, f.Forms.Calls.Take(3));
        Assert.True(f.Forms.Calls.Count(c => c == "close CloudOnly") >= 2);
        Assert.Equal(new[] { "World resetActive" }, StubSceneLogic.Log);
        Assert.Same(world, f.Scenes.ActiveScene);
        Assert.Equal("MainWorld", SceneManager.GetActiveScene().Name);
        // Gives unloads still pending a few frames to finish before the counts are compared.
        f.Host.StepFrames(3);
        var afterFirst = Counts(f);
        Assert.Equal(beforeVisit, afterFirst);

        // Nine more visits after the first make ten; a reference leaked per visit would show as a
        // higher count.
        for (int i = 0; i < 9; i++)
        {
            f.ToStage();
            f.BackToWorld();
        }
        f.Host.StepFrames(3);

        Assert.Equal(afterFirst, Counts(f));
        Assert.Equal(0, f.Scenes.PendingUnloadCount);
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void A_stage_whose_bundle_dependency_is_missing_fails_names_it_and_returns_to_the_world()
    {
        // The callback runs after the bundles are written and before the fixture starts them, so
        // the stage's bundle is there but its dependency is not.
        using var f = SceneFlowFixture.InBundles(b => File.Delete(Path.Combine(b.StreamBundles, "stage_art.b")));
        var world = f.ToWorld();
        StubSceneLogic.Log.Clear();
        using var log = Log.Capture();

        // Called directly because ToStage asserts that the stage starts, which cannot happen here.
        f.Scenes.LoadScene(2, LoadShowType.Animation, LoadSceneMode.Additive);
        Assert.True(f.Host.StepUntil(() => StubSceneLogic.Log.Contains("World resetActive"), 240));

        Assert.Contains(log.Errors, e => e.Contains("\"scene_stage.b\"") && e.Contains("dependency \"stage_art.b\""));
        Assert.Contains(log.Errors, e => e.Contains("scene could not be loaded from its bundle: Scenes/StageScene_1"));
        Assert.False(f.Loader.CachedBundles.ContainsKey("scene_stage.b"));
        Assert.Null(SceneManager.GetSceneByName("StageScene_1"));
        Assert.Same(world, f.Scenes.ActiveScene);
        Assert.False(f.Scenes.IsChangeUnderWay);
    }
}
