/*
 * Checks the playing state and clock of an AudioSource when no sound can be heard. Every test
 * instance starts its own HeadlessHost and disposes it afterwards, and clip time moves on by
 * stepping that host instead of waiting. Clips come from Wave, which builds a WAV file in memory
 * and has AudioClip decode it, so no sound file is needed.
 */
using System.Text;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();

    public void Dispose() => _host.Dispose();

    /// <summary>A silent PCM wave of the given length.</summary>
    internal static AudioClip Wave(float seconds)
    {
        // Mono at 8 bits is one byte per sample, so half a second is 4000 bytes and the byte rate
        // equals the sample rate.
        int rate = 8000, bytes = (int)(rate * seconds);
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own eight-byte start: 4 for WAVE, 24 for the fmt chunk and
        // 8 for the data header make 36, plus the samples.
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + bytes); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate); w.Write((short)1); w.Write((short)8);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(bytes); w.Write(new byte[bytes]);
        return AudioClip.Decode(ms.ToArray(), ".wav", "wave")!;
    }

    [Fact]
    public void Without_a_sound_device_a_source_keeps_the_clip_timing()
    {
        using var log = Log.Capture();
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.Clip = Wave(0.5f);
        src.Play();
        Assert.True(src.IsPlaying);
        _host.StepSeconds(0.3f);
        Assert.True(src.IsPlaying);
        // The two steps add up to 0.6 s, past the end of the 0.5 s clip.
        _host.StepSeconds(0.3f);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        // More than two clip lengths pass, so only looping can keep the source playing.
        _host.StepSeconds(1.2f);
        Assert.True(src.IsPlaying);
        src.Pause();
        Assert.False(src.IsPlaying);
        src.UnPause();
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Empty(log.Warnings);   // headless runs are silent on purpose
    }

    [Fact]
    public void A_delayed_play_starts_after_its_delay_and_play_on_awake_plays_when_enabled()
    {
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Clip = Wave(1);
        src.PlayDelayed(0.5f);
        Assert.Equal(0, src.Time);
        _host.StepSeconds(0.7f);
        // 0.7 s less the 0.5 s delay leaves about 0.2 s played.
        Assert.InRange(src.Time, 0.1f, 0.3f);

        var go = new GameObject("auto");
        // Inactive while it is set up, so the clip is in place before enabling starts it;
        // PlayOnAwake is left at its default.
        go.SetActive(false);
        var auto = go.AddComponent<AudioSource>();
        auto.Clip = Wave(1);
        Assert.False(auto.IsPlaying);
        go.SetActive(true);
        Assert.True(auto.IsPlaying);
    }

    [Fact]
    public void Without_a_device_in_a_window_run_one_warning_is_logged()
    {
        using var log = Log.Capture();
        Engine.Audio.AudioSystem.ResetOutput();
        Application.IsHeadless = false;
        // The window's backend, as a window run hands it over; its window is never opened.
        Engine.Audio.AudioSystem.UseOutputOf(((Engine.Backend.IBackend)new Engine.Backend.RaylibBackend()).OpenAudio);
        try
        {
            var output = Engine.Audio.AudioSystem.Output;
            if (output.IsAudible) return;   // this machine has a sound device
            var a = new GameObject("a").AddComponent<AudioSource>();
            a.Clip = Wave(0.1f);
            a.Play();
            Assert.Single(log.Warnings, w => w.Contains("no sound device"));
        }
        finally
        {
            // Runs after the early return too, so neither the window's output nor the cleared
            // headless flag outlasts this test.
            Engine.Audio.AudioSystem.ResetOutput();
            Application.IsHeadless = true;
        }
    }
}
