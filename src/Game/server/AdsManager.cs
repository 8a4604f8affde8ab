/// <summary>
/// Adds no members to BaseManager, so all behaviour is inherited.
/// </summary>
public class AdsManager : BaseManager
{
}
