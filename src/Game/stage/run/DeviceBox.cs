using Engine;

/// <summary>The placeholder that stands where a device of the canteen is still locked.</summary>
public class DeviceBox : Behaviour
{
    /// <summary>The device's StageDevice row id.</summary>
    public int deviceId;

    public int GetDeviceId() => deviceId;

    public void SetActive(bool active) => GameObject.SetActive(active);
}
