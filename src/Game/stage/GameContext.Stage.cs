// The restaurant stage's part of the game context.
public sealed partial class GameContext
{
    internal OrderManager? OrderManager;
    internal StageManager? StageManager;
}
