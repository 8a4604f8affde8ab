// The world's managers in the game manager.
public partial class GameManager
{
    public static MainWorldMapItemManager mainWorldMapItemManager { get => GameContext.Current.MapItemManager!; set => GameContext.Current.MapItemManager = value; }
    public static MainWorldFloatItemManager MainWorldFloatItemManager { get => GameContext.Current.FloatItemManager!; set => GameContext.Current.FloatItemManager = value; }
}
