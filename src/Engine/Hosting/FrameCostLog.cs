using System.Globalization;

namespace Engine.Hosting;

/// <summary>
/// What each frame of a run measured to a milestone cost the main thread: the game's update, its
/// drawing, and handing the frame to the window (where the graphics driver waits and works), kept
/// in memory and logged once the run ends, so that measuring does not add log writes to the frames.
/// Only where the system tells a thread's own run time (Linux); elsewhere it keeps nothing.
/// </summary>
internal sealed class FrameCostLog
{
    private readonly List<(int Frame, double Update, double Draw, double Present, bool Drawn)> _frames = new();
    private readonly bool _on = OperatingSystem.IsLinux() && File.Exists(SelfStat);
    private const string SelfStat = "/proc/thread-self/schedstat";
    private double _begin, _updated, _drawn;

    public void Begin() => _begin = Now();
    public void Updated() => _updated = Now();
    public void Drawn() => _drawn = Now();

    /// <param name="drawn">Whether the frame's picture went to the screen.</param>
    public void Presented(int frame, bool drawn)
    {
        if (!_on) return;
        _frames.Add((frame, _updated - _begin, _drawn - _updated, Now() - _drawn, drawn));
    }

    public void Write()
    {
        _stat?.Dispose();
        _stat = null;
        if (_frames.Count == 0) return;
        var lines = _frames.Select(f => string.Create(CultureInfo.InvariantCulture,
            $"{f.Frame}: {f.Update + f.Draw + f.Present:F1} ({f.Update:F1} + {f.Draw:F1} + {f.Present:F1}){(f.Drawn ? " drawn" : "")}"));
        Log.Info("main thread per frame, ms (update + draw + present), marked drawn when its picture went to the screen: " + string.Join("; ", lines));
    }

    // The file is kept open and read again from its start: opening it four times a frame cost the
    // measured run more than the frames it measured.
    private Microsoft.Win32.SafeHandles.SafeFileHandle? _stat;
    private readonly byte[] _text = new byte[64];

    private double Now()
    {
        if (!_on) return 0;
        try
        {
            _stat ??= File.OpenHandle(SelfStat);
            int length = RandomAccess.Read(_stat, _text, 0);
            long ns = 0;
            int i = 0;
            for (; i < length && _text[i] is >= (byte)'0' and <= (byte)'9'; i++) ns = ns * 10 + (_text[i] - '0');
            return i == 0 ? 0 : ns / 1e6;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }
}
