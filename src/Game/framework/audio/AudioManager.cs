/*
 * Sends each play request to one of two players: UI and Object sounds to AudioPlayer, BGM to
 * BGMPlayer, and other types nowhere. StartLogic must run before anything is played, since it
 * makes both players and applies the saved switch. Effects are refused while their type is off,
 * whereas music is started anyway and only muted, so it can be heard as soon as sound returns.
 */
using Engine;

/// <summary>
/// Plays music and sounds by audio id (a resources table row) on two players, one for UI and object
/// sounds and one for music, and keeps the sound switch in the player preference "voice_value".
/// </summary>
public class AudioManager : BaseManager
{
    public const string VoiceKey = "voice_value";

    private readonly Dictionary<Define_Audio.EAudioType, bool> audioActiveStates = new();

    public AudioPlayer AudioPlayer { get; private set; } = null!;
    public AudioPlayer BGMPlayer { get; private set; } = null!;
    public bool voiceActive { get; private set; } = true;

    public override void StartLogic()
    {
        AudioPlayer = GameObject.AddComponent<AudioPlayer>();
        AudioPlayer.m_Audiotype = Define_Audio.EAudioType.UI;
        BGMPlayer = GameObject.AddComponent<AudioPlayer>();
        BGMPlayer.m_Audiotype = Define_Audio.EAudioType.BGM;
        GameObject.AddComponent<AudioListener>();
        // Comes after both players exist because it mutes BGMPlayer. A missing preference reads as
        // 1, so sound starts switched on.
        SetVoiceActive(PlayerPrefs.GetInt(VoiceKey, 1) == 1);
    }

    public void SetVoiceActive(bool active)
    {
        voiceActive = active;
        SetAudioTypeActive(Define_Audio.EAudioType.BGM, active);
        SetAudioTypeActive(Define_Audio.EAudioType.UI, active);
        SetAudioTypeActive(Define_Audio.EAudioType.Object, active);
        PlayerPrefs.SetInt(VoiceKey, active ? 1 : 0);
    }

    public void SetAudioTypeActive(Define_Audio.EAudioType type, bool isActive)
    {
        audioActiveStates[type] = isActive;
        // Only music is muted on the spot. An effect that is already playing runs to its end, as
        // the flag just stops new ones.
        if (type == Define_Audio.EAudioType.BGM) BGMPlayer?.MuteAll(!isActive);
    }

    /// <summary>
    /// A type with no stored state counts as on.
    /// </summary>
    public bool IsAudioTypeActive(Define_Audio.EAudioType type) => !audioActiveStates.TryGetValue(type, out var on) || on;

    public void PlayAudio(int audioId, int type) => PlayAudio(audioId, (Define_Audio.EAudioType)type);

    public void PlayAudio(int audioId, Define_Audio.EAudioType type)
    {
        if (audioId <= 0) return;
        switch (type)
        {
            case Define_Audio.EAudioType.UI:
            case Define_Audio.EAudioType.Object:
                if (IsAudioTypeActive(type)) AudioPlayer.PlayAudio(audioId, type);
                break;
            case Define_Audio.EAudioType.BGM:
                // No check of the switch here: PlayClip mutes a new source from voiceActive
                // instead.
                BGMPlayer.PlayAudio(audioId, type);
                break;
        }
    }

    public void StopAudio(int audioId) => AudioPlayer.StopAudio(audioId);
}
