using System.Numerics;

namespace Engine;

internal sealed class NullRenderer : IRenderer
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public int DrawCalls { get; private set; }
    /// <summary>Whether textured drawing is grey now.</summary>
    public bool Grey { get; private set; }
    /// <summary>Textured draws made grey since the frame began.</summary>
    public int GreyDrawCalls { get; private set; }
    /// <summary>Times the grey state changed between two textured draws since the frame began: the shader switches a GPU would make.</summary>
    public int ShaderSwitches { get; private set; }
    // The state the last textured draw was made in: a change only costs a switch when drawing follows.
    private bool _drawnGrey;
    internal void ResetCalls()
    {
        DrawCalls = GreyDrawCalls = ShaderSwitches = 0;
        _drawnGrey = false;
    }
    public void Clear(Color color) => ResetCalls();
    public void SetGrey(bool grey) => Grey = grey;
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint) => Textured();
    public void DrawQuad(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint) => Textured();
    public void DrawQuads(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> tints) => Textured();

    private void Textured()
    {
        DrawCalls++;
        if (Grey) GreyDrawCalls++;
        if (Grey != _drawnGrey) ShaderSwitches++;
        _drawnGrey = Grey;
    }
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
    public bool BeginImageEffect() => true;
    public void EndImageEffect(Rect area, Material? material) => DrawCalls++;
}
