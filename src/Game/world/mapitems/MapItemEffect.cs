using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The particle effects of a map item's life. Each is copied from its template under this object the
/// first time it plays and kept, or destroyed after a fixed time (the next play then makes a new copy).
/// </summary>
public class MapItemEffect : Behaviour
{
    public GameObject? mergingEffectClone;
    public GameObject? borningEffectClone;
    public GameObject? trailEffectClone;
    public GameObject? mindEffectClone;
    public GameObject? lightingEffectClone;

    [NotCopied] private ParticleSystem? m_MergingEffect;
    [NotCopied] private ParticleSystem? m_BorningEffect;
    [NotCopied] private ParticleSystem? m_TrailEffect;
    [NotCopied] private ParticleSystem? m_MindEffect;
    [NotCopied] private ParticleSystem? m_LightingEffect;

    public void PlayMergingEffect() => Replay(ref m_MergingEffect, mergingEffectClone);

    public void PlayBorningEffect() => Replay(ref m_BorningEffect, borningEffectClone);

    public void PlayTrailEffect() => Replay(ref m_TrailEffect, trailEffectClone);

    public void StopTrailEffect()
    {
        if (m_TrailEffect == null) return;
        StartRoutine(DestroyLater(m_TrailEffect, 1, () => m_TrailEffect = null));
    }

    public void PlayMindEffect()
    {
        var e = Replay(ref m_MindEffect, mindEffectClone);
        if (e != null) StartRoutine(DestroyLater(e, 2.5f, () => { if (m_MindEffect == e) m_MindEffect = null; }));
    }

    public void PlayLightingEffect()
    {
        var e = Make(ref m_LightingEffect, lightingEffectClone);
        if (e == null) return;
        e.GameObject.SetActive(true);
        e.Stop();
        e.Play();
    }

    public void StopPlayLightingEffect()
    {
        if (m_LightingEffect != null) Destroy(m_LightingEffect.GameObject);
        m_LightingEffect = null;
    }

    private ParticleSystem? Replay(ref ParticleSystem? instance, GameObject? template)
    {
        var e = Make(ref instance, template);
        if (e == null) return null;
        e.Stop();
        e.Play();
        return e;
    }

    private ParticleSystem? Make(ref ParticleSystem? instance, GameObject? template)
    {
        if (instance != null) return instance;
        if (template == null) return null;
        var copy = Instantiate(template, Transform, false);
        copy.Transform.LocalPosition = Vector3.Zero;
        instance = copy.GetComponentInChildren<ParticleSystem>(true);
        return instance;
    }

    private static IEnumerator DestroyLater(ParticleSystem effect, float seconds, Action forget)
    {
        yield return new WaitForSeconds(seconds);
        if (effect != null) Destroy(effect.GameObject);
        forget();
    }
}
