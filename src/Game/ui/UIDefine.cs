/// <summary>
/// Numbers the forms, as GameManager.ShowTips passes Tips to UIManager.ShowUI.
/// </summary>
public enum UIDefine
{
    LoginForm = 1,
    LoadingForm = 2,
    VersionTips = 31,
    Tips = 999,
}
