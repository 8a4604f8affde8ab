// The table core's part of the game context.
public sealed partial class GameContext
{
    /// <summary>The tables as this run read them; a relaunch over the same game keeps them.</summary>
    internal GameTable.TableSet Tables = new();
}
