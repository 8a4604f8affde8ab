namespace GameServer;

/// <summary>One saved device level under "localize_mission_device_key".</summary>
public class LocalizeMissionDeviceData
{
    public int level;
}
