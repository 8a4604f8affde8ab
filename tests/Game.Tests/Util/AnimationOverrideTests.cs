/*
 * Checks how animation clips found in a folder are loaded and put in place of the base clips of an
 * override controller. The tests cover the chain from the override list and the controller,
 * through the file search, to Inflate, which loads the files found, groups the clips and applies
 * them. Files are written under a temporary root, while the clips come from an in-memory loader
 * that can delay its answers. The setup redirects static paths, the bundle loader and the setting
 * module, and Dispose puts the paths back and clears the others.
 */
using Engine;
using Engine.Animation;
using Engine.Hosting;
using GameCore.Tools;

namespace Game.Tests.Util;

public sealed class AnimationOverrideTests : IDisposable
{
    /// <summary>Clips made in code by asset path; answers inside the call, or later when told to hold its answers.</summary>
    private sealed class ClipLoader : IBundleAssetLoader
    {
        public readonly Dictionary<string, AnimationClip> Clips = new();
        public readonly List<string> Asked = new();
        public readonly List<Action> Held = new();
        /// <summary>
        /// When true, answers are queued in Held and the test decides when they run, which
        /// separates the start of a load from its end.
        /// </summary>
        public bool Hold;

        public void LoadBundleAsset<T>(string assetPath, Action<T?> callBack) where T : EngineObject
        {
            Asked.Add(assetPath);
            // The lookup happens when the clip is asked for, so a held answer keeps that result
            // even if clips are added later. An unknown path, or a clip that is not a T, answers
            // null, which stands for a failed load.
            var clip = Clips.GetValueOrDefault(assetPath) as T;
            if (Hold) Held.Add(() => callBack(clip));
            else callBack(clip);
        }

        public void Add(params string[] assetPaths)
        {
            // The clip is named after the part behind the last slash: "Anim/Chef/Walk_01" gives
            // "Walk_01". Without a slash the index is -1 + 1 = 0 and the whole path is the name.
            foreach (var path in assetPaths)
                Clips[path] = new AnimationClip(path[(path.LastIndexOf('/') + 1)..]);
        }
    }

    private const string Folder = "Anim/Chef";

    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    /// <summary>
    /// A new GUID gives every test object its own folder, so files from one test cannot appear in
    /// another's search.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tilewood-anim-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the next field hold the
    /// paths as they were before the redirect.
    /// </summary>
    private readonly string _oldPersistent = AppPaths.PersistentDataPath;
    private readonly string _oldStreaming = AppPaths.StreamingDataPath;
    private readonly ClipLoader _loader = new();
    private readonly AnimationClip _idle = new("Idle"), _walk = new("Walk"), _run = new("Run");
    private readonly AnimatorOverrideController _controller;

    public AnimationOverrideTests()
    {
        AppPaths.PersistentDataPath = Path.Combine(_root, "data");
        AppPaths.StreamingDataPath = Path.Combine(_root, "stream");
        BundleAssets.Loader = _loader;
        // Without a setting module the search uses its default mode, which looks for .b files.
        GameManager.SettingModule = null!;
        var source = new AnimatorController { DefaultState = "Idle" };
        source.States.Add(new AnimatorController.State { Name = "Idle", Clip = _idle });
        source.States.Add(new AnimatorController.State { Name = "Walk", Clip = _walk });
        // Walk and Stroll share one clip, so the four states have only three distinct base clips.
        source.States.Add(new AnimatorController.State { Name = "Stroll", Clip = _walk });
        source.States.Add(new AnimatorController.State { Name = "Run", Clip = _run });
        _controller = new AnimatorOverrideController { BaseController = source };
    }

    public void Dispose()
    {
        BundleAssets.Loader = null;
        GameManager.SettingModule = null!;
        AppPaths.PersistentDataPath = _oldPersistent;
        AppPaths.StreamingDataPath = _oldStreaming;
        // Fresh in-memory preferences drop the isPrefab value that one test sets, so it does not
        // reach later tests.
        PlayerPrefs.UseInMemory();
        _host.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>Puts empty clip files into the folder below the bundle root of the read-only or the player data folder.</summary>
    private static void Files(string bundleRoot, params string[] names)
    {
        var dir = Path.Combine(bundleRoot, Folder);
        Directory.CreateDirectory(dir);
        foreach (var name in names) File.WriteAllBytes(Path.Combine(dir, name), Array.Empty<byte>());
    }

    /// <summary>
    /// Gives the clip the state would really play, with overrides applied. The state must exist in
    /// the controller.
    /// </summary>
    private AnimationClip? Playing(string state) => _controller.ClipOf(_controller.FindState(state)!);

    /// <summary>
    /// The indexer searches the list by exact, case-sensitive base clip name, so "walk" finds
    /// nothing. GetByClipName reads a separate map and gives an empty pair until Collating has
    /// built it.
    /// </summary>
    [Fact]
    public void OverridesAreFoundByBaseClipNameInTheListAndInTheCollatedMap()
    {
        var other = new AnimationClip("Walk_fast");
        var overrides = new AnimationClipOverrides(2)
        {
            new(_idle, null),
            new(_walk, other),
        };

        Assert.Same(other, overrides["Walk"]);
        Assert.Null(overrides["walk"]);
        Assert.Null(overrides.GetByClipName("Walk").Key);

        // Both ways of setting change only the value of an existing pair. "Missing" matches no
        // base clip, so nothing is added and the count stays at 2.
        overrides.SetAnimationClip("Idle", other);
        overrides["Missing"] = other;
        overrides.Collating();

        Assert.Equal(2, overrides.Count);
        Assert.Same(other, overrides["Idle"]);
        Assert.Same(_walk, overrides.GetByClipName("Walk").Key);
        Assert.Null(overrides.GetByClipName("Missing").Key);
    }

    /// <summary>
    /// Overrides belong to base clips, not to states: four states give three pairs, in the order in
    /// which the clips are first used. One replacement for Walk therefore changes Stroll as well.
    /// </summary>
    [Fact]
    public void TheControllerGivesOnePairPerBaseClipAndAppliedPairsReplaceOrRestoreIt()
    {
        var fast = new AnimationClip("Walk_fast");
        // An override set beforehand must come back as the value of its pair, while the key
        // remains the base clip.
        _controller["Run"] = new AnimationClip("Run_old");
        var overrides = new AnimationClipOverrides(_controller.OverridesCount());

        _controller.GetOverrides(overrides);

        Assert.Equal(3, _controller.OverridesCount());
        Assert.Equal(new[] { "Idle", "Walk", "Run" }, overrides.Select(p => p.Key!.Name));
        Assert.Equal("Run_old", overrides["Run"]!.Name);

        overrides["Walk"] = fast;
        // Applying a null value removes the override, so Run plays its base clip again.
        overrides["Run"] = null;
        _controller.ApplyOverrides(overrides);

        Assert.Same(fast, Playing("Walk"));
        Assert.Same(fast, Playing("Stroll"));
        Assert.Same(_run, Playing("Run"));
        Assert.Same(_idle, Playing("Idle"));
    }

    /// <summary>
    /// Results from the read-only and the player data root are merged. Keys are file names with
    /// their extension, values are asset paths without it. Other extensions and files in subfolders
    /// are left out.
    /// </summary>
    [Fact]
    public void TheFolderIsSearchedInEveryRootForTheKindOfFileTheModeUses()
    {
        Files(StreamPath.BundleOutpath, "Walk_01.b", "Idle.b", "notes.txt");
        Files(PersistentPath.BundleOutpath, "Walk_02.b", "Walk_01.anim");
        Directory.CreateDirectory(Path.Combine(StreamPath.BundleOutpath, Folder, "sub"));
        File.WriteAllBytes(Path.Combine(StreamPath.BundleOutpath, Folder, "sub", "Deep.b"), Array.Empty<byte>());

        var files = AnimatorOverrideCtrInflaterTool.GetAnimationFiles(Folder);

        Assert.Equal(new Dictionary<string, string>
        {
            ["Idle.b"] = "Anim/Chef/Idle",
            ["Walk_01.b"] = "Anim/Chef/Walk_01",
            ["Walk_02.b"] = "Anim/Chef/Walk_02",
        }, files);

        PlayerPrefs.UseInMemory();
        // With isPrefab at 1 and a setting module present, the same search takes .anim files and
        // leaves the .b files out.
        PlayerPrefs.SetInt("isPrefab", 1);
        GameManager.SettingModule = new GameObject("Settings").AddComponent<SettingManager>();

        Assert.Equal(new[] { "Walk_01.anim" }, AnimatorOverrideCtrInflaterTool.GetAnimationFiles(Folder).Keys);
    }

    /// <summary>
    /// The two arrays share their index, so names[i] belongs to paths[i]. A folder that does not
    /// exist gives null for both, not empty arrays.
    /// </summary>
    [Fact]
    public void TheSearchForScriptsGivesParallelArraysOrNone()
    {
        Files(StreamPath.BundleOutpath, "Run_01.b", "Idle.b");
        var dir = Tool_Path.CombinePath(StreamPath.BundleOutpath, Folder);

        AnimatorOverrideCtrInflaterTool.DoSearchAnimationForLua(dir, Folder, out var names, out var paths);
        AnimatorOverrideCtrInflaterTool.DoSearchAnimationForLua(dir + "/none", Folder, out var noNames, out var noPaths);

        Assert.Equal(new[] { "Idle.b", "Run_01.b" }, names);
        Assert.Equal(new[] { "Anim/Chef/Idle", "Anim/Chef/Run_01" }, paths);
        Assert.Null(noNames);
        Assert.Null(noPaths);
    }

    /// <summary>
    /// The type is the part of the name before the underscore, so Walk_01 and Walk_02 both join
    /// "Walk", while Idle is a type of its own. Jump matches no base clip: it is still listed and
    /// mapped but overrides nothing. Run has no file and keeps its base clip.
    /// </summary>
    [Fact]
    public void ClipsOfOneTypeJoinItsListAndTheFirstReplacesTheBaseClipOfThatName()
    {
        Files(StreamPath.BundleOutpath, "Walk_01.b", "Walk_02.b", "Idle.b", "Jump.b");
        _loader.Add("Anim/Chef/Walk_01", "Anim/Chef/Walk_02", "Anim/Chef/Idle", "Anim/Chef/Jump");
        var types = new Dictionary<string, List<AnimationClip>>();
        var clips = new Dictionary<string, AnimationClip>();
        int calls = 0;

        // The loader answers inside the call here, so everything is loaded and applied by the time
        // Inflate returns.
        Assert.True(AnimatorOverrideCtrInflater.Inflate(_controller, Folder, types, clips, () => calls++));

        Assert.Equal(1, calls);
        Assert.Equal(new[] { "Walk_01", "Walk_02" }, types["Walk"].Select(c => c.Name));
        Assert.Equal(new[] { "Idle", "Jump", "Walk" }, types.Keys.Order());
        Assert.Equal(4, clips.Count);
        Assert.Same(clips["Walk_01"], Playing("Walk"));
        Assert.Same(clips["Idle"], Playing("Idle"));
        Assert.Same(_run, Playing("Run"));
    }

    /// <summary>
    /// No clip is registered for the file, so its answer is null. Inflate still returns true
    /// because a load was started, and the callback runs once when the held answer arrives.
    /// Overrides already on the controller survive.
    /// </summary>
    [Fact]
    public void AFailedLoadStillEndsTheInflationOnceAndTheControllerKeepsItsClips()
    {
        Files(StreamPath.BundleOutpath, "Walk_01.b");
        var kept = new AnimationClip("Idle_old");
        _controller["Idle"] = kept;
        _loader.Hold = true;
        var types = new Dictionary<string, List<AnimationClip>>();
        int calls = 0;

        Assert.True(AnimatorOverrideCtrInflater.Inflate(_controller, Folder, types, new Dictionary<string, AnimationClip>(), () => calls++));
        Assert.Equal(0, calls);
        _loader.Held.ForEach(answer => answer());

        Assert.Equal(1, calls);
        Assert.Empty(types);
        Assert.Same(kept, Playing("Idle"));
        Assert.Same(_walk, Playing("Walk"));
    }

    /// <summary>
    /// The caller's map is filled beforehand under the name the file will load. The clash is logged
    /// and the map entry stays, yet the inflation completes and still sets an override for Walk.
    /// </summary>
    [Fact]
    public void AClipNameAlreadyInTheCallersMapKeepsItsFirstClipAndIsLogged()
    {
        Files(StreamPath.BundleOutpath, "Walk_01.b");
        _loader.Add("Anim/Chef/Walk_01");
        var earlier = new AnimationClip("Walk_01");
        var clips = new Dictionary<string, AnimationClip> { ["Walk_01"] = earlier };
        int calls = 0;

        using var log = Log.Capture();
        AnimatorOverrideCtrInflater.Inflate(_controller, Folder, new Dictionary<string, List<AnimationClip>>(), clips, () => calls++);

        Assert.Same(earlier, clips["Walk_01"]);
        Assert.True(log.Contains("already in the clip map"));
        Assert.Equal(1, calls);
        Assert.Equal("Walk_01", Playing("Walk")!.Name);
    }

    /// <summary>
    /// In each case Inflate returns false, never runs the callback and never asks the loader.
    /// Callers must therefore not wait for the callback after a false result.
    /// </summary>
    [Theory]
    [InlineData("no folder")]
    [InlineData("no controller")]
    [InlineData("nothing to override")]
    [InlineData("no clip files")]
    public void InflateStartsNothingWhenThereIsNothingToDo(string why)
    {
        // In default mode a .anim file does not count, which by itself makes the "no clip files"
        // case; that case and "no folder" both use the normal controller.
        Files(StreamPath.BundleOutpath, "Walk_01.anim");
        var controller = why switch
        {
            "no controller" => null,
            "nothing to override" => new AnimatorOverrideController { BaseController = new AnimatorController() },
            _ => _controller,
        };
        string? folder = why == "no folder" ? "" : Folder;
        bool called = false;

        bool started = AnimatorOverrideCtrInflater.Inflate(controller, folder, new(), new(), () => called = true);

        Assert.False(started);
        Assert.False(called);
        Assert.Empty(_loader.Asked);
    }

    /// <summary>
    /// A load reports each clip, with null for a failure, and then once whether all succeeded; here
    /// Two is unknown, so the end result is false.
    /// </summary>
    [Fact]
    public void TheLoaderReportsEveryLoadAndOnceWhetherAllGaveAClipUnlessCleared()
    {
        _loader.Add("a/One");
        _loader.Hold = true;
        var steps = new List<string?>();
        var ends = new List<bool>();
        var files = new Dictionary<string, string> { ["One.b"] = "a/One", ["Two.b"] = "a/Two" };

        AnimatorOverrideCtrInflater.AnimationLoader.StartLoadAnimation(files, ends.Add, c => steps.Add(c?.Name));
        var cleared = AnimatorOverrideCtrInflater.AnimationLoader.StartLoadAnimation(files, ends.Add, c => steps.Add(c?.Name));
        // Clearing does not take back requests already made, so its two paths still appear in
        // Asked, but their answers are no longer reported.
        cleared.Clear();
        // An empty set of files asks for nothing and reports no end either.
        AnimatorOverrideCtrInflater.AnimationLoader.StartLoadAnimation(new Dictionary<string, string>(), ends.Add, c => steps.Add(c?.Name));
        _loader.Held.ForEach(answer => answer());

        Assert.Equal(new[] { "a/One", "a/Two", "a/One", "a/Two" }, _loader.Asked);
        Assert.Equal(new[] { "One", null }, steps);
        Assert.Equal(new[] { false }, ends);
    }
}
