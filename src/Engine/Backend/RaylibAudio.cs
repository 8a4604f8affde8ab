/*
 * Plays clips through Raylib's audio device. TryOpen is the way in, as the constructor is private;
 * the backend falls back to silent output when it returns null. CreateVoice then wraps a clip
 * either as a fully decoded sound or as a music stream that decodes while it plays. Each voice
 * owns its native data until disposed, and a streamed voice also needs regular Update calls.
 */
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>The sound device through Raylib: short clips decoded into sounds, long ones streamed as music.</summary>
internal sealed unsafe class RaylibAudio : IAudioOutput
{
    private RaylibAudio() { }

    public bool IsAudible => true;

    /// <summary>Opens the default sound device; null with the reason when there is none.</summary>
    public static RaylibAudio? TryOpen(out string reason)
    {
        try
        {
            // Set before the device opens, so that Raylib's informational lines about opening it
            // are not printed.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            NativeOutput.Muted(Raylib.InitAudioDevice);
            if (Raylib.IsAudioDeviceReady())
            {
                reason = "";
                return new RaylibAudio();
            }
            reason = "the device did not open";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing native library or entry point ends as a reason, like a device that will
            // not open, so the game can go on without sound.
            reason = e.Message;
        }
        return null;
    }

    public IAudioVoice? CreateVoice(AudioClip clip, bool stream)
    {
        var type = clip.Extension;
        if (stream)
        {
            // The stream reads the encoded data while it plays, so the bytes stay pinned until it is unloaded.
            var pin = GCHandle.Alloc(clip.Data, GCHandleType.Pinned);
            Music music;
            // GetBytes adds no terminator, which the C side needs to find the end of the string:
            // four characters become five bytes.
            fixed (byte* t = System.Text.Encoding.ASCII.GetBytes(type + "\0"))
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)pin.AddrOfPinnedObject(), clip.Data.Length);
            // On success the voice takes over the pin and frees it in Dispose; on failure it is
            // freed here.
            if (Raylib.IsMusicValid(music)) return new MusicVoice(music, pin);
            pin.Free();
            Log.Error($"cannot stream sound '{clip.Name}'");
            return null;
        }
        var wave = Raylib.LoadWaveFromMemory(type, clip.Data);
        if (!Raylib.IsWaveValid(wave))
        {
            Log.Error($"cannot decode sound '{clip.Name}'");
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the decoded wave can go at once.
        Raylib.UnloadWave(wave);
        return new SoundVoice(sound);
    }

    public void Dispose()
    {
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    private sealed class SoundVoice(Sound sound) : IAudioVoice
    {
        /// <summary>
        /// Raylib reports a paused sound as not playing; this flag keeps IsPlaying true, so a pause
        /// is not taken for the end.
        /// </summary>
        private bool _paused;
        private double _startedAt;

        public bool IsPlaying => Raylib.IsSoundPlaying(sound) || _paused;
        public float Time => (float)(Engine.Time.RealtimeSinceStartupPrecise - _startedAt);
        public bool LoopsItself => false;
        public void Play() { _paused = false; _startedAt = Engine.Time.RealtimeSinceStartupPrecise; Raylib.PlaySound(sound); }
        public void Stop() { _paused = false; Raylib.StopSound(sound); }
        public void Pause() { _paused = true; Raylib.PauseSound(sound); }
        public void Resume() { _paused = false; Raylib.ResumeSound(sound); }
        public void SetVolume(float volume) => Raylib.SetSoundVolume(sound, volume);
        public void SetPitch(float pitch) => Raylib.SetSoundPitch(sound, pitch);
        /// <summary>
        /// Nothing to set: Raylib plays a sound once through, which LoopsItself reports as false.
        /// </summary>
        public void SetLooping(bool loop) { }
        public void Update() { }
        public void Dispose() => Raylib.UnloadSound(sound);
    }

    private sealed class MusicVoice(Music music, GCHandle pin) : IAudioVoice
    {
        /// <summary>
        /// Music is a struct passed by value, so the looping flag is kept in this copy, which later
        /// calls hand to Raylib.
        /// </summary>
        private Music _music = music;
        private bool _paused, _disposed;

        public bool IsPlaying => Raylib.IsMusicStreamPlaying(_music) || _paused;
        public float Time => Raylib.GetMusicTimePlayed(_music);
        public bool LoopsItself => true;
        /// <summary>
        /// Stopping first rewinds the stream, so Play starts from the beginning even when it is
        /// already under way.
        /// </summary>
        public void Play() { _paused = false; Raylib.StopMusicStream(_music); Raylib.PlayMusicStream(_music); }
        public void Stop() { _paused = false; Raylib.StopMusicStream(_music); }
        public void Pause() { _paused = true; Raylib.PauseMusicStream(_music); }
        public void Resume() { _paused = false; Raylib.ResumeMusicStream(_music); }
        public void SetVolume(float volume) => Raylib.SetMusicVolume(_music, volume);
        public void SetPitch(float pitch) => Raylib.SetMusicPitch(_music, pitch);
        public void SetLooping(bool loop) => _music.Looping = loop;
        /// <summary>
        /// Decodes the next part into the stream's buffers; without frequent calls they run dry.
        /// </summary>
        public void Update() => Raylib.UpdateMusicStream(_music);

        public void Dispose()
        {
            // A second call must not unload the stream or free the pin again.
            if (_disposed) return;
            _disposed = true;
            // Unloaded before the pin is freed, since the decoder reads the clip's bytes until
            // then.
            Raylib.UnloadMusicStream(_music);
            pin.Free();
        }
    }
}
