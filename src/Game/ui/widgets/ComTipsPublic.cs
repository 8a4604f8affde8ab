using System.Numerics;
using Engine;
using Engine.Tweens;

/// <summary>Moves in from the start to the target position, waits, and moves on to the end position, each time it is enabled.</summary>
public class ComTipsPublic : Behaviour
{
    public Vector3 m_StartPos;
    public Vector3 m_TargetPos;
    public Vector3 m_EndPos;
    public float m_InTime;
    public float m_WaitTime;
    public float m_OutTime;

    public override void OnEnable()
    {
        Transform.LocalPosition = m_StartPos;
        Transform.TweenLocalMove(m_TargetPos, m_InTime);
        Transform.TweenLocalMove(m_EndPos, m_OutTime).SetDelay(m_WaitTime + m_InTime);
    }
}
