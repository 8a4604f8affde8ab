/*
 * Exercises ObjectPool as a component living inside a headless engine host. Objects go in through
 * Recycle or RecycleWithType and come back through Spawn or SpawnWithType, looked up by type and
 * asset name. xUnit builds a new instance of the class for every test, so each test has its own
 * host and an empty pool, and Dispose ends that host.
 */
using Engine;
using Engine.Hosting;

namespace Game.Tests.Framework;

public sealed class ObjectPoolTests : IDisposable
{
    /// <summary>
    /// The class name is part of the warnings the tests expect word for word, so renaming it breaks
    /// them.
    /// </summary>
    private sealed class ParticlePlayer : IObjectPool
    {
        public string? AssetName { get; set; }
        public void SetAssetName(string? assetName) => AssetName = assetName;
    }

    /// <summary>
    /// Field initializers run from top to bottom, so the host is up before the next line makes a
    /// GameObject.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    private readonly ObjectPool _pool = new GameObject("ObjectPool").AddComponent<ObjectPool>();

    public void Dispose() => _host.Dispose();

    private static ParticlePlayer Player(string? asset) => new() { AssetName = asset };

    [Fact]
    public void Spawn_gives_the_oldest_object_of_the_type_and_asset()
    {
        var a = Player("fx/a");
        var b = Player("fx/a");
        var c = Player("fx/c");
        _pool.Recycle(a);
        _pool.Recycle(b);
        _pool.Recycle(c);

        Assert.Same(a, _pool.Spawn<ParticlePlayer>("fx/a"));
        // Object b still waits under the other asset, so getting c shows that the asset name, not
        // just the age, picks the object.
        Assert.Same(c, _pool.SpawnWithType("fx/c", typeof(ParticlePlayer)));
        Assert.Same(b, _pool.Spawn<ParticlePlayer>("fx/a"));
        // A name whose objects are used up and a name never recycled both answer null.
        Assert.Null(_pool.Spawn<ParticlePlayer>("fx/a"));
        Assert.Null(_pool.Spawn<ParticlePlayer>("never"));
    }

    [Fact]
    public void An_object_without_an_asset_name_is_not_pooled()
    {
        using var log = Log.Capture();

        _pool.Recycle(Player(""));

        // Passes when exactly one captured warning equals this text.
        Assert.Single(log.Warnings, "assetName not set ParticlePlayer");
        Assert.Null(_pool.Spawn<ParticlePlayer>(""));
    }

    [Fact]
    public void A_second_recycle_of_one_object_keeps_it_once()
    {
        var a = Player("fx/a");
        var b = Player("fx/b");
        using var log = Log.Capture();

        _pool.Recycle(a);
        _pool.Recycle(a);
        _pool.RecycleWithType(b, typeof(ParticlePlayer));
        _pool.RecycleWithType(b, typeof(ParticlePlayer));

        // Two repeats were made, one through each recycle method, yet this text may appear only
        // once. The trailing space belongs to the match.
        Assert.Single(log.Warnings, "Recycle res multiple !! type name : ParticlePlayer ");
        Assert.Same(a, _pool.Spawn<ParticlePlayer>("fx/a"));
        Assert.Null(_pool.Spawn<ParticlePlayer>("fx/a"));
        Assert.Same(b, _pool.Spawn<ParticlePlayer>("fx/b"));
        Assert.Null(_pool.Spawn<ParticlePlayer>("fx/b"));
    }

    [Fact]
    public void A_scene_change_forgets_every_pooled_object()
    {
        _pool.Recycle(Player("fx/a"));

        _pool.CleanUpOnSceneChange();

        Assert.Null(_pool.Spawn<ParticlePlayer>("fx/a"));
    }
}
