using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// One camera's projection while it draws: camera space (x right, y up, z forward) to screen pixels
/// (y down), and the quad drawing that renderers share.
/// </summary>
public readonly struct RenderView
{
    private readonly float _scale;
    private readonly Vector2 _center;

    internal RenderView(Camera camera, IRenderer target)
    {
        Camera = camera;
        Target = target;
        PixelRect = camera.PixelRect;
        Orthographic = camera.Orthographic;
        WorldToCamera = camera.Transform.WorldToLocalMatrix;
        DefaultMaterial = Material.Default;
        _center = PixelRect.Center;
        _scale = Orthographic
            ? (camera.OrthographicSize <= 0 ? 0 : PixelRect.Height / (2 * camera.OrthographicSize))
            : PixelRect.Height / 2 / MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad / 2);
    }

    public Camera Camera { get; }
    public IRenderer Target { get; }
    public Rect PixelRect { get; }
    public bool Orthographic { get; }
    public Matrix4x4 WorldToCamera { get; }
    /// <summary>The shared default material, looked up once for the whole view rather than at every renderer.</summary>
    internal Material DefaultMaterial { get; }

    /// <summary>The middle of the camera's area, in screen pixels.</summary>
    internal Vector2 Center => _center;

    /// <summary>Screen pixels per world unit at unit distance (orthographic: everywhere).</summary>
    public float PixelsPerUnit => _scale;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2 CameraToScreen(Vector3 p)
    {
        if (Orthographic) return new Vector2(_center.X + p.X * _scale, _center.Y - p.Y * _scale);
        float z = p.Z < 1e-4f ? 1e-4f : p.Z;
        return new Vector2(_center.X + p.X * _scale / z, _center.Y - p.Y * _scale / z);
    }

    /// <summary>Whether a camera-space rectangle (at depth z) can be seen.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsVisible(float xMin, float yMin, float xMax, float yMax, float z)
    {
        if (!Orthographic && z <= Camera.NearClipPlane) return false;
        if (z > Camera.FarClipPlane || (Orthographic && z < -Camera.FarClipPlane)) return false;
        var r = PixelRect;
        if (Orthographic)
        {
            // The orthographic projection of the two corners, as CameraToScreen gives it.
            float ax = _center.X + xMin * _scale, ay = _center.Y - yMax * _scale;
            float bx = _center.X + xMax * _scale, by = _center.Y - yMin * _scale;
            return bx >= r.X && ax <= r.XMax && by >= r.Y && ay <= r.YMax;
        }
        var a = CameraToScreen(new Vector3(xMin, yMax, z));
        var b = CameraToScreen(new Vector3(xMax, yMin, z));
        return b.X >= r.X && a.X <= r.XMax && b.Y >= r.Y && a.Y <= r.YMax;
    }

    /// <summary>
    /// Draws the local rectangle (x0,y0)-(x1,y1) (y up) with the texture region (u0,v0)-(u1,v1) (v down),
    /// the top-left corner of the rectangle taking (u0,v0). Mirroring transforms are handled.
    /// </summary>
    public void DrawQuad(Texture2D texture, in Matrix4x4 localToCamera, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Color tint)
    {
        var c = new Corners();
        var uv = new Corners();
        QuadCorners(localToCamera, x0, y0, x1, y1, u0, v0, u1, v1, c, uv);
        Target.DrawQuad(texture, c, uv, tint);
    }

    /// <summary>
    /// The screen corners and texture coordinates <see cref="DrawQuad(Texture2D, in Matrix4x4, float, float, float, float, float, float, float, float, Color)"/>
    /// sends, in the backend's winding, into four places each.
    /// </summary>
    internal void QuadCorners(in Matrix4x4 localToCamera, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Span<Vector2> c, Span<Vector2> uv)
    {
        if (TryPlainEdges(localToCamera, x0, y0, x1, y1, out float left, out float top, out float right, out float bottom))
        {
            PlainQuad(left, top, right, bottom, u0, v0, u1, v1, c, uv);
            return;
        }
        c[0] = CameraToScreen(Vector3.Transform(new Vector3(x0, y1, 0), localToCamera));
        c[1] = CameraToScreen(Vector3.Transform(new Vector3(x0, y0, 0), localToCamera));
        c[2] = CameraToScreen(Vector3.Transform(new Vector3(x1, y0, 0), localToCamera));
        c[3] = CameraToScreen(Vector3.Transform(new Vector3(x1, y1, 0), localToCamera));
        uv[0] = new Vector2(u0, v0);
        uv[1] = new Vector2(u0, v1);
        uv[2] = new Vector2(u1, v1);
        uv[3] = new Vector2(u1, v0);
        Wind(c, uv);
    }

    /// <summary>
    /// The screen edges of the local rectangle when the matrix neither turns nor shears it and the view is
    /// orthographic (most sprites): a corner's x then comes from the local x alone and its y from the local
    /// y alone, so four products give the corners. The terms left out are exact zeros, so these are the
    /// numbers the full product gives.
    /// </summary>
    internal bool TryPlainEdges(in Matrix4x4 m, float x0, float y0, float x1, float y1,
        out float left, out float top, out float right, out float bottom)
    {
        if (Orthographic && m.M12 == 0 && m.M21 == 0 && float.IsFinite(m.M31) && float.IsFinite(m.M32)
            && float.IsFinite(x1 - x0) && float.IsFinite(y1 - y0))
        {
            left = _center.X + (x0 * m.M11 + m.M41) * _scale;
            right = _center.X + (x1 * m.M11 + m.M41) * _scale;
            top = _center.Y - (y1 * m.M22 + m.M42) * _scale;
            bottom = _center.Y - (y0 * m.M22 + m.M42) * _scale;
            return true;
        }
        left = top = right = bottom = 0;
        return false;
    }

    /// <summary>
    /// <see cref="TryPlainEdges"/> for a matrix that is the translation by (x, y): its scale parts are
    /// ones and the products with them the local numbers themselves, so the edges are the same numbers.
    /// </summary>
    internal bool TryShiftedEdges(float x, float y, float x0, float y0, float x1, float y1,
        out float left, out float top, out float right, out float bottom)
    {
        if (Orthographic && float.IsFinite(x1 - x0) && float.IsFinite(y1 - y0))
        {
            left = _center.X + (x0 + x) * _scale;
            right = _center.X + (x1 + x) * _scale;
            top = _center.Y - (y1 + y) * _scale;
            bottom = _center.Y - (y0 + y) * _scale;
            return true;
        }
        left = top = right = bottom = 0;
        return false;
    }

    /// <summary>The corners and texture coordinates of a quad given by its screen edges, in the backend's winding.</summary>
    internal static void PlainQuad(float left, float top, float right, float bottom,
        float u0, float v0, float u1, float v1, Span<Vector2> c, Span<Vector2> uv)
    {
        // Wind's test on these corners, worked on the numbers before they are stored: the same
        // differences and products, so the same answer.
        float e1x = left - left, e1y = bottom - top, e2x = right - left, e2y = bottom - top;
        bool swap = e1x * e2y - e1y * e2x > 0;
        if ((uint)c.Length < 4 || (uint)uv.Length < 4) throw new ArgumentException("a quad takes four corners");
        c[0] = new Vector2(left, top);
        c[2] = new Vector2(right, bottom);
        uv[0] = new Vector2(u0, v0);
        uv[2] = new Vector2(u1, v1);
        if (swap)
        {
            c[1] = new Vector2(right, top);
            c[3] = new Vector2(left, bottom);
            uv[1] = new Vector2(u1, v0);
            uv[3] = new Vector2(u0, v1);
        }
        else
        {
            c[1] = new Vector2(left, bottom);
            c[3] = new Vector2(right, top);
            uv[1] = new Vector2(u0, v1);
            uv[3] = new Vector2(u1, v0);
        }
    }

    // Four points on the stack without the guard and the zeroing loop that a stackalloc brings.
    [InlineArray(4)]
    private struct Corners
    {
        private Vector2 _first;
    }

    /// <summary>Draws a quad given in screen pixels, fixing the winding the backend expects.</summary>
    public void DrawScreenQuad(Texture2D texture, Span<Vector2> corners, Span<Vector2> uvs, Color tint)
    {
        Wind(corners, uvs);
        Target.DrawQuad(texture, corners, uvs, tint);
    }

    private static void Wind(Span<Vector2> corners, Span<Vector2> uvs)
    {
        // The backend wants top-left, bottom-left, bottom-right, top-right as seen on screen; a mirrored
        // transform reverses that turn, which swapping two opposite corners restores.
        var e1 = corners[1] - corners[0];
        var e2 = corners[2] - corners[0];
        if (e1.X * e2.Y - e1.Y * e2.X > 0)
        {
            (corners[1], corners[3]) = (corners[3], corners[1]);
            (uvs[1], uvs[3]) = (uvs[3], uvs[1]);
        }
    }
}
