// The table core's part of the game context.
public sealed partial class GameContext
{
    internal Func<string, int>? StageProductIdOfStrId;
}
