// The restaurant stage's managers in the game manager.
public partial class GameManager
{
    public static OrderManager OrderManager { get => GameContext.Current.OrderManager!; set => GameContext.Current.OrderManager = value; }
    public static StageManager StageManager { get => GameContext.Current.StageManager!; set => GameContext.Current.StageManager = value; }
}
