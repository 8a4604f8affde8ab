using System.Numerics;

namespace Engine;

/// <summary>
/// A filled fan (circle sector) of <see cref="Radius"/> and <see cref="Angle"/> degrees, centred on the
/// object and turned so that it starts at <see cref="StartAngle"/> degrees clockwise from the local up direction.
/// </summary>
public sealed class SectorRenderer : Renderer
{
    public float Radius = 1f;
    public float Angle = 90f;
    public float StartAngle;
    public Color Color = Color.White;
    /// <summary>Edge pieces of a full circle; a smaller sector uses its share of them.</summary>
    public int Segments = 48;

    protected internal override bool TryGetLocalBounds(out Rect bounds)
    {
        bounds = new Rect(-Radius, -Radius, 2 * Radius, 2 * Radius);
        return Radius > 0 && Angle > 0;
    }

    protected internal override void Draw(in RenderView view, in Matrix4x4 localToCamera)
    {
        float angle = MathF.Min(Angle, 360);
        int n = Math.Max(1, (int)MathF.Ceiling(Math.Max(3, Segments) * angle / 360));
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        var centre = view.CameraToScreen(Vector3.Transform(Vector3.Zero, localToCamera));
        var tex = TextureVariants.White;
        var prev = Edge(view, localToCamera, StartAngle, Radius, 0);
        for (int i = 1; i <= n; i++)
        {
            var next = Edge(view, localToCamera, StartAngle, Radius, angle * i / n);
            corners[0] = centre;
            corners[1] = prev;
            corners[2] = next;
            corners[3] = next;
            uvs[0] = uvs[1] = uvs[2] = uvs[3] = new Vector2(0.5f, 0.5f);
            view.DrawScreenQuad(tex, corners, uvs, Color);
            prev = next;
        }

    }

    private static Vector2 Edge(in RenderView view, in Matrix4x4 m, float start, float radius, float degrees)
    {
        float a = (start + degrees) * Mathf.Deg2Rad;
        return view.CameraToScreen(Vector3.Transform(new Vector3(MathF.Sin(a) * radius, MathF.Cos(a) * radius, 0), m));
    }
}
