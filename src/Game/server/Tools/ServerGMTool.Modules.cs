#if DEBUG
namespace GameServer.Tools
{
    // The command handlers' reach into the stage, device, fly box and online gift servers.
    public sealed partial class ServerGMTool
    {
        partial void _PlayMission(int stageId) => ServerMission.Instance.MissionStart(stageId, true);

        partial void _SetDeviceLevel(int deviceId, int level) => ServerMissionDevice.Instance.UpdateDeviceLevel(deviceId, level);

        partial void _AddFlyBox(List<int> mapItemIds) => ServerFlyBox.Instance.PopFlyBoxInScreen(mapItemIds);

        partial void _ResetOnlineAward() => ServerOnlineAward.Instance.ResetOnlineAward();

        partial void _AddOnlineTime(int seconds) => ServerOnlineAward.Instance.AddOnlineTime(seconds);

        partial void _SetOnlineDate(int date) => ServerOnlineAward.Instance.SetOnlineDate(date);
    }
}
#endif
