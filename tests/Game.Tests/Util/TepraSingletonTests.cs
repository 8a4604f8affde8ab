/*
 * Checks the singleton whose instance is a component in the scene. First access adopts an active
 * component already there, or else creates one under a shared root object in the persistent scene.
 * Each test uses its own nested types, so that one type's destroyed state does not affect another.
 * The headless host supplies the scenes and frames.
 */
using Engine;
using Engine.Hosting;
using GameCore;

namespace Game.Tests.Util;

public sealed class TepraSingletonTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts root objects by name across all scenes, which would reveal a second shared root
    /// wherever it was made.
    /// </summary>
    private static int RootCount() => SceneRegistry.AllScenes
        .SelectMany(s => s.GetRootGameObjects())
        .Count(g => g.Name == TepraSingletonHelper.s_TepraSingletonRootName);

    public sealed class First : TepraSingleton<First>
    {
        public int InitCalls;
        public override void Init() => InitCalls++;
    }

    public sealed class Second : TepraSingleton<Second> { }

    [Fact]
    public void TheFirstInstanceIsMadeUnderOneSharedPersistentRoot()
    {
        var first = First.Instance!;
        var second = Second.Instance!;

        Assert.Same(first, First.Instance);
        Assert.Equal(1, first.InitCalls);
        Assert.Equal(1, RootCount());
        Assert.Equal(typeof(First).FullName, first.GameObject.Name);
        Assert.Same(first.Transform.Parent, second.Transform.Parent);
        Assert.Equal(TepraSingletonHelper.s_TepraSingletonRootName, first.Transform.Parent!.GameObject.Name);
        Assert.Same(SceneRegistry.PersistentScene, first.Transform.Root.GameObject.Scene);
    }

    public sealed class Found : TepraSingleton<Found> { }

    /// <summary>
    /// Adopting the placed component creates nothing, so no shared root appears.
    /// </summary>
    [Fact]
    public void AnActiveComponentInTheScenesIsTakenAsTheInstance()
    {
        var existing = new GameObject("placed").AddComponent<Found>();
        Assert.Same(existing, Found.Instance);
        Assert.Equal(0, RootCount());
    }

    public sealed class Ended : TepraSingleton<Ended>
    {
        public int DisposeCalls;
        public override void Dispose() => DisposeCalls++;
    }

    /// <summary>
    /// Once its instance is destroyed, the type stays without one: even a newly placed component is
    /// not adopted.
    /// </summary>
    [Fact]
    public void AfterDestructionInstanceIsNoneWithAWarningForTheRestOfTheRun()
    {
        var instance = Ended.Instance!;
        instance.DestroySelf();
        // Dispose is checked only after a step, which lets the requested destruction take place.
        _host.Step();
        Assert.Equal(1, instance.DisposeCalls);
        Assert.True(instance.IsDestroyed);

        new GameObject("later").AddComponent<Ended>();
        using var log = Log.Capture();
        Assert.Null(Ended.Instance);
        Assert.True(log.Contains("[TepraSingleton] Instance '" + typeof(Ended).FullName + "' already destroyed !"));
    }
}
