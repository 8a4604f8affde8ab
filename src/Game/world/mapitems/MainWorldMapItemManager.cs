/// <summary>
/// Derives from BaseManager and adds no members in this body.
/// </summary>
public class MainWorldMapItemManager : BaseManager
{
}
