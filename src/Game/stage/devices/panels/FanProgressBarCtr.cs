using Engine;

/// <summary>A clock drawn as a filled fan: the progress turns into the fan's angle, whole degrees, a full turn reading 0.</summary>
public class FanProgressBarCtr : Behaviour
{
    [NotCopied] private SectorRenderer? m_FanProgressBarMaterial;
    [NotCopied] private float m_ProgressPercent = -1;

    public override void Awake() => m_FanProgressBarMaterial = GetComponent<SectorRenderer>();

    public float ProgressPercent
    {
        get => m_ProgressPercent;
        set
        {
            if (value == m_ProgressPercent) return;
            m_ProgressPercent = value;
            if (m_FanProgressBarMaterial != null) m_FanProgressBarMaterial.Angle = Mathf.FloorToInt(value * 360) % 360;
        }
    }
}
