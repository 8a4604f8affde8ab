using System.Numerics;

namespace Engine;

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
    /// <summary>
    /// Whether textured drawing from here on shows its pictures in greyscale (each texel's luminance,
    /// then the tint), until set again. A GPU backend switches its shader, and so breaks its batch,
    /// only where this changes.
    /// </summary>
    void SetGrey(bool grey) { }
    /// <summary>Draws a region of a texture into a screen rectangle, rotated about <paramref name="origin"/> (pixels, relative to dest).</summary>
    void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint);
    /// <summary>Draws a textured quad with free corner positions (screen pixels) and texture coordinates (0..1), corners in order top-left, bottom-left, bottom-right, top-right.</summary>
    void DrawQuad(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint);
    /// <summary>
    /// Draws quads of one texture in order, as many <see cref="DrawQuad"/> calls would: four corners and
    /// four texture coordinates per quad, one tint per quad. One call, so a backend takes the texture once.
    /// </summary>
    void DrawQuads(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> tints)
    {
        for (int i = 0; i < tints.Length; i++) DrawQuad(texture, corners.Slice(4 * i, 4), uvs.Slice(4 * i, 4), tints[i]);
    }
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
    /// <summary>
    /// Sends what is drawn next into an offscreen picture of the screen, until <see cref="EndImageEffect"/>;
    /// false when the backend has none (then drawing goes to the screen as usual).
    /// </summary>
    bool BeginImageEffect() => false;
    /// <summary>Draws the area of the offscreen picture onto the screen through the material's shader; unchanged without a material or for a shader the backend cannot draw.</summary>
    void EndImageEffect(Rect area, Material? material) { }
}
