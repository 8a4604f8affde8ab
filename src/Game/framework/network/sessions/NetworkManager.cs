using Engine;

namespace Vorn.Framework.Network
{
    /// <summary>Every session ever made, updated each frame on the main thread and disconnected at app quit.</summary>
    public static class NetworkManager
    {
        private static List<Session>? _ListSession;

        internal static IReadOnlyList<Session> Sessions => (IReadOnlyList<Session>?)_ListSession ?? Array.Empty<Session>();

        internal static void RegisterSession(Session session)
        {
            if (_ListSession == null)
            {
                _ListSession = new List<Session>();
                NetworkFrameHub.RegisterUpdate(_Update);
                NetworkFrameHub.RegisterOnApplicationQuit(_OnApplicationQuit);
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
