using System.Collections;
using Engine;

/// <summary>
/// Asks the store once per start of this component whether an update is offered, and logs the
/// answer. It never blocks play. The desktop stand-in never offers an update.
/// </summary>
public class GooglePlayApkUpdate : Behaviour
{
    public static LocalAppUpdateService Service { get => ServerState.Current.AppUpdateService ??= new(); set => ServerState.Current.AppUpdateService = value; }

    public override void Start() => StartRoutine(CheckForUpdate());

    private IEnumerator CheckForUpdate()
    {
        var request = Service.RequestUpdateInfo();
        yield return request;
        Log.Info("协程完成");
        if (!request.IsSuccessful || request.Info == null)
        {
            Log.Error("日志应用程序更新信息操作。错误。");
            yield break;
        }
        var info = request.Info;
        Log.Info(info.UpdateAvailability == UpdateAvailability.UpdateAvailable ? "有更新可用" : "不需要更新");
        Log.Info("更新状态为" + info.AppUpdateStatus);
        Log.Info("更新可用性为" + info.UpdateAvailability);
        Log.Info("可用或正在更新的Code号，没有返回任意值" + info.AvailableVersionCode);
        Log.Info("应用内更新优先级" + info.UpdatePriority);
        Log.Info("距离上次Play商店更新已经过了" + info.ClientVersionStalenessDays + "天");
    }
}
