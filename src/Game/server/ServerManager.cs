using GameServer.Task;
using GameServer.User;

namespace GameServer;

/// <summary>
/// Starts the local server: loads, in a fixed order, the saved state that must be ready before
/// any manager starts, the account first. Fly boxes, areas, the map item store, the task lists,
/// the order slots and the item bag load their records at first use instead.
/// </summary>
public partial class ServerManager : Singleton<ServerManager>
{
    public void Init()
    {
        ServerUser.Instance.Init();
        _InitServerMission();
        _InitServerMissionDevice();
        _InitServerOnlineAward();
        _InitServerPowerShop();
        _InitServerShop();
        _InitServerUserLevelAward();
        ServerTask.Instance.RadnomTaskCompleteInit();
        _InitServerOrderRefresh();
        ServerStatistical.Instance.Init();
        ServerAchievement.Instance.AchievemnetDataInit();
    }

    // The loads of the stage progression, device level, online gift, power shop, shop, level
    // award and order refresh servers, each given by the file of its module as, for example,
    // "partial void _InitServerMission() => ServerMission.Instance.Init();".
    partial void _InitServerMission();
    partial void _InitServerMissionDevice();
    partial void _InitServerOnlineAward();
    partial void _InitServerPowerShop();
    partial void _InitServerShop();
    partial void _InitServerUserLevelAward();
    partial void _InitServerOrderRefresh();
}
