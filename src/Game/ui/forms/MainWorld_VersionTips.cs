using Engine;
using Engine.UI;

/// <summary>Shown when the version gate refuses play; its only button quits.</summary>
public class MainWorld_VersionTips : UIBase
{
    public Button? quitGame;

    public override void OnLogicInit()
    {
        base.OnLogicInit();
        quitGame?.OnClick.AddListener(QuitGame);
    }

    public void QuitGame() => Application.Quit();
}
