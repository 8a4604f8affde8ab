namespace Game.Tests.Soak;

/// <summary>How the road plays a stage it starts.</summary>
internal enum StagePlay
{
    Well,
    Badly,
    /// <summary>Plays a little, badly, then walks out of the canteen.</summary>
    Leave,
    /// <summary>Taps nothing: the guests wait until they leave or the time runs out.</summary>
    Idle,
}

internal enum StageOutcome
{
    Won,
    Lost,
    Left,
}
