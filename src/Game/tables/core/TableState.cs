/// <summary>What the table core keeps of one run, in the game context.</summary>
internal sealed class TableState
{
    internal static TableState Current => GameContext.Current.Layer<TableState>();
    /// <summary>The tables as this run read them; a relaunch over the same game keeps them.</summary>
    internal GameTable.TableSet Tables = new();
}
