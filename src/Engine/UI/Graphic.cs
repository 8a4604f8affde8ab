using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas inside its object's rectangle: a colour (multiplied by the alpha of the
/// canvas groups above), and whether the pointer can hit it (<see cref="RaycastTarget"/>).
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;
    /// <summary>How the graphic's pictures are coloured (e.g. <see cref="Engine.Material.Grey"/>); null draws them as they are.</summary>
    public Material? Material;

    /// <summary>A tint applied on top of <see cref="Color"/> by selectables (hover, pressed, disabled).</summary>
    [NotCopied] internal Color StateTint = Color.White;

    public override void Awake()
    {
        GameObject.GetOrAddComponent<RectTransform>();
    }

    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Draws the graphic; <paramref name="ctx"/> knows the canvas, its camera and the group alpha.</summary>
    internal abstract void Draw(UiDrawContext ctx);

    /// <summary>Whether a hit at a local point counts (the rectangle test has already passed).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    internal Color EffectiveColor(float alpha)
    {
        var c = Color * StateTint;
        c.A *= alpha;
        return c;
    }
}

/// <summary>What a graphic needs while it is drawn.</summary>
internal sealed class UiDrawContext
{
    private static Texture2D? _white;

    public required IRenderer Renderer;
    public required Canvas Canvas;
    public Camera? Camera;
    public float Alpha = 1;

    /// <summary>A 1×1 white texture for plain coloured quads.</summary>
    public static Texture2D White => _white ??= new Texture2D(1, 1, new byte[] { 255, 255, 255, 255 });

    public Vector2 ToScreen(Transform t, Vector2 local)
        => RectTransformUtility.WorldToScreenPoint(Camera, t.TransformPoint(new Vector3(local, 0)));

    /// <summary>Screen corners of a local rectangle in the order top left, bottom left, bottom right, top right.</summary>
    public void Corners(Transform t, Rect local, Span<Vector2> corners)
    {
        var m = t.LocalToWorldMatrix;
        corners[0] = Project(m, local.XMin, local.YMax);
        corners[1] = Project(m, local.XMin, local.YMin);
        corners[2] = Project(m, local.XMax, local.YMin);
        corners[3] = Project(m, local.XMax, local.YMax);
    }

    private Vector2 Project(Matrix4x4 m, float x, float y)
        => RectTransformUtility.WorldToScreenPoint(Camera, Vector3.Transform(new Vector3(x, y, 0), m));

    /// <summary>Screen pixels per local unit along the object's vertical axis.</summary>
    public float PixelsPerUnit(Transform t)
    {
        var a = ToScreen(t, Vector2.Zero);
        var b = ToScreen(t, new Vector2(0, 1));
        return Vector2.Distance(a, b);
    }

    /// <summary>Draws a part of a texture (source in texture pixels, y from the top) into a local rectangle.</summary>
    public void DrawTextured(Transform t, Texture2D texture, Rect source, Rect local, Color tint)
    {
        if (local.Width <= 0 || local.Height <= 0 || tint.A <= 0) return;
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(t, local, c);
        if (IsAxisAligned(c))
        {
            var dest = Rect.MinMax(Math.Min(c[0].X, c[2].X), Math.Min(c[0].Y, c[2].Y), Math.Max(c[0].X, c[2].X), Math.Max(c[0].Y, c[2].Y));
            var src = source;
            if (c[0].X > c[2].X) src = new Rect(src.X + src.Width, src.Y, -src.Width, src.Height);
            if (c[0].Y > c[2].Y) src = new Rect(src.X, src.Y + src.Height, src.Width, -src.Height);
            Renderer.DrawTexture(texture, src, dest, Vector2.Zero, 0, tint);
            return;
        }
        Span<Vector2> uv = stackalloc Vector2[4];
        float w = texture.Width, h = texture.Height;
        uv[0] = new Vector2(source.XMin / w, source.YMin / h);
        uv[1] = new Vector2(source.XMin / w, source.YMax / h);
        uv[2] = new Vector2(source.XMax / w, source.YMax / h);
        uv[3] = new Vector2(source.XMax / w, source.YMin / h);
        Renderer.DrawQuad(texture, c, uv, tint);
    }

    /// <summary>Draws a plain coloured local rectangle.</summary>
    public void DrawColored(Transform t, Rect local, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0 || color.A <= 0) return;
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(t, local, c);
        if (IsAxisAligned(c))
        {
            Renderer.DrawRect(Rect.MinMax(Math.Min(c[0].X, c[2].X), Math.Min(c[0].Y, c[2].Y), Math.Max(c[0].X, c[2].X), Math.Max(c[0].Y, c[2].Y)), color);
            return;
        }
        Span<Vector2> uv = stackalloc Vector2[4];
        uv[0] = uv[1] = uv[2] = uv[3] = new Vector2(0.5f, 0.5f);
        Renderer.DrawQuad(White, c, uv, color);
    }

    /// <summary>Draws a textured triangle (as a quad with two equal corners); uvs in texture pixels.</summary>
    public void DrawTriangle(Transform t, Texture2D? texture, ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> sourcePixels, Color tint)
    {
        var m = t.LocalToWorldMatrix;
        Span<Vector2> c = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        var tex = texture ?? White;
        for (int i = 0; i < 3; i++)
        {
            c[i] = Project(m, local[i].X, local[i].Y);
            uv[i] = texture == null ? new Vector2(0.5f, 0.5f) : new Vector2(sourcePixels[i].X / tex.Width, sourcePixels[i].Y / tex.Height);
        }
        c[3] = c[2];
        uv[3] = uv[2];
        Renderer.DrawQuad(tex, c, uv, tint);
    }

    private static bool IsAxisAligned(ReadOnlySpan<Vector2> c)
        => MathF.Abs(c[0].X - c[1].X) < 0.01f && MathF.Abs(c[1].Y - c[2].Y) < 0.01f
           && MathF.Abs(c[2].X - c[3].X) < 0.01f && MathF.Abs(c[3].Y - c[0].Y) < 0.01f;
}
