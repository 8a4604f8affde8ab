using Engine;

// The loading form: opened at start, kept outside the stack, shown and closed by the scene flow.
public partial class UIManager
{
    private GameObject? _LoadingForm;
    private LoadingForm? _loadingFormLogic;

    /// <summary>The automatic progress target used before the loading form has loaded.</summary>
    private const float DefaultProgressValue = 0.7f;

    public static LoadingForm? LoadingFormLogic => Instance?._loadingFormLogic;
    public static GameObject? LoadingFormObject => Instance?._LoadingForm;

    public static void ShowLoadingForm(LoadShowType loadType) => Instance?._loadingFormLogic?.onDealLoadForm(loadType, true);

    public static void CloseLoadingForm(LoadShowType loadType) => Instance?._loadingFormLogic?.onDealLoadForm(loadType, false);

    public static void LoadingFormValue(float value) => Instance?._loadingFormLogic?.ProgressValue(value);

    public static float LoadingFormProgressValue() => Instance?._loadingFormLogic?.GetProgressValue() ?? DefaultProgressValue;
}
