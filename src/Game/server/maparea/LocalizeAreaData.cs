namespace GameServer;

/// <summary>One area's saved state under "maparea_" and the area id.</summary>
public class LocalizeAreaData
{
    public int areaId;
    public EMapAreaStateType mapAreaStateType;
}
