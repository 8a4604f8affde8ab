/*
 * Defines a device-upgrade event key and a payload type holding a device id.
 */
namespace GameEvent.DataEvent;

public enum MissionDeviceDataEventEnum
{
    DEVICE_UPGRADE = 0,
}

public class MissionDeviceDataEvent
{
    public int deviceId;
}
