// The restaurant stage's managers in the game manager.
public partial class GameManager
{
    public static OrderManager OrderManager { get => StageState.Current.OrderManager!; set => StageState.Current.OrderManager = value; }
    public static StageManager StageManager { get => StageState.Current.StageManager!; set => StageState.Current.StageManager = value; }
}
