using System.Numerics;
using Engine;
using Engine.UI;

// The screen's two bars: the level, power and currency panels along the top, and the row of
// function buttons along the bottom. The world's camera lets the map's edges come clear of them.
public partial class MainWorld_MainUI
{
    /// <summary>Screen rectangles (rows counted from the top) of the top bar's panels.</summary>
    public List<Rect> TopBarRects()
    {
        var rects = new List<Rect>();
        float edge = 0;
        WalkTopBar(rects, ref edge);
        return rects;
    }

    /// <summary>Screen rectangles (rows counted from the top) of the bottom bar's function buttons and the award boxes among them.</summary>
    public List<Rect> BottomBarRects()
    {
        var rects = new List<Rect>();
        float edge = float.MaxValue;
        WalkBottomBar(rects, ref edge);
        return rects;
    }

    /// <summary>The lowest row the top bar's panels reach, at least <paramref name="floor"/>.</summary>
    public float TopBarEdge(float floor)
    {
        var edge = floor;
        WalkTopBar(null, ref edge);
        return edge;
    }

    /// <summary>The highest row the bottom bar's buttons reach, at most <paramref name="ceiling"/>.</summary>
    public float BottomBarEdge(float ceiling)
    {
        var edge = ceiling;
        WalkBottomBar(null, ref edge);
        return edge;
    }

    // The camera asks for the edges every frame: one walk serves both the rectangles and the edge, by
    // index, so that neither allocates on the way.
    private void WalkTopBar(List<Rect>? into, ref float lowest)
    {
        WalkPanels(topLeftAniContainer, into, ref lowest);
        WalkPanels(topRightAniContainer, into, ref lowest);
    }

    private static void WalkPanels(Transform? container, List<Rect>? into, ref float lowest)
    {
        if (container == null) return;
        for (var i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i);
            // The panels, not the round buttons that hang below them.
            if (!child.GameObject.ActiveInHierarchy || child.GameObject.GetComponent<Button>() != null) continue;
            if (ScreenRectOf(child) is not { } r) continue;
            into?.Add(r);
            lowest = MathF.Max(lowest, r.YMax);
        }
    }

    private void WalkBottomBar(List<Rect>? into, ref float highest)
    {
        WalkButton(m_TaskButton, into, ref highest);
        WalkButton(m_AchievementButton, into, ref highest);
        WalkButton(m_OrderButton, into, ref highest);
        WalkButton(m_IllustratedButton, into, ref highest);
        WalkButton(m_MissionButton, into, ref highest);
        WalkButton(m_UpgradeButton, into, ref highest);
        WalkButton(levelAwardButton, into, ref highest);
        WalkButton(onlineAwardButton, into, ref highest);
    }

    private static void WalkButton(Component? button, List<Rect>? into, ref float highest)
    {
        if (button == null || !button.GameObject.ActiveInHierarchy || ScreenRectOf(button.Transform) is not { } r) return;
        into?.Add(r);
        highest = MathF.Min(highest, r.YMin);
    }

    /// <summary>Whether the four corner groups stand where the layout puts them (not slid away by the shovel mode or a hide).</summary>
    public bool BarsAtRest
        => AtRest(topLeftAniContainer) && AtRest(topRightAniContainer) && AtRest(bottomLeftAniContainer) && AtRest(bottomRightAniContainer);

    private static bool AtRest(Transform? c) => c == null || c.LocalPosition.LengthSquared() < 1f;

    /// <summary>The rectangle a form object covers on the screen, rows counted from the top.</summary>
    public static Rect? ScreenRectOf(Transform t)
    {
        var rect = t.GameObject.GetComponent<RectTransform>();
        var camera = UIManager.UICamera;
        if (rect == null || camera == null) return null;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var c in corners)
        {
            var s = camera.WorldToScreenPoint(c);
            xMin = MathF.Min(xMin, s.X);
            xMax = MathF.Max(xMax, s.X);
            yMin = MathF.Min(yMin, s.Y);
            yMax = MathF.Max(yMax, s.Y);
        }
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }
}
