/// <summary>One play request of an audio id.</summary>
public class SAudioInfo : ReferenceObject<SAudioInfo>
{
    public int m_AudioId;
    public Define_Audio.EAudioType m_AudioType = Define_Audio.EAudioType.None;
    public float m_Volume = 1;
    public float m_SpatialBlend;
    /// <summary>
    /// PlayClip copies the distances, volume and delay when it makes a source; replaying an
    /// existing source does not read them.
    /// </summary>
    public float m_MinDistance;
    public float m_MaxDistance;
    public float m_Delay;

    /// <summary>
    /// Returns the same object so the call can be chained onto Get; distances and delay keep their
    /// present values.
    /// </summary>
    public SAudioInfo SetAudioInfo(int audioId, Define_Audio.EAudioType type, float volume)
    {
        m_AudioId = audioId;
        m_AudioType = type;
        m_Volume = volume;
        return this;
    }

    public override void CleanUp()
    {
        m_AudioId = 0;
        m_AudioType = Define_Audio.EAudioType.None;
        m_Volume = 1;
        m_MinDistance = 1;
        m_MaxDistance = 20;
        m_Delay = 0;
    }
}
