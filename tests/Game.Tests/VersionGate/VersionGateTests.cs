/*
 * Runs GameManager.GetTXT, the start-up gate that lets the player in ("login") or holds them back
 * ("tips"), against a stub server, a dead port, an FTP address or no server at all. The
 * constructor points the persistent path at a fresh directory and creates a disabled GameManager.
 * Each case then sets the time-out, writes the settings and possibly a cache file, and RunGate
 * steps the host until one callback fires. The gate works through static state, so Dispose has to
 * put back every value that was changed.
 */
using System.Text;
using Engine;
using Engine.Hosting;
using GameTools;

namespace Game.Tests.VersionGate;

// Real sockets with time-outs of a second or so: run alone, not beside a busy machine.
[Collection("Global")]
public sealed class VersionGateTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    /// <summary>
    /// Field initialisers run in order, so this path is read once the host is up; Dispose puts it
    /// back after the host is gone.
    /// </summary>
    private readonly string _oldPersistent = AppPaths.PersistentDataPath;
    private readonly TimeSpan _oldTimeout = GameManager.VersionRequestTimeout;
    /// <summary>
    /// The Guid gives each test case its own directory, so no cache or settings file carries over
    /// from one case to the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-gate-" + Guid.NewGuid().ToString("N"));
    private readonly GameManager _game;

    public VersionGateTests()
    {
        Directory.CreateDirectory(_dir);
        AppPaths.PersistentDataPath = _dir;
        var go = new GameObject("GameManager");
        _game = go.AddComponent<GameManager>();
        _game.Enabled = false;   // only the gate runs, not the whole start-up
    }

    public void Dispose()
    {
        // The instance is static and would otherwise still point at this test's component in the
        // next test.
        GameManager.mInstance = null;
        GameManager.VersionRequestTimeout = _oldTimeout;
        ServiceSettings.Current = new ServiceSettings();
        _host.Dispose();
        AppPaths.PersistentDataPath = _oldPersistent;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void SetServer(string? url)
    {
        // A null url writes no file, so the load below meets a missing settings file; this is the
        // "no server" case.
        if (url != null) File.WriteAllText(Path.Combine(_dir, AppConst.SettingsFileName), $$"""{"{{AppConst.VersionServerKey}}": "{{url}}"}""");
        ServiceSettings.Current = ServiceSettings.Load(Path.Combine(_dir, AppConst.SettingsFileName));
    }

    /// <summary>Runs the gate until it decides (bounded in real time); "login" or "tips".</summary>
    private string RunGate()
    {
        string? decided = null;
        // The routine only advances while the host steps, and it reports through exactly these two
        // callbacks.
        _game.StartRoutine(_game.GetTXT(() => decided = "login", () => decided = "tips"));
        // Far longer than the one-second request time-out used by the cases, so the deadline is
        // reached only when the gate hangs.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (decided == null && DateTime.UtcNow < deadline)
        {
            _host.Step();
            // The reply arrives over a real socket, so real time has to pass between steps.
            Thread.Sleep(5);
        }
        // A gate that never decides gives a value that matches no expected decision, so the test
        // fails instead of hanging.
        return decided ?? "undecided";
    }

    /// <summary>
    /// The ways a request can go. Only Answers uses the reply column; HttpError sends a valid "1"
    /// with status 500, so the status alone must disqualify it.
    /// </summary>
    public enum Server { Answers, Refused, Timeout, HttpError, None, Ftp }

    // reply (for a server that answers), cache before, the decision, the cache after (null: no file).
    public static TheoryData<Server, string?, string?, string, string?> Answers() => new()
    {
        { Server.Answers, "1", null, "login", "1" },
        { Server.Answers, "0", null, "tips", "0" },
        { Server.Answers, "0", "1", "tips", "0" },
        { Server.Answers, "1\r\n", "0", "login", "1" },
        { Server.Answers, " 0 \n", "1", "tips", "0" },
        // Anything but "0" or "1" is no answer: the cache decides and keeps what it held.
        { Server.Answers, "", null, "login", null },
        { Server.Answers, "<html><body>It works!</body></html>", "1", "login", "1" },
        { Server.Answers, "maintenance", "0", "tips", "0" },
        { Server.Answers, new string('1', 10_000_000), null, "login", null },
        { Server.Refused, null, null, "login", null },
        { Server.Refused, null, "0", "tips", "0" },
        { Server.Refused, null, "1", "login", "1" },
        // A cache that no answer wrote (an old page, a byte-order mark) does not lock the player out.
        { Server.Refused, null, "<html>", "login", "<html>" },
        { Server.Refused, null, "\uFEFF0", "tips", "\uFEFF0" },
        { Server.Timeout, null, null, "login", null },
        { Server.Timeout, null, "0", "tips", "0" },
        { Server.HttpError, null, "0", "tips", "0" },
        { Server.Ftp, null, "0", "tips", "0" },
        { Server.Ftp, null, null, "login", null },
        // Without a server the game plays offline, whatever the cache says.
        { Server.None, null, "0", "login", "0" },
        { Server.None, null, null, "login", null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Only_the_answers_0_and_1_decide_and_are_cached(Server kind, string? reply, string? cache, string decision, string? cachedAfter)
    {
        // Shortened so that the silent server costs one second; Dispose restores the old value.
        GameManager.VersionRequestTimeout = TimeSpan.FromSeconds(1);
        // The stub is created for every kind, but Refused, Ftp and None never get its address. A
        // null body makes it keep silent.
        using var server = new StubVersionServer(kind == Server.Timeout ? null : reply ?? "1", kind == Server.HttpError ? 500 : 200);
        SetServer(kind switch
        {
            Server.Refused => $"http://127.0.0.1:{StubVersionServer.ClosedPort()}",
            Server.Ftp => "ftp://127.0.0.1:21",
            Server.None => null,
            _ => server.Url,
        });
        // The cache gets a bare line feed and no byte-order mark from the encoder, so a mark in
        // the file can only come from the case's own text. The line feed later tells an untouched
        // file from one the gate has written.
        if (cache != null) File.WriteAllText(TxtWriteTool.CachePath, cache + "\n", new UTF8Encoding(false));
        using var log = Log.Capture();
        Assert.Equal(decision, RunGate());
        if (kind == Server.Answers) Assert.StartsWith("POST /code ", server.LastRequest);
        if (kind == Server.None) Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("No version server set"));
        if (kind == Server.None) Assert.Empty(log.Errors);
        // The pattern covers both strings, so this reads: the server answered, and the trimmed
        // reply is "0" or "1". For example "1\r\n" counts and "maintenance" does not.
        var answered = kind == Server.Answers && reply!.Trim() is "0" or "1";
        // Every failed or unusable request leaves an error with this prefix; having no server
        // configured is not an error.
        if (kind != Server.None && !answered) Assert.Contains(log.Errors, e => e.StartsWith("-----------> 请求版本失败 : "));
        // An unusable reply is logged cut short, never whole.
        Assert.All(log.Entries, e => Assert.True(e.Message.Length < 1000, "a log line of " + e.Message.Length + " characters"));
        if (cachedAfter == null) Assert.False(File.Exists(TxtWriteTool.CachePath));
        else
        {
            var bytes = File.ReadAllBytes(TxtWriteTool.CachePath);
            // Reply " 0 \n" over cache "1" must give "0" plus the platform's line end, while a
            // refused request over "1" must leave "1\n" byte for byte. Decoding raw bytes keeps a
            // leading mark visible in the comparison.
            Assert.Equal(cachedAfter + (answered ? Environment.NewLine : "\n"), Encoding.UTF8.GetString(bytes));
            // 0xEF is the first byte of a UTF-8 byte-order mark, which the gate must not write.
            if (answered) Assert.NotEqual(0xEF, bytes[0]);
        }
        // No temporary file may remain next to the cache, whichever way the gate decided.
        Assert.False(File.Exists(TxtWriteTool.CachePath + ".tmp"));
    }

    /// <summary>
    /// A missing file and one that cannot be parsed both end in false, so override files need an
    /// explicit true.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("""{"useOverrideFiles": true}""", true)]
    [InlineData("""{"useOverrideFiles": false}""", false)]
    [InlineData("""not json""", false)]
    public void Override_files_are_used_only_when_the_settings_file_says_so(string? settings, bool expected)
    {
        if (settings != null) File.WriteAllText(Path.Combine(_dir, AppConst.SettingsFileName), settings);
        using var log = Log.Capture();
        ServiceSettings.Current = ServiceSettings.Load(Path.Combine(_dir, AppConst.SettingsFileName));
        Assert.Equal(expected, AppConst.useOverrideFiles);
    }
}
