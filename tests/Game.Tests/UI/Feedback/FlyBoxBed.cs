using Game.Tests.Server;
using GameServer;

namespace Game.Tests.UI.Feedback;

/// <summary>
/// The feedback forms' bed with a fresh fly box store in memory; world events the fly box record
/// posts are kept in <see cref="Posted"/>. Disposing drops pending flights and their copies.
/// </summary>
public sealed class FlyBoxBed : IDisposable
{
    public readonly FeedbackFormBed Forms = new("UI/Forms/AwardEffectPanel");
    public readonly List<float[]> Posted = new();

    public FlyBoxBed()
    {
        Engine.PlayerPrefs.UseInMemory();
        Singletons.Reset<ServerFlyBox>();
        Forms.F.Seams.WorldView.Post = Posted.Add;
    }

    public Engine.Hosting.HeadlessHost Host => Forms.F.Host;

    public void Dispose()
    {
        UILoadableObjManager.Clear();
        Singletons.Reset<ServerFlyBox>();
        Forms.Dispose();
    }
}
