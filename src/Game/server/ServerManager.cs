using GameServer.Task;

namespace GameServer;

/// <summary>
/// Starts the local server: loads, in a fixed order, the saved state that must be ready before
/// any manager starts. The other modules load their records at first use.
/// </summary>
public class ServerManager : Singleton<ServerManager>
{
    public void Init()
    {
        ServerTask.Instance.RadnomTaskCompleteInit();
        ServerStatistical.Instance.Init();
    }
}
