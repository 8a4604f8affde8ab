using Engine;
using Game.Tests.Framework;
using Xunit;

namespace Game.Tests.Soak;

/// <summary>
/// The whole game headless, launched into the world and left alone for most of a minute with the
/// online gift counting: nothing is written to the save meanwhile, and a stop then a restart shows
/// the gift's remaining time as it stood.
/// </summary>
[Collection("Global")]
public sealed class IdleWriteTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-idle-" + Guid.NewGuid().ToString("N"));

    public IdleWriteTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        PlayerPrefs.Close();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_minute_of_idle_world_writes_nothing_and_a_restart_shows_the_gift_as_it_stood()
    {
        double remaining;
        var clock = new GameClock();
        using (var game = Launch(clock, out var store))
        {
            game.Host.StepSeconds(2);
            var writes = store.Writes;
            // the first gift is due after a minute online: its moment is written, the seconds before are not
            game.Host.StepSeconds(55);
            Assert.Equal(0, store.Writes - writes);
            remaining = Remaining();
            Assert.True(remaining < Remaining(0), "the gift did not count");
            // a stop: no quit, no pause
            clock.Hold();
        }
        using (Launch(clock, out _))
            Assert.Equal(remaining, Remaining());
    }

    private static double Remaining(double? counted = null)
    {
        var gift = GameData.Data.OnlineAwardData.Instance;
        var row = GameTable.TableManager.GetOnlineAwardByID(gift.awardId)!;
        return row.OnlineTime - (counted ?? gift.currentOnlineTime);
    }

    private GameFixture Launch(GameClock clock, out CountingStore store)
    {
        var game = GameFixture.Create(true);
        GameTable.TableManager.InitTable();
        clock.Attach();
        store = new CountingStore(SqliteKeyValueStore.Open(Path.Combine(_dir, "prefs.db")));
        PlayerPrefs.Use(store);
        LoginForm? login = null;
        Assert.True(game.Host.StepUntil(() => (login = UIManager.Instance != null && UIManager.Instance.UICache.TryGetValue((int)UIDefine.LoginForm, out var f) && f.ActiveInHierarchy ? f.GetComponent<LoginForm>() : null) != null, 600), "the login form never showed");
        login!.OnClickLaunch();
        Assert.True(game.Host.StepUntil(() => GameManager.SceneModule.ActiveScene is SceneLogic_MainWorld { IsStarted: true }, 600), "the world never started");
        clock.Release();
        return game;
    }

    private sealed class CountingStore(IKeyValueStore inner) : IKeyValueStore
    {
        public int Writes;
        public string? GetString(string key) => inner.GetString(key);
        public int? GetInt(string key) => inner.GetInt(key);
        public bool HasKey(string key) => inner.HasKey(key);
        public void SetString(string key, string value) { Writes++; inner.SetString(key, value); }
        public void SetInt(string key, int value) { Writes++; inner.SetInt(key, value); }
        public void DeleteKey(string key) { Writes++; inner.DeleteKey(key); }
        public IStoreScope BeginScope() => inner.BeginScope();
        public string? WriteFailure => inner.WriteFailure;
        public bool RetryWrites() => inner.RetryWrites();
        public void Dispose() => inner.Dispose();
    }
}
