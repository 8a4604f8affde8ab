using System.Numerics;

namespace Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// A view of the world. World units are y-up; screen pixels are y-down from the top left.
/// An orthographic camera shows <see cref="OrthographicSize"/> world units from the centre to the top edge.
/// </summary>
public sealed class Camera : Behaviour
{
    // The draw order of this camera's last frame, which the next frame keeps when nothing in it moved in the order.
    [NotCopied] internal int[]? KeptDrawOrder;
    [NotCopied] internal int KeptDrawCount;
    // The sort keys of that frame, in collection order, two numbers each: the same keys give the same order.
    [NotCopied] internal ulong[]? KeptKeys;

    private static List<Camera> Live => EngineContext.Current.Rendering.Cameras;

    public bool Orthographic = true;
    public float OrthographicSize = 5f;
    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    /// <summary>Whether the camera may draw with multisampling (the window backend decides for the whole screen).</summary>
    public bool AllowMSAA = true;
    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth;
    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask = -1;
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Normalised viewport (0..1) with y up from the bottom, as cameras conventionally take it.</summary>
    public Rect ViewportRect = new(0, 0, 1, 1);

    /// <summary>
    /// Has the camera keep room for the draw order of this many items, for a scene that knows it fills
    /// up in play: what it keeps of a frame otherwise grows on the first frame that draws more. What it
    /// draws and in which order stay the same.
    /// </summary>
    public void ReserveDrawRoom(int items) => RenderPipeline.ReserveKeptRoom(this, items);

    /// <summary>Enabled cameras, in no particular order.</summary>
    public static IReadOnlyList<Camera> AllCameras => Live;

    /// <summary>The enabled camera of the object tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Live)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }
    public override void OnDisable() => Live.Remove(this);
    public override void OnDestroy() => Live.Remove(this);

    /// <summary>The camera's area on the screen in pixels (y down).</summary>
    public Rect PixelRect
    {
        get
        {
            float w = Screen.Width, h = Screen.Height;
            return new Rect(ViewportRect.X * w, (1 - ViewportRect.Y - ViewportRect.Height) * h, ViewportRect.Width * w, ViewportRect.Height * h);
        }
    }

    public float Aspect { get { var r = PixelRect; return r.Height <= 0 ? 1 : r.Width / r.Height; } }

    /// <summary>World units per screen pixel of an orthographic camera.</summary>
    public float UnitsPerPixel { get { var r = PixelRect; return r.Height <= 0 ? 0 : 2 * OrthographicSize / r.Height; } }

    /// <summary>World point → screen pixels (x right, y down); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var r = PixelRect;
        if (Orthographic)
        {
            float k = r.Height / (2 * OrthographicSize);
            return new Vector3(r.Center.X + local.X * k, r.Center.Y - local.Y * k, local.Z);
        }
        float f = r.Height / 2 / MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2);
        float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        return new Vector3(r.Center.X + local.X * f / z, r.Center.Y - local.Y * f / z, local.Z);
    }

    /// <summary>Screen pixels (y down) and a distance in front of the camera → world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        Vector3 local;
        if (Orthographic)
        {
            float k = 2 * OrthographicSize / (r.Height <= 0 ? 1 : r.Height);
            local = new Vector3((screen.X - r.Center.X) * k, (r.Center.Y - screen.Y) * k, screen.Z);
        }
        else
        {
            float f = r.Height / 2 / MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2);
            local = new Vector3((screen.X - r.Center.X) * screen.Z / f, (r.Center.Y - screen.Y) * screen.Z / f, screen.Z);
        }
        return Transform.TransformPoint(local);
    }

    /// <summary>Screen pixels → normalised viewport (0..1, y up).</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, 1 - (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + (1 - viewport.Y) * r.Height, viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));
}
