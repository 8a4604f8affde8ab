using Engine;
using Engine.Animation;

/// <summary>Plays the "attack" state when another collider enters this object's trigger.</summary>
public class TriggerTest : Behaviour
{
    public Animator? m_Animator;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        // The engine's animator blends no states and has one layer: the state starts at once.
        m_Animator?.Play("attack");
    }
}
