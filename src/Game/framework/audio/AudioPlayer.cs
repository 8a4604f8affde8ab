using Engine;
using GameTable;

/// <summary>
/// Plays audio ids of the resources table on audio sources of its own object: one source per id,
/// made the first time the id plays and kept for the run.
/// </summary>
public class AudioPlayer : Behaviour
{
    public int m_AudioId;
    public Define_Audio.EAudioType m_Audiotype = Define_Audio.EAudioType.None;
    public bool m_isPlayOnStart;
    private readonly List<SAudioSourceInfo> m_Sources = new();

    public IReadOnlyList<SAudioSourceInfo> Sources => m_Sources;

    public override void Start()
    {
        if (m_isPlayOnStart) PlayAudio(m_AudioId, Define_Audio.EAudioType.None);
    }

    public void PlayAudio(int audioId, Define_Audio.EAudioType type)
    {
        if (audioId <= 0) return;
        m_AudioId = audioId;
        m_Audiotype = type;
        if (type == Define_Audio.EAudioType.BGM) StopPreBGM();
        else if (type == Define_Audio.EAudioType.UI) StopAudio(audioId);
        // An id with its source plays it again; only an id heard for the first time takes a request,
        // which its load keeps until the clip has come.
        foreach (var s in m_Sources)
            if (s.m_AudioId == audioId)
            {
                s.Play(0);
                return;
            }
        LoadAudioCallBack(SAudioInfo.Get().SetAudioInfo(audioId, type, 1));
    }

    public void PlayAudioByTypeId(int audioId, int typeId) => PlayAudio(audioId, (Define_Audio.EAudioType)typeId);

    public void PlayAudioClip(SAudioInfo request)
    {
        foreach (var s in m_Sources)
            if (s.m_AudioId == request.m_AudioId)
            {
                // A replay starts without delay and keeps the volume and distances the source was
                // made with.
                s.Play(0);
                return;
            }
        LoadAudioCallBack(request);
    }

    public void LoadAudioCallBack(SAudioInfo request)
    {
        var row = TableManager.GetResouresByID(request.m_AudioId);
        if (row == null) return;
        BundleAssets.Load<AudioClip>(row.StageSource, clip =>
        {
            // The load may finish later, when this player is already destroyed; a failed load
            // gives no clip. Both end the request quietly.
            if (clip == null || IsDestroyed) return;
            // Music asked for later won the channel while this one loaded: only the last request plays.
            if (request.m_AudioType == Define_Audio.EAudioType.BGM)
            {
                // If music 5 is asked for and then 7 before 5 has loaded, m_AudioId is 7, so the
                // clip of 5 is dropped here.
                if (m_AudioId != request.m_AudioId) return;
                // The same music asked for twice during its load brings two callbacks; the second
                // finds the first one's source and adds no other.
                foreach (var s in m_Sources)
                    if (s.m_AudioId == request.m_AudioId)
                    {
                        s.Play(0);
                        return;
                    }
            }
            PlayClip(request, clip);
        });
    }

    public void PlayClip(SAudioInfo request, AudioClip clip)
    {
        var info = SAudioSourceInfo.Get();
        var source = GameObject.AddComponent<AudioSource>();
        info.SetAudioClip(source, clip);
        info.m_AudioId = request.m_AudioId;
        info.m_AudioType = request.m_AudioType;
        source.PlayOnAwake = false;
        source.MinDistance = request.m_MinDistance;
        source.MaxDistance = request.m_MaxDistance;
        source.Volume = request.m_Volume;
        source.Loop = request.m_AudioType == Define_Audio.EAudioType.BGM;
        // Without an audio module, sound counts as switched on.
        source.Mute = !(GameManager.AudioModule?.voiceActive ?? true);
        m_Sources.Add(info);
        info.Play(request.m_Delay);
    }

    public void StopAudio(int audioId)
    {
        if (audioId <= 0) return;
        foreach (var s in m_Sources)
            if (s.m_AudioId == audioId) s.Stop();
    }

    public void StopPreBGM()
    {
        foreach (var s in m_Sources)
            if (s.m_AudioType == Define_Audio.EAudioType.BGM) s.Stop();
    }

    public void MuteAll(bool isMute)
    {
        // Reaches existing sources only; later ones take their mute state in PlayClip.
        foreach (var s in m_Sources) s.Mute(isMute);
    }

    public void PauseAudio(bool isPause, int audioId)
    {
        foreach (var s in m_Sources)
            if (s.m_AudioId == audioId) s.Pause(isPause);
    }
}
