/*
 * Feeds simulated mouse, wheel and scripted input to a one-finger and a pinch recognizer and
 * checks the touches and states that come out. The constructor registers both recognizers and has
 * each state change append a line to a log, which many tests compare with the expected sequence.
 * Input is set first and read when a frame is stepped, so the order of setting and stepping
 * decides what a test sees. The hooks that announce, block or capture touches are static, so one
 * set in a test stays in force for the steps after it.
 */
using System.Numerics;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Input;

public sealed class GestureTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();
    private readonly List<string> _log = new();
    private readonly ScaleGestureRecognizer _scale = new();
    private readonly SingleTouchGestureRecognizer _single = new();

    public GestureTests()
    {
        _scale.StateUpdated += r => _log.Add($"scale {r.State} {((ScaleGestureRecognizer)r).ScaleMultiplier:0.###}");
        _single.StateUpdated += r => _log.Add($"single {r.State} {r.FocusPoint.X},{r.FocusPoint.Y} d{r.FocusDelta.X},{r.FocusDelta.Y}");
        _single.RequireGestureRecognizerToFail(_scale);
        _scale.AllowSimultaneousExecution(_single);
        _single.AllowSimultaneousExecution(_scale);
        Gestures.AddGesture(_scale);
        Gestures.AddGesture(_single);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets the pointer before the button so that a press or release happens at the new point, then
    /// runs one frame. Leaving down null keeps the button as it was, which gives a hover or a drag.
    /// </summary>
    private void Mouse(float x, float y, bool? down = null)
    {
        _host.Input.MousePosition = new Vector2(x, y);
        if (down == true) _host.Input.Press();
        if (down == false) _host.Input.Release();
        _host.Step();
    }

    [Fact]
    public void OneFingerBeginsExecutesOnlyOnMovementAndEndsWithItsLastDelta()
    {
        Mouse(100, 100, down: true);
        Mouse(100, 100);
        Mouse(110, 95);
        Mouse(110, 95, down: false);
        Assert.Equal(new[]
        {
            "single Began 100,100 d0,0",
            "single Executing 110,95 d10,-5",
            "single Ended 110,95 d0,0",
        }, _log);
        Assert.Equal(GestureRecognizerState.Possible, _single.State);
        // The count is zero already in the frame of the release, although Touches still lists the
        // touch as Ended in that same frame.
        Assert.Equal(0, TouchInput.TouchCount);
    }

    [Fact]
    public void SecondFingerFailsTheSingleTouchAndThePinchTakesOver()
    {
        // The second finger mirrors the pointer through the screen centre (640, 360).
        Mouse(540, 360, down: true);
        _host.Input.SetButton(MouseButton.Right, true);
        Mouse(540, 360);
        Assert.Equal(2, TouchInput.TouchCount);
        // The pointer at 440 puts the mirrored finger at 840, so the gap grows from 200 (540 to
        // 740) to 400 and the multiplier becomes 2.
        Mouse(440, 360);
        _host.Input.SetButton(MouseButton.Right, false);
        Mouse(440, 360, down: false);
        Mouse(440, 360);

        Assert.Equal(new[]
        {
            "single Began 540,360 d0,0",
            "single Failed 540,360 d0,0",
            "scale Began 1",
            "scale Executing 2",
            "scale Ended 2",
        }, _log);
        Assert.Equal(GestureRecognizerState.Possible, _single.State);
    }

    [Fact]
    public void WheelPinchesAtThePointer()
    {
        _host.Input.MousePosition = new Vector2(300, 200);
        _host.Input.Scroll(2);
        _host.Step();
        // Two notches give 1.1 × 1.1 = 1.21 in the first frame; with no more wheel movement the
        // second frame ends the pinch.
        _host.Step();
        Assert.Equal(new[] { "scale Began 1", "scale Executing 1.21", "scale Ended 1.21" }, _log);
        Assert.Equal(new Vector2(300, 200), _scale.FocusPoint);
    }

    [Fact]
    public void AWheelOverTheUiLeavesTheWorldUnscaled()
    {
        Gestures.ScreenPointBlocker = p => p.X < 200;
        _host.Input.MousePosition = new Vector2(100, 200);
        _host.Input.Scroll(2);
        _host.Step();
        _host.Step();
        Assert.Empty(_log);

        _host.Input.MousePosition = new Vector2(300, 200);
        _host.Input.Scroll(1);
        _host.Step();
        Assert.Equal(new[] { "scale Began 1", "scale Executing 1.1" }, _log);
    }

    [Fact]
    public void EveryNewTouchIsAnnouncedBeforeTheObjectsUnderItAreAsked_EvenOverNoCollider()
    {
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        new GameObject("box").AddComponent<BoxCollider2D>();
        var order = new List<string>();
        Gestures.TouchBeginning = t => order.Add("new " + t.Id);
        // Returning null leaves the touch untaken. The box lies under the screen centre, so the
        // first press asks it; the press at (10, 10) meets no collider and is only announced.
        Gestures.CaptureHook = go => { order.Add("asked " + go.Name); return null; };

        Mouse(640, 360, down: true);
        Mouse(640, 360, down: false);
        Mouse(10, 10, down: true);
        Mouse(10, 10, down: false);
        Assert.Equal(["new 0", "asked box", "new 0"], order);
    }

    [Fact]
    public void ASceneUnloadDropsTheTouchesOfTheRecognizersOnlyWhenAskedTo()
    {
        SceneManager.CodeScenes.Register("Hall", s => s.CreateGameObject("HallRoot"));
        SceneManager.CodeScenes.Register("Yard", s => s.CreateGameObject("YardRoot"));
        foreach (var reset in new[] { false, true })
        {
            Gestures.ResetOnSceneUnload = reset;
            SceneManager.LoadScene("Hall");
            _log.Clear();
            Mouse(100, 100, down: true);
            SceneManager.LoadScene("Yard");
            Mouse(120, 100);
            Mouse(120, 100, down: false);
            // With the reset the recognizer forgets the held touch, so neither the later move nor
            // the release is reported; without it the drag carries on across the load.
            Assert.Equal(reset
                ? ["single Began 100,100 d0,0"]
                : ["single Began 100,100 d0,0", "single Executing 120,100 d20,0", "single Ended 120,100 d0,0"], _log);
        }
    }

    [Fact]
    public void CaptureHookIsAskedFrontToBackUntilOneTakesTheTouch()
    {
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var front = new GameObject("front");
        front.Transform.Position = new Vector3(0, 0, -1);
        front.AddComponent<BoxCollider2D>();
        var back = new GameObject("back");
        back.AddComponent<BoxCollider2D>();
        var asked = new List<string>();
        // Null passes the question on to the next object and true takes the touch, so the front
        // box is asked but the back one captures.
        Gestures.CaptureHook = go => { asked.Add(go.Name); return go.Name == "back" ? true : null; };

        Mouse(640, 360, down: true);
        Assert.Equal(new[] { "front", "back" }, asked);
        Assert.Same(back, TouchInput.Touches[0].CapturedObject);
        Assert.Equal("single Began 640,360 d0,0", _log.Single());

        Mouse(640, 360, down: false);
        // With the whole screen blocked, the press must reach neither the hook nor the
        // recognizers.
        Gestures.ScreenPointBlocker = _ => true;
        asked.Clear();
        _log.Clear();
        Mouse(640, 360, down: true);
        Mouse(650, 360, down: false);
        Assert.Empty(asked);
        Assert.Empty(_log);
    }

    // A finger after the first is one more touch object taken again: it must come as a new one does, with
    // its own id and start, captured by what lies under it now and not blocked by the last one's place.
    [Fact]
    public void A_later_touch_starts_as_a_new_one_however_the_last_one_went()
    {
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var box = new GameObject("box");
        box.AddComponent<BoxCollider2D>();
        Gestures.CaptureHook = go => true;
        Gestures.ScreenPointBlocker = p => p.X < 100;

        // At the box: captured; beside it: free; at the left edge: blocked; a scripted finger: its own id.
        var taps = new (Vector2 At, int Id, GameObject? Captured, bool Blocked)[]
        {
            (new(640, 360), TouchInput.MouseTouchId, box, false),
            (new(900, 100), TouchInput.MouseTouchId, null, false),
            (new(50, 360), TouchInput.MouseTouchId, null, true),
            (new(640, 360), 7, box, false),
            (new(900, 200), TouchInput.MouseTouchId, null, false),
        };
        foreach (var (at, id, captured, blocked) in taps)
        {
            _log.Clear();
            if (id == TouchInput.MouseTouchId) Mouse(at.X, at.Y, down: true);
            else
            {
                TouchInput.ScriptTouch(id, at);
                _host.Step();
            }
            var touch = TouchInput.Touches.Single();
            Assert.Equal((id, at, at, at, TouchPhase.Began, captured, blocked),
                (touch.Id, touch.Position, touch.PreviousPosition, touch.StartPosition, touch.Phase, touch.CapturedObject, touch.Blocked));
            Assert.Equal(blocked ? [] : [$"single Began {at.X},{at.Y} d0,0"], _log);
            // Releases five units to the side, so the touch ends with a position that differs from
            // its start and from the next tap's.
            if (id == TouchInput.MouseTouchId) Mouse(at.X + 5, at.Y, down: false);
            else
            {
                TouchInput.ReleaseScriptedTouch(id);
                _host.Step();
            }
        }
    }

    // Taps after the first make nothing in the gesture pass: no touch, no enumerator.
    [Fact]
    public void A_tap_after_the_first_allocates_nothing_in_the_gesture_pass()
    {
        // The fixture's recognizers build log strings in their handlers, which would count as
        // allocation, so quiet ones replace them.
        Gestures.RemoveGesture(_scale);
        Gestures.RemoveGesture(_single);
        var single = new SingleTouchGestureRecognizer();
        var scale = new ScaleGestureRecognizer();
        var ends = 0;
        single.StateUpdated += r => { if (r.State == GestureRecognizerState.Ended) ends++; };
        single.RequireGestureRecognizerToFail(scale);
        Gestures.AddGesture(scale);
        Gestures.AddGesture(single);
        long bytes = 0, mark = 0;
        var inPass = false;
        // Called as each slot begins, so the bytes gained since the last mark belong to what ran
        // before it; they are added only if that was the Gestures slot.
        FrameSchedule.SlotStarting = slot =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (inPass) bytes += now - mark;
            inPass = slot == FrameSlot.Gestures;
            // Read anew at the end of the callback so that whatever the callback itself allocates
            // stays out of the count.
            mark = GC.GetAllocatedBytesForCurrentThread();
        };
        void Tap()
        {
            Mouse(300, 200, down: true);
            Mouse(310, 200);
            Mouse(310, 200, down: false);
            Mouse(310, 200);
        }
        Tap();
        // The first tap may create the objects that later taps use again, so its bytes are thrown
        // away.
        bytes = 0;
        Tap();
        Tap();
        FrameSchedule.SlotStarting = null;
        // Three finished gestures prove that the recognizer was at work, so the zero bytes do not
        // come from an idle pass.
        Assert.Equal(3, ends);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ScriptedTouchesDriveTheRecognizers()
    {
        TouchInput.ScriptTouch(7, new Vector2(5, 5));
        _host.Step();
        TouchInput.ScriptTouch(7, new Vector2(6, 5));
        _host.Step();
        TouchInput.ReleaseScriptedTouch(7);
        _host.Step();
        Assert.Equal(new[] { "single Began 5,5 d0,0", "single Executing 6,5 d1,0", "single Ended 6,5 d0,0" }, _log);
    }

    /// <summary>
    /// Lists the current touches as id, phase and place, such as 0:Began@40,30, and gives an empty
    /// string when there are none.
    /// </summary>
    private static string Phases() => string.Join(" ", TouchInput.Touches.Select(t => $"{t.Id}:{t.Phase}@{t.Position.X},{t.Position.Y}"));

    [Fact]
    public void ButtonEdgesBetweenTwoFramesStillBeginAndEndTheirTouchesInOrder()
    {
        var input = _host.Input;
        var frames = new List<string>();
        void Frame() { _host.Step(); frames.Add(Phases()); }

        // A press and release before one frame, the pointer gone on by the time the frame reads it.
        input.MousePosition = new Vector2(40, 30);
        // Press and release both fall before the next frame, at (40, 30). The first frame begins
        // the touch and the second ends it, both at that point and not at (300, 200), where the
        // pointer stands by then.
        input.Click();
        input.MousePosition = new Vector2(300, 200);
        Frame();
        Frame();
        Frame();
        // Held, then let go and pressed again before one frame: the old touch ends, a new one begins after it.
        input.MousePosition = new Vector2(50, 50);
        input.Press();
        Frame();
        // This release belongs to the touch at (50, 50) and the next press to a new one at (70,
        // 60). They come out in separate frames, the end before the beginning, though both were
        // made before one frame.
        input.Release();
        input.MousePosition = new Vector2(70, 60);
        input.Press();
        Frame();
        Frame();
        input.Release();
        Frame();
        Frame();

        Assert.Equal(new[]
        {
            "0:Began@40,30",
            "0:Ended@40,30",
            "",
            "0:Began@50,50",
            "0:Ended@50,50",
            "0:Began@70,60",
            "0:Ended@70,60",
            "",
        }, frames);
        Assert.Equal(new[]
        {
            "single Began 40,30 d0,0", "single Ended 40,30 d0,0",
            "single Began 50,50 d0,0", "single Ended 50,50 d0,0",
            "single Began 70,60 d0,0", "single Ended 70,60 d0,0",
        }, _log);
    }

    [Fact]
    public void TheDeviceLevelEndsATouchWhoseReleaseWasNeverReported()
    {
        var device = new LevelOnlyInput { Down = true };
        Runtime.Input = device;
        _host.Step();
        Assert.Equal("0:Began@0,0", Phases());
        device.Down = false;
        _host.Step();
        Assert.Equal("0:Ended@0,0", Phases());
    }

    /// <summary>
    /// Reports the left button's current state but no presses, releases or edges, so a touch can
    /// begin and end only through the change in level from one frame to the next.
    /// </summary>
    private sealed class LevelOnlyInput : IInputDevice
    {
        public bool Down;
        public Vector2 MousePosition => Vector2.Zero;
        public bool IsMouseButtonDown(MouseButton button) => Down && button == MouseButton.Left;
        public bool WasMouseButtonPressed(MouseButton button) => false;
        public bool WasMouseButtonReleased(MouseButton button) => false;
        public IReadOnlyList<ButtonEdge> ButtonEdges => [];
        public float WheelDelta => 0;
        public bool IsKeyDown(Key key) => false;
        public bool WasKeyPressed(Key key) => false;
    }
}
