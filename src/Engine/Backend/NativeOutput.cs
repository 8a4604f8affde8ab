using System.Runtime.InteropServices;

namespace Engine.Backend;

/// <summary>
/// Keeps what native libraries print straight to the process's output and error streams out of the
/// console: the sound library reports every sound card it probes and cannot use there, which tells
/// a player nothing. The game reports the outcome itself through the log.
/// </summary>
internal static partial class NativeOutput
{
    private static readonly int[] Streams = [1, 2];
    private const int WriteOnly = 1;

    /// <summary>Runs the action with the native output and error streams sent to /dev/null (Linux only; elsewhere it just runs).</summary>
    public static void Muted(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        Console.Out.Flush();
        Console.Error.Flush();
        var saved = new int[Streams.Length];
        int sink = Open("/dev/null", WriteOnly);
        for (var i = 0; i < Streams.Length; i++)
        {
            saved[i] = sink < 0 ? -1 : Dup(Streams[i]);
            if (saved[i] >= 0) Dup2(sink, Streams[i]);
        }
        if (sink >= 0) Close(sink);
        try { action(); }
        finally
        {
            for (var i = 0; i < Streams.Length; i++)
            {
                if (saved[i] < 0) continue;
                Dup2(saved[i], Streams[i]);
                Close(saved[i]);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
