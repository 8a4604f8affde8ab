using Engine;

/// <summary>An audio source a player made, with the id and type it plays.</summary>
public class SAudioSourceInfo : ReferenceObject<SAudioSourceInfo>
{
    public AudioSource? m_AudioSource;
    public int m_AudioId;
    public Define_Audio.EAudioType m_AudioType = Define_Audio.EAudioType.None;

    public void SetAudioClip(AudioSource source, AudioClip? clip)
    {
        m_AudioSource = source;
        source.Clip = clip;
    }

    /// <summary>Starts the source after the delay, unless it is already playing.</summary>
    public void Play(float delay)
    {
        if (m_AudioSource == null || m_AudioSource.IsPlaying) return;
        if (delay > 0) m_AudioSource.PlayDelayed(delay);
        else m_AudioSource.Play();
    }

    public void Stop() => m_AudioSource?.Stop();

    public void Mute(bool isMute)
    {
        if (m_AudioSource != null) m_AudioSource.Mute = isMute;
    }

    public void Pause(bool isPause)
    {
        if (m_AudioSource == null) return;
        if (isPause) m_AudioSource.Pause();
        else m_AudioSource.UnPause();
    }

    public override void CleanUp()
    {
        m_AudioSource = null;
        m_AudioId = 0;
        m_AudioType = Define_Audio.EAudioType.None;
    }
}
