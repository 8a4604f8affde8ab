using Engine;
using Vorn.Core;

namespace Vorn.Framework.Network
{
    /// <summary>Every session ever made, updated each frame on the main thread and disconnected at app quit.</summary>
    public static class NetworkManager
    {
        private static List<Session>? _ListSession { get => GameContext.Current.Sessions; set => GameContext.Current.Sessions = value; }
        // The hub the callbacks are registered with. It lives for the run; only an engine reset ends it,
        // and then the next session registers the callbacks with the new hub.
        private static VornCore? s_Hub { get => GameContext.Current.SessionHub; set => GameContext.Current.SessionHub = value; }

        internal static IReadOnlyList<Session> Sessions => (IReadOnlyList<Session>?)_ListSession ?? Array.Empty<Session>();

        internal static void RegisterSession(Session session)
        {
            _ListSession ??= new List<Session>();
            if (s_Hub == null)
            {
                s_Hub = VornCore.Instance;
                s_Hub.RegisterUpdate(_Update);
                s_Hub.RegisterOnApplicationQuit(_OnApplicationQuit);
            }
            _ListSession.Add(session);
        }

        /// <summary>One bad listener is logged and does not keep the sessions after it from their update.</summary>
        internal static void _Update()
        {
            if (_ListSession == null)
                return;
            for (int i = 0; i < _ListSession.Count; i++)
            {
                try
                {
                    _ListSession[i].Update();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "[Network] " + _ListSession[i].GetType().Name + " update");
                }
            }
        }

        internal static void _OnApplicationQuit()
        {
            if (_ListSession == null)
                return;
            for (int i = 0; i < _ListSession.Count; i++)
                _ListSession[i].OnApplicationQuit();
        }
    }
}
