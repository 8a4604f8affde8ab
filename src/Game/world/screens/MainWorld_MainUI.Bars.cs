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
        foreach (var container in new[] { topLeftAniContainer, topRightAniContainer })
        {
            if (container == null) continue;
            foreach (var child in container)
            {
                // The panels, not the round buttons that hang below them.
                if (!child.GameObject.ActiveInHierarchy || child.GameObject.GetComponent<Button>() != null) continue;
                if (ScreenRectOf(child) is { } r) rects.Add(r);
            }
        }
        return rects;
    }

    /// <summary>Screen rectangles (rows counted from the top) of the bottom bar's function buttons and the award boxes among them.</summary>
    public List<Rect> BottomBarRects()
    {
        var rects = new List<Rect>();
        foreach (var button in new[] { m_TaskButton, m_AchievementButton, m_OrderButton, m_IllustratedButton, m_MissionButton, m_UpgradeButton, levelAwardButton, onlineAwardButton })
        {
            if (button == null || !button.GameObject.ActiveInHierarchy) continue;
            if (ScreenRectOf(button.Transform) is { } r) rects.Add(r);
        }
        return rects;
    }

    /// <summary>Whether the four corner groups stand where the layout puts them (not slid away by the shovel mode or a hide).</summary>
    public bool BarsAtRest
        => new[] { topLeftAniContainer, topRightAniContainer, bottomLeftAniContainer, bottomRightAniContainer }
            .All(c => c == null || c.LocalPosition.LengthSquared() < 1f);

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
