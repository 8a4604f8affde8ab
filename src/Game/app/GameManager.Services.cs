using GameServer;
using GameTools.Capsule;

// The seams that the world and the shared forms leave open, pointed at the server modules and
// managers that own them once those exist.
public partial class GameManager
{
    private static void ConnectServices()
    {
        MainWorldServices.DispatchPlayerOperation = (type, id, count) => PlayerOperationDataEvent.Raise((PlayerOperationType)type, id, count);
        MainWorldServices.IsFunctionOpen = id => SystemFunctionManager.Instance.IsOpen(id);
        MainWorldServices.IsConditionPass = (text, separator) => ConditionManager.Instance.IsPass(text, separator.ToCharArray());
        MainWorldServices.AcquireItem = (id, count) => ServerItemTool.Instance.AcquireItem(id, count);
        MainWorldServices.ExpendItem = (id, count) => ServerItemTool.Instance.ExpendItem(id, count);
        MainWorldServices.LoadingFormProgressValue = UIManager.LoadingFormProgressValue;
        MainWorldServices.LoadingFormValue = UIManager.LoadingFormValue;
        MainWorldServices.ShowMainScreen = () => UIManager.ShowUI(UIDefine.MainWorld_MainForm);
        UIServices.CustomEvent = (name, values, value) => AnalyticsManager.Instance.CustomEvent(name, values, value);
        UIServices.IconPathOf = id => CapsuleTool.Instance.GetCapsuleData(id)?.assetPath;
        AdOverlay.Install(AdsManager.Service);
    }
}
