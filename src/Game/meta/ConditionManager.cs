/// <summary>
/// Shared through the inherited Instance, which creates it on first use.
/// </summary>
public class ConditionManager : Singleton<ConditionManager>
{
    public void Init()
    {
    }
}
