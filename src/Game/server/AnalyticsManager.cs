/// <summary>
/// Singleton whose LogicStart has an empty body; calling it changes nothing.
/// </summary>
public class AnalyticsManager : Singleton<AnalyticsManager>
{
    public void LogicStart()
    {
    }
}
