public class RedDotManager : Singleton<RedDotManager>
{
    public void Init()
    {
    }
}
