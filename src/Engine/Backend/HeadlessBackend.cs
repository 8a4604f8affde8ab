using System.Numerics;

namespace Engine.Backend;

/// <summary>No window and no GPU: frames advance by a fixed step and input comes from scripts.</summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly NullRenderer _renderer = new();
    private double _realtime;

    public HeadlessBackend(float frameSeconds = 1f / 60f) => FrameSeconds = frameSeconds;

    public float FrameSeconds { get; set; }
    public bool IsHeadless => true;
    public IRenderer Renderer => _renderer;
    public ScriptedInput ScriptedInput { get; } = new();
    public IInputDevice Input => ScriptedInput;
    public bool ShouldClose => false;
    public bool IsFocused { get; set; } = true;
    public bool IsPaused { get; set; }
    public double RealtimeSinceStart => _realtime;

    public void Open(int width, int height, string title) { _renderer.Width = width; _renderer.Height = height; }

    public void Resize(int width, int height) { _renderer.Width = width; _renderer.Height = height; }

    public float BeginFrame() => BeginFrame(FrameSeconds);

    public float BeginFrame(float seconds)
    {
        ScriptedInput.NextFrame();
        _realtime += seconds;
        return seconds;
    }

    public void BeginDraw() => _renderer.ResetCalls();

    public bool SaveScreenshot(string path)
    {
        Log.Warning($"no screenshot without a window: {path}");
        return false;
    }

    public void EndDraw() { }
    public void Dispose() { }
}

/// <summary>
/// Input set by tests: pointer position, buttons, wheel and keys; edges are seen for one frame. Every
/// change of a button is queued with the pointer position of that moment, as a window's events are, so
/// a press and release before the same frame (<see cref="Click"/>) still reach the frame in order.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly bool[] _down = new bool[3], _prev = new bool[3], _pressed = new bool[3], _released = new bool[3];
    private readonly List<ButtonEdge> _queued = new(), _edges = new();
    private readonly HashSet<Key> _keys = new(), _prevKeys = new(), _pressedKeys = new();
    private float _pendingWheel;

    public Vector2 MousePosition { get; set; }
    public float WheelDelta { get; private set; }
    public IReadOnlyList<ButtonEdge> ButtonEdges => _edges;

    public void SetButton(MouseButton button, bool down)
    {
        if (_down[(int)button] == down) return;
        _down[(int)button] = down;
        _queued.Add(new ButtonEdge(button, down, MousePosition));
    }

    public void Press(MouseButton button = MouseButton.Left) => SetButton(button, true);
    public void Release(MouseButton button = MouseButton.Left) => SetButton(button, false);

    /// <summary>A press and release at the pointer before the next frame: a short click between two frames.</summary>
    public void Click(MouseButton button = MouseButton.Left)
    {
        Press(button);
        Release(button);
    }

    public void Scroll(float notches) => _pendingWheel += notches;
    public void SetKey(Key key, bool down) { if (down) _keys.Add(key); else _keys.Remove(key); }

    public bool IsMouseButtonDown(MouseButton button) => _prev[(int)button];
    public bool WasMouseButtonPressed(MouseButton button) => _pressed[(int)button];
    public bool WasMouseButtonReleased(MouseButton button) => _released[(int)button];
    public bool IsKeyDown(Key key) => _prevKeys.Contains(key);
    public bool WasKeyPressed(Key key) => _pressedKeys.Contains(key);

    /// <summary>Latches what was set since the last frame as this frame's state.</summary>
    internal void NextFrame()
    {
        _edges.Clear();
        _edges.AddRange(_queued);
        _queued.Clear();
        Array.Clear(_pressed);
        Array.Clear(_released);
        foreach (var edge in _edges)
            if (edge.Down) _pressed[(int)edge.Button] = true;
            else _released[(int)edge.Button] = true;
        for (int i = 0; i < 3; i++) _prev[i] = _down[i];
        _pressedKeys.Clear();
        foreach (var k in _keys) if (!_prevKeys.Contains(k)) _pressedKeys.Add(k);
        _prevKeys.Clear();
        _prevKeys.UnionWith(_keys);
        WheelDelta = _pendingWheel;
        _pendingWheel = 0;
    }
}
