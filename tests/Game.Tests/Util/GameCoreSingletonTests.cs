/*
 * Checks the life cycle of the plain generic singleton: creation on first access, release,
 * disposal and concurrent access. Each scenario has its own nested type, since the instance is
 * kept per type and a disposed one stays unavailable.
 */
using GameCore;

namespace Game.Tests.Util;

public class GameCoreSingletonTests
{
    private sealed class Counted : GameCore.Singleton<Counted>
    {
        public int InitCalls;
        public int DisposeCalls;
        public override void Init() => InitCalls++;
        protected override void DoDispose() => DisposeCalls++;
    }

    private sealed class Ended : GameCore.Singleton<Ended>
    {
        public int DisposeCalls;
        protected override void DoDispose() => DisposeCalls++;
    }

    [Fact]
    public void ReleaseForgetsTheInstanceAndTheNextOneIsInitialised()
    {
        var first = Counted.Instance;
        Assert.NotNull(first);
        Assert.Same(first, Counted.Instance);
        Assert.Equal(1, first!.InitCalls);

        // Release only forgets the instance, so the next access builds and initialises a new one.
        Counted.Release();
        var second = Counted.Instance;

        Assert.NotSame(first, second);
        Assert.Equal(1, second!.InitCalls);
    }

    [Fact]
    public void AfterDisposeTheInstanceIsNoneWithAWarning()
    {
        var instance = Ended.Instance!;
        instance.Dispose();
        Assert.Equal(1, instance.DisposeCalls);

        using var log = Engine.Log.Capture();
        Assert.Null(Ended.Instance);
        Assert.True(log.Contains("[Singleton] Instance '" + typeof(Ended).FullName + "' already destroyed !"));

        // Release does not undo a disposal: Instance still gives null.
        Ended.Release();
        Assert.Null(Ended.Instance);
    }

    /// <summary>
    /// Eight threads ask for the first instance together, and all must receive the same object from
    /// a single construction.
    /// </summary>
    [Fact]
    public void ConcurrentFirstCallsMakeOneInstance()
    {
        var seen = new Racing?[8];
        // The threads are this test's run: its context exists before they start and flows into them.
        _ = GameContext.Current;
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() => seen[i] = Racing.Instance)).ToList();
        threads.ForEach(t => t.Start());
        // The time limit turns a deadlock into a failed assertion.
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(5))));

        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(1, Racing.Made);
    }

    private sealed class Racing : GameCore.Singleton<Racing>
    {
        public static int Made;
        /// <summary>
        /// The pause keeps construction open long enough for other threads to arrive meanwhile, and
        /// the interlocked count stays right even if constructors overlap.
        /// </summary>
        public Racing() { Interlocked.Increment(ref Made); Thread.Sleep(20); }
        protected override void DoDispose() { }
    }
}
