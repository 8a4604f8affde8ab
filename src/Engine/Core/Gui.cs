using System.Numerics;

namespace Engine;

/// <summary>Size of the drawing surface in pixels.</summary>
public static class Screen
{
    public static int Width => Runtime.Renderer.Width;
    public static int Height => Runtime.Renderer.Height;
}

/// <summary>Immediate-mode drawing for the OnGUI hook: boxes and labels in screen pixels.</summary>
public static class Gui
{
    private static bool _inPass;

    internal static void BeginPass() => _inPass = true;
    internal static void EndPass() => _inPass = false;

    public static void Box(Rect rect, Color color)
    {
        if (!CheckPass()) return;
        Runtime.Renderer.DrawRect(rect, color);
    }

    public static void Label(Rect rect, string text, int fontSize, Color color, TextAlign align = TextAlign.Left, Font? font = null)
    {
        if (!CheckPass() || string.IsNullOrEmpty(text)) return;
        var r = Runtime.Renderer;
        float y = rect.Y;
        foreach (var line in text.Split('\n'))
        {
            var size = r.MeasureText(font, line, fontSize, 1);
            float x = align switch
            {
                TextAlign.Center => rect.X + (rect.Width - size.X) / 2,
                TextAlign.Right => rect.XMax - size.X,
                _ => rect.X,
            };
            r.DrawText(font, line, new Vector2(x, y), fontSize, 1, color);
            y += fontSize * 1.2f;
        }
    }

    private static bool CheckPass()
    {
        if (_inPass) return true;
        Log.Warning("Gui drawing outside OnGUI is ignored");
        return false;
    }
}
