/// <summary>A building that stands on the map, the finished form of a building site.</summary>
public class Obj_MapItem_Build : Obj_MapItem
{
}
