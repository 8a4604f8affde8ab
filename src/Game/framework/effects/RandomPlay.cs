using Engine;
using Engine.Animation;

/// <summary>Replays a particle system and the animator's "idle" state after waits drawn between its bounds.</summary>
public class RandomPlay : Behaviour
{
    public ParticleSystem? _mjump;
    public Animator? anim;
    public int minValue;
    public int maxValue;
    public float Index;
    public bool Is_next;

    public override void Update()
    {
        if (Is_next)
        {
            Index = RandomSource.Next(minValue, maxValue);
            Is_next = false;
        }
        Index -= Time.DeltaTime;
        if (Index >= 0) return;
        _mjump?.Play(true);
        // Layer 0 is the only layer the engine's animator has.
        anim?.Play("idle", 0);
        Is_next = true;
    }
}
