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
    public GameObject? buildingEffectClone;
    public GameObject? buildLightEffectClone;
    public GameObject? addedEffectClone;
    public GameObject? buildingEffect_1_Clone;
    /// <summary>The sorting layer the effects draw on, over the items.</summary>
    public string m_SortingLayerName = "Default";

    [NotCopied] private ParticleSystem? m_MergingEffect;
    [NotCopied] private ParticleSystem? m_BorningEffect;
    [NotCopied] private ParticleSystem? m_TrailEffect;
    [NotCopied] private ParticleSystem? m_MindEffect;
    [NotCopied] private ParticleSystem? m_LightingEffect;
    [NotCopied] private ParticleSystem? m_BuildingEffect;
    [NotCopied] private ParticleSystem? m_BuildLightEffect;
    [NotCopied] private ParticleSystem? m_BuildAddedEffect;
    [NotCopied] private ParticleSystem? m_BuidingEffect;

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

    /// <summary>The burst of a building site that completes.</summary>
    public void PlayerBuildingEffect()
    {
        // Our emitter already sprays around its own up axis, so the burst is not turned to face up.
        var e = Make(ref m_BuildingEffect, buildingEffectClone, new Vector3(0, 0.65f, -2.1f));
        if (e == null) return;
        e.Stop();
        e.Play();
    }

    /// <summary>The light of a building site that has everything it needs.</summary>
    public void PlayerBuildLightEffect()
    {
        var e = Make(ref m_BuildLightEffect, buildLightEffectClone, new Vector3(-0.02f, 0.55f, 0));
        e?.GameObject.SetActive(true);
    }

    public void StopBuildLightEffect()
    {
        if (m_BuildLightEffect != null) Destroy(m_BuildLightEffect.GameObject);
        m_BuildLightEffect = null;
    }

    public void PlayAddedEffect()
    {
        var e = Replay(ref m_BuildAddedEffect, addedEffectClone, new Vector3(0, 0.8f, 0));
        if (e != null) StartRoutine(DestroyLater(e, 2.5f, () => { if (m_BuildAddedEffect == e) m_BuildAddedEffect = null; }));
    }

    /// <summary>Material lands on a building site.</summary>
    public void PlayBuildingEffect()
    {
        var e = Replay(ref m_BuidingEffect, buildingEffect_1_Clone, new Vector3(0, 0.68f, 0));
        if (e != null) StartRoutine(DestroyLater(e, 2.5f, () => { if (m_BuidingEffect == e) m_BuidingEffect = null; }));
    }

    private ParticleSystem? Replay(ref ParticleSystem? instance, GameObject? template, Vector3 localPosition = default)
    {
        var e = Make(ref instance, template, localPosition);
        if (e == null) return null;
        e.Stop();
        e.Play();
        return e;
    }

    private ParticleSystem? Make(ref ParticleSystem? instance, GameObject? template, Vector3 localPosition = default)
    {
        if (instance != null) return instance;
        if (template == null) return null;
        // Templates stay hidden under the item; a copy is made to be seen.
        var copy = Instantiate(template, Transform, false);
        copy.Transform.LocalPosition = localPosition;
        copy.SetActive(true);
        foreach (var r in copy.GetComponentsInChildren<ParticleSystem>(true)) r.SortingLayerName = m_SortingLayerName;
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
