using System.Numerics;
using Engine;
using Engine.Tweens;

/// <summary>
/// The idle sway of a float item's picture: every six to nine seconds it leans a few degrees, to the
/// side away from its lean. The sway is only a look, so it draws on a random source of its own and
/// never moves the game's seeded one.
/// </summary>
public class FloatItemAnimation : Behaviour
{
    [NotCopied] private int _time;
    [NotCopied] private int _angle;
    [NotCopied] private Action? m_Tick;

    public override void OnEnable()
    {
        _angle = Random.Shared.Next(-5, 5);
        m_Tick ??= _OnSecond;
        GameManager.timeModule?.AddPerSecondFunction(m_Tick);
        _OnSecond();
    }

    public override void OnDisable()
    {
        if (m_Tick != null) GameManager.timeModule?.RemovePerSecondFunction(m_Tick);
        Tweening.Kill(this);
    }

    private void _OnSecond()
    {
        if (_time <= 0)
        {
            _time = Random.Shared.Next(6, 10);
            var a = Transform.Rotation.Z >= 0 ? _angle : -_angle;
            // Nothing keeps the sway's tween: it goes back to the pool once it ends or is killed.
            Transform.TweenLocalRotateRecycled(new Vector3(0, 0, a), 2f).SetTarget(this);
        }
        _time--;
    }
}
