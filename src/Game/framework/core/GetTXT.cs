using System.Collections;
using Engine;
using GameTools;

// The version gate: asks the version server whether this version may be played. The reply (or, when
// the server cannot be reached, the cached reply, "1" when there is none) decides between the login
// form and the version-tips form. Without a server address the gate counts as unreachable.
public partial class GameManager
{
    /// <summary>How long the version request may take before it counts as a connection error.</summary>
    internal static TimeSpan VersionRequestTimeout = TimeSpan.FromSeconds(10);

    private IEnumerator GetTXT() => GetTXT(StartGameLogic, () => UIManager.ShowUI(UIDefine.VersionTips, null));

    internal IEnumerator GetTXT(Action startGame, Action showVersionTips)
    {
        var request = VersionRequest.Post(AppConst.checkVersionURL, AppConst.versionnumber, VersionRequestTimeout);
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != null)
        {
            Log.Error("-----------> 请求版本失败 : " + request.Error);
            number = TxtWriteTool.ReadText();
        }
        else
        {
            number = request.Text ?? "";
            TxtWriteTool.WriteText(number);
            var answer = number.Trim();
            if (answer != "1" && answer != "0") Log.Warning($"version server answered '{number}'");
        }
        if (number.Trim() == "1") startGame();
        else showVersionTips();
    }
}
