using GameServer;

// The server modules' part of the game context.
public sealed partial class GameContext
{
    internal IMainWorldLink? MainWorldLink;
    internal AdsManager? AdsManager;
    internal int OrderRefreshCount;
    internal Engine.LocalAdService? AdService;
    internal Engine.LocalAppUpdateService? AppUpdateService;
}
