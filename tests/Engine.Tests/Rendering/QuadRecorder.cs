/*
 * Stands in for a screen where a test wants to look at textured quads as data. SetGrey only
 * changes a state, and DrawQuad stores that state with the quad, so a SetGrey call affects the
 * quads after it and not those already kept. Calls of IRenderer without a body here, such as
 * DrawQuads, fall to the interface's default.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>A 200 × 100 px renderer that keeps each textured quad handed to it and draws nothing else.</summary>
internal sealed class QuadRecorder : IRenderer
{
    public readonly List<(Texture2D Tex, Vector2[] Corners, Vector2[] Uvs, Color Tint, bool Grey)> Quads = new();
    private bool _grey;
    public int Width => 200;
    public int Height => 100;
    public int DrawCalls => Quads.Count;
    public void Clear(Color color) { }
    public void SetGrey(bool grey) => _grey = grey;
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint) { }
    /// <summary>
    /// The spans are copied because they are valid only during the call, and the caller may reuse
    /// the memory behind them.
    /// </summary>
    public void DrawQuad(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint)
        => Quads.Add((texture, corners.ToArray(), uvs.ToArray(), tint, _grey));
    public void DrawRect(Rect rect, Color color) { }
    public void DrawRectLines(Rect rect, float thickness, Color color) { }
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawText(Font? font, string text, Vector2 position, float fontSize, float spacing, Color color) { }
    public Vector2 MeasureText(Font? font, string text, float fontSize, float spacing) => Vector2.Zero;
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}
