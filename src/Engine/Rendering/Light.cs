namespace Engine;

public enum LightType { Spot, Directional, Point }

/// <summary>
/// A light's settings as a scene sets them. The renderer draws sprites and UI unlit, so a light
/// changes nothing on screen; it keeps its values for whoever reads them.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;
    public float Intensity = 1f;
    public Color Color = Color.White;
    /// <summary>The layers the light would fall on, one bit per layer.</summary>
    public int CullingMask = -1;
}
