using System.Numerics;

namespace Engine;

/// <summary>
/// A simple emitter: particles born at the object's position (within <see cref="ShapeRadius"/>), flying
/// out in a cone of <see cref="SpreadAngle"/> degrees around the object's up direction, pulled by
/// <see cref="Gravity"/>, fading from the start to the end colour and size over their lifetime. Particles
/// live in world space. Time runs at the game's scaled time times <see cref="SimulationSpeed"/>.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }

    // Made on the first emission: most systems (an item's effects) are copied many times and seldom play.
    private Particle[] _particles = [];
    private int _count;
    private float _time, _emitDebt;
    private bool _burstDone;

    public float Duration = 5f;
    public bool Loop = true;
    public bool PlayOnAwake = true;
    public float StartLifetime = 1f;
    public float StartSpeed = 2f;
    public float StartSize = 0.2f;
    public float EndSize = 0.2f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 10f;
    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst;
    public int MaxParticles = 200;
    public Vector3 Gravity = Vector3.Zero;
    public float SpreadAngle = 360f;
    public float ShapeRadius;
    public float SimulationSpeed = 1f;
    /// <summary>The particle picture; plain squares of colour without one.</summary>
    public Sprite? Sprite;

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsStopped => !IsPlaying && !IsPaused;
    public bool IsEmitting => IsPlaying && (Loop || _time < Duration);
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    public override void Start()
    {
        if (PlayOnAwake && !IsPlaying && !IsPaused) Play(false);
    }

    /// <summary>Starts (or resumes) emitting; with children, every particle system below too.</summary>
    public void Play(bool withChildren = true)
    {
        var targets = Targets(withChildren);
        foreach (var ps in targets)
        {
            if (!ps.IsPlaying && !ps.IsPaused) { ps._time = 0; ps._emitDebt = 0; ps._burstDone = false; }
            ps.IsPlaying = true;
            ps.IsPaused = false;
        }
        targets.Clear();
    }

    /// <summary>Stops emitting; living particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        var targets = Targets(withChildren);
        foreach (var ps in targets)
        {
            ps.IsPlaying = false;
            ps.IsPaused = false;
            if (clear) ps._count = 0;
        }
        targets.Clear();
    }

    public void Pause(bool withChildren = true)
    {
        var targets = Targets(withChildren);
        foreach (var ps in targets)
            if (ps.IsPlaying) { ps.IsPlaying = false; ps.IsPaused = true; }
        targets.Clear();
    }

    public void Clear(bool withChildren = true)
    {
        var targets = Targets(withChildren);
        foreach (var ps in targets) ps._count = 0;
        targets.Clear();
    }

    /// <summary>Advances the simulation by the seconds given (at simulation speed), as if that time had passed.</summary>
    public void Simulate(float seconds, bool withChildren = true)
    {
        var targets = Targets(withChildren);
        foreach (var ps in targets) ps.Advance(seconds * ps.SimulationSpeed);
        targets.Clear();
    }

    // The systems a call acts on, this one or every one from it down, in a list this thread keeps for
    // them and empties after each: an effect played again and again makes nothing. No call on the list
    // calls another.
    [ThreadStatic] private static List<ParticleSystem>? t_Targets;

    private List<ParticleSystem> Targets(bool withChildren)
    {
        var targets = t_Targets ??= new List<ParticleSystem>();
        if (withChildren) GameObject.GetComponentsInChildren(true, targets);
        else
        {
            targets.Clear();
            targets.Add(this);
        }
        return targets;
    }

    public override void Update()
    {
        if (!IsPaused) Advance(Time.DeltaTime * SimulationSpeed);
    }

    private void Advance(float dt)
    {
        if (dt <= 0) return;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles[i--] = _particles[--_count]; continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!IsPlaying) return;
        if (!_burstDone) { _burstDone = true; for (int i = 0; i < Burst; i++) Emit(); }
        float before = _time;
        _time += dt;
        float emitting = dt;
        if (!Loop && _time >= Duration) emitting = MathF.Max(0, Duration - before);
        _emitDebt += EmissionRate * emitting;
        while (_emitDebt >= 1) { _emitDebt -= 1; Emit(); }
        if (_time >= Duration)
        {
            if (Loop) { _time -= Duration; _burstDone = false; }
            else if (_count == 0) IsPlaying = false;
        }
    }

    /// <summary>
    /// Makes ahead the room its first emission would make, for a copy made while a scene loads that
    /// is sure to play later: the particles are the same, only the room is made sooner. The thread's
    /// list of the systems a call acts on gets room for those from this one down as well.
    /// </summary>
    public void MakeFirstRoomAhead()
    {
        if (_particles.Length == 0 && MaxParticles > 0) _particles = new Particle[Math.Min(MaxParticles, 16)];
        Targets(true).Clear();
    }

    private void Emit()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _count * 2)));
        var rnd = RandomSource.Current;
        float half = SpreadAngle / 2 * Mathf.Deg2Rad;
        float a = (float)(rnd.NextDouble() * 2 - 1) * half;
        var up = Transform.TransformDirection(Vector3.UnitY);
        var dir = new Vector3(up.X * MathF.Cos(a) - up.Y * MathF.Sin(a), up.X * MathF.Sin(a) + up.Y * MathF.Cos(a), 0);
        var offset = Vector3.Zero;
        if (ShapeRadius > 0)
        {
            float r = ShapeRadius * MathF.Sqrt((float)rnd.NextDouble()), t = (float)rnd.NextDouble() * 2 * MathF.PI;
            offset = new Vector3(MathF.Cos(t) * r, MathF.Sin(t) * r, 0);
        }
        _particles[_count++] = new Particle
        {
            Position = Transform.Position + offset,
            Velocity = dir * StartSpeed,
            Lifetime = MathF.Max(1e-3f, StartLifetime),
        };
    }

    protected internal override bool TryGetLocalBounds(out Rect bounds)
    {
        // Particles live in world space: the whole plane is a candidate, each particle is culled as drawn.
        bounds = new Rect(-1e6f, -1e6f, 2e6f, 2e6f);
        return _count > 0;
    }

    protected internal override void Draw(in RenderView view, in Matrix4x4 localToCamera)
    {
        var tex = Sprite != null ? Sprite.Texture : TextureVariants.White;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (Sprite != null)
        {
            float tw = Sprite.Texture.Width, th = Sprite.Texture.Height;
            u0 = Sprite.Rect.X / tw; v0 = Sprite.Rect.Y / th; u1 = Sprite.Rect.XMax / tw; v1 = Sprite.Rect.YMax / th;
        }
        var worldToCamera = view.WorldToCamera;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            float size = Mathf.LerpUnclamped(StartSize, EndSize, t) / 2;
            var c = Vector3.Transform(p.Position, worldToCamera);
            if (!view.IsVisible(c.X - size, c.Y - size, c.X + size, c.Y + size, c.Z)) continue;
            var m = Matrix4x4.CreateTranslation(p.Position) * worldToCamera;
            view.DrawQuad(tex, m, -size, -size, size, size, u0, v0, u1, v1, Color.Lerp(StartColor, EndColor, t));
        }
    }
}
