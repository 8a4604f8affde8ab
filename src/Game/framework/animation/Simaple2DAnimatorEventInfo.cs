using Engine.Animation;

/// <summary>A pooled record of a callback on an animation event of a <see cref="Simple2DAnimatorCtrl"/>.</summary>
public sealed class Simaple2DAnimatorEventInfo : ReferenceObject<Simaple2DAnimatorEventInfo>
{
    public EAnimatorEventType m_EventType;
    /// <summary>The hash of the animation state's name (<see cref="Animator.StringToHash"/>).</summary>
    public int m_NameHash;
    public Action<Simple2DAnimatorCtrl, AnimatorController.State?>? m_AnimEvent;
    public float m_TriggerNormalizedTime;
    public bool m_IsOnce;

    public override void CleanUp()
    {
        m_EventType = EAnimatorEventType.None;
        m_NameHash = 0;
        m_AnimEvent = null;
        m_TriggerNormalizedTime = 0;
        m_IsOnce = false;
    }
}
