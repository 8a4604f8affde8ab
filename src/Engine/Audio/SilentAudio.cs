/*
 * Derives each voice's state on demand from the real-time clock, so nothing advances per frame;
 * AudioSource polls the voice to notice a clip's end.
 */
namespace Engine.Audio;

/// <summary>No sound device: voices keep the clip's timing (a clip of unknown length ends at once) so that game logic sees the same playing states.</summary>
internal sealed class SilentAudio : IAudioOutput
{
    public bool IsAudible => false;

    public IAudioVoice CreateVoice(AudioClip clip, bool stream) => new Voice(clip.Length);

    public void Dispose() { }

    private sealed class Voice(float length) : IAudioVoice
    {
        private double _startedAt;
        /// <summary>
        /// Clock time at which the pause began; -1 means not paused.
        /// </summary>
        private double _pausedAt = -1;
        private bool _playing, _loop;
        private float _pitch = 1;

        private double Now => Engine.Time.RealtimeSinceStartupPrecise;
        private double Elapsed => ((_pausedAt >= 0 ? _pausedAt : Now) - _startedAt) * _pitch;

        public bool IsPlaying => _playing && _pausedAt < 0 && (_loop || Elapsed < length);
        /// <summary>
        /// With length 4 and 10 seconds elapsed, a looping voice reads 2 and a one-shot stays at 4.
        /// </summary>
        public float Time => !_playing ? 0 : length > 0 ? (float)(_loop ? Elapsed % length : Math.Min(Elapsed, length)) : 0;
        public bool LoopsItself => true;

        public void Play() { _playing = true; _startedAt = Now; _pausedAt = -1; }
        public void Stop() { _playing = false; _pausedAt = -1; }
        public void Pause() { if (_playing && _pausedAt < 0) _pausedAt = Now; }
        /// <summary>
        /// Moves the start forward by the pause's length: started at 10, paused at 12, resumed at
        /// 15 gives start 13, so elapsed stays 2.
        /// </summary>
        public void Resume() { if (_pausedAt >= 0) { _startedAt += Now - _pausedAt; _pausedAt = -1; } }
        public void SetVolume(float volume) { }
        /// <summary>
        /// Zero or negative pitch counts as 1, so elapsed time still advances.
        /// </summary>
        public void SetPitch(float pitch) => _pitch = pitch <= 0 ? 1 : pitch;
        public void SetLooping(bool loop) => _loop = loop;
        public void Update() { }
        public void Dispose() { }
    }
}
