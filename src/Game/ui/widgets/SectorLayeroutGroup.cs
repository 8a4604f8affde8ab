/*
 * Spreads the children over a sector that begins at initAngle, by angles from ChildAngles that
 * CalculateRadial turns into positions. OnEnable and every layout callback rerun the whole
 * placement, so the result does not depend on which pass comes last. The extent of the placed
 * children is then reported as layout input for both axes.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Places its layout children on an arc of <see cref="radius"/> around its centre.</summary>
public class SectorLayeroutGroup : LayoutGroup
{
    private const float DegToRad = 0.017453292f;

    public float radius = 100;
    public float initAngle;
    public float sectorAngle = 90;
    public bool IsameRadianValue;
    /// <summary>
    /// Arc length between neighbours, used only when IsameRadianValue is set; with radius 100, a
    /// value of 50 gives steps of 0.5 radians.
    /// </summary>
    public float SameRadianValue;
    public bool sectorAlignCenter = true;
    /// <summary>
    /// True makes the angles grow from the start, false makes them shrink.
    /// </summary>
    public bool sectorClockwise = true;

    public override void OnEnable()
    {
        base.OnEnable();
        Layout();
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        Layout();
    }

    public override void CalculateLayoutInputVertical() => Layout();
    public override void SetLayoutHorizontal() => Layout();
    public override void SetLayoutVertical() => Layout();

    private void Layout()
    {
        Tracker.Clear();
        if (Transform.ChildCount > 0) CalculateRadial();
    }

    /// <summary>The angles (radians) of the children, in layout order.</summary>
    public float[] ChildAngles(int n)
    {
        float start = initAngle * DegToRad;
        float sector = sectorAngle * DegToRad;
        float sense = sectorClockwise ? 1 : -1;
        float step;
        if (IsameRadianValue)
        {
            // A zero radius has no arc to divide, so all children share one angle.
            step = radius == 0 ? 0 : SameRadianValue / radius;
            if (sectorAlignCenter)
            {
                start += sense * sector / 2;
                // Steps back half the total span from the sector's middle: three children 0.5
                // apart around 0.785 start at 0.285. The step is still unsigned here; applying the
                // sense to it earlier would cancel the direction.
                if (n >= 2) start -= sense * step * (n - 1) / 2;
            }
            step *= sense;
        }
        else if (sectorAlignCenter)
        {
            // Counting n + 1 gaps keeps children off the sector's edges: two in 90 degrees stand
            // at 30 and 60.
            step = sense * sector / (n + 1);
            start += step;
        }
        else
        {
            // Here the first and last child stand on the edges: three in 90 degrees get 0, 45 and
            // 90. A single child stays at the start, which also avoids dividing by zero.
            step = sense * (n <= 1 ? 0 : sector / (n - 1));
        }
        var angles = new float[n];
        for (int i = 0; i < n; i++) angles[i] = start + i * step;
        return angles;
    }

    private void CalculateRadial()
    {
        var children = RectChildren;
        var angles = ChildAngles(children.Count);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Marks these properties as driven by the layout; Layout clears the marks before each
            // run, so a child that has left is released.
            Tracker.Add(child, DrivenProperties.AnchoredPosition | DrivenProperties.Anchors | DrivenProperties.Pivot);
            var centre = new Vector2(0.5f, 0.5f);
            child.AnchorMin = centre;
            child.AnchorMax = centre;
            child.Pivot = centre;
            var p = new Vector3(radius * MathF.Cos(angles[i]), radius * MathF.Sin(angles[i]), child.Transform.LocalPosition.Z);
            child.Transform.LocalPosition = p;
            var s = child.Transform.LocalScale;
            minX = Math.Min(minX, p.X - s.X / 2); maxX = Math.Max(maxX, p.X + s.X / 2);
            minY = Math.Min(minY, p.Y - s.Y / 2); maxY = Math.Max(maxY, p.Y + s.Y / 2);
        }
        // With no layout children the bounds still hold their extreme starting values, so the size
        // is set to 0.
        float w = children.Count == 0 ? 0 : maxX - minX, h = children.Count == 0 ? 0 : maxY - minY;
        SetLayoutInputForAxis(radius, w, 0, 0);
        SetLayoutInputForAxis(radius, h, 0, 1);
    }
}
