/// <summary>The map item kind a fly box starts from.</summary>
public enum EMapItemTypeId
{
    E_Non = 0,
}
