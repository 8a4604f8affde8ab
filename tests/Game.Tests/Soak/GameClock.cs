using Engine;

namespace Game.Tests.Soak;

/// <summary>
/// The wall clock the game reads, driven by the stepped clock so that order timers, power and
/// online gifts run with the frames. A restart holds it: the run that starts sees the instant the
/// last one stopped at until it is in the world, so that the worlds before and after compare at
/// one moment (a power tick falling due during the start would otherwise tell them apart).
/// </summary>
internal sealed class GameClock
{
    private static readonly DateTime Start = new(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc);
    private double _carried;
    private double? _held;

    public double Seconds => _held ?? _carried + Time.UnscaledTime;

    /// <summary>Makes the running engine read this clock.</summary>
    public void Attach() => SystemTime.UseSource(() => Start.AddSeconds(Seconds));

    /// <summary>Stops the clock at this instant, before the run ends.</summary>
    public void Hold() => _held = Seconds;

    /// <summary>Stops the clock at an instant of another run: a run that starts from that run's save sees that instant.</summary>
    public void HoldAt(double seconds) => _held = seconds;

    /// <summary>Lets the clock go on from the held instant with the frames of the run now going.</summary>
    public void Release()
    {
        if (_held is not { } held) return;
        _carried = held - Time.UnscaledTime;
        _held = null;
    }
}
