/// <summary>Bus keys the stage tutorial listens to.</summary>
public enum NewbieGuideEventEnum
{
    AllotContainer = 2,
}
