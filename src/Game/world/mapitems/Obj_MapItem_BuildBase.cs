/// <summary>A building site: the map item that material and roles are added to until it is built.</summary>
public class Obj_MapItem_BuildBase : Obj_MapItem
{
}
