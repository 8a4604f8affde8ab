/*
 * Drives the UI event system through a headless host: a test builds canvases and widgets, sets
 * mouse state on the host's input, and steps frames so that the input is turned into handler
 * calls. xUnit makes a new instance of the class for each test, so each one has its own host and
 * camera, and Dispose ends that host. Results are read from click counters, from handlers that log
 * what they receive, and from the static state of EventSystem. Input set between two steps has no
 * effect on these handlers until the host is stepped.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already running when the
    /// constructor makes the camera.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Start();
    private readonly Camera _cam;

    public EventSystemTests() => _cam = UiFixture.UiCamera();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Appends one short tag per callback, so that a test can compare the order of a whole
    /// sequence. "updsel" comes again on each frame while the object is selected, so its count
    /// depends on the number of steps, and tests that click filter it out before comparing.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ISelectHandler, IUpdateSelectedHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnSelect(BaseEventData e) => Log.Add("select");
        public void OnUpdateSelected(BaseEventData e) => Log.Add("updsel");
    }

    /// <summary>
    /// Projects the component's world position through the UI camera and drops the depth, giving a
    /// point that can be used as a mouse position. The tests step the host once before their first
    /// call, so the canvas has been through a frame by then.
    /// </summary>
    private Vector2 ScreenOf(Component c)
    {
        var p = _cam.WorldToScreenPoint(c.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Takes three frames: one to arrive, one for the press and one for the release. The separate
    /// first frame lets hovering settle before the button goes down, which is why "enter" precedes
    /// "select" and "down" in the logs.
    /// </summary>
    private void Click(Vector2 at)
    {
        _host.Input.MousePosition = at;
        _host.Step();
        _host.Input.Press();
        _host.Step();
        _host.Input.Release();
        _host.Step();
    }

    [Fact]
    public void ClickReachesTheFrontMostTargetOnly()
    {
        // The canvas given 200 must win over the one given 100, whatever the order of creation.
        // Within the back canvas, the sibling made last must lie over the earlier one.
        var back = UiFixture.Canvas(_cam, "back", 100);
        var front = UiFixture.Canvas(_cam, "front", 200);
        var lower = UiFixture.Button(back.Transform, "lower", new Vector2(400, 400));
        var upper = UiFixture.Button(front.Transform, "upper", new Vector2(200, 200));
        var sibling = UiFixture.Button(back.Transform, "later", new Vector2(300, 300));
        int lowerClicks = 0, upperClicks = 0, siblingClicks = 0;
        lower.OnClick.AddListener(() => lowerClicks++);
        upper.OnClick.AddListener(() => upperClicks++);
        sibling.OnClick.AddListener(() => siblingClicks++);
        _host.Step();

        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(new PointerEventData { Position = ScreenOf(upper) }, hits);
        // RaycastAll lists each target under the point, front to back, while a click goes to the
        // first alone. That is why three hits here still yield a single click below.
        Assert.Equal(new[] { "upper", "later", "lower" }, hits.Select(h => h.GameObject!.Name).ToArray());

        Click(ScreenOf(upper));
        Assert.Equal((0, 1, 0), (lowerClicks, upperClicks, siblingClicks));
        // Outside the upper button but inside the later sibling, which lies over the lower one.
        Click(ScreenOf(upper) + new Vector2(90, 0));
        Assert.Equal((0, 1, 1), (lowerClicks, upperClicks, siblingClicks));
    }

    [Fact]
    public void AClickBetweenTwoFramesPressesAndClicksWhereItHappened()
    {
        var canvas = UiFixture.Canvas(_cam, "hud", 100);
        var button = UiFixture.Button(canvas.Transform, "b", new Vector2(200, 200));
        var recorder = button.GameObject.AddComponent<Recorder>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Parks the pointer away from the button and lets a frame see it there, so the button is
        // not hovered when the quick click comes.
        _host.Input.MousePosition = new Vector2(5, 5);
        _host.Step();

        // The move, the click and the move back all happen before the next step. By the time a
        // frame runs the pointer is at (5, 5) again, so the click can only reach the button if it
        // kept the position at which it was made.
        _host.Input.MousePosition = ScreenOf(button);
        _host.Input.Click();
        _host.Input.MousePosition = new Vector2(5, 5);
        _host.Step();
        _host.Step();

        Assert.Equal(1, clicks);
        // No "enter" or "exit" is expected: the recorder would log them, but at no frame does the
        // pointer rest on the button.
        Assert.Equal(new[] { "select", "down", "up", "click" }, recorder.Log.Where(e => e is not "updsel").ToArray());
    }

    [Fact]
    public void ARaycastBackgroundBlocksWhatLiesUnderItUnlessItsGroupLetsThrough()
    {
        var world = UiFixture.Canvas(_cam, "hud", 100);
        var button = UiFixture.Button(world.Transform, "b", new Vector2(200, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var pop = UiFixture.Canvas(_cam, "pop", 500);
        // Covers the button from a canvas further forward. Its clear colour shows that an
        // invisible image still stops the pointer.
        var bg = UiFixture.Image(pop.Transform, "bg", new Vector2(1920, 1080));
        bg.Color = Color.Clear;
        _host.Step();

        Click(ScreenOf(button));
        Assert.Equal(0, clicks);
        Assert.True(EventSystem.IsPointerOverUI());

        // Only the group changes between the two clicks, so the second one getting through is due
        // to BlocksRaycasts alone.
        bg.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Click(ScreenOf(button));
        Assert.Equal(1, clicks);

        // With both objects inactive nothing is left to hit, although the mouse has not moved.
        // Both forms of the query are checked, the one for the current pointer and the one for a
        // given point.
        bg.GameObject.SetActive(false);
        button.GameObject.SetActive(false);
        _host.Step();
        Assert.False(EventSystem.IsPointerOverUI());
        Assert.False(EventSystem.IsPointerOverUI(ScreenOf(button)));
    }

    /// <summary>
    /// Notes whether the event was already used when it arrived, then uses it. An event shared by
    /// two handlers would show true in the second, and one carried over to the next frame without a
    /// reset would show true in the first.
    /// </summary>
    private sealed class Consumer : Behaviour, ISelectHandler, IUpdateSelectedHandler
    {
        public readonly List<bool> UsedOnArrival = new();
        public void OnSelect(BaseEventData e) { }
        public void OnUpdateSelected(BaseEventData e)
        {
            UsedOnArrival.Add(e.Used);
            e.Use();
        }
    }

    // Every frame, each update handler of the selected object gets an event nobody has used yet,
    // though the one before it used its own and the frame before used it too.
    [Fact]
    public void TheSelectedObjectsUpdateHandlersEachGetAnUnusedEventEveryFrame()
    {
        var canvas = UiFixture.Canvas(_cam, "c", 0);
        var target = UiFixture.Rect(canvas.Transform, "target", new Vector2(400, 400));
        // The target is a bare rectangle, so the icon gives the ray something to hit. Selection
        // must then go from the icon up to the parent that holds the handlers.
        UiFixture.Image(target.Transform, "icon", new Vector2(100, 100));
        var first = target.GameObject.AddComponent<Consumer>();
        var second = target.GameObject.AddComponent<Consumer>();
        _host.Step();
        Click(ScreenOf(target));
        Assert.Same(target.GameObject, EventSystem.CurrentSelected);
        for (var i = 0; i < 3; i++) _host.Step();

        // Three frames follow the click, and the click itself must bring at least one update,
        // hence 3 + 1 = 4. Without this minimum, the check for used events could pass on empty
        // lists.
        Assert.True(first.UsedOnArrival.Count >= 4);
        Assert.Equal(first.UsedOnArrival.Count, second.UsedOnArrival.Count);
        Assert.DoesNotContain(true, first.UsedOnArrival.Concat(second.UsedOnArrival));
    }

    [Fact]
    public void PointerEventsArriveInOrderAndGoUpToTheHandler()
    {
        var canvas = UiFixture.Canvas(_cam, "c", 0);
        var target = UiFixture.Rect(canvas.Transform, "target", new Vector2(400, 400));
        // The recorder sits on the parent while the pointer hits the child icon, so every entry in
        // the log has come up the hierarchy.
        var rec = target.GameObject.AddComponent<Recorder>();
        var icon = UiFixture.Image(target.Transform, "icon", new Vector2(100, 100));
        _host.Step();
        var at = ScreenOf(icon);

        Click(at);
        Assert.Equal(new[] { "enter", "select", "down", "up", "click" }, rec.Log.Where(l => l != "updsel"));
        Assert.Contains("updsel", rec.Log);

        rec.Log.Clear();
        _host.Input.MousePosition = at + new Vector2(500, 0);
        _host.Step();
        // Single throws unless exactly one entry is left, so leaving must give one "exit" and
        // nothing else besides updates.
        Assert.Equal("exit", rec.Log.Single(l => l != "updsel"));
    }

    [Fact]
    public void DragBeginsPastTheThresholdAndCancelsTheClickOfAnotherPressTarget()
    {
        var canvas = UiFixture.Canvas(_cam, "c", 0);
        var area = UiFixture.Image(canvas.Transform, "area", new Vector2(1000, 800));
        // The area handles drags and the button inside it handles clicks, so one press has two
        // different candidates: the button to click and the area to drag.
        var dragRec = area.GameObject.AddComponent<Recorder>();
        var button = UiFixture.Button(area.Transform, "button", new Vector2(200, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.Step();
        var at = ScreenOf(button);
        _host.Input.MousePosition = at;
        _host.Step();
        _host.Input.Press();
        _host.Step();
        // 5 pixels from the press is still within the threshold, and 30 is past it.
        _host.Input.MousePosition = at + new Vector2(5, 0);
        _host.Step();
        Assert.DoesNotContain("begin", dragRec.Log);
        _host.Input.MousePosition = at + new Vector2(30, 0);
        _host.Step();
        _host.Input.MousePosition = at + new Vector2(40, 0);
        _host.Step();
        _host.Input.Release();
        _host.Step();
        // The frame that passes the threshold gives both "begin" and the first "drag", the move to
        // 40 gives the second "drag", and the release gives "end". The click is dropped although
        // the press began on the button.
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, dragRec.Log.Where(l => l is "begin" or "drag" or "end"));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void DisabledButtonsAndNonInteractableGroupsDoNotClick()
    {
        var canvas = UiFixture.Canvas(_cam, "c", 0);
        var button = UiFixture.Button(canvas.Transform, "b", new Vector2(200, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        _host.Step();
        Click(ScreenOf(button));
        // The button is made interactable again before the group on its canvas is switched off, so
        // only the group can stop the second click. The counter is checked once for both.
        button.Interactable = true;
        canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Click(ScreenOf(button));
        Assert.Equal(0, clicks);
    }
    [Fact]
    public void A_still_pointer_sees_a_target_leave_from_under_it_and_one_come_under_it_at_the_next_press()
    {
        var canvas = UiFixture.Canvas(_cam, "ui", 100);
        var panel = UiFixture.Image(canvas.Transform, "panel", new Vector2(300, 300));
        var rec = panel.GameObject.AddComponent<Recorder>();
        _host.Step();
        _host.Input.MousePosition = ScreenOf(panel);
        _host.StepFrames(3);
        Assert.True(EventSystem.IsPointerOverUI());
        // Three frames over the panel give a single "enter", because it marks a change and is not
        // repeated while the pointer stays.
        Assert.Equal(["enter"], rec.Log);

        // It goes away under the pointer, which does not move: the pointer is over nothing now.
        panel.GameObject.SetActive(false);
        _host.StepFrames(2);
        Assert.False(EventSystem.IsPointerOverUI());
        Assert.DoesNotContain(panel.GameObject, EventSystem.Pointer.Hovered);

        // A button opens under the still pointer: the press that follows finds it.
        var button = UiFixture.Button(canvas.Transform, "button", new Vector2(300, 300));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.StepFrames(2);
        _host.Input.Press();
        _host.Step();
        // Checked after the press and not before it: what is required is that a press finds the
        // new button without any mouse movement.
        Assert.True(EventSystem.IsPointerOverUI());
        _host.Input.Release();
        _host.Step();
        Assert.Equal(1, clicks);
    }

    // A click handler that puts another one on its own object and, at the next click, takes that one off.
    private sealed class Rearranger : Behaviour, IPointerClickHandler
    {
        public Recorder? Added;
        public void OnPointerClick(PointerEventData e)
        {
            if (Added == null) Added = GameObject.AddComponent<Recorder>();
            else
            {
                // The rearranger was added to the panel before both recorders, so it runs first
                // and this takes effect before Added has its turn in the same click.
                Added.Enabled = false;
                GameObject.AddComponent<Recorder>();
            }
        }
    }

    [Fact]
    public void An_event_goes_to_the_handlers_its_object_had_when_it_came_and_that_are_still_enabled_when_their_turn_comes()
    {
        var canvas = UiFixture.Canvas(_cam, "ui", 100);
        var panel = UiFixture.Image(canvas.Transform, "panel", new Vector2(300, 300));
        var first = panel.GameObject.AddComponent<Rearranger>();
        var last = panel.GameObject.AddComponent<Recorder>();
        _host.Step();

        static string[] Clicks(Recorder r) => r.Log.Where(e => e == "click").ToArray();
        Click(ScreenOf(panel));
        // The handler added during the click hears the next one, not this one.
        Assert.Equal(["click"], Clicks(last));
        Assert.Empty(Clicks(first.Added!));

        Click(ScreenOf(panel));
        // Disabled before its turn: it hears nothing of the second click; the one added then hears nothing yet.
        Assert.Empty(Clicks(first.Added!));
        Assert.Equal(["click", "click"], Clicks(last));
        // Taken before the third click, because the rearranger adds yet another recorder during
        // that click and the last component would then be a different one.
        var third = panel.GameObject.GetComponents<Recorder>()[^1];
        Assert.Empty(Clicks(third));
        Click(ScreenOf(panel));
        Assert.Equal(["click"], Clicks(third));
    }
}
