/// <summary>
/// Selects the camera CameraManager.CreateCamera builds; Main yields null there.
/// </summary>
public enum ECameraType
{
    UI = 0,
    UI_3D = 1,
    Main = 2,
}
