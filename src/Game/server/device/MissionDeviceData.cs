namespace GameServer;

/// <summary>A stage device's level as the stage reads it; levels count from 1.</summary>
public class MissionDeviceData
{
    public int deviceId;
    public int level = 1;
}
