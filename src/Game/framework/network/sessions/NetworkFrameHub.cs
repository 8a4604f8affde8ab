using Engine;

namespace Vorn.Framework.Network
{
    /// <summary>
    /// Where the session layer hooks into the frame and the app's quit. The per-frame call runs on the main thread
    /// after the behaviours' updates; the quit call survives an engine reset so that a fresh run still ends its sessions.
    /// </summary>
    internal static class NetworkFrameHub
    {
        internal static void RegisterUpdate(Action update) => Runtime.AddFrameHook(FramePhase.PostUpdate, update);

        internal static void RegisterOnApplicationQuit(Action quit)
        {
            Application.Quitting += quit;
            Runtime.Resetting += () => Application.Quitting += quit;
        }
    }
}
