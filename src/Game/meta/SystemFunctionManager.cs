/// <summary>
/// Singleton whose Init has an empty body, so calling it changes nothing.
/// </summary>
public class SystemFunctionManager : Singleton<SystemFunctionManager>
{
    public void Init()
    {
    }
}
