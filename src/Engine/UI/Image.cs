/*
 * Draws a sprite or a flat colour into the object's rectangle and reports the sprite's size as its
 * preferred layout size. Draw is the entry point: it leaves early when nothing would show, then
 * picks a path by Type. Sliced sprites become up to nine quads, and horizontal and vertical fills
 * become one cropped quad. Radial fills become a triangle fan, whose pivot and angles come from
 * RadialSetup and whose outer points come from EdgePoint. Local rectangles have y up while source
 * rectangles have y down, so each path flips the vertical axis when it pairs them.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
/// <summary>
/// The radial methods differ in pivot and full sweep: a corner and 90 degrees, the middle of a side
/// and 180, the centre and 360.
/// </summary>
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>
/// A sprite (or a plain colour without one) drawn in the rectangle: stretched, nine-sliced by the
/// sprite's borders, or filled to <see cref="FillAmount"/> horizontally, vertically or radially.
/// One sprite pixel is one canvas unit at 100 pixels per unit.
/// </summary>
public class Image : Graphic, ILayoutElement, ISpriteFrameTarget
{
    private float _fillAmount = 1;

    public Sprite? Sprite { get; set; }
    public ImageType Type = ImageType.Simple;
    /// <summary>
    /// Has no effect without a sprite or on a sliced sprite that has borders, since those paths use
    /// the full rectangle.
    /// </summary>
    public bool PreserveAspect;
    public bool FillCenter = true;
    public FillMethod FillMethod = FillMethod.Radial360;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial 360: 0 bottom, 1 right, 2 top, 3 left.
    /// Radial 180: 0 bottom, 1 left, 2 top, 3 right. Radial 90: 0 bottom left, 1 top left, 2 top right, 3 bottom right.</summary>
    public int FillOrigin;
    public bool FillClockwise = true;
    /// <summary>Shown part of a filled image, kept within 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    /// <summary>Canvas units per sprite pixel.</summary>
    private float UnitsPerPixel => Sprite == null || Sprite.PixelsPerUnit <= 0 ? 1 : 100f / Sprite.PixelsPerUnit;

    /// <summary>Sets the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rt = RectTransform;
        // A sprite 64 pixels wide at 50 pixels per unit gives 64 * 2 = 128 canvas units.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, Sprite.Rect.Width * UnitsPerPixel);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, Sprite.Rect.Height * UnitsPerPixel);
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float PreferredWidth => Sprite == null ? 0 : Sprite.Rect.Width * UnitsPerPixel;
    /// <summary>
    /// LayoutUtility takes the maximum starting from 0, so -1 never wins there and another element
    /// on the object can set the flexible size.
    /// </summary>
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => Sprite == null ? 0 : Sprite.Rect.Height * UnitsPerPixel;
    public float FlexibleHeight => -1;

    internal override void Draw(UiDrawContext ctx)
    {
        var color = EffectiveColor(ctx.Alpha);
        if (color.A <= 0) return;
        var rect = RectTransform.Rect;
        var t = Transform;
        // Only the filled type looks at the amount; the other types draw in full even at 0.
        if (Type == ImageType.Filled && _fillAmount <= 0) return;
        if (Sprite == null)
        {
            if (Type == ImageType.Filled) DrawFilled(ctx, t, rect, color, null, default);
            else ctx.DrawColored(t, rect, color);
            return;
        }
        var src = Sprite.Rect;
        switch (Type)
        {
            // A sliced sprite without borders falls through to the default case and is stretched
            // whole.
            case ImageType.Sliced when Sprite.Border != Vector4.Zero:
                DrawSliced(ctx, t, rect, color);
                break;
            case ImageType.Filled:
                DrawFilled(ctx, t, PreserveAspect ? Fit(rect, src) : rect, color, Sprite.Texture, src);
                break;
            default:
                ctx.DrawTextured(t, Sprite.Texture, src, PreserveAspect ? Fit(rect, src) : rect, color);
                break;
        }
    }

    /// <summary>
    /// Returns the largest centred rectangle with the source's aspect. A 50x50 source in a 200x100
    /// rectangle gives a 100x100 one, moved 50 to the right. An empty side returns the rectangle
    /// unchanged, which also avoids dividing by zero.
    /// </summary>
    private static Rect Fit(Rect rect, Rect src)
    {
        if (src.Width <= 0 || src.Height <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float aspect = src.Width / src.Height;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    private void DrawSliced(UiDrawContext ctx, Transform t, Rect rect, Color color)
    {
        var s = Sprite!;
        var b = s.Border;
        float k = UnitsPerPixel;
        float l = b.X * k, bo = b.Y * k, r = b.Z * k, tp = b.W * k;
        // Opposite borders that don't fit together shrink by a common factor so they meet without
        // overlapping: 30 + 30 in a width of 40 is scaled by 2/3 to 20 + 20, leaving the middle
        // column empty.
        float sx = (l + r) > rect.Width && l + r > 0 ? rect.Width / (l + r) : 1;
        float sy = (bo + tp) > rect.Height && bo + tp > 0 ? rect.Height / (bo + tp) : 1;
        l *= sx; r *= sx; bo *= sy; tp *= sy;

        float[] lx = { rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax };
        // Runs from top to bottom, against the y axis, so that row 0 is the top in both the local
        // and the source grid.
        float[] ly = { rect.YMax, rect.YMax - tp, rect.YMin + bo, rect.YMin };
        var src = s.Rect;
        // The source cuts use the unscaled borders in sprite pixels, so a shrunken corner still
        // shows its whole artwork.
        float[] px = { src.XMin, src.XMin + b.X, src.XMax - b.Z, src.XMax };
        float[] py = { src.YMin, src.YMin + b.W, src.YMax - b.Y, src.YMax };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter) continue;
                var local = Rect.MinMax(lx[col], ly[row + 1], lx[col + 1], ly[row]);
                var source = Rect.MinMax(px[col], py[row], px[col + 1], py[row + 1]);
                ctx.DrawTextured(t, s.Texture, source, local, color);
            }
    }

    private void DrawFilled(UiDrawContext ctx, Transform t, Rect rect, Color color, Texture2D? tex, Rect src)
    {
        float f = _fillAmount;
        if (FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            Rect local = rect, source = src;
            if (FillMethod == FillMethod.Horizontal)
            {
                // The same fraction is cut from the rectangle and the source, so the picture is
                // uncovered rather than squeezed.
                float w = rect.Width * f, sw = src.Width * f;
                bool fromRight = FillOrigin == 1;
                local = new Rect(fromRight ? rect.XMax - w : rect.XMin, rect.Y, w, rect.Height);
                source = new Rect(fromRight ? src.XMax - sw : src.XMin, src.Y, sw, src.Height);
            }
            else
            {
                float h = rect.Height * f, sh = src.Height * f;
                bool fromTop = FillOrigin == 1;
                local = new Rect(rect.X, fromTop ? rect.YMax - h : rect.YMin, rect.Width, h);
                // The bottom of the picture is at the source's YMax. At 0.25 from the bottom, the
                // lowest quarter of the rectangle shows the last quarter of the source rows.
                source = new Rect(src.X, fromTop ? src.YMin : src.YMax - sh, src.Width, sh);
            }
            if (tex == null) ctx.DrawColored(t, local, color);
            else ctx.DrawTextured(t, tex, source, local, color);
            return;
        }
        DrawRadial(ctx, t, rect, color, tex, src, f);
    }

    private void DrawRadial(UiDrawContext ctx, Transform t, Rect rect, Color color, Texture2D? tex, Rect src, float fill)
    {
        var (center, start, sweep) = RadialSetup(rect);
        // Angles grow anticlockwise, so a clockwise fill has a negative total. Half of a 360
        // degree clockwise fill is -180, drawn in 18 steps of 10 degrees.
        float total = sweep * fill * (FillClockwise ? -1 : 1);
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(total) / 10f));
        Span<Vector2> tri = stackalloc Vector2[3];
        Span<Vector2> uv = stackalloc Vector2[3];
        var prev = EdgePoint(rect, center, start);
        for (int i = 1; i <= steps; i++)
        {
            // Each angle is worked out from the start instead of added to the last one, so
            // rounding errors don't build up.
            var next = EdgePoint(rect, center, start + total * i / steps);
            tri[0] = center; tri[1] = prev; tri[2] = next;
            for (int j = 0; j < 3; j++)
                uv[j] = new Vector2(src.X + (tri[j].X - rect.XMin) / rect.Width * src.Width,
                                    src.Y + (rect.YMax - tri[j].Y) / rect.Height * src.Height);
            ctx.DrawTriangle(t, tex, tri, uv, color);
            prev = next;
        }
    }

    /// <summary>
    /// Start is in degrees, with 0 pointing right and 90 up; Sweep is always positive and
    /// DrawRadial applies the direction. Both directions cover the same sector from opposite ends:
    /// from the bottom left corner, clockwise runs from 90 down to 0 and anticlockwise from 0 up to
    /// 90.
    /// </summary>
    private (Vector2 Center, float Start, float Sweep) RadialSetup(Rect r)
    {
        bool cw = FillClockwise;
        var mid = r.Center;
        switch (FillMethod)
        {
            case FillMethod.Radial90:
                return FillOrigin switch
                {
                    1 => (new Vector2(r.XMin, r.YMax), cw ? 0 : -90, 90),
                    2 => (new Vector2(r.XMax, r.YMax), cw ? -90 : 180, 90),
                    3 => (new Vector2(r.XMax, r.YMin), cw ? 180 : 90, 90),
                    _ => (new Vector2(r.XMin, r.YMin), cw ? 90 : 0, 90),
                };
            case FillMethod.Radial180:
                return FillOrigin switch
                {
                    1 => (new Vector2(r.XMin, mid.Y), cw ? 90 : -90, 180),
                    2 => (new Vector2(mid.X, r.YMax), cw ? 0 : 180, 180),
                    3 => (new Vector2(r.XMax, mid.Y), cw ? -90 : 90, 180),
                    _ => (new Vector2(mid.X, r.YMin), cw ? 180 : 0, 180),
                };
            default:
                return (mid, FillOrigin switch { 1 => 0, 2 => 90, 3 => 180, _ => -90 }, 360);
        }
    }

    /// <summary>
    /// Follows a ray from c to the nearest side of the rectangle by taking the smallest distance k
    /// among the sides it heads towards.
    /// </summary>
    private static Vector2 EdgePoint(Rect r, Vector2 c, float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float k = float.PositiveInfinity;
        // The threshold ignores a direction that is zero but for rounding. At 90 degrees the
        // cosine comes out as a tiny nonzero number; from a corner pivot, the side it lies on
        // would otherwise give k = 0 and collapse the point onto the pivot.
        if (d.X > 1e-6f) k = Math.Min(k, (r.XMax - c.X) / d.X);
        if (d.X < -1e-6f) k = Math.Min(k, (r.XMin - c.X) / d.X);
        if (d.Y > 1e-6f) k = Math.Min(k, (r.YMax - c.Y) / d.Y);
        if (d.Y < -1e-6f) k = Math.Min(k, (r.YMin - c.Y) / d.Y);
        if (float.IsInfinity(k)) k = 0;
        return c + d * k;
    }
}
