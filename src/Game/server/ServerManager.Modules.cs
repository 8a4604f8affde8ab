namespace GameServer;

// The start-up loads of the feature servers, in the order Init calls them.
public partial class ServerManager
{
    partial void _InitServerMission() => ServerMission.Instance.Init();

    partial void _InitServerMissionDevice() => ServerMissionDevice.Instance.Init();

    partial void _InitServerOnlineAward() => ServerOnlineAward.Instance.Init();

    partial void _InitServerPowerShop() => ServerPowerShop.Instance.Init();

    partial void _InitServerShop() => ServerShop.Instance.Init();

    partial void _InitServerUserLevelAward() => ServerUserLevelAward.Instance.Init();

    partial void _InitServerOrderRefresh() => ServerOrderRefresh.Instance.Init();
}
