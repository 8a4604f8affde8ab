/*
 * Checks that VornCore, a singleton on an object in the persistent scene, refuses a callback
 * already in the same list and runs its update and late-update lists each frame.
 */
using Engine;
using Engine.Hosting;
using Game.Tests.Framework;
using Vorn.Core;
using Vorn.Framework.Asset;

namespace Game.Tests.Assets;

public sealed class VornCoreTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    private int _calls;

    public void Dispose() => _host.Dispose();

    private void Tick() => _calls++;

    [Fact]
    public void A_callback_registers_once_per_list_and_runs_every_frame()
    {
        var core = VornCore.Instance;
        core.RegisterUpdate(Tick);
        core.RegisterLateUpdate(Tick);

        Assert.Throws<RepeatedRegisterException>(() => core.RegisterUpdate(Tick));
        core.UnRegisterUpdate(() => { });
        _host.Step();

        // One step runs Tick once from each list; removing the unrelated lambda took nothing away.
        Assert.Equal(2, _calls);
        Assert.Same(SceneRegistry.PersistentScene, GameObject.Find("VornCore")!.Scene);
        Assert.Same(core, VornCore.Instance);
    }
}
