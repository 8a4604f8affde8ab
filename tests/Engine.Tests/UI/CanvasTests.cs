/*
 * Checks canvases, images and texts by what reaches the renderer. A test builds a small tree with
 * UiFixture, steps the headless host so that layout and drawing run, and reads the recorded calls:
 * kind, rectangle in pixels, colour and text. The recorder keeps adding to its lists from frame to
 * frame, so tests that draw more than once clear them before the frame they want to see. Some
 * tests need no frame and call the scaler or the rich text parser directly.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();
    private readonly RecordingRenderer _rec = new();

    /// <summary>
    /// Field initialisers run before this body, so the host has already started when the recorder
    /// takes the renderer's place.
    /// </summary>
    public CanvasTests() => Runtime.Renderer = _rec;
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The two ratios are blended as powers, not averaged: 1280/1920 = 0.667 and 1080/1080 = 1 at
    /// match 0.5 give the square root of 0.667, or 0.8165, where a plain mean would give 0.833.
    /// Match 1 takes the height ratio alone and match 0 the width ratio, 720/1920 = 0.375.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1, 1f)]
    [InlineData(1280, 720, 1, 0.6667f)]
    [InlineData(720, 1280, 0, 0.375f)]
    [InlineData(1280, 1080, 0.5f, 0.8165f)]
    public void ScalerBlendsWidthAndHeightRatios(int w, int h, float match, float expected)
    {
        var scaler = new GameObject().AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(w, h), 0.001);
    }

    [Fact]
    public void ScreenSpaceCameraCanvasFillsTheScreenAndMapsUnitsToPixels()
    {
        var cam = UiFixture.UiCamera();
        var canvas = UiFixture.Canvas(cam, "Canvas", 0);
        // The screen is 1280 x 720 pixels while the canvas measures 1920 x 1080 units. X becomes
        // 640 - 480 * 2/3 = 320, and Y counts down from the top: 360 - 270 * 2/3 = 180.
        var image = UiFixture.Image(canvas.Transform, "img", new Vector2(300, 150), new Vector2(-480, 270));
        _host.Step();
        Assert.Equal(new Vector2(1920, 1080), canvas.RectTransform.Size);
        var rect = _rec.Calls.Single(c => c.Kind == "rect").Rect;
        // 1 unit = 720/1080 px; centre (-480, 270) units from the middle → (320, 180) px.
        Assert.Equal(320 - 100, rect.X, 1);
        Assert.Equal(180 - 50, rect.Y, 1);
        Assert.Equal(200, rect.Width, 1);
        // The same point seen through the camera agrees with the drawing.
        var screen = cam.WorldToScreenPoint(image.Transform.Position);
        Assert.Equal(320, screen.X, 1);
        Assert.Equal(180, screen.Y, 1);
    }

    [Fact]
    public void AnchorsStretchWithTheParentAndDirectLocalMovesAreKept()
    {
        var cam = UiFixture.UiCamera();
        var canvas = UiFixture.Canvas(cam, "Canvas", 0);
        var rt = UiFixture.Rect(canvas.Transform, "full", Vector2.Zero);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With the anchors on opposite corners of the parent, SizeDelta is a difference from the
        // parent's size: 1920 - 100 = 1820 and 1080 - 100 = 980.
        rt.SizeDelta = new Vector2(-100, -100);
        var child = UiFixture.Rect(rt.Transform, "corner", new Vector2(10, 10));
        // Both anchors sit on the parent's upper right corner, which is (910, 490) from its
        // centre, half of 1820 x 980. The anchored (-5, -5) counts from there.
        child.AnchorMin = child.AnchorMax = new Vector2(1, 1);
        child.AnchoredPosition = new Vector2(-5, -5);
        _host.Step();
        Assert.Equal(new Vector2(1820, 980), rt.Size);
        Assert.Equal(new Vector3(910 - 5, 490 - 5, 0), child.Transform.LocalPosition);

        // A direct write to LocalPosition must survive the next frame. The anchored position is
        // worked out from it, 0 - 910 and 0 - 490, instead of the old (-5, -5) being put back.
        child.Transform.LocalPosition = new Vector3(0, 0, 0);
        _host.Step();
        Assert.Equal(new Vector2(-910, -490), child.AnchoredPosition);

        // Host and recorder are both told the new size so that they agree on the screen. The scale
        // goes from 2/3 to 1, but in units the canvas stays 1920 x 1080, so the anchored position
        // must not move.
        _host.Resize(1920, 1080);
        _rec.Width = 1920;
        _rec.Height = 1080;
        _host.Step();
        Assert.Equal(new Vector2(-910, -490), child.AnchoredPosition);
    }

    [Fact]
    public void CanvasesDrawBySortingOrderAndChildrenInSiblingOrder()
    {
        var cam = UiFixture.UiCamera();
        // The front canvas is made first but has the higher order, 500 against 100, so drawing in
        // order of creation would put red first and fail.
        var front = UiFixture.Canvas(cam, "front", 500, 50);
        var back = UiFixture.Canvas(cam, "back", 100, 150);
        UiFixture.Image(front.Transform, "F", new Vector2(10, 10)).Color = Color.Red;
        UiFixture.Image(back.Transform, "B1", new Vector2(10, 10)).Color = Color.Green;
        var b2 = UiFixture.Image(back.Transform, "B2", new Vector2(10, 10));
        b2.Color = Color.Blue;
        _host.Step();
        Assert.Equal(new[] { Color.Green, Color.Blue, Color.Red }, _rec.Calls.Select(c => c.Color).ToArray());

        // Changes the sibling order inside one canvas; the two back images swap, while red from
        // the other canvas stays last.
        b2.Transform.SetAsFirstSibling();
        _rec.Calls.Clear();
        _host.Step();
        Assert.Equal(new[] { Color.Blue, Color.Green, Color.Red }, _rec.Calls.Select(c => c.Color).ToArray());
    }

    [Fact]
    public void GroupAlphaMultipliesAndInvisibleCanvasesAreSkipped()
    {
        var cam = UiFixture.UiCamera();
        var canvas = UiFixture.Canvas(cam, "c", 0);
        var panel = UiFixture.Rect(canvas.Transform, "panel", new Vector2(100, 100));
        // The group sits on the parent, not on the image, so its 0.5 has to be carried down: 0.5 *
        // 0.5 = 0.25.
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UiFixture.Image(panel.Transform, "img", new Vector2(10, 10)).Color = new Color(1, 1, 1, 0.5f);
        _host.Step();
        Assert.Equal(0.25f, _rec.Calls.Single().Color.A, 4);

        // The canvas is drawn through this camera, so with the camera off it must produce no
        // calls. The log is cleared first, or the call of the earlier frame would still be in it.
        cam.Enabled = false;
        _rec.Calls.Clear();
        _host.Step();
        Assert.Empty(_rec.Calls);
    }

    [Fact]
    public void FilledSlicedAndTextGraphicsDraw()
    {
        var cam = UiFixture.UiCamera();
        var canvas = UiFixture.Canvas(cam, "c", 0);
        var tex = new Texture2D(30, 30);
        var filled = UiFixture.Image(canvas.Transform, "bar", new Vector2(300, 30));
        filled.Sprite = Sprite.Create(tex);
        filled.Type = ImageType.Filled;
        filled.FillMethod = FillMethod.Horizontal;
        // An amount over 1 is limited when it is set and reads back as 1, before any drawing.
        filled.FillAmount = 1.2f;
        Assert.Equal(1f, filled.FillAmount);
        filled.FillAmount = 0.5f;
        var sliced = UiFixture.Image(canvas.Transform, "panel", new Vector2(300, 300));
        // The border of 10 on each side cuts the 30 x 30 picture into three by three pieces, so
        // this image accounts for 9 textured calls and the bar for 1.
        sliced.Sprite = new Sprite(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10));
        sliced.Type = ImageType.Sliced;
        var text = UiFixture.Rect(canvas.Transform, "label", new Vector2(600, 60)).GameObject.AddComponent<Text>();
        text.Value = "a <color=#FF0000>red</color> word";
        text.FontSize = 30;
        text.GameObject.AddComponent<Outline>();
        _host.Step();
        // The bar is the first child, so the first textured call is its own. Half of 300 units is
        // 150, times 2/3 is 100 pixels.
        var tex0 = _rec.Calls.First(c => c.Kind == "tex");
        Assert.Equal(100, tex0.Rect.Width, 1);
        Assert.Equal(1 + 9, _rec.Calls.Count(c => c.Kind == "tex"));
        var texts = _rec.Calls.Where(c => c.Kind == "text").ToList();
        // The outline draws the run four more times ahead of the text itself, which makes 5, so
        // the last call is the one with the run's own colour. Its height is 30 * 2/3 = 20 pixels.
        Assert.Equal(5, texts.Count(t => t.Text == "red"));
        var red = texts.Last(t => t.Text == "red");
        Assert.Equal(Color.Red, red.Color);
        Assert.Equal(20, red.Rect.Height, 1);
    }

    [Theory]
    [InlineData("value")]
    [InlineData("width")]
    [InlineData("size")]
    [InlineData("wrap")]
    public void A_text_is_laid_out_again_when_what_its_lines_come_from_changes(string change)
    {
        var cam = UiFixture.UiCamera();
        var canvas = UiFixture.Canvas(cam, "Canvas", 0);
        // Words of 54 units at size 20: two to a line in a box 120 wide.
        var text = UiFixture.Rect(canvas.Transform, "label", new Vector2(120, 400)).GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = "aaaa bbbb cccc dddd";
        // Counts distinct heights and not calls, so a line drawn in several pieces still counts
        // once.
        int Rows()
        {
            _rec.Calls.Clear();
            _host.Step();
            return _rec.Calls.Where(c => c.Kind == "text").Select(c => c.Rect.Y).Distinct().Count();
        }
        Assert.Equal(2, Rows());
        // A second frame with nothing changed must give the same lines, and it makes sure that the
        // change below meets a text already laid out.
        Assert.Equal(2, Rows());

        // Each case leaves text that fits on one line: two words, a box of 1000, half the size, or
        // no wrapping. If the old lines were kept, the count would stay at 2.
        switch (change)
        {
            case "value": text.Value = "aaaa bbbb"; break;
            case "width": text.RectTransform.SizeDelta = new Vector2(1000, 400); break;
            case "size": text.FontSize = 10; break;
            case "wrap": text.HorizontalOverflow = HorizontalWrapMode.Overflow; break;
        }
        Assert.Equal(1, Rows());
    }

    // A text whose value keeps changing draws each value as a text made with that value does: one word
    // after another (a clock), then words that wrap, a colour tag, characters that stand alone, nothing.
    [Fact]
    public void A_changing_text_draws_each_value_as_a_new_text_would()
    {
        var cam = UiFixture.UiCamera();
        var canvas = UiFixture.Canvas(cam, "Canvas", 0);
        List<(string Text, float X, float Y, Color Color)> Drawn(Text text)
        {
            _rec.Calls.Clear();
            _host.Step();
            return _rec.Calls.Where(c => c.Kind == "text").Select(c => (c.Text, c.Rect.X, c.Rect.Y, c.Color)).ToList();
        }
        Text Make(string name)
        {
            var t = UiFixture.Rect(canvas.Transform, name, new Vector2(120, 400)).GameObject.AddComponent<Text>();
            t.FontSize = 20;
            t.Alignment = TextAnchor.MiddleCenter;
            return t;
        }
        var changing = Make("changing");
        // The order matters, since each value is laid out in a text that has just shown the one
        // before it: a wrapped value follows a single character, and the empty one sits between
        // two others.
        string[] values = ["01:05", "01:04", "9", "aaaa bbbb cccc", "12345", "a<color=#FF0000>b</color>", "77", "面包", "", "0", "x\ny", "00:00"];
        foreach (var value in values)
        {
            changing.Value = value;
            var seen = Drawn(changing);
            // The two texts share place and size, so their positions can be compared, but just one
            // may be active in a frame or both would be recorded. The fresh one is destroyed at
            // once so that it is missing from the next round's picture.
            changing.GameObject.SetActive(false);
            var fresh = Make("fresh");
            fresh.Value = value;
            var expected = Drawn(fresh);
            EngineObject.DestroyImmediate(fresh.GameObject);
            changing.GameObject.SetActive(true);
            // Compares inside Assert.True so that the message can name the value and show both
            // lists.
            Assert.True(expected.SequenceEqual(seen), $"'{value}': {string.Join(", ", seen)} against {string.Join(", ", expected)}");
        }
    }

    // A copy made ahead has the room of its one line before its first picture: that picture lays a word out
    // in that room, drawn as a fresh text draws it, and builds nothing; other texts are laid out as ever.
    [Theory]
    [InlineData("1", true)]
    [InlineData("12345", true)]
    [InlineData("aaaa bbbb cccc", false)]
    [InlineData("a<color=#FF0000>b</color>", false)]
    [InlineData("面包", false)]
    [InlineData("", false)]
    public void A_text_given_its_room_ahead_draws_its_first_picture_as_a_fresh_text(string value, bool inPlace)
    {
        var cam = UiFixture.UiCamera();
        var canvas = UiFixture.Canvas(cam, "Canvas", 0);
        Text Make(string name)
        {
            var t = UiFixture.Rect(canvas.Transform, name, new Vector2(120, 400)).GameObject.AddComponent<Text>();
            t.FontSize = 20;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Value = value;
            return t;
        }
        List<(string Text, float X, float Y, Color Color)> Drawn()
        {
            _rec.Calls.Clear();
            _host.Step();
            return _rec.Calls.Where(c => c.Kind == "text").Select(c => (c.Text, c.Rect.X, c.Rect.Y, c.Color)).ToList();
        }
        var fresh = Make("fresh");
        var expected = Drawn();
        var freshHeight = fresh.PreferredHeight;
        // Removed before the second text is made; otherwise the last picture would hold the calls
        // of both.
        EngineObject.DestroyImmediate(fresh.GameObject);

        var ahead = Make("ahead");
        ahead.MakeLayoutRoomAhead();
        // Its size is asked before it is drawn, as a layout group does; a word is laid out with no new lines.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers what this thread allocates, so nothing but the measured read may
        // stand between its two readings. The check works both ways: rows marked true must
        // allocate no bytes, the others at least some.
        var height = ahead.PreferredHeight;
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(freshHeight, height);
        Assert.Equal(inPlace, made == 0);
        Assert.Equal(expected, Drawn());
    }

    [Fact]
    public void RichTextSplitsColouredRunsAndLeavesOtherTags()
    {
        // The inner colour holds until its own closing tag, and the two closing tags in a row
        // produce no empty run. The b tag is not a colour tag and stays in the text. The alpha 80
        // in hex is 128/255 = 0.502, or 0.5 at two decimals.
        var runs = RichText.Parse("a<color=#00FF00>b<color=#FF000080>c</color></color><b>d");
        Assert.Equal(new[] { "a", "b", "c", "<b>d" }, runs.Select(r => r.Text).ToArray());
        Assert.Null(runs[0].Color);
        Assert.Equal(Color.Green, runs[1].Color);
        Assert.Equal(0.5f, runs[2].Color!.Value.A, 2);
        Assert.Equal("abc<b>d", RichText.Strip("a<color=#00FF00>b<color=#FF000080>c</color></color><b>d"));
    }

    [Fact]
    public void An_image_with_the_grey_material_draws_its_own_picture_grey_and_without_it_as_it_is()
    {
        var cam = UiFixture.UiCamera();
        var canvas = UiFixture.Canvas(cam, "c", 0);
        var tex = new Texture2D(2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 });
        var image = UiFixture.Image(canvas.Transform, "icon", new Vector2(40, 20));
        image.Sprite = Sprite.Create(tex);

        // Grey comes first and plain second on the same image, so a grey state that stuck would
        // show in the second round. The recorded texture is the same object both times: grey
        // travels as a flag with the draw, not as a converted copy.
        foreach (var (material, grey) in new[] { (Material.Grey, true), (null, false) })
        {
            image.Material = material;
            _rec.Textures.Clear();
            _rec.Greys.Clear();
            _host.Step();
            Assert.Same(tex, _rec.Textures.Single());
            Assert.Equal(grey, _rec.Greys.Single());
        }
    }
}
