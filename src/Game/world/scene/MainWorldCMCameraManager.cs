using System.Numerics;
using Engine;

/// <summary>
/// Switches the world's virtual camera between following the camera target loosely (looking around)
/// and a held object tightly, and gives the map's corners from the camera's confining outline.
/// </summary>
public sealed class MainWorldCMCameraManager
{
    public readonly VirtualCamera? mainWorldCMCamera;
    public readonly PolygonCollider2D? m_MainWorldConfiner;
    public readonly Transform? OrignFollow;

    public MainWorldCMCameraManager(VirtualCamera? camera)
    {
        mainWorldCMCamera = camera;
        if (camera == null) return;
        OrignFollow = camera.Follow;
        m_MainWorldConfiner = camera.Confiner;
    }

    public void SetToMapTouristType()
    {
        if (mainWorldCMCamera == null) return;
        mainWorldCMCamera.SoftZoneWidth = 0.16f;
        mainWorldCMCamera.SoftZoneHeight = 0.28f;
        mainWorldCMCamera.DeadZoneWidth = 0;
        mainWorldCMCamera.DeadZoneHeight = 0;
        mainWorldCMCamera.Follow = OrignFollow;
    }

    public void SetToMapItemControlType(Transform follow)
    {
        if (mainWorldCMCamera == null) return;
        mainWorldCMCamera.SoftZoneWidth = 0.95f;
        mainWorldCMCamera.SoftZoneHeight = 0.9f;
        mainWorldCMCamera.DeadZoneWidth = 0.9f;
        mainWorldCMCamera.DeadZoneHeight = 0.8f;
        mainWorldCMCamera.Follow = follow;
    }

    public void Reset() => SetToMapTouristType();

    /// <summary>The top left (smallest x, largest y) and bottom right corners of the confining outline, in world space.</summary>
    public MainWorldFloatItemManager.LightSpotPositionInfo GetMainWorldCornerPos()
    {
        var info = new MainWorldFloatItemManager.LightSpotPositionInfo();
        var points = m_MainWorldConfiner?.Points;
        if (m_MainWorldConfiner == null || points == null || points.Length == 0) return info;
        float minX = points[0].X, maxX = points[0].X, minY = points[0].Y, maxY = points[0].Y;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        var t = m_MainWorldConfiner.Transform;
        info.StartPos = t.TransformPoint(new Vector3(minX, maxY, 0));
        info.EndPos = t.TransformPoint(new Vector3(maxX, minY, 0));
        return info;
    }
}
