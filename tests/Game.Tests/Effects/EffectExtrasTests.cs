/*
 * Checks smaller parts of the effects code: RandomPlay, which starts a particle system again after
 * a drawn wait, the speed helper for particle systems, and how EffectLogic finds bind points on a
 * world object's model. The wait test steps the host by set amounts and replaces the process-wide
 * random source with a fixed one, which Dispose resets.
 */
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Game.Tests.Tables;
using GameTable;

namespace Game.Tests.Effects;

public sealed class EffectExtrasTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    private readonly TableFiles _tables = new();

    public void Dispose()
    {
        RandomSource.Reset();
        _host.Dispose();
        _tables.Dispose();
    }

    private sealed class FixedRandom(int value) : IRandom
    {
        public int Next(int minInclusive, int maxExclusive) => value;
        public double NextDouble() => 0;
    }

    [Fact]
    public void RandomPlay_plays_at_once_then_after_each_drawn_wait()
    {
        // Each draw gives 2, whatever the range of 1 to 4, so the next play is due 2 seconds after
        // the first: not yet after 1.9, done after 2.1.
        RandomSource.Use(new FixedRandom(2));
        var go = new GameObject("jump");
        var particles = go.AddComponent<ParticleSystem>();
        var random = go.AddComponent<RandomPlay>();
        random._mjump = particles;
        random.minValue = 1;
        random.maxValue = 4;

        _host.Step();
        Assert.True(particles.IsPlaying);
        Assert.True(random.Is_next);
        particles.Stop();

        _host.StepSeconds(1.9f);
        Assert.False(particles.IsPlaying);
        _host.StepSeconds(0.2f);
        Assert.True(particles.IsPlaying);
    }

    [Fact]
    public void The_particle_speed_helper_sets_the_simulation_speed_and_warns_without_a_system()
    {
        var particles = new GameObject("p").AddComponent<ParticleSystem>();
        using var log = Log.Capture();

        particles.DoSetParticleSpeed(2.5f);
        ((ParticleSystem?)null).DoSetParticleSpeed(3);

        Assert.Equal(2.5f, particles.SimulationSpeed);
        // An extension method can be called on null, which gives this warning instead of an
        // exception.
        Assert.Contains("DoSetParticleDelay error", log.Warnings);
    }

    [Fact]
    public void InitEffect_takes_the_model_and_its_type_from_the_world_object()
    {
        _tables.Resource("EffectPoint", new TableEffectPoint { ModelTypeId = 7, HeadPointPath = "Body/Head" });
        var model = new GameObject("Model");
        var body = new GameObject("Body");
        body.Transform.SetParent(model.Transform, false);
        var head = new GameObject("Head");
        head.Transform.SetParent(body.Transform, false);
        var obj = model.AddComponent<Obj>();
        var data = Obj_Base_Data.Get();
        data.ModelType = 7;
        obj.BaseData = data;
        var logic = new GameObject("Logic").AddComponent<EffectLogic>();

        // ModelType 7 picks the table row, whose path Body/Head is then followed from the model's
        // root.
        logic.InitEffect(obj);

        Assert.Same(model, logic.m_EffectObj_GO);
        Assert.Equal(7, logic.m_EffectObj_Type);
        Assert.Same(head.Transform, logic.GetBindPoint("HeadPoint"));
        // Without an object the lookup falls back to the logic's own transform.
        logic.InitEffect(null);
        Assert.Same(logic.Transform, logic.GetBindPoint("HeadPoint"));
    }
}
