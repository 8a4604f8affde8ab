/// <summary>
/// The time handed to every tick: the frame's raw seconds and a scale. A default value has
/// scale 0, so it reads as no time at all.
/// </summary>
public struct TimeInfo
{
    internal float _ElapseSecond;

    internal TimeInfo(float tickScale, float elapseSecond)
    {
        TickScale = tickScale;
        _ElapseSecond = elapseSecond;
    }

    public float TickScale { get; internal set; }

    public readonly float ElapseSecond => _ElapseSecond * TickScale;

    public void CleanUp()
    {
        TickScale = 1;
        _ElapseSecond = 0;
    }
}
