using GameServer;

/// <summary>What the server modules keep of one run, in the game context.</summary>
internal sealed class ServerState
{
    internal static ServerState Current => GameContext.Current.Layer<ServerState>();

    internal IMainWorldLink? MainWorldLink;
    internal AdsManager? AdsManager;
    internal int OrderRefreshCount;
    internal Engine.LocalAdService? AdService;
    internal Engine.LocalAppUpdateService? AppUpdateService;
}
