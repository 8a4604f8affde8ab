using GameServer;

// The server modules' managers in the game manager.
public partial class GameManager
{
    public static AdsManager AdsManager { get => ServerState.Current.AdsManager!; set => ServerState.Current.AdsManager = value; }
}
