/*
 * Checks the log's file output and the host's message when no window can be opened. The file tests
 * open a log in a temporary directory, write lines, close it and read the file back; one puts a
 * stream that can refuse writes under the log. The log's settings are shared by the process, so
 * the class saves the opener and the retry interval before a test and puts them back afterwards.
 */
using Engine.Backend;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>
/// xUnit does not run classes of one collection side by side, which matters here because the tests
/// change the shared log and the DISPLAY variable.
/// </summary>
[Collection("Global")]
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-log-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the test body, so these hold the values from before the test
    /// changed them.
    /// </summary>
    private readonly Func<string, FileMode, Stream> _open = Log.OpenStream;
    private readonly TimeSpan _retry = Log.RetryInterval;

    public LogFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Closed first, while the test's own stream is still in use, so that the file is released
        // before its directory is deleted.
        Log.CloseFile();
        Log.OpenStream = _open;
        Log.RetryInterval = _retry;
        Directory.Delete(_dir, true);
    }

    // A disk that refuses the writes while it is full, and takes them again once there is room.
    private sealed class FullDisk(Stream inner, Func<bool> full) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (full()) throw new IOException("No space left on device");
            inner.Write(buffer, offset, count);
        }

        /// <summary>
        /// Does nothing while full instead of throwing, so the refusal shows in Write alone.
        /// </summary>
        public override void Flush() { if (!full()) inner.Flush(); }
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void The_log_file_takes_lines_again_after_the_disk_refused_some_and_says_how_many_are_missing()
    {
        var full = false;
        // No wait between attempts: the first line after the disk has room again is written at
        // once, without the test having to sleep.
        Log.RetryInterval = TimeSpan.Zero;
        // The lambda captures the local variable itself, so setting full later changes how the
        // open stream behaves.
        Log.OpenStream = (path, mode) => new FullDisk(new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite), () => full);
        var path = Path.Combine(_dir, "log.txt");
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            Assert.True(Log.OpenFile(path));
            Log.Info("before");
            full = true;
            Log.Info("lost one");
            Log.Info("lost two");
            full = false;
            Log.Info("after");
            // The refused writes did not make the log give up its file.
            Assert.Equal(Path.GetFullPath(path), Log.FilePath);
        }
        finally { Log.ConsoleEnabled = console; }
        Log.CloseFile();
        var text = File.ReadAllText(path);
        Assert.Contains("before", text);
        Assert.Contains("after", text);
        Assert.DoesNotContain("lost", text);
        // The two refused lines are not kept for later; the file holds their number in their
        // place.
        Assert.Contains("2 log lines could not be written", text);
    }

    // A line from a caller's buffer reads in the file as the same line given as a text, short ones
    // and ones longer than the file's own buffer alike, and a capture still hears it as a text.
    [Theory]
    [InlineData(1)]
    [InlineData(247)]
    [InlineData(248)]
    [InlineData(5000)]
    public void A_debug_line_from_a_buffer_writes_what_the_same_text_writes(int length)
    {
        // Repeating a to z makes a lost or doubled piece visible as a break in the sequence. With
        // the eight characters of "[debug] ", lengths 247 and 248 give lines of 255 and 256
        // characters before the line end.
        var message = string.Create(length, 0, (span, _) => { for (var i = 0; i < span.Length; i++) span[i] = (char)('a' + i % 26); });
        var texts = Path.Combine(_dir, "texts.txt");
        var spans = Path.Combine(_dir, "spans.txt");
        Assert.True(Log.OpenFile(texts));
        Log.Debug(message);
        // A following line shows that the debug line ended cleanly and that nothing of it leaks
        // into the next.
        Log.Info("after");
        Assert.True(Log.OpenFile(spans));
        Log.Debug(message.AsSpan());
        Log.Info("after");
        Log.CloseFile();
        // Compares bytes, so a difference in encoding would fail as well as one in the text.
        Assert.Equal(File.ReadAllBytes(texts), File.ReadAllBytes(spans));
        Assert.Equal("[debug] " + message + Environment.NewLine + "[info] after" + Environment.NewLine, File.ReadAllText(spans));

        using var capture = Log.Capture();
        Log.Debug(message.AsSpan());
        Assert.Equal([new LogEntry(LogLevel.Debug, message)], capture.Entries);
    }

    [Fact]
    public void A_display_that_does_not_answer_ends_the_window_host_with_a_message_and_exit_1()
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", ":987");
        try
        {
            Assert.Contains("no X display answers at DISPLAY=:987", X11Display.Problem());
            using var log = Log.Capture();
            // The start callback throws if it is ever called, so the exit code and the logged
            // message must come from the failure to open the window.
            var code = GameHost.Run(new HostOptions { DataDir = _dir }, () => throw new InvalidOperationException("the game must not start"));
            Assert.Equal(1, code);
            Assert.Contains(log.Errors, e => e.Contains("cannot open the window") && e.Contains(":987"));
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", display); }
    }
}
