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
    // Per thread: runs side by side (tests) draw their overlays at once.
    [ThreadStatic] private static bool _inPass;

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

    /// <summary>A label whose lines are broken between words to fit the rectangle's width; returns the height it took.</summary>
    public static float WrappedLabel(Rect rect, string text, int fontSize, Color color, TextAlign align = TextAlign.Left, Font? font = null)
    {
        if (!CheckPass() || string.IsNullOrEmpty(text)) return 0;
        var lines = Wrap(text, rect.Width, fontSize, font);
        Label(rect, string.Join('\n', lines), fontSize, color, align, font);
        return lines.Count * fontSize * 1.2f;
    }

    /// <summary>The height a <see cref="WrappedLabel"/> of the text would take in the width.</summary>
    public static float WrappedHeight(string text, float width, int fontSize, Font? font = null)
        => string.IsNullOrEmpty(text) ? 0 : Wrap(text, width, fontSize, font).Count * fontSize * 1.2f;

    private static List<string> Wrap(string text, float width, int fontSize, Font? font)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Runtime.Renderer.MeasureText(font, candidate, fontSize, 1).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }

    private static bool CheckPass()
    {
        if (_inPass) return true;
        Log.Warning("Gui drawing outside OnGUI is ignored");
        return false;
    }
}
