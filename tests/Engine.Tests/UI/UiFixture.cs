/*
 * Builds cameras, canvases and controls for UI tests and offers a renderer that records calls
 * instead of drawing. The camera is made first and handed to Canvas, whose transform then serves
 * as parent for the other helpers. Button builds on Image, and Image on Rect, so size and
 * placement are set in one place. RecordingRenderer keeps its entries in call order for a test to
 * inspect.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds screen-space camera canvases and UI objects like a game's UI manager does.</summary>
internal static class UiFixture
{
    public static Camera UiCamera()
    {
        var cam = new GameObject("UI_Camera").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        // Selects layer 5 alone, the layer that Canvas gives its root object. The two numbers have
        // to change together.
        cam.CullingMask = 1 << 5;
        cam.ClearFlags = CameraClearFlags.Depth;
        return cam;
    }

    public static Canvas Canvas(Camera cam, string name, int sortingOrder, float planeDistance = 100)
    {
        var go = new GameObject(name) { Layer = 5 };
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = planeDistance;
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        // On a 1280 by 720 screen both axes give the same factor, 2/3, so a 200-unit button covers
        // about 133 pixels. Tests that add pixel offsets to a position depend on this scaling.
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 1;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A UI object under a parent: centre anchors, the given size and anchored position.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 size, Vector2 position = default)
        => Rect(parent, name, size, position).GameObject.AddComponent<Image>();

    public static Button Button(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        // The image goes on the same object first, which gives the button a graphic for the
        // pointer to hit.
        var image = Image(parent, name, size, position);
        return image.GameObject.AddComponent<Button>();
    }
}

/// <summary>Records what is drawn, in order.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    /// <summary>
    /// Kind tells the entries apart; Text is empty except for "text" entries. Those hold the text
    /// position with width 0 and the font size as height, not a measured box.
    /// </summary>
    public readonly List<(string Kind, Rect Rect, Color Color, string Text)> Calls = new();
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public int DrawCalls => Calls.Count;
    /// <summary>
    /// Drops the calls recorded so far, so Calls and DrawCalls count from the latest Clear. The
    /// colour is not kept.
    /// </summary>
    public void Clear(Color color) => Calls.Clear();
    /// <summary>The texture of each textured call, in call order.</summary>
    public readonly List<Texture2D> Textures = new();
    /// <summary>Whether each textured call was drawn grey, in call order.</summary>
    public readonly List<bool> Greys = new();
    /// <summary>
    /// Stays in force for every textured call until SetGrey is called again.
    /// </summary>
    private bool _grey;
    public void SetGrey(bool grey) => _grey = grey;
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        Textures.Add(texture);
        Greys.Add(_grey);
        Calls.Add(("tex", dest, tint, ""));
    }
    public void DrawQuad(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        Textures.Add(texture);
        Greys.Add(_grey);
        // Reduces the quad to the box spanned by corners 0 and 2, which must be opposite each
        // other: (10, 20) and (50, 60) give a box 40 by 40. The texture coordinates are not
        // recorded.
        Calls.Add(("quad", Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y), tint, ""));
    }
    public void DrawRect(Rect rect, Color color) => Calls.Add(("rect", rect, color, ""));
    /// <summary>
    /// Outlines, triangles, circles and lines leave no entry, so they do not add to DrawCalls.
    /// </summary>
    public void DrawRectLines(Rect rect, float thickness, Color color) { }
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawText(Font? font, string text, Vector2 position, float fontSize, float spacing, Color color)
        => Calls.Add(("text", new Rect(position.X, position.Y, 0, fontSize), color, text));
    /// <summary>
    /// Each character takes half the font size plus spacing, less the spacing after the last one: 4
    /// characters at size 20 and spacing 2 give 4 * 12 - 2 = 46. Empty text has width 0 rather than
    /// minus the spacing.
    /// </summary>
    public Vector2 MeasureText(Font? font, string text, float fontSize, float spacing)
        => new(text.Length == 0 ? 0 : text.Length * (fontSize * 0.5f + spacing) - spacing, fontSize);
    /// <summary>
    /// Clip changes go into the same list as the drawing, so a test can see which calls fall
    /// between them; they count in DrawCalls too.
    /// </summary>
    public void PushClip(Rect rect) => Calls.Add(("clip", rect, Color.Clear, ""));
    public void PopClip() => Calls.Add(("unclip", default, Color.Clear, ""));
}
