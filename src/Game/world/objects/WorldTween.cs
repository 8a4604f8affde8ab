using Engine;
using Engine.Tweens;

/// <summary>
/// The timed moves of world objects (scale pops, flights, leans, waits): a chain of steps, each
/// over its own seconds of scaled game time, played after an optional delay and repeated when
/// asked. Each playing chain rides on one endless engine tween whose target is the chain, so it
/// moves on the engine's tween clock in the tweens' slot of the frame, and the engine's kill by
/// target (<see cref="Tweening.Kill(object, bool)"/>) stops it like <see cref="Kill"/>. Kill stops
/// a tween without its completion; Complete jumps to its end and runs its completion.
/// </summary>
public sealed class WorldTween
{
    private readonly List<(float Duration, Action<float>? Apply, Action? Start)> m_Steps = new();
    private Action? m_OnComplete;
    private float m_Delay;
    private int m_Loops = 1;
    private int m_StepIndex;
    private float m_StepTime;
    private bool m_StepStarted;
    private Tween? m_Driver;

    private WorldTween()
    {
    }

    public bool IsActive { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>An empty tween; add steps, then <see cref="Play"/>.</summary>
    public static WorldTween Create() => new();

    /// <summary>A step that calls <paramref name="apply"/> with the eased progress 0..1; <paramref name="start"/> runs when it begins.</summary>
    public WorldTween Append(float duration, Action<float>? apply, Action? start = null)
    {
        m_Steps.Add((Math.Max(0, duration), apply, start));
        return this;
    }

    public WorldTween AppendInterval(float duration) => Append(duration, null);

    public WorldTween AppendCallback(Action callback) => Append(0, null, callback);

    public WorldTween SetDelay(float delay)
    {
        m_Delay = delay;
        return this;
    }

    /// <summary>-1 repeats for ever.</summary>
    public WorldTween SetLoops(int loops)
    {
        m_Loops = loops;
        return this;
    }

    public WorldTween OnComplete(Action? callback)
    {
        m_OnComplete = callback;
        return this;
    }

    public WorldTween Play()
    {
        IsActive = true;
        if (m_Driver is not { IsActive: true })
        {
            Tween? driver = null;
            driver = Tweening.To(() => 0f, _ => { }, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(this)
                .OnUpdate(() => { if (IsActive) Advance(Time.DeltaTime); })
                .OnKill(() =>
                {
                    // Killed from outside (by target): the chain stops where it is, without its completion.
                    if (!ReferenceEquals(m_Driver, driver)) return;
                    m_Driver = null;
                    IsActive = false;
                });
            m_Driver = driver;
        }
        if (m_Delay <= 0) Advance(0);
        return this;
    }

    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            return;
        }
        IsActive = false;
        StopDriver();
    }

    /// <summary>Runs every remaining step to its end (a looping tween ends its current round), then the completion.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        for (; m_StepIndex < m_Steps.Count; m_StepIndex++, m_StepStarted = false)
        {
            var step = m_Steps[m_StepIndex];
            if (!m_StepStarted) step.Start?.Invoke();
            step.Apply?.Invoke(1);
        }
        Finish();
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        StopDriver();
        m_OnComplete?.Invoke();
    }

    private void StopDriver()
    {
        var driver = m_Driver;
        m_Driver = null;
        driver?.Kill();
    }

    private void Advance(float dt)
    {
        if (m_Delay > 0)
        {
            m_Delay -= dt;
            if (m_Delay > 0) return;
            dt = -m_Delay;
            m_Delay = 0;
        }
        while (IsActive)
        {
            if (m_StepIndex >= m_Steps.Count)
            {
                if (m_Loops < 0 || --m_Loops > 0)
                {
                    m_StepIndex = 0;
                    if (m_Steps.Sum(s => s.Duration) <= 0) return;
                    continue;
                }
                Finish();
                return;
            }
            var step = m_Steps[m_StepIndex];
            if (!m_StepStarted)
            {
                m_StepStarted = true;
                m_StepTime = 0;
                step.Start?.Invoke();
                if (!IsActive) return;
            }
            m_StepTime += dt;
            if (m_StepTime < step.Duration)
            {
                step.Apply?.Invoke(step.Duration <= 0 ? 1 : m_StepTime / step.Duration);
                return;
            }
            dt = m_StepTime - step.Duration;
            step.Apply?.Invoke(1);
            m_StepIndex++;
            m_StepStarted = false;
        }
    }
}
