/// <summary>
/// What the scene flow asks of the UI: the loading form and the form clean-up of a scene change.
/// The UI manager provides it; the loading form itself starts <see cref="ScenesManager.LoadSceneSync"/>
/// (show type Animation) or <see cref="ScenesManager.DoUnloadCurSceneSync"/> (CloudOnly) on the scene
/// manager when its closing cloud has covered the screen.
/// </summary>
public interface ISceneFlowForms
{
    void ShowLoadingForm(LoadShowType type);
    void CloseLoadingForm(LoadShowType type);
    void LoadingFormValue(float value);
    float LoadingFormProgressValue();
    void CloseAllUI();
    void SetBaseUIGroupActive(bool active);
    void InitOnSceneLogicStart();

    /// <summary>Shows the login form again: the way back when the first scene of play could not be loaded.</summary>
    void ShowLoginForm();

    /// <summary>A short tip over the screen, such as why a load failed.</summary>
    void ShowTips(string text);
}
