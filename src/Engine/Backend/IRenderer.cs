using System.Numerics;

namespace Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Drawing in screen pixels (origin top left, y down). The window backend draws with the GPU;
/// the headless backend only counts calls.
/// </summary>
public interface IRenderer
{
    int Width { get; }
    int Height { get; }
    /// <summary>Draw calls issued since the frame began (diagnostics).</summary>
    int DrawCalls { get; }

    void Clear(Color color);
    /// <summary>Draws a region of a texture into a screen rectangle, rotated about <paramref name="origin"/> (pixels, relative to dest).</summary>
    void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint);
    /// <summary>Draws a textured quad with free corner positions (screen pixels) and texture coordinates (0..1), corners in order top-left, bottom-left, bottom-right, top-right.</summary>
    void DrawQuad(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint);
    void DrawRect(Rect rect, Color color);
    void DrawRectLines(Rect rect, float thickness, Color color);
    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void DrawCircle(Vector2 center, float radius, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    /// <summary>Draws text with its top-left corner at <paramref name="position"/>; the default font when <paramref name="font"/> is null.</summary>
    void DrawText(Font? font, string text, Vector2 position, float fontSize, float spacing, Color color);
    Vector2 MeasureText(Font? font, string text, float fontSize, float spacing);
    /// <summary>Clips drawing to a rectangle until the matching <see cref="PopClip"/>; nested clips intersect.</summary>
    void PushClip(Rect rect);
    void PopClip();
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public enum Key
{
    None, Escape, Enter, Space, Tab, Backspace, Delete, Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Raw pointer and keyboard state of the current frame.</summary>
public interface IInputDevice
{
    /// <summary>Pointer position in window pixels (origin top left).</summary>
    Vector2 MousePosition { get; }
    bool IsMouseButtonDown(MouseButton button);
    bool WasMouseButtonPressed(MouseButton button);
    bool WasMouseButtonReleased(MouseButton button);
    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    float WheelDelta { get; }
    bool IsKeyDown(Key key);
    bool WasKeyPressed(Key key);
}

internal sealed class NullRenderer : IRenderer
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public int DrawCalls { get; private set; }
    internal void ResetCalls() => DrawCalls = 0;
    public void Clear(Color color) => DrawCalls = 0;
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint) => DrawCalls++;
    public void DrawQuad(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint) => DrawCalls++;
    public void DrawRect(Rect rect, Color color) => DrawCalls++;
    public void DrawRectLines(Rect rect, float thickness, Color color) => DrawCalls++;
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => DrawCalls++;
    public void DrawCircle(Vector2 center, float radius, Color color) => DrawCalls++;
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => DrawCalls++;
    public void DrawText(Font? font, string text, Vector2 position, float fontSize, float spacing, Color color) => DrawCalls++;
    // Headless text metrics: a fixed advance of half the size per character keeps layouts deterministic.
    public Vector2 MeasureText(Font? font, string text, float fontSize, float spacing)
        => new(text.Length == 0 ? 0 : text.Length * (fontSize * 0.5f + spacing) - spacing, fontSize);
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}

internal sealed class NullInput : IInputDevice
{
    public Vector2 MousePosition => Vector2.Zero;
    public bool IsMouseButtonDown(MouseButton button) => false;
    public bool WasMouseButtonPressed(MouseButton button) => false;
    public bool WasMouseButtonReleased(MouseButton button) => false;
    public float WheelDelta => 0;
    public bool IsKeyDown(Key key) => false;
    public bool WasKeyPressed(Key key) => false;
}
