/*
 * Checks the interactive and layout controls: layout groups, text measuring, toggles, slider and
 * scroll view. The constructor gives each test its own host, camera and canvas; the test adds a
 * control, steps the host so that layout and input are processed, and reads positions and values.
 * Pointer tests first turn a world position into screen pixels through the camera, then set the
 * mouse there, because input is given in pixels and layout in canvas units.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();
    private readonly Camera _cam;
    private readonly Canvas _canvas;

    public ControlTests()
    {
        // The order is fixed: the host already runs from its field initialiser, and the canvas
        // needs the camera it is shown through.
        _cam = UiFixture.UiCamera();
        _canvas = UiFixture.Canvas(_cam, "c", 0);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void HorizontalLayoutPlacesChildrenWithPaddingAndSpacing()
    {
        var row = UiFixture.Rect(_canvas.Transform, "row", new Vector2(500, 100));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new RectOffset(10, 10, 5, 5);
        layout.Spacing = 20;
        // With size control and forced expansion off, the children keep their own widths and the
        // 300 units left in the row are not shared out among them.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var a = UiFixture.Rect(row.Transform, "a", new Vector2(100, 50));
        var b = UiFixture.Rect(row.Transform, "b", new Vector2(60, 50));
        _host.Step();
        // Left edge of the row is -250; children from -240, then after 100 + 20.
        Assert.Equal(-240 + 50, a.Transform.LocalPosition.X, 3);
        Assert.Equal(-240 + 120 + 30, b.Transform.LocalPosition.X, 3);
        // The top edge is at 50; 5 of padding and half of the child's height, 25, put its centre
        // at 20.
        Assert.Equal(50 - 5 - 25, a.Transform.LocalPosition.Y, 3);
        Assert.Equal(10 + 100 + 20 + 60 + 10, layout.PreferredWidth, 3);
    }

    // The headless renderer gives a line of n characters at size s a width of n * (s / 2 + 1) - 1.
    // A text's preferred width is its widest line without colour tags; a change to what it is measured
    // from after a first read is measured again.
    [Theory]
    [InlineData("abc", "", 23f)]
    [InlineData("ab\nabcd\nx", "", 31f)]
    [InlineData("ab\n", "", 15f)]
    [InlineData("", "", 0f)]
    [InlineData("<color=red>abcd</color>", "", 31f)]
    [InlineData("<color=red>abcd</color>", "plain", 183f)]
    [InlineData("abc", "text abcdef", 47f)]
    [InlineData("abc", "text ", 0f)]
    [InlineData("abc\nabcd", "text abc\nab", 23f)]
    [InlineData("abc", "size 20", 32f)]
    [InlineData("<color=red>ab</color>", "plain", 167f)]
    public void TextPrefersTheWidthOfItsWidestLine(string value, string change, float width)
    {
        // At size 14 a character adds 8, so "abc" gives 3 * 8 - 1 = 23, and at size 20 it gives 3
        // * 11 - 1 = 32. With rich text off the tags count as characters: 23 of them give 23 * 8 -
        // 1 = 183.
        var text = UiFixture.Rect(_canvas.Transform, "label", new Vector2(10, 10)).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 14;
        // Read twice before the change: the second read must agree with the first, and the change
        // then meets a width that was already measured.
        var first = text.PreferredWidth;
        Assert.Equal(first, text.PreferredWidth);
        // The part before the first space names the change and the rest is its argument, so "text
        // " sets an empty value. An empty change matches no case, and the width must simply stay
        // as it was.
        var (what, arg) = change.Contains(' ') ? (change[..change.IndexOf(' ')], change[(change.IndexOf(' ') + 1)..]) : (change, "");
        switch (what)
        {
            case "text": text.Value = arg; break;
            case "size": text.FontSize = int.Parse(arg); break;
            case "plain": text.SupportRichText = false; break;
        }
        Assert.Equal(width, text.PreferredWidth, 3);
    }

    [Fact]
    public void GridFillsRowsInOrder()
    {
        var grid = UiFixture.Rect(_canvas.Transform, "grid", new Vector2(300, 300));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 100);
        g.Constraint = GridLayoutGroup.GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        var cells = Enumerable.Range(0, 4).Select(i => UiFixture.Rect(grid.Transform, "c" + i, new Vector2(10, 10))).ToList();
        _host.Step();
        // The cell size replaces the child's own 10 x 10. Three columns of 100 have their centres
        // at -100, 0 and 100, with the top row at Y 100, so the fourth cell opens the second row
        // at (-100, 0).
        Assert.Equal(new Vector2(100, 100), cells[3].Size);
        Assert.Equal(new Vector3(-100, 100, 0), cells[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(100, 100, 0), cells[2].Transform.LocalPosition);
        Assert.Equal(new Vector3(-100, 0, 0), cells[3].Transform.LocalPosition);
    }

    /// <summary>
    /// Adds one to the same counter in each of the four overrides, so a full layout run raises it
    /// by 4.
    /// </summary>
    private sealed class CountingGroup : LayoutGroup
    {
        public int Passes;
        public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); Passes++; }
        public override void CalculateLayoutInputVertical() => Passes++;
        public override void SetLayoutHorizontal() => Passes++;
        public override void SetLayoutVertical() => Passes++;
    }

    [Fact]
    public void CustomLayoutGroupsGetTheFourPassesOnEnableAndEveryFrame()
    {
        var host = UiFixture.Rect(_canvas.Transform, "g", new Vector2(100, 100));
        var g = host.GameObject.AddComponent<CountingGroup>();
        // Adding the component runs the four passes at once, before any frame. After the step the
        // check is for at least 8, so a frame may run them more than once.
        Assert.Equal(4, g.Passes);
        _host.Step();
        Assert.True(g.Passes >= 8);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        var group = _canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UiFixture.Image(_canvas.Transform, "t" + i, new Vector2(10, 10)).GameObject.AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToList();
        // Turning on the third toggle must turn the first one off through the group, with no frame
        // in between.
        toggles[0].IsOn = true;
        toggles[2].IsOn = true;
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The last toggle that is on refuses to go off while the group forbids it; once
        // AllowSwitchOff is set, the same assignment works.
        toggles[2].IsOn = false;
        Assert.True(toggles[2].IsOn);
        group.AllowSwitchOff = true;
        toggles[2].IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void SliderFollowsThePointerAndDrivesItsFill()
    {
        var sliderRt = UiFixture.Image(_canvas.Transform, "slider", new Vector2(1000, 50)).RectTransform;
        var fill = UiFixture.Image(sliderRt.Transform, "fill", Vector2.Zero);
        var slider = sliderRt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        // Added after MaxValue and WholeNumbers are set, so the list holds just the changes that
        // follow.
        slider.OnValueChanged.AddListener(values.Add);
        _host.Step();
        var centre = _cam.WorldToScreenPoint(sliderRt.Transform.Position);
        // 1000 units = 666.7 px; a third of the way from the left edge.
        _host.Input.MousePosition = new Vector2(centre.X - 666.67f / 6, centre.Y);
        _host.Step();
        _host.Input.Press();
        _host.Step();
        Assert.Equal(3f, slider.Value);
        Assert.Equal(0.3f, fill.RectTransform.AnchorMax.X, 4);
        _host.Input.Release();
        _host.Step();
        // 42 is limited to the maximum before listeners are told, so they receive 10.
        slider.Value = 42;
        Assert.Equal(new[] { 3f, 10f }, values);
    }

    [Fact]
    public void ScrollViewMovesContentByWheelWithinItsBounds()
    {
        var view = UiFixture.Image(_canvas.Transform, "view", new Vector2(400, 400));
        view.GameObject.AddComponent<Mask>();
        var content = UiFixture.Rect(view.Transform, "content", new Vector2(400, 1000));
        // Anchored and pivoted at the top, the content starts at Y 0, which is normalized position
        // 1, and Y grows as it scrolls down. It can travel 1000 - 400 = 600.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollRect.Movement.Clamped;
        _host.Step();
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);
        var at = _cam.WorldToScreenPoint(view.Transform.Position);
        _host.Input.MousePosition = new Vector2(at.X, at.Y);
        // 10 wheel steps move the content 300, so one step is 30 units. The 100 steps below would
        // ask for 3000 more and are stopped at 600, normalized position 0.
        _host.Input.Scroll(-10);
        _host.Step();
        Assert.Equal(300f, content.AnchoredPosition.Y, 3);
        _host.Input.Scroll(-100);
        _host.Step();
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
    }
}
