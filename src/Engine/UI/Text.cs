using System.Numerics;

namespace Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text drawn in the rectangle with a font (the renderer's default when none), a size in canvas
/// units, an alignment and a colour; colour tags are honoured when <see cref="SupportRichText"/> is set,
/// and an <see cref="Outline"/> on the same object draws an outline. Lines wrap at the rectangle's width.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private const float LineHeightFactor = 1.2f;
    private string _text = "";
    private Font? _font;

    public string Value
    {
        get => _text;
        set
        {
            _text = value ?? "";
            _font?.RequestCharacters(_text);
        }
    }

    public Font? Font
    {
        get => _font;
        set
        {
            _font = value;
            _font?.RequestCharacters(_text);
        }
    }

    public int FontSize = 14;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool SupportRichText = true;
    public float LineSpacing = 1;
    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;

    private float LineHeight => FontSize * LineHeightFactor * LineSpacing;

    private string Plain => SupportRichText ? RichText.Strip(_text) : _text;

    private static float Measure(Font? font, string s, float size) => s.Length == 0 ? 0 : Runtime.Renderer.MeasureText(font, s, size, 1).X;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    /// <summary>The width of the widest line, unwrapped; measured again only when what it depends on changed.</summary>
    public float PreferredWidth
    {
        get
        {
            if (_measured.Text != null && _measured == Source(0, default)) return _measuredWidth;
            var plain = Plain;
            float widest = 0;
            for (int start = 0; ;)
            {
                int end = plain.IndexOf('\n', start);
                if (end < 0) end = plain.Length;
                // The whole text when it is one line: nothing is cut out of it.
                var line = start == 0 && end == plain.Length ? plain : plain[start..end];
                widest = Math.Max(widest, Measure(_font, line, FontSize));
                if (end == plain.Length) break;
                start = end + 1;
            }
            _measuredWidth = widest;
            // Taken after measuring: that may have asked the font for glyphs, which moves its version on.
            _measured = Source(0, default);
            return widest;
        }
    }

    // What the preferred width was last measured from: layout asks for it on every pass.
    private MeasuredFrom _measured;
    private float _measuredWidth;

    /// <summary>What a measure or a layout of the text depends on; the width and wrap only count for a layout.</summary>
    private readonly record struct MeasuredFrom(string? Text, int Size, Font? Font, int FontVersion, bool Rich, IRenderer? Renderer, float Width, HorizontalWrapMode Wrap);

    private MeasuredFrom Source(float width, HorizontalWrapMode wrap)
        => new(_text, FontSize, _font, _font?.Version ?? 0, SupportRichText, Runtime.Renderer, width, wrap);
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => LaidOut(RectTransform.Rect.Width).Length * LineHeight;
    public float FlexibleHeight => -1;

    /// <summary>One line as drawn: its runs, each run's width and the line's.</summary>
    private readonly record struct LaidLine(List<RichText.Run> Runs, float[] RunWidths, float Width);

    // The lines of the last layout and what they were made from: a text is laid out again only when
    // one of these changed, not every frame it is drawn.
    private LaidLine[] _laid = [];
    private MeasuredFrom _laidFrom;

    private LaidLine[] LaidOut(float width)
    {
        if (_laidFrom.Text != null && _laidFrom == Source(width, HorizontalOverflow)) return _laid;
        LaidLine[] laid;
        if (IsOneWord(_text, SupportRichText) && _laid.Length == 1 && _laid[0].Runs.Count == 1 && _laid[0].RunWidths.Length == 1)
        {
            // A counter or a clock changes from one word to another: its one line is laid out in place,
            // which builds nothing. The lines below would give the same single run.
            laid = _laid;
            var w = Measure(_font, _text, FontSize);
            laid[0].Runs[0] = new RichText.Run(_text, null);
            laid[0].RunWidths[0] = w;
            laid[0] = laid[0] with { Width = (float)(double)w };
        }
        else
        {
            var lines = Lines(width);
            laid = new LaidLine[lines.Count];
            for (int i = 0; i < lines.Count; i++)
            {
                var runs = lines[i];
                var widths = new float[runs.Count];
                // Summed in double, as a line's width always was.
                double sum = 0;
                for (int r = 0; r < runs.Count; r++) sum += widths[r] = Measure(_font, runs[r].Text, FontSize);
                laid[i] = new LaidLine(runs, widths, (float)sum);
            }
        }
        _laid = laid;
        // Taken after measuring: that may have asked the font for glyphs, which moves its version on.
        _laidFrom = Source(width, HorizontalOverflow);
        return laid;
    }

    /// <summary>
    /// Makes the room of a one-word text's single line now, for a copy made ahead of its first picture:
    /// that picture then lays the word out in place, as it does a counter's next word, and builds nothing.
    /// The layout itself waits for the picture, as the font, size and width may change before it.
    /// </summary>
    public void MakeLayoutRoomAhead()
    {
        if (_laid.Length != 0 || !IsOneWord(_text, SupportRichText)) return;
        _laid = [new LaidLine([new RichText.Run(_text, null)], [0f], 0)];
    }

    // One line of one run however it wraps: no line break, no space, no colour tag, no character
    // that stands alone (see SplitKeepingSpaces).
    private static bool IsOneWord(string text, bool rich)
    {
        if (text.Length == 0) return false;
        foreach (var c in text)
            if (c == '\n' || c == ' ' || c >= 0x2E80 || (rich && c == '<')) return false;
        return true;
    }

    /// <summary>The lines as drawn: each a list of coloured runs.</summary>
    internal List<List<RichText.Run>> Lines(float width)
    {
        var result = new List<List<RichText.Run>>();
        foreach (var raw in _text.Split('\n'))
        {
            var runs = SupportRichText ? RichText.Parse(raw) : new List<RichText.Run> { new(raw, null) };
            if (HorizontalOverflow == HorizontalWrapMode.Overflow || width <= 0) { result.Add(runs); continue; }
            Wrap(runs, width, result);
        }
        return result;
    }

    private void Wrap(List<RichText.Run> runs, float width, List<List<RichText.Run>> into)
    {
        var line = new List<RichText.Run>();
        float used = 0;
        foreach (var run in runs)
        {
            foreach (var word in SplitKeepingSpaces(run.Text))
            {
                float w = Measure(_font, word, FontSize);
                if (used + w > width + 0.01f && used > 0)
                {
                    into.Add(line);
                    line = new List<RichText.Run>();
                    used = 0;
                    if (string.IsNullOrWhiteSpace(word)) continue;
                }
                line.Add(new RichText.Run(word, run.Color));
                used += w;
            }
        }
        into.Add(line);
    }

    /// <summary>Words with their trailing spaces; characters of scripts without spaces (CJK) each stand alone.</summary>
    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        int start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            bool cjk = s[i] >= 0x2E80;
            if (cjk)
            {
                if (i > start) yield return s[start..i];
                yield return s[i].ToString();
                start = i + 1;
            }
            else if (s[i] == ' ' && (i + 1 == s.Length || s[i + 1] != ' '))
            {
                yield return s[start..(i + 1)];
                start = i + 1;
            }
        }
        if (start < s.Length) yield return s[start..];
    }

    internal override void Draw(UiDrawContext ctx)
    {
        if (_text.Length == 0) return;
        var color = EffectiveColor(ctx.Alpha);
        if (color.A <= 0) return;
        var outline = GameObject.GetComponent<Outline>();
        if (outline != null && outline.IsActiveAndEnabled)
        {
            var oc = outline.EffectColor;
            oc.A *= color.A;
            var d = outline.EffectDistance;
            DrawLines(ctx, d, oc, forceColor: true);
            DrawLines(ctx, new Vector2(d.X, -d.Y), oc, forceColor: true);
            DrawLines(ctx, new Vector2(-d.X, d.Y), oc, forceColor: true);
            DrawLines(ctx, -d, oc, forceColor: true);
        }
        DrawLines(ctx, Vector2.Zero, color, forceColor: false);
    }

    private void DrawLines(UiDrawContext ctx, Vector2 offset, Color color, bool forceColor)
    {
        var rect = RectTransform.Rect;
        var lines = LaidOut(rect.Width);
        float lineH = LineHeight;
        int count = lines.Length;
        float blockH = count * lineH;
        if (VerticalOverflow == VerticalWrapMode.Truncate && blockH > rect.Height + 0.01f)
        {
            count = Math.Min(count, Math.Max(1, (int)((rect.Height + 0.01f) / lineH)));
            blockH = count * lineH;
        }
        float top = rect.YMax - (rect.Height - blockH) * Alignment.Vertical();
        float pixels = ctx.PixelsPerUnit(Transform);
        float pixelSize = FontSize * pixels;
        if (pixelSize < 1) return;
        for (int li = 0; li < count; li++)
        {
            var line = lines[li];
            float x = rect.XMin + (rect.Width - line.Width) * Alignment.Horizontal();
            float lineTop = top - li * lineH - (lineH - FontSize) / 2;
            for (int ri = 0; ri < line.Runs.Count; ri++)
            {
                var run = line.Runs[ri];
                var c = forceColor || run.Color == null ? color : run.Color.Value with { A = run.Color.Value.A * color.A };
                var screen = ctx.ToScreen(Transform, new Vector2(x + offset.X, lineTop + offset.Y));
                ctx.Renderer.DrawText(_font, run.Text, screen, pixelSize, pixels, c);
                x += line.RunWidths[ri];
            }
        }
    }
}
