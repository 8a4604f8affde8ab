using System.Diagnostics;
using Engine.Audio;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>A real window through Raylib: OpenGL drawing, mouse and keyboard.</summary>
public sealed class RaylibBackend : IBackend
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private RaylibRenderer? _renderer;
    private FrameRecorder? _recorder;
    private readonly RaylibInput _input = new();
    private int _appliedFps = int.MinValue;
    private double _frameSeconds;
    private bool _open;
    // Frame timing is kept here rather than in Raylib, which paces only the frames it is given to draw:
    // the end of the last frame's wait, and how long the last frame took from the end of the one before.
    private double _frameEnd;
    private double _lastFrame;
    // Whether this frame's picture is in the back buffer, when the last picture reached the window,
    // and the window's state then: a window that came back or got the focus is drawn again.
    private bool _drawnThisFrame;
    private double _presentedAt = double.NegativeInfinity;
    private bool _presentedFocused, _presentedMinimized, _redrawNext = true, _screenshotTaken;
    // Whether the picture on screen was drawn while the game let its changes wait (Application.RedrawInterval).
    private bool _presentedUnhurried;
    private Func<bool>? _pictureChanged;

    /// <summary>A picture on screen that no frame changed is drawn again after this long anyway.</summary>
    internal const double RepeatAtMostSeconds = 0.5;

    public bool IsHeadless => false;
    public IRenderer Renderer => _recorder ?? throw new InvalidOperationException("window not open");
    public IInputDevice Input => _input;
    public bool ShouldClose => _open && Raylib.WindowShouldClose();
    public bool IsFocused => !_open || Raylib.IsWindowFocused();
    public bool IsPaused => _open && Raylib.IsWindowMinimized();
    public bool DrewLastFrame { get; private set; }
    public double RealtimeSinceStart => _clock.Elapsed.TotalSeconds;

    public void Open(int width, int height, string title)
    {
        if (X11Display.Problem() is { } problem) throw new InvalidOperationException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is a display available?)");
        // Esc must not close the game; only the window's close button does.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Nothing is drawn with a depth test, so a clear leaves the depth buffer alone: with depth
        // writes off it is not cleared with the colour. A software GL pays for every such clear.
        Rlgl.DisableDepthMask();
        FitToScreen(width, height);
        _renderer = new RaylibRenderer();
        _recorder = new FrameRecorder(_renderer, _renderer.PrepareImageEffect);
        _open = true;
        ApplyFrameRate();
        _frameEnd = _clock.Elapsed.TotalSeconds;
    }

    // A window larger than the screen would be cut off with no way to reach its edges: shrink it,
    // keeping its shape, to fit the screen with room for the desktop's bars, and centre it.
    private static void FitToScreen(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenW = Raylib.GetMonitorWidth(monitor), screenH = Raylib.GetMonitorHeight(monitor);
        if (screenW <= 0 || screenH <= 0 || (width <= screenW && height <= screenH)) return;
        float scale = MathF.Min(screenW * 0.9f / width, screenH * 0.9f / height);
        int w = Math.Max(1, (int)(width * scale)), h = Math.Max(1, (int)(height * scale));
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((screenW - w) / 2, (screenH - h) / 2);
    }

    private void ApplyFrameRate()
    {
        int fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        if (fps == _appliedFps) return;
        // Raylib must not wait on its own as well.
        Raylib.SetTargetFPS(0);
        _frameSeconds = 1.0 / fps;
        _appliedFps = fps;
    }

    public float BeginFrame()
    {
        ApplyFrameRate();
        _input.Sample();
        _input.Latch();
        return (float)_lastFrame;
    }

    public void BeginDraw()
    {
        // Raylib reads the window's events only when it polls, and a press and release inside one poll
        // leave no trace in it; a second poll between the frame's logic and its drawing halves the
        // time a short click has to fall in while frames are slow. What it sees waits for the next frame.
        Raylib.PollInputEvents();
        _input.Sample();
        _drawnThisFrame = false;
        _recorder!.Begin();
    }

    // Puts the frame recorded so far into the back buffer.
    private void Draw()
    {
        Raylib.BeginDrawing();
        _renderer!.BeginFrame();
        _recorder!.Replay();
        _drawnThisFrame = true;
    }

    // A frame is drawn unless it would put on screen exactly the picture already there, or a change
    // the game lets wait for now.
    private bool MustDraw()
    {
        bool focused = Raylib.IsWindowFocused(), minimized = Raylib.IsWindowMinimized();
        return MustDraw(_redrawNext || focused != _presentedFocused || minimized != _presentedMinimized,
            _clock.Elapsed.TotalSeconds - _presentedAt, _presentedUnhurried, Application.RedrawInterval, _pictureChanged ??= () => !_recorder!.RepeatsPresented);
    }

    /// <summary>
    /// Whether a frame is drawn: when the window's state changed since the picture on screen was drawn,
    /// when that picture has shown for <see cref="RepeatAtMostSeconds"/>, and otherwise when the frame's
    /// picture differs from it, unless the game lets changes wait (<paramref name="redrawInterval"/>) and the
    /// picture on screen, drawn while it did, has shown for less than that.
    /// </summary>
    internal static bool MustDraw(bool windowChanged, double shownSeconds, bool shownUnhurried, float redrawInterval, Func<bool> pictureChanged)
    {
        if (windowChanged || shownSeconds >= RepeatAtMostSeconds) return true;
        if (shownUnhurried && shownSeconds < redrawInterval) return false;
        return pictureChanged();
    }

    public unsafe bool SaveScreenshot(string path)
    {
        if (!_drawnThisFrame) Draw();
        _screenshotTaken = true;
        _renderer!.Flush();
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            lock (ImageCodec.ExportGate) return Raylib.ExportImage(img, path);
        }
        finally { Raylib.UnloadImage(img); }
    }

    public void EndDraw()
    {
        if (!_drawnThisFrame && MustDraw()) Draw();
        DrewLastFrame = _drawnThisFrame;
        if (_drawnThisFrame)
        {
            _renderer!.EndFrame();
            Raylib.EndDrawing();
            // Raylib read the window's events right after the swap; the wait below comes after it.
            _input.Sample();
            _presentedAt = _clock.Elapsed.TotalSeconds;
            _presentedFocused = Raylib.IsWindowFocused();
            _presentedMinimized = Raylib.IsWindowMinimized();
            _presentedUnhurried = Application.RedrawInterval > 0;
            // The buffer a picture was read back from is not trusted to be the one on screen: the next frame is drawn whatever it shows.
            _redrawNext = _screenshotTaken;
            _screenshotTaken = false;
        }
        WaitForFrameEnd();
        Raylib.PollInputEvents();
    }

    // What Raylib does after a frame it draws: waits out the rest of the frame's share of a second, and
    // counts the frame from the end of the last one's wait (the window's opening, for the first) to the end of its own.
    // Raylib's wait spins on the clock for the last twentieth of it, most of a millisecond of a 60 Hz frame's
    // processor time: the whole milliseconds are slept first, and Raylib ends only the short rest on time.
    private void WaitForFrameEnd()
    {
        double now = _clock.Elapsed.TotalSeconds;
        double end = _frameEnd + _frameSeconds;
        if (now < end)
        {
            int sleep = SleepMilliseconds(end - now);
            if (sleep > 0)
            {
                Thread.Sleep(sleep);
                now = _clock.Elapsed.TotalSeconds;
            }
            if (now < end) Raylib.WaitTime(end - now);
            now = _clock.Elapsed.TotalSeconds;
        }
        _lastFrame = now - _frameEnd;
        _frameEnd = now;
    }

    /// <summary>What is left to Raylib's own wait at the end of a frame's: more than a sleep oversleeps by.</summary>
    internal const double WaitLeftToRaylibSeconds = 0.0005;

    /// <summary>The whole milliseconds of a wait of <paramref name="seconds"/> that may be slept, leaving Raylib at least <see cref="WaitLeftToRaylibSeconds"/>.</summary>
    internal static int SleepMilliseconds(double seconds) => Math.Max(0, (int)((seconds - WaitLeftToRaylibSeconds) * 1000));

    IAudioOutput IBackend.OpenAudio()
    {
        var device = RaylibAudio.TryOpen(out var reason);
        if (device != null) return device;
        Log.Warning($"no sound device ({reason}): the game runs without sound");
        return new SilentAudio();
    }

    public void Dispose()
    {
        if (!_open) return;
        _renderer?.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}

/// <summary>
/// The mouse and keyboard through Raylib. Raylib keeps only the level of each button as of its last poll
/// of the window's events, so every poll is sampled (<see cref="Sample"/>): the presses and releases it
/// shows are queued in order with the pointer position, wheel notches and key presses are added up, and
/// a frame takes what was gathered since the last one (<see cref="Latch"/>).
/// </summary>
internal sealed class RaylibInput : IInputDevice
{
    private static readonly Dictionary<Key, KeyboardKey> KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> KeyOf = KeyMap.ToDictionary(p => p.Value, p => p.Key);
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly List<ButtonEdge> _gathered = new(), _edges = new();
    private readonly bool[] _pressed = new bool[3], _released = new bool[3];
    private readonly HashSet<Key> _keysGathered = new(), _keysPressed = new();
    private float _wheelGathered, _wheel;

    public System.Numerics.Vector2 MousePosition => Raylib.GetMousePosition();
    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(Map(button));
    public bool WasMouseButtonPressed(MouseButton button) => _pressed[(int)button];
    public bool WasMouseButtonReleased(MouseButton button) => _released[(int)button];
    public IReadOnlyList<ButtonEdge> ButtonEdges => _edges;
    public float WheelDelta => _wheel;
    public bool IsKeyDown(Key key) => KeyMap.TryGetValue(key, out var k) && Raylib.IsKeyDown(k);
    public bool WasKeyPressed(Key key) => _keysPressed.Contains(key);

    /// <summary>Gathers what Raylib's last poll saw; called once after every poll.</summary>
    internal void Sample()
    {
        var at = Raylib.GetMousePosition();
        foreach (var button in Buttons)
        {
            var b = Map(button);
            // A button let go and pressed again inside one poll shows as no change at all; one pressed
            // and let go shows as no change too. Neither can be seen from here.
            if (Raylib.IsMouseButtonReleased(b)) _gathered.Add(new ButtonEdge(button, false, at));
            if (Raylib.IsMouseButtonPressed(b)) _gathered.Add(new ButtonEdge(button, true, at));
        }
        _wheelGathered += Raylib.GetMouseWheelMove();
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (KeyOf.TryGetValue(k, out var key)) _keysGathered.Add(key);
    }

    /// <summary>Makes what was gathered since the last frame this frame's input.</summary>
    internal void Latch()
    {
        _edges.Clear();
        _edges.AddRange(_gathered);
        _gathered.Clear();
        Array.Clear(_pressed);
        Array.Clear(_released);
        foreach (var edge in _edges)
            if (edge.Down) _pressed[(int)edge.Button] = true;
            else _released[(int)edge.Button] = true;
        _keysPressed.Clear();
        _keysPressed.UnionWith(_keysGathered);
        _keysGathered.Clear();
        _wheel = _wheelGathered;
        _wheelGathered = 0;
    }

    private static Raylib_cs.MouseButton Map(MouseButton b) => b switch
    {
        MouseButton.Right => Raylib_cs.MouseButton.Right,
        MouseButton.Middle => Raylib_cs.MouseButton.Middle,
        _ => Raylib_cs.MouseButton.Left,
    };

    private static Dictionary<Key, KeyboardKey> BuildKeyMap()
    {
        var m = new Dictionary<Key, KeyboardKey>
        {
            [Key.Escape] = KeyboardKey.Escape, [Key.Enter] = KeyboardKey.Enter, [Key.Space] = KeyboardKey.Space,
            [Key.Tab] = KeyboardKey.Tab, [Key.Backspace] = KeyboardKey.Backspace, [Key.Delete] = KeyboardKey.Delete,
            [Key.Left] = KeyboardKey.Left, [Key.Right] = KeyboardKey.Right, [Key.Up] = KeyboardKey.Up, [Key.Down] = KeyboardKey.Down,
            [Key.LeftShift] = KeyboardKey.LeftShift, [Key.RightShift] = KeyboardKey.RightShift,
            [Key.LeftControl] = KeyboardKey.LeftControl, [Key.RightControl] = KeyboardKey.RightControl,
            [Key.LeftAlt] = KeyboardKey.LeftAlt, [Key.RightAlt] = KeyboardKey.RightAlt,
        };
        for (int i = 0; i < 26; i++) m[Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) m[Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) m[Key.F1 + i] = KeyboardKey.F1 + i;
        return m;
    }
}
