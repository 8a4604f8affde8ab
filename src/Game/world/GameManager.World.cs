// The world's managers in the game manager.
public partial class GameManager
{
    /// <summary>
    /// Both properties pass through to the current WorldState; the getters return null, despite
    /// their types, until a manager is set.
    /// </summary>
    public static MainWorldMapItemManager mainWorldMapItemManager { get => WorldState.Current.MapItemManager!; set => WorldState.Current.MapItemManager = value; }
    public static MainWorldFloatItemManager MainWorldFloatItemManager { get => WorldState.Current.FloatItemManager!; set => WorldState.Current.FloatItemManager = value; }
}
