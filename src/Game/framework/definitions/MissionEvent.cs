/// <summary>Bus keys of a running stage's progress.</summary>
public enum MissionEvent
{
    /// <summary>A failed stage was revived and goes on (no arguments).</summary>
    Resurgence = 0,
}
