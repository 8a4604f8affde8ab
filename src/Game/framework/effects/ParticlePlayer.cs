/*
 * Runs one effect instance through a delay, a shown phase and its return to the scene's effect
 * root. SetParticleState arms it; from then on Tick adds up elapsed time, calls Play once the
 * delay has passed and Stop once the total has passed. IsPlaying decides whether Tick does
 * anything, and m_IsActive tells it which of the two phases it is in. Stop hides the object, moves
 * it back under the effect root and clears the per-use state.
 */
using System.Numerics;
using Engine;

/// <summary>The component on each effect instance: waits its delay, shows the effect, ends it after its duration (scaled by its speed).</summary>
public class ParticlePlayer : Behaviour, IObjectPool
{
    public string? AssetName { get; set; }
    public List<ParticleSystem> m_Particles = new();
    public int m_ParticleID;
    public Transform? m_Owner;
    public Transform? m_Target;
    public Vector3 m_TargetP;
    public Transform? m_ParentRoot;
    public Transform? m_UnBindEffectRoot;
    public float m_UnBindTimer;
    public float m_UnBindDuration;
    public MeshParticle? m_MeshParticle;
    public bool m_IsStretch;
    public bool m_IsActive;
    public bool IsPlaying;
    public float m_Timer;
    public float m_DelaySec;
    public float m_TableDuration;
    public float m_TotalDuration;
    public float m_Speed = 1;
    public float m_SpeedMul = 1;
    public int isLoop;

    public override void Awake()
    {
        m_Speed = 1;
        m_SpeedMul = 1;
    }

    public override void Start() => SetParticles();

    public void SetAssetName(string? assetName) => AssetName = assetName;

    public void SetParticles() => m_Particles = new List<ParticleSystem>(GameObject.GetComponentsInChildren<ParticleSystem>(true));

    public ParticlePlayer SetOwner(Transform? owner) { m_Owner = owner; return this; }
    public ParticlePlayer SetUnBindRoot(Transform? root) { m_UnBindEffectRoot = root; return this; }
    public ParticlePlayer SetUnBindDuration(float seconds) { m_UnBindDuration = seconds; return this; }
    public ParticlePlayer SetDelay(float seconds) { m_DelaySec = seconds; return this; }
    public ParticlePlayer SetStretch(bool stretch) { m_IsStretch = stretch; return this; }

    /// <summary>
    /// The target's position is copied once, here. The stretch in Tick aims at this copy, so a
    /// target that moves later is not followed unless SetTarget is called again.
    /// </summary>
    public ParticlePlayer SetTarget(Transform? target)
    {
        m_Target = target;
        if (target != null) m_TargetP = target.Position;
        return this;
    }

    public ParticlePlayer SetOffset(float deltaX, float deltaY, float deltaZ)
    {
        // Offsets add up: two calls with (1, 0, 0) move the effect by 2 along x.
        Transform.LocalPosition += new Vector3(deltaX, deltaY, deltaZ);
        return this;
    }

    /// <summary>
    /// Has no effect until the next SetSpeed, which multiplies it in: a multiplier of 2 and a speed
    /// of 1.5 give 3.
    /// </summary>
    public void SetSpeedMul(float mul) => m_SpeedMul = mul;

    public void SetSpeed(float speed)
    {
        float s = m_SpeedMul * speed;
        if (s == m_Speed) return;
        m_Speed = s;
        foreach (var p in m_Particles) p.DoSetParticleSpeed(s);
    }

    public void SetIsPause(bool pause)
    {
        foreach (var p in m_Particles)
        {
            if (p == null) continue;
            if (pause) p.Pause(true);
            else p.Play(true);
        }
    }

    public void SetParentTrans(Transform? parent)
    {
        m_ParentRoot = parent;
        Transform.SetParent(parent, false);
    }

    public void SetActive(bool active)
    {
        // Compares with the flag, not with the object's real state, so the two must be changed
        // together.
        if (active == m_IsActive) return;
        m_IsActive = active;
        GameObject.SetActive(active);
    }

    public void SetParticleState(float duration, int loop)
    {
        m_Timer = 0;
        isLoop = loop;
        m_TableDuration = duration;
        IsPlaying = true;
        m_TotalDuration = m_DelaySec + duration;
    }

    public void Play(float duration)
    {
        // Hiding first clears m_IsActive; without it, the SetActive(true) below would return early
        // for an effect already shown, and nothing would restart.
        Hide();
        m_TotalDuration = m_DelaySec + duration;
        m_MeshParticle = GameObject.GetComponentInChildren<MeshParticle>(true);
        // Bones are looked up under the parent set by SetParentTrans, not under m_Target, so the
        // parent must be set before the effect is shown.
        m_MeshParticle?.SetTarget(m_ParentRoot);
        SetActive(true);
        m_MeshParticle?.Play();
    }

    public void Hide()
    {
        m_MeshParticle?.Stop();
        SetActive(false);
    }

    public void Pause() => SetActive(false);
    public void Resume() => SetActive(true);

    public void Tick(TimeInfo info)
    {
        if (!IsPlaying) return;
        float e = info.ElapseSecond;
        if (!m_IsActive)
        {
            m_Timer += e;
            // A higher speed shortens the wait. The comparison is strict, so even a zero delay
            // needs a tick with some elapsed time.
            if (m_Timer > m_DelaySec / m_Speed) Play(m_TableDuration);
            return;
        }
        // A looping effect leaves here, so it is neither unbound, stretched nor timed out by the
        // steps below; it stays until something calls Stop.
        if (isLoop == 1) return;
        if (m_UnBindEffectRoot != null)
        {
            // Counts shown time only, so the start delay is not part of the unbind wait.
            m_UnBindTimer += e;
            if (m_UnBindTimer > m_UnBindDuration / m_Speed) Transform.SetParent(m_UnBindEffectRoot, true);
        }
        if (m_IsStretch && m_IsActive && m_Owner != null && m_Target != null)
        {
            var from = Transform.Position;
            var dir = m_TargetP - from;
            // A direction of almost zero length cannot be normalized into a usable one, so the old
            // rotation is kept.
            if (dir.LengthSquared() > 1e-12f)
                Transform.Rotation = LookRotation(Vector3.Normalize(dir));
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(s.X, s.Y, 12 * Vector3.Distance(from, m_TargetP));
        }
        m_Timer += e;
        // m_Timer still holds the time spent in the delay, which is why the total includes it.
        // With delay 1, duration 2 and speed 2, the effect shows after 0.5 and ends after 1.5. A
        // total of zero or less never times out.
        if (m_TotalDuration > 0 && m_Timer > m_TotalDuration / m_Speed)
        {
            IsPlaying = false;
            Stop();
        }
    }

    // The rotation that turns the forward axis (z) to the direction.
    private static Quaternion LookRotation(Vector3 dir)
    {
        var forward = Vector3.UnitZ;
        float dot = Vector3.Dot(forward, dir);
        // For the opposite direction both the cross product and 1 + dot approach zero, leaving
        // nothing to normalize, so a half turn about y is returned instead.
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var axis = Vector3.Cross(forward, dir);
        // Normalizing (axis, 1 + dot) gives the half-angle form a quaternion needs, provided dir
        // has unit length. For dir = +x, the dot is 0 and the axis is +y, giving a 90 degree turn
        // about y.
        return Quaternion.Normalize(new Quaternion(axis, 1 + dot));
    }

    public void Stop()
    {
        // Must come before CleanUp, which resets the m_IsActive flag without touching the object;
        // a later SetActive(false) would then return early and leave it showing.
        SetActive(false);
        m_MeshParticle?.Stop();
        RecycleParticle();
        CleanUp();
    }

    public void RecycleParticle()
    {
        Transform.LocalPosition = Vector3.One;
        Transform.LocalEulerAngles = Vector3.Zero;
        var root = GameManager.SceneModule?.ActiveScene?.GetEffectRoot();
        Transform.SetParent(root?.Transform, true);
    }

    public void CleanUp()
    {
        m_Owner = null;
        m_Target = null;
        m_UnBindEffectRoot = null;
        m_TargetP = Vector3.Zero;
        m_Timer = 0;
        m_DelaySec = 0;
        m_TableDuration = 0;
        m_TotalDuration = 0;
        IsPlaying = false;
        m_IsStretch = false;
        m_IsActive = false;
        m_UnBindTimer = 0;
        m_UnBindDuration = 0;
    }
}
