/*
 * Checks how AudioManager turns a sound id and an audio type into playing sources, and how the
 * stored sound switch affects them. The constructor writes a small resource table, installs a fake
 * loader and creates a GameManager; each test then calls StartAudio and plays by id. The id leads
 * through the table to a path, the loader answers with a generated clip, and the result is read
 * from the sources of BGMPlayer for music or AudioPlayer for clicks and object sounds. Playback
 * time moves when the host is stepped.
 */
using System.Text;
using Engine;
using Engine.Hosting;
using Game.Tests.Tables;
using GameTable;

namespace Game.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Answers in place of the bundle loader: it records each path asked for and calls back at once
    /// or, when Deferred is set, queues the answer so a test can choose the order of arrival.
    /// </summary>
    private sealed class ClipLoader : IBundleAssetLoader
    {
        public readonly List<string> Paths = new();
        public readonly List<Action> Pending = new();
        public bool Deferred;

        public void LoadBundleAsset<T>(string assetPath, Action<T?> callBack) where T : Engine.EngineObject
        {
            Paths.Add(assetPath);
            if (Deferred) Pending.Add(() => callBack(Wave(assetPath) as T));
            else callBack(Wave(assetPath) as T);
        }
    }

    private const int Click = 1001, MusicA = 2001, MusicB = 2002, NoRow = 3003;

    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    private readonly TableFiles _tables = new();
    private readonly ClipLoader _loader = new();
    private readonly GameManager _game;

    public AudioManagerTests()
    {
        // Preferences live in memory, so a test starts with no stored switch, yet a second
        // StartAudio in the same test sees what the first one saved.
        PlayerPrefs.UseInMemory();
        _tables.Resource("Resoures",
            new TableResoures { Id = Click, StageSource = "Audio/sfx/click" },
            new TableResoures { Id = MusicA, StageSource = "Audio/music/world" },
            new TableResoures { Id = MusicB, StageSource = "Audio/music/stage" });
        BundleAssets.Loader = _loader;
        var root = new GameObject("GameManager");
        _game = root.AddComponent<GameManager>();
        // Switched off before a frame is stepped, since the tests start just the audio manager,
        // through StartAudio.
        _game.Enabled = false;
    }

    /// <summary>
    /// The loader, module and instance are static and would leak into the next test if left set.
    /// </summary>
    public void Dispose()
    {
        BundleAssets.Loader = null;
        GameManager.AudioModule = null!;
        GameManager.mInstance = null;
        _host.Dispose();
        _tables.Dispose();
        PlayerPrefs.Close();
    }

    private AudioManager StartAudio()
    {
        var audio = GameManager.AudioModule = _game.CreateManager<AudioManager>(true);
        audio.StartLogic();
        return audio;
    }

    /// <summary>
    /// Builds a WAV file in memory: mono, 8 bits, 8000 samples a second, so 4000 data bytes last
    /// 0.5 seconds. The RIFF size of 4036 is the data plus the 36 header bytes that follow the size
    /// field.
    /// </summary>
    private static AudioClip Wave(string name)
    {
        const int rate = 8000, bytes = 4000;   // half a second
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + bytes); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate); w.Write((short)1); w.Write((short)8);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(bytes); w.Write(new byte[bytes]);
        return AudioClip.Decode(ms.ToArray(), ".wav", name)!;
    }

    /// <summary>
    /// Single throws on none or on two, so this also proves that the player holds one source for
    /// the id.
    /// </summary>
    private static AudioSource SourceOf(AudioPlayer player, int id) => player.Sources.Single(s => s.m_AudioId == id).m_AudioSource!;

    [Fact]
    public void Without_a_stored_switch_sound_is_on_and_the_switch_is_written()
    {
        var audio = StartAudio();
        Assert.True(audio.voiceActive);
        Assert.Equal(1, PlayerPrefs.GetInt(AudioManager.VoiceKey, -1));
        Assert.NotNull(_game.GetComponentInChildren<AudioListener>());
    }

    [Fact]
    public void The_switch_is_kept_across_runs()
    {
        StartAudio().SetVoiceActive(false);
        Assert.Equal(0, PlayerPrefs.GetInt(AudioManager.VoiceKey));
        var again = StartAudio();
        Assert.False(again.voiceActive);
        Assert.False(again.IsAudioTypeActive(Define_Audio.EAudioType.UI));
    }

    [Fact]
    public void With_sound_off_music_starts_muted_and_is_unmuted_without_restarting()
    {
        var audio = StartAudio();
        audio.SetVoiceActive(false);
        audio.PlayAudio(MusicA, Define_Audio.EAudioType.BGM);
        var music = SourceOf(audio.BGMPlayer, MusicA);
        Assert.True(music.IsPlaying && music.Mute && music.Loop);
        _host.StepSeconds(0.2f);
        float before = music.Time;
        audio.SetVoiceActive(true);
        Assert.False(music.Mute);
        // A time that fell back towards zero would show a restart, and a second path in the loader
        // would show a second load.
        Assert.True(music.Time >= before);
        Assert.Equal(new[] { "Audio/music/world" }, _loader.Paths);
    }

    [Fact]
    public void With_sound_off_a_click_makes_no_source_and_an_id_without_a_row_plays_nothing_silently()
    {
        var audio = StartAudio();
        audio.SetVoiceActive(false);
        audio.PlayAudio(Click, Define_Audio.EAudioType.UI);
        Assert.Empty(audio.AudioPlayer.Sources);

        // Sound is on again, so the silence below comes from the missing row, id 0 and the None
        // type, not from the switch.
        audio.SetVoiceActive(true);
        using var log = Log.Capture();
        audio.PlayAudio(NoRow, Define_Audio.EAudioType.UI);
        audio.PlayAudio(0, Define_Audio.EAudioType.UI);
        audio.PlayAudio(Click, Define_Audio.EAudioType.None);
        Assert.Empty(audio.AudioPlayer.Sources);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_click_asked_twice_uses_one_source_restarted_and_an_object_sound_is_left_to_finish()
    {
        var audio = StartAudio();
        audio.PlayAudio(Click, Define_Audio.EAudioType.UI);
        _host.StepSeconds(0.3f);
        audio.PlayAudio(Click, Define_Audio.EAudioType.UI);
        var click = Assert.Single(audio.AudioPlayer.Sources).m_AudioSource!;
        Assert.True(click.IsPlaying);
        // The clip stood at about 0.3 of its 0.5 seconds; a time under 0.1 shows that the second
        // request started it over.
        Assert.True(click.Time < 0.1f);

        audio.PlayAudio(MusicB, Define_Audio.EAudioType.Object);
        var obj = SourceOf(audio.AudioPlayer, MusicB);
        _host.StepSeconds(0.3f);
        float t = obj.Time;
        audio.PlayAudio(MusicB, Define_Audio.EAudioType.Object);
        Assert.True(obj.Time >= t);
        Assert.Single(audio.AudioPlayer.Sources, s => s.m_AudioId == MusicB);
    }

    [Fact]
    public void Music_a_then_b_then_a_restarts_a_and_stops_b()
    {
        var audio = StartAudio();
        audio.PlayAudio(MusicA, Define_Audio.EAudioType.BGM);
        _host.StepSeconds(0.2f);
        audio.PlayAudio(MusicB, Define_Audio.EAudioType.BGM);
        var a = SourceOf(audio.BGMPlayer, MusicA);
        var b = SourceOf(audio.BGMPlayer, MusicB);
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        _host.StepSeconds(0.2f);
        audio.PlayAudio(MusicA, Define_Audio.EAudioType.BGM);
        Assert.True(a.IsPlaying);
        Assert.True(a.Time < 0.05f);
        Assert.False(b.IsPlaying);
        // The stopped source is kept and used again, so three requests for two tracks leave two
        // sources.
        Assert.Equal(2, audio.BGMPlayer.Sources.Count);
        audio.StopAudio(MusicA);   // only UI and object sounds
        Assert.True(a.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_last_music_requested_plays_when_an_earlier_load_arrives_late(bool lateFirst)
    {
        var audio = StartAudio();
        _loader.Deferred = true;
        audio.PlayAudio(MusicA, Define_Audio.EAudioType.BGM);
        audio.PlayAudio(MusicB, Define_Audio.EAudioType.BGM);
        audio.PlayAudio(MusicA, Define_Audio.EAudioType.BGM);
        audio.PlayAudio(MusicB, Define_Audio.EAudioType.BGM);

        // The list is a copy, so an arrival that asks for another load cannot disturb the loop. B
        // was asked for last and must win in either order.
        var arrivals = lateFirst ? _loader.Pending.AsEnumerable().Reverse().ToList() : _loader.Pending.ToList();
        foreach (var arrive in arrivals) arrive();
        _host.Step();

        var playing = audio.BGMPlayer.Sources.Where(s => s.m_AudioSource!.IsPlaying).Select(s => s.m_AudioId).ToList();
        Assert.Equal(new[] { MusicB }, playing);
    }
}
