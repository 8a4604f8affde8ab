/*
 * Keeps particle objects paired with bone names. AddParticle first parks an object under this
 * component's own transform, and SetTarget later moves it onto its bone, so entries have to be
 * added before the target is set. Play and Stop only switch the objects on and off.
 */
using Engine;

/// <summary>Extra particle objects hung on named bones of a target.</summary>
public class MeshParticle : Behaviour
{
    public sealed class MeshEffectInfo
    {
        public string BoneName = "";
        public GameObject? Particle;
    }

    public List<MeshEffectInfo> mEffects = new();
    public Transform? mTarget;

    public void Init()
    {
        foreach (var e in mEffects)
            if (e.Particle != null) DestroyImmediate(e.Particle);
        mEffects.Clear();
    }

    public void AddParticle(string boneName, GameObject particle)
    {
        mEffects.Add(new MeshEffectInfo { BoneName = boneName, Particle = particle });
        particle.Transform.SetParent(Transform, false);
    }

    public void SetTarget(Transform? target)
    {
        mTarget = target;
        if (target == null) return;
        foreach (var e in mEffects)
        {
            var bone = target.Find(e.BoneName);
            // An entry whose bone is not found keeps its present parent.
            if (bone != null && e.Particle != null) e.Particle.Transform.SetParent(bone, false);
        }
    }

    public void Play()
    {
        foreach (var e in mEffects) e.Particle?.SetActive(true);
    }

    public void Stop()
    {
        foreach (var e in mEffects) e.Particle?.SetActive(false);
    }
}
