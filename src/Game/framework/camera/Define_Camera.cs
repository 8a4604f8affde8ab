/// <summary>
/// Sets the camera depths CameraManager assigns, with UI at 90 above world-space UI at 80.
/// </summary>
public static class Define_Camera
{
    public static class CameraDepth
    {
        public const int WorldSpaceUI = 80;
        public const int UI = 90;
    }
}
