/*
 * Checks the order in which one frame runs its steps, by having probes and attached callbacks
 * write short words into a shared list that is then compared with a written one. Small probe
 * classes cover a behaviour, a UI graphic, a gesture, a clip and an asset load. The first test
 * sets them up, steps the host once so the scene's data is read, clears the list and records the
 * second frame with slot names in brackets. The second test compares a list of slots with the
 * schedule and the enum, so a new slot cannot go unnoticed.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests.Core;

public sealed class FrameScheduleTests : IDisposable
{
    /// <summary>
    /// Static, so the nested probes can write to it without a reference to the test. The
    /// constructor empties it because xUnit makes a new instance for each test while the list lives
    /// on.
    /// </summary>
    private static readonly List<string> Trace = new();
    private readonly HeadlessHost _host = HeadlessHost.Start(200, 100);

    public FrameScheduleTests() => Trace.Clear();

    public void Dispose()
    {
        // Taken off before the host closes, so frames stepped by a later test do not write slot
        // names into Trace.
        FrameSchedule.SlotStarting = null;
        _host.Dispose();
    }

    private sealed class Probe : Behaviour
    {
        public override void Update() => Trace.Add("update");
        public override void LateUpdate() => Trace.Add("late update");
        public override void FixedUpdate() => Trace.Add("fixed update");
        public override void OnDestroy() => Trace.Add("destroyed");
        public override void OnGUI() => Trace.Add("gui");
        public override void OnApplicationPause(bool paused) => Trace.Add("pause hook");
    }

    private sealed class UiProbe : Graphic, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => Trace.Add("pointer down");
        internal override void Draw(UiDrawContext ctx) => Trace.Add("canvas drawn");
    }

    private sealed class TouchProbe : GestureRecognizer
    {
        protected override void TouchesBegan(IReadOnlyList<Touch> touches) => Trace.Add("touch began");
        protected override void TouchesMoved(IReadOnlyList<Touch> touches) { }
        protected override void TouchesEnded(IReadOnlyList<Touch> touches) { }
    }

    private sealed class ClipProbe : AnimationSystem.IAnimated
    {
        public void Tick(float deltaTime, float unscaledDeltaTime) => Trace.Add("clip");
    }

    private sealed class LoadProbe : AssetOperation
    {
        /// <summary>
        /// Queues itself on construction, so making one is enough; Execute then runs in the
        /// AssetDrain slot.
        /// </summary>
        public LoadProbe() => AssetRequests.Enqueue(this);
        protected override void Execute() => Trace.Add("asset loaded");
    }

    private static IEnumerator Routine()
    {
        // Has no end of its own, so the routine is still alive in the measured frame, where it
        // writes one line and yields.
        while (true)
        {
            Trace.Add("routine");
            yield return null;
        }
    }

    [Fact]
    public void OneFrameWithEveryModuleActiveRunsInTheWrittenOrder()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        RenderPipeline.CameraRendered += _ => Trace.Add("camera drawn");

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        var rect = panel.AddComponent<RectTransform>();
        // Anchors from 0 to 1 stretch the panel over its canvas, so the press at (100, 50), the
        // middle of the 200 by 100 screen, lands on it.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        panel.AddComponent<UiProbe>();

        Gestures.AddGesture(new TouchProbe());
        SceneManager.CodeScenes.Register("Next", _ => Trace.Add("scene built"));
        SceneManager.LoadSceneAsync("Next", LoadSceneMode.Additive);
        SceneManager.SceneLoaded += (_, _) => Trace.Add("scene loaded");

        var behaviour = new GameObject("Probe").AddComponent<Probe>();
        // The application's own steps, attached before the behaviour above was made: the slots, not
        // the order of creation, decide where they run.
        FrameSchedule.Attach(FrameSlot.FixedSteps, () => Trace.Add("app fixed step"));
        FrameSchedule.Attach(FrameSlot.ManagerTicks, () => Trace.Add("managers"));
        FrameSchedule.Attach(FrameSlot.FrameworkUpdates, () => Trace.Add("framework update"));
        FrameSchedule.Attach(FrameSlot.FrameworkLateUpdates, () => Trace.Add("framework late update"));
        Application.Paused += p => Trace.Add("app paused " + p);
        // With this step length the measured frame holds one physics step: two "fixed update"
        // lines, one from each Probe, then one "app fixed step".
        Time.FixedDeltaTime = 1f / 60f;
        behaviour.StartRoutine(Routine());
        AnimationSystem.Add(new ClipProbe());
        // The ten-second length keeps the tween running into the measured frame.
        Tweening.To(() => 0f, _ => { }, 1f, 10f).OnUpdate(() => Trace.Add("tween"));

        // The scene's data is read in the first frame; the next builds it, with the rest below.
        _host.Step();
        Trace.Clear();
        _ = new LoadProbe();
        // Marked for destruction before the frame begins, yet alive until the Destruction slot.
        // That is why the pause hook, update and late update appear twice in the trace, while
        // "gui", which comes after Destruction, appears once.
        var doomed = new GameObject("Doomed").AddComponent<Probe>();
        EngineObject.Destroy(doomed.GameObject);
        _host.Input.MousePosition = new Vector2(100, 50);
        _host.Input.Press();
        _host.SetPaused(true);
        // Runs inside the next step, when the frame count has already gone up, so it writes frame
        // + 1.
        MainThread.Post(() => Trace.Add("posted " + Time.FrameCount));
        int frame = Time.FrameCount;
        // Set last, so the first frame and the setup add no slot names. A slot with nothing to
        // show, such as Audio or Compact, still leaves its bracketed name.
        FrameSchedule.SlotStarting = slot => Trace.Add("[" + slot + "]");

        _host.Step();

        Assert.Equal(new[]
        {
            "[Clock]",
            "[MainThreadQueue]", "posted " + (frame + 1),
            "[AppState]", "pause hook", "pause hook", "app paused True",
            "[SceneLoads]", "scene built", "scene loaded",
            "[UiInput]", "pointer down",
            "[Gestures]", "touch began",
            "[FixedSteps]", "fixed update", "fixed update", "app fixed step",
            "[Updates]", "update", "update",
            "[ManagerTicks]", "managers",
            "[FrameworkUpdates]", "framework update",
            "[Routines]", "routine",
            "[LateUpdates]", "late update", "late update",
            "[FrameworkLateUpdates]", "framework late update",
            "[ClipPlayback]", "clip",
            "[Tweens]", "tween",
            "[Audio]",
            "[Destruction]", "destroyed",
            "[AssetDrain]", "asset loaded",
            "[Compact]",
            "[RenderPipeline]", "camera drawn",
            "[UiDraw]", "canvas drawn",
            "[Overlay]", "gui",
        }, Trace);
    }

    [Fact]
    public void TheTestAboveNamesEveryStepOfTheFrame()
    {
        var named = new[]
        {
            FrameSlot.Clock, FrameSlot.MainThreadQueue, FrameSlot.AppState, FrameSlot.SceneLoads, FrameSlot.UiInput,
            FrameSlot.Gestures, FrameSlot.FixedSteps, FrameSlot.Updates, FrameSlot.ManagerTicks, FrameSlot.FrameworkUpdates,
            FrameSlot.Routines, FrameSlot.LateUpdates, FrameSlot.FrameworkLateUpdates, FrameSlot.ClipPlayback, FrameSlot.Tweens,
            FrameSlot.Audio, FrameSlot.Destruction, FrameSlot.AssetDrain, FrameSlot.Compact,
        };
        Assert.Equal(named, FrameSchedule.Logic);
        // Enum.GetValues sorts by value, so a slot that is in neither list, or stands out of
        // order, fails here.
        Assert.Equal(Enum.GetValues<FrameSlot>(), FrameSchedule.Logic.Concat(FrameSchedule.Drawing));
        // Updates refuses a callback, unlike FixedSteps or ManagerTicks, which the test above
        // attaches to.
        Assert.Throws<ArgumentException>(() => FrameSchedule.Attach(FrameSlot.Updates, () => { }));
    }
}
