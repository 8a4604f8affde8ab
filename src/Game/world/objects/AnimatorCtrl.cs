using Engine;

/// <summary>
/// The wrapper over a character's animation player. Map items have no animation player under them;
/// speed and clip requests then have nothing to act on and are ignored.
/// </summary>
public class AnimatorCtrl : Behaviour
{
    public bool m_PlayOnStart = true;
    public string m_DefaultClipName = "";
    private float _animSpeed = 1;

    /// <summary>
    /// The first animation wrapper below the object (inactive ones included), else the one made ahead
    /// and never added (<paramref name="made"/>) or a new one on it.
    /// </summary>
    public static AnimatorCtrl Get(GameObject go, AnimatorCtrl? made = null)
        => go.GetComponentInChildren<AnimatorCtrl>(true) ?? (made != null ? go.AddComponent(made) : go.AddComponent<AnimatorCtrl>());

    public float AnimSpeed => _animSpeed;

    public AnimatorCtrl SetAnimSpeed(float speed)
    {
        if (speed != _animSpeed) _animSpeed = speed;
        return this;
    }

    public void PlayOrResume()
    {
    }

    public void StopOrPause()
    {
    }

    /// <summary>False: there is no animation player to start.</summary>
    public bool CrossFade(string clipName, bool isLoop) => false;
}
