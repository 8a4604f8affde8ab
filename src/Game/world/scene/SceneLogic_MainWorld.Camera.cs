using System.Numerics;
using Engine;

// The camera target kept inside the map, the view size, and the zoom.
public partial class SceneLogic_MainWorld
{
    [NotCopied] private MainWorldCMCameraManager? m_MainWorldCmCameraManager;

    public MainWorldCMCameraManager? MMainWorldCmCameraManager => m_MainWorldCmCameraManager;

    public Camera? MainCamera => SceneMainCamera != null ? SceneMainCamera : Camera.Main;

    /// <summary>The lens size of the player's current zoom.</summary>
    public float ZoomedLensSize => m_OrignOrthographicSize + (1 - m_OrignOrthographicSizeScale) * m_OrignOrthographicSizeMulti;

    // The scene gives the map's collider; the camera is confined to the same rectangle.
    private void InitCamera()
    {
        if (m_CMMainCamera != null && m_CMMainCamera.Confiner == null && MapCollider != null)
        {
            var holder = new GameObject("MainWorldConfiner");
            holder.Transform.SetParent(MapCollider.Transform, false);
            var confiner = holder.AddComponent<PolygonCollider2D>();
            confiner.IsTrigger = true;
            confiner.Enabled = false;
            var b = MapCollider.Bounds;
            var inverse = MapCollider.Transform;
            confiner.Points =
            [
                Local(inverse, b.XMin, b.YMin), Local(inverse, b.XMin, b.YMax),
                Local(inverse, b.XMax, b.YMax), Local(inverse, b.XMax, b.YMin),
            ];
            m_CMMainCamera.Confiner = confiner;
        }
        m_MainWorldCmCameraManager = new MainWorldCMCameraManager(m_CMMainCamera);
        m_MainWorldCmCameraManager.SetToMapTouristType();
    }

    private static Vector2 Local(Transform t, float x, float y)
    {
        var p = t.InverseTransformPoint(new Vector3(x, y, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>World width and height of the view.</summary>
    public (float Width, float Height) GetViewPortBound()
    {
        // The virtual camera sets the lens late in the frame; its own size is the one the view is about to have.
        if (m_CMMainCamera != null)
        {
            var half = m_CMMainCamera.ViewHalfExtents;
            return (half.X * 2, half.Y * 2);
        }
        var camera = MainCamera;
        if (camera == null) return (0, 0);
        var origin = camera.ViewportToWorldPoint(Vector3.Zero);
        return (camera.ViewportToWorldPoint(new Vector3(1, 0, 0)).X - origin.X, camera.ViewportToWorldPoint(new Vector3(0, 1, 0)).Y - origin.Y);
    }

    // Fractions of the view height the screen's top and bottom bars cover (with a little air), by
    // which the view may pass the map's top and bottom edges so that the edge rows come clear of them.
    [NotCopied] private float m_BarPadTop, m_BarPadBottom;
    private const float BarAir = 0.01f;

    public float BarPadTop => m_BarPadTop;
    public float BarPadBottom => m_BarPadBottom;

    /// <summary>Measures the bars of the main screen, when it stands at rest, and lets the camera carry the map's edges past them.</summary>
    public void UpdateBarPadding()
    {
        var manager = UIManager.Instance;
        if (manager == null || !manager.UICache.TryGetValue((int)UIDefine.MainWorld_MainForm, out var form) || !form || !form.ActiveInHierarchy) return;
        var ui = form.GetComponent<MainWorld_MainUI>();
        var height = (float)Screen.Height;
        if (ui == null || !ui.BarsAtRest || height <= 0) return;
        var top = ui.TopBarEdge(0);
        var bottom = ui.BottomBarEdge(height);
        m_BarPadTop = top > 0 ? Math.Clamp(top / height + BarAir, 0, 0.4f) : 0;
        m_BarPadBottom = bottom < height ? Math.Clamp((height - bottom) / height + BarAir, 0, 0.4f) : 0;
        if (m_CMMainCamera == null) return;
        m_CMMainCamera.ConfinerPadTop = m_BarPadTop;
        m_CMMainCamera.ConfinerPadBottom = m_BarPadBottom;
    }

    /// <summary>The point moved so that a view centred on it stays inside the map collider, give or take the bars.</summary>
    public Vector3 limitPointInWorld(Vector3 point)
    {
        if (MapCollider == null) return point;
        var b = MapCollider.Bounds;
        var (width, height) = GetViewPortBound();
        var x = MathF.Min(MathF.Max(point.X, b.XMin + width / 2), b.XMax - width / 2);
        var y = MathF.Min(MathF.Max(point.Y, b.YMin - height * m_BarPadBottom + height / 2), b.YMax + height * m_BarPadTop - height / 2);
        return new Vector3(x, y, point.Z);
    }

    public void CheckTouristObjBound()
    {
        if (m_TouristObj == null) return;
        m_TouristObj.Transform.Position = limitPointInWorld(m_TouristObj.Transform.Position);
    }

    public void SetTouristObjToViewPortCenter()
    {
        var camera = MainCamera;
        if (m_TouristObj == null || camera == null) return;
        var centre = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0));
        m_TouristObj.Transform.Position = new Vector3(centre.X, centre.Y, m_TouristObj.Transform.Position.Z);
    }

    /// <summary>Zooms by the factor (above 1 closer), between the scene's lens size and that size plus 3.</summary>
    public void SetMainWorldScale(float factor)
    {
        SetTouristObjToViewPortCenter();
        m_OrignOrthographicSizeScale = Math.Clamp(m_OrignOrthographicSizeScale * factor, m_OrignOrthographicSizeMiniScale, 1);
        if (m_CMMainCamera != null) m_CMMainCamera.LensOrthographicSize = ZoomedLensSize;
        // A zoom out widens the view: keep the target where a view centred on it fits the map.
        CheckTouristObjBound();
    }
}
