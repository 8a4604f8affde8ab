using System.Text;
using Engine;
using Engine.Hosting;
using GameTools;

namespace Game.Tests.VersionGate;

[Collection("Global")]
public sealed class VersionGateTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    private readonly string _oldPersistent = AppPaths.PersistentDataPath;
    private readonly TimeSpan _oldTimeout = GameManager.VersionRequestTimeout;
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
        GameManager.mInstance = null;
        GameManager.VersionRequestTimeout = _oldTimeout;
        ServiceSettings.Current = new ServiceSettings();
        _host.Dispose();
        AppPaths.PersistentDataPath = _oldPersistent;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void SetServer(string? url)
    {
        if (url != null) File.WriteAllText(Path.Combine(_dir, AppConst.SettingsFileName), $$"""{"{{AppConst.VersionServerKey}}": "{{url}}"}""");
        ServiceSettings.Current = ServiceSettings.Load(Path.Combine(_dir, AppConst.SettingsFileName));
    }

    private void SetCache(string? content)
    {
        if (content != null) File.WriteAllText(TxtWriteTool.CachePath, content, new UTF8Encoding(true));
    }

    /// <summary>Runs the gate until it decides (bounded in real time); "login" or "tips".</summary>
    private string RunGate()
    {
        string? decided = null;
        _game.StartRoutine(_game.GetTXT(() => decided = "login", () => decided = "tips"));
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (decided == null && DateTime.UtcNow < deadline)
        {
            _host.Step();
            Thread.Sleep(5);
        }
        return decided ?? "undecided";
    }

    [Theory]
    [InlineData("1", null, "login", "1")]
    [InlineData("0", null, "tips", "0")]
    [InlineData("0", "1", "tips", "0")]
    [InlineData("1\r\n", "0", "login", "1\r\n")]
    [InlineData("", null, "tips", "")]
    public void A_reply_decides_and_is_cached(string reply, string? cache, string decision, string cached)
    {
        using var server = new StubVersionServer(reply);
        SetServer(server.Url);
        SetCache(cache);
        Assert.Equal(decision, RunGate());
        Assert.Equal(reply, _game.number);
        Assert.Contains("version=1.0.4", server.LastRequest);
        Assert.StartsWith("POST /code ", server.LastRequest);
        var bytes = File.ReadAllBytes(TxtWriteTool.CachePath);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal(cached + Environment.NewLine, Encoding.UTF8.GetString(bytes[3..]));
        Assert.False(File.Exists(TxtWriteTool.CachePath + ".tmp"));
    }

    public enum Failure { Refused, Timeout, HttpError, NoServer }

    [Theory]
    [InlineData(Failure.Refused, null, "login")]
    [InlineData(Failure.Refused, "0\r\n", "tips")]
    [InlineData(Failure.Refused, "1\r\n", "login")]
    [InlineData(Failure.Timeout, null, "login")]
    [InlineData(Failure.Timeout, "0\r\n", "tips")]
    [InlineData(Failure.HttpError, "0\r\n", "tips")]
    [InlineData(Failure.NoServer, null, "login")]
    [InlineData(Failure.NoServer, "", "tips")]
    public void Without_an_answer_the_cache_decides_and_no_cache_lets_play_start(Failure failure, string? cache, string decision)
    {
        GameManager.VersionRequestTimeout = TimeSpan.FromSeconds(1);
        using var server = new StubVersionServer(failure == Failure.Timeout ? null : "1", failure == Failure.HttpError ? 500 : 200);
        SetServer(failure switch
        {
            Failure.Refused => $"http://127.0.0.1:{StubVersionServer.ClosedPort()}",
            Failure.NoServer => null,
            _ => server.Url,
        });
        SetCache(cache);
        using var log = Log.Capture();
        Assert.Equal(decision, RunGate());
        Assert.Contains(log.Errors, e => e.StartsWith("-----------> 请求版本失败 : "));
        Assert.Equal(cache == null ? null : cache, cache == null ? null : File.ReadAllText(TxtWriteTool.CachePath, Encoding.UTF8));
    }

    [Fact]
    public void An_answer_that_is_neither_one_nor_zero_is_logged()
    {
        using var server = new StubVersionServer("maintenance");
        SetServer(server.Url + "/");
        using var log = Log.Capture();
        Assert.Equal("tips", RunGate());
        Assert.Contains(log.Warnings, w => w.Contains("maintenance"));
    }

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
