namespace GameServer.Tools
{
    /// <summary>
    /// The developer command table. The main screen's developer input hands its text here, and the
    /// text is deliberately ignored: a shipped game has no cheat door. The handlers exist in debug
    /// builds only, and nothing routes text to them.
    /// </summary>
    public sealed partial class ServerGMTool : Singleton<ServerGMTool>
    {
        public void AnalysisGMOrder(string gmOrder)
        {
        }
    }
}
