public class UIManager : BaseManager
{
    public static void ShowUI(UIDefine ui, object? param)
    {
    }
}
