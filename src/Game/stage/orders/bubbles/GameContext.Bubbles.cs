// The order bubbles' part of the game context.
public sealed partial class GameContext
{
    internal Engine.GameObject? OrderSequenceNumPanelTemplate;
}
