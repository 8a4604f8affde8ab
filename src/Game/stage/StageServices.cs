/// <summary>
/// What the stage asks of the layers above it: the newbie guide, an interface wired at start-up. It
/// lives in the game context: a new context starts unwired. What the stage can name itself (the
/// account, the guests, the tips) it calls directly.
/// </summary>
public static class StageServices
{
    /// <summary>The stage's seams of one game context.</summary>
    internal sealed class Seams
    {
        public IStageGuide? Guide;
    }

    private static Seams S => StageState.Current.StageServices;

    /// <summary>The newbie guide; throws until start-up has wired it.</summary>
    public static IStageGuide Guide { get => Wiring.Required(S.Guide); set => S.Guide = value; }
}
