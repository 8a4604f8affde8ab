using GameServer;

// The server modules' part of the game context.
public sealed partial class GameContext
{
    internal IMainWorldLink? MainWorldLink;
    internal AdsManager? AdsManager;
}
