using Engine;

namespace Game.Tests.Soak;

/// <summary>
/// The wall clock the game reads, driven by the stepped clock so that order timers, power and
/// online gifts run with the frames; a restart carries on from where the last run stopped.
/// </summary>
internal sealed class GameClock
{
    private static readonly DateTime Start = new(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc);
    private double _carried;

    public double Seconds => _carried + Time.UnscaledTime;

    /// <summary>Makes the running engine read this clock.</summary>
    public void Attach() => SystemTime.UseSource(() => Start.AddSeconds(Seconds));

    /// <summary>Keeps the time of the run that is about to end.</summary>
    public void Carry() => _carried += Time.UnscaledTime;
}
