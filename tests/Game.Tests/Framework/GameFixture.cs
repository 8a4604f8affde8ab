using Engine;
using Engine.Hosting;

namespace Game.Tests.Framework;

/// <summary>
/// A headless engine with the game's entry object, in development mode (no bundles) unless
/// asked otherwise. Disposing it resets the engine and the preferences it set.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameManager Game;

    private GameFixture(bool developMode, Action<GameManager>? beforeStartUp, int? seed = null)
    {
        Host = HeadlessHost.Start(game: GameIdentity.HostOptions);
        // Everything the game draws at random comes from the context's one source: seeded, a run replays.
        if (seed is { } s) RandomSource.Use(new SeededRandom(s));
        PlayerPrefs.UseInMemory();
        PlayerPrefs.SetInt("isPrefab", developMode ? 1 : 0);
        if (beforeStartUp == null)
        {
            new GameObject("GameStart").AddComponent<GameStart>();
        }
        else
        {
            var root = new GameObject("GameManager");
            root.AddComponent<GameManager>();
            EngineObject.DontDestroyOnLoad(root);
            beforeStartUp(GameManager.mInstance!);
        }
        Game = GameManager.mInstance!;
    }

    /// <summary>Creates the entry object; start-up begins with the first frame.</summary>
    public static GameFixture Create(bool developMode = true, int? seed = null) => new(developMode, null, seed);

    /// <summary>Creates the root directly so that managers can be registered ahead of start-up.</summary>
    public static GameFixture CreateWith(Action<GameManager> beforeStartUp) => new(true, beforeStartUp);

    public void Dispose()
    {
        Host.Dispose();
        PlayerPrefs.Close();
    }

    /// <summary>
    /// Drops the running game as a stopped process is dropped: the store is let go first, so that
    /// nothing the teardown writes reaches it, and no quit hook runs. The fixture is not disposed after this.
    /// </summary>
    public void Abandon()
    {
        PlayerPrefs.UseInMemory();
        Runtime.ResetState();
        PlayerPrefs.Close();
    }
}

/// <summary>A manager that records what the game manager asks of it.</summary>
public abstract class ProbeManagerBase : BaseManager
{
    // One list per test: the test classes run side by side.
    private static readonly AsyncLocal<List<string>?> s_Journal = new();
    public static List<string> Journal => s_Journal.Value ??= new();

    public readonly List<TimeInfo> Ticks = new();
    public readonly List<TimeInfo> LogicTicks = new();
    public Exception? FailTick;
    public Exception? FailStartLogic;

    protected override void Tick(TimeInfo info)
    {
        Journal.Add(GetType().Name + ".Tick");
        Ticks.Add(info);
        if (FailTick != null) throw FailTick;
    }

    protected override void TickLogic(TimeInfo info) => LogicTicks.Add(info);

    public override void StartLogic()
    {
        Journal.Add(GetType().Name + ".StartLogic");
        if (FailStartLogic != null) throw FailStartLogic;
    }

    public override void CleanUpOnSceneChange() => Journal.Add(GetType().Name + ".CleanUpOnSceneChange");
}

public sealed class FirstProbe : ProbeManagerBase { }
public sealed class LastProbe : ProbeManagerBase { }
