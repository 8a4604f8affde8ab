using Engine;

/// <summary>
/// Stands in for the loading form while no UI provides one: shows nothing and, for the cloud show types,
/// starts the scene manager's change when the cloud would have closed (0.59 s).
/// </summary>
public sealed class NoLoadingForm : ISceneFlowForms
{
    public const float CloudCloseSeconds = 0.59f;

    public void ShowLoadingForm(LoadShowType type)
    {
        if (type == LoadShowType.Original) return;
        var scenes = GameManager.SceneModule;
        if (scenes == null) return;
        scenes.StartRoutine(AfterCloud(scenes, type));
    }

    private static System.Collections.IEnumerator AfterCloud(ScenesManager scenes, LoadShowType type)
    {
        yield return new WaitForSeconds(CloudCloseSeconds);
        scenes.StartRoutine(type == LoadShowType.CloudOnly ? scenes.DoUnloadCurSceneSync() : scenes.LoadSceneSync());
    }

    public void CloseLoadingForm(LoadShowType type) { }
    public void LoadingFormValue(float value) { }
    public float LoadingFormProgressValue() => 0.9f;
    public void CloseAllUI() { }
    public void SetBaseUIGroupActive(bool active) { }
    public void InitOnSceneLogicStart() { }
    public void ShowLoginForm() { }
    public void ShowTips(string text) => Log.Info("tip: " + text);
}
