/// <summary>
/// Names the engine layer numbers, cast to int where an object's Layer is set.
/// </summary>
public static class Define_Layer
{
    public enum Layer
    {
        Default = 0,
        TransparentFX = 1,
        IgnoreRaycast = 2,
        Water = 4,
        UI = 5,
        UIModel = 9,
        Scence = 10,
        Jvt = 11,
        Layers_End = 32,
    }
}
