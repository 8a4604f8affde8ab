using System.Numerics;
using Engine.Backend;

namespace Engine.Tests.Rendering;

/// <summary>
/// Frames kept as lists of calls: a frame counts as a repeat of the last one drawn only when it would
/// put the very same pixels on screen, and replaying one hands the screen the calls it was given.
/// </summary>
public sealed class FrameRecorderTests
{
    /// <summary>Writes every call down as text, so two ways of drawing can be compared call for call.</summary>
    private sealed class CallLog : IRenderer
    {
        public readonly List<string> Calls = new();
        public int Width { get; set; } = 200;
        public int Height { get; set; } = 100;
        public int DrawCalls => Calls.Count;
        public bool EffectsWork = true;
        private void Add(FormattableString s) => Calls.Add(FormattableString.Invariant(s));
        private static string Ps(ReadOnlySpan<Vector2> p) => string.Join(" ", p.ToArray());
        public void Clear(Color color) => Add($"clear {color}");
        public void SetGrey(bool grey) => Add($"grey {grey}");
        public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint)
            => Add($"texture {texture.Width}x{texture.Height} {source} {dest} {origin} {rotationDegrees} {tint}");
        public void DrawQuad(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint)
            => Add($"quad {texture.Width}x{texture.Height} {Ps(corners)} / {Ps(uvs)} {tint}");
        public void DrawQuads(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> tints)
            => Add($"quads {texture.Width}x{texture.Height} {Ps(corners)} / {Ps(uvs)} {string.Join(" ", tints.ToArray())}");
        public void DrawRect(Rect rect, Color color) => Add($"rect {rect} {color}");
        public void DrawRectLines(Rect rect, float thickness, Color color) => Add($"lines {rect} {thickness} {color}");
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add($"triangle {a} {b} {c} {color}");
        public void DrawCircle(Vector2 center, float radius, Color color) => Add($"circle {center} {radius} {color}");
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Add($"line {from} {to} {thickness} {color}");
        public void DrawText(Font? font, string text, Vector2 position, float fontSize, float spacing, Color color)
            => Add($"text {font?.Name} '{text}' {position} {fontSize} {spacing} {color}");
        public Vector2 MeasureText(Font? font, string text, float fontSize, float spacing) => new(text.Length * fontSize / 2, fontSize);
        public void PushClip(Rect rect) => Add($"push {rect}");
        public void PopClip() => Add($"pop");
        public bool BeginImageEffect() { Add($"effect"); return EffectsWork; }
        public void EndImageEffect(Rect area, Material? material) => Add($"end effect {area} {material?.ShaderName}");
    }

    private static readonly Texture2D Atlas = new(8, 8), Other = new(8, 8), Wide = new(16, 4);
    private static readonly Font Face = new("face", [1, 2, 3]);

    private static readonly Vector2[] Corners = [new(10, 10), new(10, 30), new(30, 30), new(30, 10), new(40, 10), new(40, 30), new(60, 30), new(60, 10)];
    private static readonly Vector2[] Uvs = [new(0, 0), new(0, 1), new(1, 1), new(1, 0), new(0, 0), new(0, 1), new(1, 1), new(1, 0)];

    // A frame with one of every call; the named change makes it differ in one thing only.
    private static void Scene(IRenderer r, string change = "", Material? effect = null)
    {
        r.Clear(change == "clear colour" ? Color.White : Color.Black);
        r.DrawRect(new Rect(0, 0, 50, 20), Color.Red);
        var corners = (Vector2[])Corners.Clone();
        if (change == "moved quad") corners[2].X += 0.5f;
        r.SetGrey(change == "grey");
        r.DrawQuad(change == "texture swap" ? Other : Atlas, corners.AsSpan(0, 4), Uvs.AsSpan(0, 4), change == "tint" ? new Color(1, 1, 1, 0.5f) : Color.White);
        r.SetGrey(false);
        r.DrawQuads(Atlas, corners, Uvs, [Color.White, change == "second tint of a run" ? Color.Red : Color.Blue]);
        r.PushClip(change == "scissor" ? new Rect(5, 5, 100, 51) : new Rect(5, 5, 100, 50));
        r.DrawTexture(Wide, new Rect(0, 0, 16, 4), new Rect(20, 20, change == "stretched" ? 33 : 32, 8), Vector2.Zero, change == "turned" ? 90 : 0, Color.White);
        r.DrawText(Face, change == "text content" ? "12%" : "10%", new Vector2(4, 4), 20, 1, Color.Black);
        r.PopClip();
        if (change != "no render target") r.BeginImageEffect();
        r.DrawCircle(new Vector2(50, 50), change == "radius" ? 9 : 8, Color.Green);
        r.DrawLine(Vector2.Zero, new Vector2(10, 10), 2, Color.Black);
        r.DrawTriangle(Vector2.Zero, new Vector2(0, 10), new Vector2(change == "triangle" ? 11 : 10, 10), Color.Black);
        r.DrawRectLines(new Rect(1, 1, 9, 9), change == "outline" ? 2 : 1, Color.Black);
        r.EndImageEffect(new Rect(0, 0, 200, 100), effect);
    }

    private static (FrameRecorder Recorder, CallLog Screen) Presented(Action<IRenderer> frame)
    {
        var screen = new CallLog();
        var recorder = new FrameRecorder(screen, () => screen.EffectsWork);
        recorder.Begin();
        frame(recorder);
        recorder.Replay();
        return (recorder, screen);
    }

    private static bool Repeats(FrameRecorder recorder, Action<IRenderer> frame)
    {
        recorder.Begin();
        frame(recorder);
        return recorder.RepeatsPresented;
    }

    [Theory]
    [InlineData("moved quad")]
    [InlineData("tint")]
    [InlineData("texture swap")]
    [InlineData("grey")]
    [InlineData("second tint of a run")]
    [InlineData("scissor")]
    [InlineData("stretched")]
    [InlineData("turned")]
    [InlineData("text content")]
    [InlineData("clear colour")]
    [InlineData("no render target")]
    [InlineData("radius")]
    [InlineData("triangle")]
    [InlineData("outline")]
    public void A_frame_that_differs_in_one_call_is_drawn(string change)
    {
        var (recorder, _) = Presented(r => Scene(r));
        Assert.True(Repeats(recorder, r => Scene(r)), "the same calls again repeat the picture");
        Assert.False(Repeats(recorder, r => Scene(r, change)));
    }

    // The window's choice of the frames it draws, from how long the picture on screen has shown, whether
    // it was drawn while the game let changes wait, the wait the game asks for now, and whether the picture changed.
    [Theory]
    [InlineData(false, 0.05, false, 0f, true, true)]    // a change is drawn at once
    [InlineData(false, 0.05, false, 0f, false, false)]  // the same picture is not
    [InlineData(false, 0.6, false, 0f, false, true)]    // unless it has shown for half a second
    [InlineData(true, 0.05, true, 0.1f, false, true)]   // or the window changed, waits or not
    [InlineData(false, 0.05, true, 0.1f, true, false)]  // a change waits while the picture drawn under the wait is young
    [InlineData(false, 0.12, true, 0.1f, true, true)]   // and is drawn once it has shown that long
    [InlineData(false, 0.12, true, 0.1f, false, false)] // with nothing to draw, nothing is drawn
    [InlineData(false, 0.05, false, 0.1f, true, true)]  // the first picture under a wait comes at once
    [InlineData(false, 0.05, true, 0f, true, true)]     // and so does the first once the wait is over
    public void A_changed_picture_waits_only_while_the_game_asks_and_the_one_on_screen_came_under_the_ask(
        bool windowChanged, double shown, bool shownUnhurried, float interval, bool changed, bool drawn)
        => Assert.Equal(drawn, RaylibBackend.MustDraw(windowChanged, shown, shownUnhurried, interval, () => changed));

    // The end of a frame's wait: whole milliseconds slept, and the rest left to Raylib's own wait, which
    // ends on time. A sleep must never reach into that rest (it would end the frame late), nor leave
    // Raylib more than a millisecond beyond it (Raylib spins on the clock for part of what it waits).
    [Theory]
    [InlineData(1 / 60.0, 16)]
    [InlineData(1 / 30.0, 32)]
    [InlineData(0.0102, 9)]
    [InlineData(0.0012, 0)]
    [InlineData(0.0004, 0)]
    [InlineData(0.0, 0)]
    [InlineData(-0.003, 0)]
    public void A_frame_wait_sleeps_whole_milliseconds_short_of_what_raylib_ends(double wait, int slept)
    {
        int ms = RaylibBackend.SleepMilliseconds(wait);
        Assert.Equal(slept, ms);
        if (wait <= RaylibBackend.WaitLeftToRaylibSeconds) return;
        double rest = wait - ms / 1000.0;
        Assert.InRange(rest, RaylibBackend.WaitLeftToRaylibSeconds, RaylibBackend.WaitLeftToRaylibSeconds + 0.001);
    }

    [Fact]
    public void What_the_calls_read_counts_as_much_as_the_calls()
    {
        var texture = new Texture2D(4, 4);
        var font = new Font("grows", [1]);
        var material = new Material(Material.ColorAdjustShader);
        material.SetFloat(Material.BrightnessProperty, 1);
        void Frame(IRenderer r)
        {
            r.DrawQuad(texture, Corners.AsSpan(0, 4), Uvs.AsSpan(0, 4), Color.White);
            r.DrawText(font, "ab", Vector2.Zero, 10, 1, Color.Black);
            r.BeginImageEffect();
            r.EndImageEffect(new Rect(0, 0, 200, 100), material);
        }
        var (recorder, screen) = Presented(Frame);
        Assert.True(Repeats(recorder, Frame));

        texture.Apply();
        Assert.False(Repeats(recorder, Frame), "new pixels in the same texture");
        recorder.Replay();

        font.RequestCharacters("c");
        Assert.True(Repeats(recorder, Frame), "every atlas holds the ASCII glyphs: no new atlas");
        font.RequestCharacters("é");
        Assert.False(Repeats(recorder, Frame), "the font's atlas was made again with more glyphs");
        recorder.Replay();

        material.SetFloat(Material.BrightnessProperty, 1.2f);
        Assert.False(Repeats(recorder, Frame), "the effect's material changed a value");
        recorder.Replay();

        screen.Width = 300;
        Assert.False(Repeats(recorder, Frame), "the window was resized");
        recorder.Replay();
        Assert.True(Repeats(recorder, Frame));
    }

    [Fact]
    public void Replaying_a_frame_hands_the_screen_the_calls_drawing_it_at_once_would()
    {
        var material = new Material(Material.ColorAdjustShader);
        var direct = new CallLog();
        Scene(direct, "grey", material);
        var (_, screen) = Presented(r => Scene(r, "grey", material));
        // The grey state goes with each textured call, and is off again when the frame ends.
        Assert.Equal(direct.Calls.Where(c => !c.StartsWith("grey", StringComparison.Ordinal)),
            screen.Calls.Where(c => !c.StartsWith("grey", StringComparison.Ordinal)));
        Assert.Equal(["grey True", "grey False", "grey False", "grey False"], screen.Calls.Where(c => c.StartsWith("grey", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_image_effect_the_screen_cannot_draw_is_refused_while_recording()
    {
        var screen = new CallLog { EffectsWork = false };
        var recorder = new FrameRecorder(screen, () => screen.EffectsWork);
        recorder.Begin();
        Assert.False(recorder.BeginImageEffect());
        screen.EffectsWork = true;
        Assert.True(recorder.BeginImageEffect());
        Assert.False(recorder.BeginImageEffect(), "one offscreen picture at a time");
    }

    // What an opaque fill of the whole screen covers is dropped; drawing it could leave no pixel on screen.
    [Theory]
    [InlineData(0, 0, 200, 100, 1f, "", true)]
    [InlineData(-5, -5, 300, 300, 1f, "", true)]
    [InlineData(0, 0, 200, 100, 0.99f, "", false)]
    [InlineData(0, 0, 199.5f, 100, 1f, "", false)]
    [InlineData(0.5f, 0, 200, 100, 1f, "", false)]
    [InlineData(0, 0, 200, 100, 1f, "clip", false)]
    [InlineData(0, 0, 200, 100, 1f, "effect", false)]
    [InlineData(0, 0, 200, 100, 1f, "clip popped", true)]
    public void Drawing_under_an_opaque_fill_of_the_screen_is_dropped(float x, float y, float w, float h, float alpha, string around, bool dropped)
    {
        void Frame(IRenderer r, Color under)
        {
            r.Clear(Color.Black);
            r.DrawRect(new Rect(10, 10, 20, 20), under);
            r.DrawQuad(Atlas, Corners.AsSpan(0, 4), Uvs.AsSpan(0, 4), under);
            if (around is "clip" or "clip popped") r.PushClip(new Rect(0, 0, 200, 100));
            if (around == "clip popped") r.PopClip();
            if (around == "effect") r.BeginImageEffect();
            r.DrawRect(new Rect(x, y, w, h), new Color(0.9f, 0.8f, 0.7f, alpha));
            r.DrawText(null, "on top", new Vector2(5, 5), 10, 1, Color.Black);
        }
        var (recorder, screen) = Presented(r => Frame(r, Color.Red));
        Assert.Equal(dropped, Repeats(recorder, r => Frame(r, Color.Green)));
        if (dropped) Assert.Equal(["clear RGBA(0.900, 0.800, 0.700, 1.000)", "text  'on top' <5, 5> 10 1 RGBA(0.000, 0.000, 0.000, 1.000)", "grey False"], screen.Calls);
    }
}
