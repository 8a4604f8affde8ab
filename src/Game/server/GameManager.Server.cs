using GameServer;

// The server modules' managers in the game manager.
public partial class GameManager
{
    public static AdsManager AdsManager { get => GameContext.Current.AdsManager!; set => GameContext.Current.AdsManager = value; }
}
