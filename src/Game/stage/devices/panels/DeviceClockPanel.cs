using Engine;

/// <summary>A marker for a device's clock; the cook clock itself is <see cref="CookClockPanel"/>.</summary>
public class DeviceClockPanel : Behaviour
{
}
