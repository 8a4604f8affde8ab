/*
 * Passes a device's clock progress on to the fan bar that Awake finds among its children; without
 * one it reads -1 and ignores writes.
 */
using Engine;

/// <summary>The cook clock above a device.</summary>
public class CookClockPanel : Behaviour
{
    [NotCopied] private FanProgressBarCtr? m_FanProgressBarCtr;

    public override void Awake() => m_FanProgressBarCtr = GetComponentInChildren<FanProgressBarCtr>(true);

    public float ClockPercent
    {
        get => m_FanProgressBarCtr?.ProgressPercent ?? -1;
        set { if (m_FanProgressBarCtr != null) m_FanProgressBarCtr.ProgressPercent = value; }
    }
}
