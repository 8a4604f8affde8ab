// The user interface's managers and calls of the game manager.
public partial class GameManager
{
    public static UIManager UIModule { get => GameContext.Current.UIModule!; set => GameContext.Current.UIModule = value; }

    public void ShowTips(string text) => UIManager.ShowUI(UIDefine.Tips, text);
}
