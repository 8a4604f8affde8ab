using System.Numerics;
using Engine;

/// <summary>
/// Makes the two UI cameras for the UI manager and keeps the main camera, the UI camera, the
/// world-space UI camera and that camera's bind point.
/// </summary>
public class CameraManager : BaseManager
{
    public static Camera? MainCamera { get => GameContext.Current.CameraMain; set => GameContext.Current.CameraMain = value; }
    public static Camera? UICamera { get => GameContext.Current.CameraUI; set => GameContext.Current.CameraUI = value; }
    public static Camera? UICamera_3D { get => GameContext.Current.CameraUI3D; set => GameContext.Current.CameraUI3D = value; }
    public static GameObject? UICamera_3D_BindPoint { get => GameContext.Current.CameraUI3DBindPoint; set => GameContext.Current.CameraUI3DBindPoint = value; }

    public override void StartLogic() => MainCamera = Camera.Main;

    /// <summary>A UI camera of the type under the parent (local placement); none for <see cref="ECameraType.Main"/>.</summary>
    public static Camera? CreateCamera(ECameraType type, Transform? parent)
    {
        Camera camera;
        switch (type)
        {
            case ECameraType.UI:
                camera = new GameObject("UI_Camera").AddComponent<Camera>();
                camera.AllowMSAA = false;
                break;
            case ECameraType.UI_3D:
                camera = new GameObject("WorldSpaceCamera").AddComponent<Camera>();
                camera.AllowMSAA = false;
                camera.Enabled = false;
                break;
            default:
                return null;
        }
        SetCamareAttribute(type, camera);
        if (parent != null) camera.Transform.SetParent(parent, false);
        return camera;
    }

    private static void SetCamareAttribute(ECameraType type, Camera camera)
    {
        switch (type)
        {
            case ECameraType.UI_3D:
                camera.CullingMask = 1 << (int)Define_Layer.Layer.UIModel;
                camera.ClearFlags = CameraClearFlags.Depth;
                camera.Depth = Define_Camera.CameraDepth.WorldSpaceUI;
                camera.FarClipPlane = 10;
                camera.Orthographic = false;
                UICamera_3D = camera;
                var bindPoint = new GameObject("UICamera_3D_BindPoint");
                bindPoint.Transform.SetParent(camera.Transform, false);
                bindPoint.Transform.LocalEulerAngles = new Vector3(13, 180, 0);
                bindPoint.Transform.LocalPosition = new Vector3(0, 0.27f, 4.02f);
                UICamera_3D_BindPoint = bindPoint;
                break;
            case ECameraType.UI:
                camera.CullingMask = 1 << (int)Define_Layer.Layer.UI;
                camera.ClearFlags = CameraClearFlags.Depth;
                camera.Depth = Define_Camera.CameraDepth.UI;
                camera.Orthographic = true;
                camera.OrthographicSize = 5;
                UICamera = camera;
                break;
        }
    }

    /// <summary>The scene's main camera; the UI camera when the scene has none.</summary>
    public void SetMainCamera(Camera? camera) => MainCamera = camera != null ? camera : UICamera;

    public Camera? GetMainCamera() => MainCamera;

    /// <summary>Turns the object to the main camera's rotation.</summary>
    public void FaceToCurrentCamera(GameObject? obj)
    {
        if (obj == null || MainCamera == null) return;
        obj.Transform.Rotation = MainCamera.Transform.Rotation;
    }
}
