namespace GameServer;

public class ServerManager : Singleton<ServerManager>
{
    public void Init()
    {
    }
}
