/*
 * Checks the life of effects played by EffectLogic: loading, delay, duration, looping, counted
 * exclusive effects, bind points, pooling and destruction. A table row sets how an effect behaves;
 * PlayEffect loads its asset through the fake loader, puts a ParticlePlayer in the playing list
 * and hands its instance id to the callback. The tests pass effect time by calling Tick by hand,
 * and step the host to carry out destruction. The loader and the object pool are static, so the
 * constructor sets them and Dispose clears them.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Tests.Tables;
using GameTable;

namespace Game.Tests.Effects;

public sealed class EffectLogicTests : IDisposable
{
    /// <summary>
    /// Counts the loads and keeps the objects it made. Fail is read when the asset arrives, not
    /// when it is asked for; with Deferred the arrival waits until the test calls it.
    /// </summary>
    private sealed class EffectLoader : IBundleAssetLoader
    {
        public bool Fail, Deferred;
        public int Loads;
        public readonly List<GameObject> Made = new();
        public readonly List<Action> Pending = new();

        public void LoadBundleAsset<T>(string assetPath, Action<T?> callBack) where T : Engine.EngineObject
        {
            Loads++;
            void Arrive()
            {
                var made = Fail ? null : new GameObject(assetPath);
                if (made != null) Made.Add(made);
                callBack(made as T);
            }
            if (Deferred) Pending.Add(Arrive);
            else Arrive();
        }
    }

    private const int Mutex = 1, Timed = 2, Looping = 3, Bone = 4;
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    private readonly TableFiles _tables = new();
    private readonly EffectLoader _loader = new();
    private readonly EffectLogic _logic;

    public EffectLogicTests()
    {
        _tables.Resource("Effect",
            new TableEffect { ID = Mutex, AssetPath = "Effect/glow.json", IsMutex = 1, Duration = 5, PointType = 3 },
            new TableEffect { ID = Timed, AssetPath = "Effect/puff.json", DelayTime = 1, Duration = 3, PointType = 3 },
            new TableEffect { ID = Looping, AssetPath = "Effect/loop.json", IsLoop = 1, Duration = 0.1f, PointType = 3 },
            new TableEffect { ID = Bone, AssetPath = "Effect/bone.json", PointType = 2, ParentName = "NoSuchPoint", DeltaX = 0.5f, Duration = 1 });
        BundleAssets.Loader = _loader;
        GameManager.objectPool = new GameObject("ObjectPool").AddComponent<ObjectPool>();
        _logic = new GameObject("Model").AddComponent<EffectLogic>();
        _logic.Transform.Position = new Vector3(3, 0, 0);
    }

    public void Dispose()
    {
        BundleAssets.Loader = null;
        GameManager.objectPool = null!;
        _host.Dispose();
        _tables.Dispose();
    }

    private void Tick(float seconds, float step = 0.1f)
    {
        // The margin of 0.0001 absorbs rounding in the summed steps, so 0.4 seconds at 0.1 gives 4
        // ticks, not 5.
        for (float t = 0; t < seconds - 1e-4f; t += step) _logic.Tick(new TimeInfo(1, step));
    }

    private int Playing => _logic.m_ParticlePlayerList.Count(p => p.IsPlaying);

    [Fact]
    public void A_mutually_exclusive_effect_plays_once_and_stops_at_the_last_stop()
    {
        _logic.PlayEffect(Mutex, null, null, null);
        _logic.PlayEffect(Mutex, null, null, null);
        // Two plays share one player and count 2; the first stop lowers this to 1, the second ends
        // the effect, and a third is harmless.
        Assert.Equal(1, Playing);
        _logic.StopEffect(Mutex, false);
        Assert.Equal(1, Playing);
        _logic.StopEffect(Mutex, false);
        Assert.Equal(0, Playing);
        _logic.StopEffect(Mutex, false);
        Tick(0.1f);
        Assert.Empty(_logic.m_ParticlePlayerList);
    }

    [Fact]
    public void A_failed_load_does_not_keep_a_mutually_exclusive_effect_counted()
    {
        _loader.Fail = true;
        using var log = Log.Capture();
        _logic.PlayEffect(Mutex, null, null, null);
        Assert.Contains("Effect 加载错误。 effectId : '1'", log.Errors);
        // Had the failed play stayed counted, the next one would be taken as already running and
        // show nothing.
        _loader.Fail = false;
        _logic.PlayEffect(Mutex, null, null, null);
        Assert.Equal(1, Playing);
    }

    [Fact]
    public void At_double_speed_an_effect_shows_after_half_its_delay_and_ends_at_half_its_time()
    {
        ParticlePlayer? player = null;
        _logic.PlayEffect(Timed, id => player = _logic.m_ParticlePlayerList.Single(p => p.GetInstanceID() == id), null, null);
        // At speed 2 the delay of 1 becomes 0.5 seconds and the duration of 3 becomes 1.5, so the
        // end falls at 2.0. The checks lie at 0.4, 0.6, 1.9 and 2.1.
        player!.SetSpeedMul(2);
        player.SetSpeed(1);
        Tick(0.4f);
        Assert.False(player.GameObject.ActiveSelf);
        Tick(0.2f);
        Assert.True(player.GameObject.ActiveSelf);
        Tick(1.3f);
        Assert.True(player.IsPlaying);
        Tick(0.2f);
        Assert.False(player.IsPlaying);
        Assert.Empty(_logic.m_ParticlePlayerList);
        // Back in the pool: the next play of the same asset reuses it.
        _logic.PlayEffect(Timed, null, null, null);
        Assert.Equal(1, _loader.Loads);
    }

    [Fact]
    public void Stopping_all_stops_every_effect_and_a_looping_one_never_ends_by_itself()
    {
        _logic.PlayEffect(Looping, null, null, null);
        _logic.PlayEffect(Timed, null, null, null);
        // The timed effect ends at 4 (delay 1 plus duration 3), while the loop still plays after
        // 10 seconds despite its duration of 0.1.
        Tick(10);
        Assert.Equal(1, Playing);
        // True stops the loop as well, though the id given is that of the timed effect.
        _logic.StopEffect(Timed, true);
        Assert.Equal(0, Playing);
    }

    [Fact]
    public void A_bone_effect_without_its_bind_point_sits_on_the_logic_object()
    {
        ParticlePlayer? player = null;
        // The row names a point that does not exist, so the player hangs on the logic object with
        // DeltaX as its local offset; the object's own position of 3 plays no part.
        _logic.PlayEffect(Bone, id => player = _logic.m_ParticlePlayerList.Single(p => p.GetInstanceID() == id), null, null);
        Assert.Same(_logic.Transform, player!.Transform.Parent);
        Assert.Equal(new Vector3(0.5f, 0, 0), player.Transform.LocalPosition);
        _logic.StopEffect(player.GetInstanceID());
        Assert.Empty(_logic.m_ParticlePlayerList);
    }

    [Fact]
    public void A_mutually_exclusive_effect_that_ended_by_its_time_can_play_again()
    {
        _logic.PlayEffect(Mutex, null, null, null);
        _logic.PlayEffect(Mutex, null, null, null);
        // Past the duration of 5, both plays must be written off together; a leftover count of 1
        // would block the next play.
        Tick(5.2f);
        Assert.Empty(_logic.m_ParticlePlayerList);

        _logic.PlayEffect(Mutex, null, null, null);

        Assert.Equal(1, Playing);
    }

    [Fact]
    public void A_player_whose_object_was_destroyed_leaves_the_playing_list_and_frees_its_effect()
    {
        ParticlePlayer? player = null;
        _logic.PlayEffect(Mutex, id => player = _logic.m_ParticlePlayerList.Single(p => p.GetInstanceID() == id), null, null);
        // The object vanishes without StopEffect, so the next tick has to notice it and free the
        // exclusive effect.
        Engine.EngineObject.DestroyImmediate(player!.GameObject);

        Tick(0.1f);
        Assert.Empty(_logic.m_ParticlePlayerList);

        _logic.PlayEffect(Mutex, null, null, null);
        Assert.Equal(1, Playing);
    }

    [Fact]
    public void An_asset_that_arrives_after_its_logic_was_destroyed_is_destroyed_too()
    {
        _loader.Deferred = true;
        _logic.PlayEffect(Timed, null, null, null);
        Engine.EngineObject.Destroy(_logic.GameObject);
        _host.Step();

        _loader.Pending.Single()();
        _host.Step();

        // An engine object converts to bool, and a destroyed one gives false.
        Assert.False(_loader.Made.Single());
    }
}
