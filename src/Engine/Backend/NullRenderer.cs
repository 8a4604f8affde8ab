/*
 * Satisfies the renderer interface without a window or GPU: the draw methods ignore their
 * arguments and only add one to DrawCalls, so code that draws runs unchanged and its number of
 * calls can still be read. HeadlessBackend writes the size on open and resize, and zeroes the
 * count as each draw begins.
 */
using System.Numerics;

namespace Engine;

internal sealed class NullRenderer : IRenderer
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public int DrawCalls { get; private set; }
    internal void ResetCalls() => DrawCalls = 0;
    /// <summary>
    /// Restarts the count as ResetCalls does: two rectangles, a clear and one text leave DrawCalls
    /// at 1.
    /// </summary>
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
    /// <summary>
    /// Returning true needs no matching state here; the effect is counted once, when it ends.
    /// </summary>
    public bool BeginImageEffect() => true;
    public void EndImageEffect(Rect area, Material? material) => DrawCalls++;
}
