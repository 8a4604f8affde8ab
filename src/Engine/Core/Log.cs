using System.Text;

namespace Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log: debug lines, information, warnings and errors. Lines go to the console (stderr
/// for warnings and errors; debug lines only to the log file), to the log file once one is opened,
/// and to every attached sink; tests capture them with <see cref="Capture"/>.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    // Replaced whole when a sink comes or goes, so that a line hands the sinks on without copying them.
    private static Action<LogEntry>[] Sinks = [];
    // The captures of this flow of work: a test hears what its own run logs, not the runs beside it.
    private static readonly AsyncLocal<LogCapture[]?> s_Captures = new();

    /// <summary>When false, nothing is written to the console (sinks still receive every line).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The log file of this run, or null when none could be opened.</summary>
    public static string? FilePath { get; private set; }

    private static StreamWriter? _file;
    // The log file of the run while its writer is closed after a failed write; it is opened again later.
    private static string? _failedPath;
    private static long _retryAt;
    private static int _lostLines;

    /// <summary>How long a log file that failed a write rests before it is tried again.</summary>
    internal static TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Opens the stream of a log file; replaceable in tests that stand in for a failing disk.</summary>
    internal static Func<string, FileMode, Stream> OpenStream { get; set; } = (path, mode) => new FileStream(path, mode, FileAccess.Write, FileShare.Read);

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an error with the exception's full text (type, message, stack trace).</summary>
    public static void Exception(Exception e, string? context = null)
        => Write(LogLevel.Error, context == null ? e.ToString() : context + ": " + e);

    public static void Write(LogLevel level, string message)
    {
        Action<LogEntry>[] sinks;
        lock (Gate)
        {
            sinks = Sinks;
            var prefix = Prefix(level);
            if (ConsoleEnabled && level != LogLevel.Debug)
                (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(prefix + message);
            WriteFileLocked(prefix, message);
        }
        var entry = new LogEntry(level, message);
        foreach (var s in sinks) s(entry);
        if (s_Captures.Value is { } captures)
            foreach (var c in captures) c.Add(entry);
    }

    /// <summary>
    /// A debug line from characters the caller formatted into a buffer of its own: the file takes them
    /// as they are, and a text is made of them only for sinks and captures, which keep lines as texts.
    /// </summary>
    public static void Debug(ReadOnlySpan<char> message)
    {
        if (Sinks.Length > 0 || s_Captures.Value != null)
        {
            Write(LogLevel.Debug, message.ToString());
            return;
        }
        lock (Gate) WriteFileLocked(Prefix(LogLevel.Debug), message);
    }

    private static string Prefix(LogLevel level) => level switch { LogLevel.Debug => "[debug] ", LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };

    // The line goes to the file in one write, its level's mark and its text joined in a buffer the
    // lock keeps to one writer at a time; a line longer than the buffer may grow to is written in two.
    private static char[] s_Line = new char[256];
    private const int LongestJoined = 4096;

    private static void WriteFileLocked(string prefix, ReadOnlySpan<char> message)
    {
        if (_file == null && _failedPath != null && System.Diagnostics.Stopwatch.GetTimestamp() >= _retryAt) Reopen();
        if (_file != null)
        {
            var length = prefix.Length + message.Length;
            if (s_Line.Length < length && length <= LongestJoined) s_Line = new char[Math.Min(Math.Max(length, 2 * s_Line.Length), LongestJoined)];
            try
            {
                if (length <= s_Line.Length)
                {
                    prefix.CopyTo(s_Line);
                    message.CopyTo(s_Line.AsSpan(prefix.Length));
                    _file.WriteLine(s_Line.AsSpan(0, length));
                }
                else
                {
                    _file.Write(prefix);
                    _file.WriteLine(message);
                }
            }
            // A log file that can no longer be written must not take the game down with it;
            // a full disk or a busy file is often a fault of the moment, so it is tried again.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                WriteFailed();
                _lostLines++;
            }
        }
        else if (_failedPath != null) _lostLines++;
    }

    internal static void Attach(LogCapture capture) => s_Captures.Value = [.. s_Captures.Value ?? [], capture];

    internal static void Detach(LogCapture capture)
    {
        var left = (s_Captures.Value ?? []).Where(c => c != capture).ToArray();
        s_Captures.Value = left.Length == 0 ? null : left;
    }

    /// <summary>
    /// Starts a fresh log file at the path (replacing the one of the last run); false, with the
    /// console as the only log, when it cannot be written.
    /// </summary>
    public static bool OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                _file = new StreamWriter(OpenStream(path, FileMode.Create)) { AutoFlush = true };
                FilePath = Path.GetFullPath(path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return false;
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        DisposeWriter();
        _failedPath = null;
        _lostLines = 0;
        FilePath = null;
    }

    private static void DisposeWriter()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        _file = null;
    }

    private static void WriteFailed()
    {
        _failedPath = FilePath;
        DisposeWriter();
        _retryAt = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(RetryInterval.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
    }

    // The file keeps what it had: the lines from now on are added to its end.
    private static void Reopen()
    {
        try
        {
            _file = new StreamWriter(OpenStream(_failedPath!, FileMode.Append)) { AutoFlush = true };
            _file.WriteLine($"[warn] {_lostLines} log lines could not be written to this file and are missing here");
            _failedPath = null;
            _lostLines = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteFailed();
        }
    }

    public static void AddSink(Action<LogEntry> sink) { lock (Gate) Sinks = [.. Sinks, sink]; }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            var at = Array.IndexOf(Sinks, sink);
            if (at >= 0) Sinks = [.. Sinks.AsSpan(0, at), .. Sinks.AsSpan(at + 1)];
        }
    }

    /// <summary>Collects every line this flow of work (and what it starts) writes until the returned capture is disposed.</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private bool _disposed;

    internal LogCapture() => Log.Attach(this);

    internal void Add(LogEntry entry)
    {
        lock (_entries)
            if (!_disposed) _entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var e in Entries) sb.Append(e.Level).Append(": ").AppendLine(e.Message);
        return sb.ToString();
    }

    public void Dispose()
    {
        lock (_entries) _disposed = true;
        Log.Detach(this);
    }
}
