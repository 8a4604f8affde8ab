using System.Runtime.InteropServices;

namespace Engine.Backend;

/// <summary>
/// The X display the window would open on, asked before Raylib is: when its window system cannot
/// start (no X server answers at DISPLAY, as when two virtual displays were given the same
/// number, or the server has no OpenGL), Raylib goes on into a crash of the whole process instead
/// of an error. A display lost while the game runs ends the run with a message as well.
/// </summary>
internal static unsafe partial class X11Display
{
    /// <summary>Why no window can be opened on the display, or null when it can (or cannot be asked: not X, no Xlib).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib)) return null;
        if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(xlib, "XQueryExtension", out var query)
            || !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close))
            return null;
        var nameBytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        var glx = "GLX\0"u8.ToArray();
        fixed (byte* n = nameBytes, g = glx)
        {
            var display = ((delegate* unmanaged<byte*, IntPtr>)open)(n);
            if (display == IntPtr.Zero) return $"no X display answers at DISPLAY={name} (is the X server running, and is it the only one with that number?)";
            int major, firstEvent, firstError;
            var hasGl = ((delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)query)(display, g, &major, &firstEvent, &firstError) != 0;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            if (!hasGl) return $"the X display at DISPLAY={name} offers no OpenGL (GLX), which the window needs";
        }
        if (NativeLibrary.TryGetExport(xlib, "XSetIOErrorHandler", out var setHandler))
            ((delegate* unmanaged<delegate* unmanaged<IntPtr, int>, IntPtr>)setHandler)(&DisplayLost);
        return null;
    }

    // Xlib ends the process once this returns; the player and the log learn why first.
    [UnmanagedCallersOnly]
    private static int DisplayLost(IntPtr display)
    {
        const string message = "The connection to the X display was lost; the game has to stop. Every change made so far is saved.";
        try
        {
            Console.Error.WriteLine(message);
            Log.Error(message);
            Log.CloseFile();
        }
        catch (Exception) { }
        Exit(1);
        return 0;
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
