using System.Numerics;

namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>A plane in front of a camera at <see cref="Canvas.PlaneDistance"/>, filling its view.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle placed in the world like any object.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Canvases draw in increasing <see cref="SortingOrder"/> (farther planes first on
/// ties), each tree in sibling order; a screen-space canvas sizes its rectangle to the screen divided by
/// <see cref="ScaleFactor"/> and places itself so that one unit is <see cref="ScaleFactor"/> pixels.
/// A canvas below another canvas belongs to the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static List<Canvas> Live => EngineContext.Current.Ui.Canvases;
    private static long _seq;
    internal long Seq = Interlocked.Increment(ref _seq);

    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of a screen-space-camera canvas (also the event camera of a world canvas).</summary>
    public Camera? WorldCamera;
    public float PlaneDistance = 100;
    public int SortingOrder;
    /// <summary>Pixels per unit; set by a <see cref="CanvasScaler"/> when there is one.</summary>
    public float ScaleFactor = 1;

    internal static IReadOnlyList<Canvas> All => Live;

    public override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    public override void OnDisable() => Live.Remove(this);
    public override void OnDestroy() => Live.Remove(this);

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            var p = Transform.Parent;
            return p == null || p.GameObject.GetComponentInParent<Canvas>() == null;
        }
    }

    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>The camera that sees this canvas; null for an overlay canvas (or a camera canvas without camera).</summary>
    public Camera? EventCamera => RenderMode == RenderMode.ScreenSpaceOverlay ? null
        : RenderMode == RenderMode.ScreenSpaceCamera ? WorldCamera
        : WorldCamera ?? Camera.Main;

    /// <summary>Whether the canvas can be seen: its camera, if it needs one, is on.</summary>
    internal bool IsVisible => RenderMode == RenderMode.ScreenSpaceOverlay
        || (RenderMode == RenderMode.ScreenSpaceCamera && (WorldCamera == null || WorldCamera.IsActiveAndEnabled))
        || (RenderMode == RenderMode.WorldSpace && EventCamera != null && EventCamera.IsActiveAndEnabled);

    internal Camera? DrawCamera => RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera == null ? null : EventCamera;

    /// <summary>Sizes and places a screen-space canvas for the current screen.</summary>
    internal void UpdatePlacement()
    {
        if (RenderMode == RenderMode.WorldSpace || !IsRootCanvas) return;
        var rt = RectTransform;
        float scale = ScaleFactor <= 0 ? 1 : ScaleFactor;
        float w = Screen.Width, h = Screen.Height;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w / scale, h / scale);

        var cam = RenderMode == RenderMode.ScreenSpaceCamera ? WorldCamera : null;
        Vector3 position;
        Quaternion rotation;
        float unit;
        if (cam == null)
        {
            position = new Vector3(w / 2, h / 2, 0);
            rotation = Quaternion.Identity;
            unit = scale;
        }
        else
        {
            var ct = cam.Transform;
            rotation = ct.Rotation;
            position = ct.Position + Vector3.Transform(Vector3.UnitZ, rotation) * PlaneDistance;
            float viewHeight = cam.Orthographic
                ? 2 * cam.OrthographicSize
                : 2 * PlaneDistance * MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2);
            float pixels = cam.PixelRect.Height <= 0 ? h : cam.PixelRect.Height;
            unit = viewHeight / pixels * scale;
        }
        var t = Transform;
        t.Position = position;
        t.Rotation = rotation;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(Div(unit, parentScale.X), Div(unit, parentScale.Y), Div(unit, parentScale.Z));
        rt.AdoptLocal();

        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    /// <summary>Screen pixels (y down) of a world point on this canvas.</summary>
    public Vector2 WorldToScreen(Vector3 world) => RectTransformUtility.WorldToScreenPoint(DrawCamera, world);
}
