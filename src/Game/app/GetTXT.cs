using System.Collections;
using Engine;
using GameTools;

// The version gate: asks the version server whether this version may be played. Only the answers
// "0" and "1" count, and only they are cached; when the server cannot be reached or answers
// anything else, the cached answer decides ("1" when there is none). Without a server address the
// game plays offline and the cache is not read.
public partial class GameManager
{
    /// <summary>How long the version request may take before it counts as a connection error.</summary>
    // Tests shorten it for their own run only.
    private static readonly Engine.FlowLocal<TimeSpan> s_VersionRequestTimeout = new(TimeSpan.FromSeconds(10));
    internal static TimeSpan VersionRequestTimeout { get => s_VersionRequestTimeout.Value; set => s_VersionRequestTimeout.Value = value; }

    /// <summary>How much of an unusable reply the log keeps.</summary>
    private const int LoggedReplyChars = 300;

    private IEnumerator GetTXT() => GetTXT(StartGameLogic, () => UIManager.ShowUI(UIDefine.VersionTips, null));

    internal IEnumerator GetTXT(Action startGame, Action showVersionTips)
    {
        if (string.IsNullOrWhiteSpace(AppConst.checkVersionURL))
        {
            Log.Info("No version server set; playing offline");
            number = "1";
            startGame();
            yield break;
        }
        var request = VersionRequest.Post(AppConst.checkVersionURL, AppConst.versionnumber, VersionRequestTimeout);
        yield return new WaitUntil(() => request.IsDone);
        var answer = request.Error == null ? (request.Text ?? "").Trim() : null;
        if (answer is "0" or "1")
        {
            number = answer;
            TxtWriteTool.WriteText(answer);
        }
        else
        {
            if (request.Error != null) Log.Error("-----------> 请求版本失败 : " + request.Error);
            else Log.Error($"-----------> 请求版本失败 : the version server's reply is not an answer: '{Cut(request.Text ?? "")}'");
            number = TxtWriteTool.ReadText();
        }
        if (number == "1") startGame();
        else showVersionTips();
    }

    private static string Cut(string reply) => reply.Length <= LoggedReplyChars ? reply : reply[..LoggedReplyChars] + "…";
}
