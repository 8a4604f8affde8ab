using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen pixels (y down) and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of the rectangle's plane under a screen point, in the rectangle's local units (relative
    /// to its pivot). <paramref name="camera"/> is the canvas camera, or null for an overlay canvas.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var local = rect.Transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        var t = rect.Transform;
        var normal = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, t.Rotation));
        var planePoint = t.Position;
        Vector3 origin, dir;
        if (camera == null)
        {
            origin = new Vector3(screenPoint.X, Screen.Height - screenPoint.Y, -1000);
            dir = Vector3.UnitZ;
        }
        else
        {
            origin = camera.ScreenToWorldPoint(new Vector3(screenPoint, camera.NearClipPlane));
            dir = camera.ScreenToWorldPoint(new Vector3(screenPoint, camera.NearClipPlane + 1)) - origin;
        }
        float denom = Vector3.Dot(normal, dir);
        if (MathF.Abs(denom) < 1e-8f) { worldPoint = Vector3.Zero; return false; }
        float k = Vector3.Dot(planePoint - origin, normal) / denom;
        worldPoint = origin + dir * k;
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.ContainsLocal(local);

    /// <summary>Screen pixels (y down) of a world point seen by a canvas camera (null: overlay).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera == null) return new Vector2(world.X, Screen.Height - world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
