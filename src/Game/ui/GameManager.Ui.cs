// The user interface's managers and calls of the game manager.
public partial class GameManager
{
    public static UIManager UIModule { get => UiState.Current.UIModule!; set => UiState.Current.UIModule = value; }

    public void ShowTips(string text) => UIManager.ShowUI(UIDefine.Tips, text);
}
