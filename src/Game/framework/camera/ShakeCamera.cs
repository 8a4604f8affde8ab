/*
 * Moves its object at random around a saved resting position until the shake time runs out.
 * ResetShake saves that position and copies the settings into the working fields whose names end
 * in an underscore; Update uses those up and finally restores both them and the position.
 */
using System.Numerics;
using Engine;

/// <summary>
/// Shakes its object in the x-z plane for <see cref="cameraShakeTime"/> seconds with an amplitude that
/// shrinks by <see cref="cameraShakePower"/> at every step, then puts it back where it was.
/// </summary>
public class ShakeCamera : Behaviour
{
    public float cameraShakeTick = 0;
    public float cameraShakePower = 1.2f;
    public float cameraShakeParam = 0.5f;
    public float cameraShakeTime = 0.5f;
    public float cameraShakeTick_;
    public float cameraShakeParam_ = 0.5f;
    public float cameraShakeTime_ = 0.5f;
    public bool isShake;
    public Vector3 pos;
    public float m_XPos;
    public float m_ZPos;

    public void StartShake() => ResetShake(true);
    public void RestartShake() => ResetShake(true);
    public void StopShake() => ResetShake(false);

    public void ResetShake(bool startShake)
    {
        // Goes back to rest first, so a restart in mid-shake does not save a shaken position as
        // the new resting place.
        if (isShake) Transform.Position = pos;
        pos = Transform.Position;
        isShake = startShake;
        cameraShakeParam_ = cameraShakeParam;
        cameraShakeTime_ = cameraShakeTime;
        cameraShakeTick_ = cameraShakeTick;
    }

    public override void Update()
    {
        if (!isShake) return;
        float dt = Time.DeltaTime;
        cameraShakeTick_ += dt;
        // The counter starts at the interval itself, so the first frame with time passed already
        // makes a step. An interval of 0 steps on every such frame.
        if (cameraShakeTick_ > cameraShakeTick)
        {
            cameraShakeTick_ = 0;
            var p = Transform.Position;
            // Subtracting half centres the offset: 0.5 gives a shift between -0.25 and 0.25.
            m_XPos = pos.X + RandomSource.Range(0, cameraShakeParam_) - cameraShakeParam_ / 2;
            Transform.Position = new Vector3(m_XPos, p.Y, p.Z);
            p = Transform.Position;
            m_ZPos = pos.Z + RandomSource.Range(0, cameraShakeParam_) - cameraShakeParam_ / 2;
            Transform.Position = new Vector3(p.X, p.Y, m_ZPos);
            // With the defaults the width goes from 0.5 to about 0.417, then 0.347; a power above
            // 1 is what makes it shrink.
            cameraShakeParam_ /= cameraShakePower;
        }
        cameraShakeTime_ -= dt;
        if (cameraShakeTime_ <= 0)
        {
            isShake = false;
            Transform.Position = pos;
            cameraShakeParam_ = cameraShakeParam;
            cameraShakeTime_ = cameraShakeTime;
            cameraShakeTick_ = cameraShakeTick;
        }
    }
}
