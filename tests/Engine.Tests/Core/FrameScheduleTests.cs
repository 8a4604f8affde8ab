using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests.Core;

[Collection("Global")]
public sealed class FrameScheduleTests : IDisposable
{
    private static readonly List<string> Trace = new();
    private readonly HeadlessHost _host = HeadlessHost.Start(200, 100);

    public FrameScheduleTests() => Trace.Clear();

    public void Dispose()
    {
        FrameSchedule.SlotStarting = null;
        _host.Dispose();
    }

    private sealed class Probe : Behaviour
    {
        public override void Update() => Trace.Add("update");
        public override void LateUpdate() => Trace.Add("late update");
        public override void OnDestroy() => Trace.Add("destroyed");
        public override void OnGUI() => Trace.Add("gui");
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
        public LoadProbe() => AssetRequests.Enqueue(this);
        protected override void Execute() => Trace.Add("asset loaded");
    }

    private static IEnumerator Routine()
    {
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
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        panel.AddComponent<UiProbe>();

        Gestures.AddGesture(new TouchProbe());
        SceneManager.CodeScenes.Register("Next", _ => Trace.Add("scene built"));
        SceneManager.LoadSceneAsync("Next", LoadSceneMode.Additive);
        SceneManager.SceneLoaded += (_, _) => Trace.Add("scene loaded");

        var behaviour = new GameObject("Probe").AddComponent<Probe>();
        behaviour.StartRoutine(Routine());
        AnimationSystem.Add(new ClipProbe());
        Tweening.To(() => 0f, _ => { }, 1f, 10f).OnUpdate(() => Trace.Add("tween"));

        // The scene's data is read in the first frame; the next builds it, with the rest below.
        _host.Step();
        Trace.Clear();
        _ = new LoadProbe();
        var doomed = new GameObject("Doomed").AddComponent<Probe>();
        EngineObject.Destroy(doomed.GameObject);
        _host.Input.MousePosition = new Vector2(100, 50);
        _host.Input.Press();
        FrameSchedule.SlotStarting = slot => Trace.Add("[" + slot + "]");

        _host.Step();

        Assert.Equal(new[]
        {
            "[SceneLoads]", "scene built", "scene loaded",
            "[UiInput]", "pointer down",
            "[Gestures]", "touch began",
            "[FixedSteps]",
            "[Updates]", "update", "update",
            "[Routines]", "routine",
            "[LateUpdates]", "late update", "late update",
            "[ClipPlayback]", "clip",
            "[Tweens]", "tween",
            "[Audio]",
            "[Destruction]", "destroyed",
            "[AssetDrain]", "asset loaded",
            "[RenderPipeline]", "camera drawn",
            "[UiDraw]", "canvas drawn",
            "[Overlay]", "gui",
        }, Trace);
    }
}
