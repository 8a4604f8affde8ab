using Engine;

namespace Game.Tests.Support;

/// <summary>
/// The forms a test without a UI manager asked for, read from the line the UI manager's ShowUI logs
/// then: the parameters (as text) each form was asked with, in order, from creation to disposal.
/// </summary>
internal sealed class FormsAsked : IDisposable
{
    private readonly LogCapture _log = Log.Capture();
    private int _from;

    public List<string> Of(UIDefine form)
    {
        var prefix = UIManager.NoUiManagerTo + form;
        return _log.Entries.Skip(_from).Where(e => e.Level == LogLevel.Info && (e.Message == prefix || e.Message.StartsWith(prefix + ": ", StringComparison.Ordinal)))
            .Select(e => e.Message.Length == prefix.Length ? "" : e.Message[(prefix.Length + 2)..]).ToList();
    }

    public List<string> Tips => Of(UIDefine.Tips);

    /// <summary>Forgets what was asked so far.</summary>
    public void Clear() => _from = _log.Entries.Count;

    public void Dispose() => _log.Dispose();
}
