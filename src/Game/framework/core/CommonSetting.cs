using System.Numerics;

public static class CommonSetting
{
    /// <summary>The reference resolution of the UI canvases; forms also scale positions by it.</summary>
    public static readonly Vector2 DevelopScreenSize = new(1920, 1080);
}
