/// <summary>The layer that presents the light spots of the world map.</summary>
public class FunctionLightSpotLayer : FunctionCloseLayer
{
}
