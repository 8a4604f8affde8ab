using System.Numerics;

namespace Engine;

public enum SpriteDrawMode { Simple, Sliced }

/// <summary>
/// Draws a sprite at its object's place: tinted by <see cref="Color"/>, mirrored about the pivot by the
/// flips, and in <see cref="SpriteDrawMode.Sliced"/> mode stretched to <see cref="Size"/> keeping its
/// borders unscaled (nine slices).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2? _size;

    // Every setter tells the drawing pass, which keeps what it draws of each sprite between frames.
    public Sprite? Sprite { get; set { field = value; MarkDrawStale(); } }
    public Color Color { get; set { field = value; MarkDrawStale(); } } = Color.White;
    public bool FlipX { get; set { field = value; MarkDrawStale(); } }
    public bool FlipY { get; set { field = value; MarkDrawStale(); } }
    public SpriteDrawMode DrawMode { get; set { field = value; MarkDrawStale(); } } = SpriteDrawMode.Simple;

    /// <summary>The drawn size in local units for sliced drawing; the sprite's own size until set.</summary>
    public Vector2 Size
    {
        get => _size ?? Sprite?.Size ?? Vector2.Zero;
        set { _size = value; MarkDrawStale(); }
    }

    /// <summary>The local rectangle the sprite covers.</summary>
    public Rect LocalBounds => BoundsOf(Sprite);

    // The sprite read once: the draw pass asks this of every renderer every frame.
    private Rect BoundsOf(Sprite? sprite)
    {
        if (sprite is null || sprite.IsDestroyed) return default;
        var size = DrawMode == SpriteDrawMode.Sliced ? Size : sprite.Size;
        var p = sprite.Pivot;
        float px = FlipX ? 1 - p.X : p.X, py = FlipY ? 1 - p.Y : p.Y;
        return new Rect(-px * size.X, -py * size.Y, size.X, size.Y);
    }

    /// <summary>Whether a world point, seen along the object's z axis, falls on the sprite's rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (Sprite == null) return false;
        var local = Transform.InverseTransformPoint(new Vector3(world, Transform.Position.Z));
        var b = LocalBounds;
        return local.X >= b.XMin && local.X <= b.XMax && local.Y >= b.YMin && local.Y <= b.YMax;
    }

    protected internal override bool TryGetLocalBounds(out Rect bounds)
    {
        var sprite = Sprite;
        bounds = BoundsOf(sprite);
        return sprite is not null && !sprite.IsDestroyed && !sprite.Texture.IsDestroyed && bounds.Width != 0 && bounds.Height != 0;
    }

    protected internal override void Draw(in RenderView view, in Matrix4x4 localToCamera) => DrawCulled(view, localToCamera, LocalBounds);

    internal override void DrawCulled(in RenderView view, in Matrix4x4 localToCamera, Rect b)
    {
        var sprite = Sprite!;
        var material = MaterialIn(view);
        var tex = sprite.Texture;
        var uv = sprite.Uv;
        float u0 = uv.X, v0 = uv.Y, u1 = uv.Z, v1 = uv.W;
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (v0, v1) = (v1, v0);

        if (material.IsFan)
        {
            DrawFan(view, localToCamera, tex, b, u0, v0, u1, v1, material.GetFloat("_Angle"));
            return;
        }
        if (DrawMode == SpriteDrawMode.Sliced && sprite.Border != Vector4.Zero)
        {
            DrawSliced(view, localToCamera, tex, sprite, b, u0, v0, u1, v1);
            return;
        }
        view.DrawQuad(tex, localToCamera, b.XMin, b.YMin, b.XMax, b.YMax, u0, v0, u1, v1, Color);
    }

    /// <summary>
    /// Fills what the drawing pass keeps of this sprite: false when it is not one plain quad (sliced with
    /// borders), which then draws itself. A sprite with nothing to draw keeps no texture.
    /// </summary>
    internal bool KeepQuad(ref RenderPipeline.Entry e)
    {
        var sprite = Sprite;
        var b = BoundsOf(sprite);
        e.Sprite = sprite;
        e.Texture = null;
        if (sprite is null || sprite.IsDestroyed || b.Width == 0 || b.Height == 0) return true;
        if (DrawMode == SpriteDrawMode.Sliced && sprite.Border != Vector4.Zero) return false;
        var uv = sprite.Uv;
        float u0 = uv.X, v0 = uv.Y, u1 = uv.Z, v1 = uv.W;
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (v0, v1) = (v1, v0);
        e.Texture = sprite.Texture;
        e.Bounds = b;
        e.FiniteBounds = float.IsFinite(b.XMin) && float.IsFinite(b.XMax) && float.IsFinite(b.YMin) && float.IsFinite(b.YMax);
        e.Uv = new Vector4(u0, v0, u1, v1);
        e.Tint = Color;
        return true;
    }

    private void DrawSliced(in RenderView view, in Matrix4x4 m, Texture2D tex, Sprite sprite, Rect b,
        float u0, float v0, float u1, float v1)
    {
        // Border: left, bottom, right, top in pixels; as local units they shrink if the size is too small for them.
        float ppu = sprite.PixelsPerUnit;
        float l = sprite.Border.X / ppu, bo = sprite.Border.Y / ppu, ri = sprite.Border.Z / ppu, t = sprite.Border.W / ppu;
        if (FlipX) (l, ri) = (ri, l);
        if (FlipY) (bo, t) = (t, bo);
        float kx = l + ri > b.Width ? b.Width / (l + ri) : 1, ky = bo + t > b.Height ? b.Height / (bo + t) : 1;
        Span<float> xs = stackalloc float[] { b.XMin, b.XMin + l * kx, b.XMax - ri * kx, b.XMax };
        Span<float> ys = stackalloc float[] { b.YMin, b.YMin + bo * ky, b.YMax - t * ky, b.YMax };
        float su = u1 - u0, sv = v1 - v0, w = sprite.Rect.Width, h = sprite.Rect.Height;
        float lb = FlipX ? sprite.Border.Z : sprite.Border.X, rb = FlipX ? sprite.Border.X : sprite.Border.Z;
        float bb = FlipY ? sprite.Border.W : sprite.Border.Y, tb = FlipY ? sprite.Border.Y : sprite.Border.W;
        Span<float> us = stackalloc float[] { u0, u0 + su * lb / w, u1 - su * rb / w, u1 };
        // v runs from the top of the picture, local y from the bottom.
        Span<float> vs = stackalloc float[] { v1, v1 - sv * bb / h, v0 + sv * tb / h, v0 };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                if (xs[ix + 1] <= xs[ix] || ys[iy + 1] <= ys[iy]) continue;
                view.DrawQuad(tex, m, xs[ix], ys[iy], xs[ix + 1], ys[iy + 1], us[ix], vs[iy + 1], us[ix + 1], vs[iy], Color);
            }
    }

    private void DrawFan(in RenderView view, in Matrix4x4 m, Texture2D tex, Rect b,
        float u0, float v0, float u1, float v1, float angle)
    {
        angle = ((angle % 360) + 360) % 360;
        if (angle == 0) angle = 360;
        var c = b.Center;
        float radius = MathF.Sqrt(b.Width * b.Width + b.Height * b.Height);
        int segments = Math.Max(1, (int)MathF.Ceiling(angle / 10));
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        var centreScreen = view.CameraToScreen(Vector3.Transform(new Vector3(c, 0), m));
        var centreUv = UvAt(c);
        for (int i = 0; i < segments; i++)
        {
            float a0 = angle * i / segments * Mathf.Deg2Rad, a1 = angle * (i + 1) / segments * Mathf.Deg2Rad;
            var p0 = Clip(c + new Vector2(MathF.Sin(a0), MathF.Cos(a0)) * radius);
            var p1 = Clip(c + new Vector2(MathF.Sin(a1), MathF.Cos(a1)) * radius);
            corners[0] = centreScreen; uvs[0] = centreUv;
            corners[1] = view.CameraToScreen(Vector3.Transform(new Vector3(p0, 0), m)); uvs[1] = UvAt(p0);
            corners[2] = view.CameraToScreen(Vector3.Transform(new Vector3(p1, 0), m)); uvs[2] = UvAt(p1);
            corners[3] = corners[2]; uvs[3] = uvs[2];
            view.DrawScreenQuad(tex, corners, uvs, Color);
        }

        Vector2 UvAt(Vector2 p) => new(u0 + (u1 - u0) * (p.X - b.XMin) / b.Width, v0 + (v1 - v0) * (b.YMax - p.Y) / b.Height);

        // Pulls a point on the ray from the centre back onto the sprite's rectangle.
        Vector2 Clip(Vector2 p)
        {
            var d = p - c;
            float k = 1;
            if (MathF.Abs(d.X) > b.Width / 2) k = MathF.Min(k, b.Width / 2 / MathF.Abs(d.X));
            if (MathF.Abs(d.Y) > b.Height / 2) k = MathF.Min(k, b.Height / 2 / MathF.Abs(d.Y));
            return c + d * k;
        }
    }
}
