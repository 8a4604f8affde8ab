using Engine.Hosting;

namespace Game.Tests.Network;

/// <summary>Waits for work done on other threads (sockets, requests), bounded in real time.</summary>
internal static class RealTime
{
    /// <summary>Runs frames of the host, or none without one, until the condition holds.</summary>
    public static void Until(HeadlessHost? host, Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting");
            host?.Step();
            Thread.Sleep(2);
        }
    }
}
