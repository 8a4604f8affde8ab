/*
 * Checks that GameContext.Renew replaces the state object of each listed layer while the loaded
 * tables are carried over, and that threads racing for a layer's first use get one object.
 */
namespace Game.Tests.Framework;

public sealed class GameContextTests
{
    // Each layer's state as the code reaches it.
    public static TheoryData<string, Func<object>> Layers => new()
    {
        { "world", () => WorldState.Current },
        { "ui", () => UiState.Current },
        { "stage", () => StageState.Current },
        { "meta", () => MetaState.Current },
        { "server", () => ServerState.Current },
        { "tables", () => TableState.Current },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_relaunch_starts_every_layer_afresh(string layer, Func<object> state)
    {
        var before = state();
        // Two reads must agree first; otherwise a state made anew on each read would also pass the
        // check after Renew.
        Assert.Same(before, state());

        GameContext.Renew();

        Assert.True(!ReferenceEquals(before, state()), layer + " kept its state over a relaunch");
    }

    [Fact]
    public void A_relaunch_keeps_the_tables_it_read_and_nothing_of_the_other_layers()
    {
        var tables = TableState.Current.Tables;
        ServerState.Current.OrderRefreshCount = 3;

        GameContext.Renew();

        // The TableState object is replaced, yet the new one hands out the same Tables.
        Assert.Same(tables, TableState.Current.Tables);
        Assert.Equal(0, ServerState.Current.OrderRefreshCount);
    }

    [Fact]
    public void Threads_of_one_run_that_first_reach_a_layer_together_share_one_state_object()
    {
        // The threads are this test's run: its context exists before they start and flows into them.
        var context = GameContext.Current;
        // One slot per thread, so the writes need no lock.
        var seen = new Slow?[8];
        // Holds the threads back until all are started, so they ask for the layer at nearly the
        // same time.
        using var go = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() => { go.Wait(); seen[i] = context.Layer<Slow>(); })).ToList();
        threads.ForEach(t => t.Start());
        go.Set();
        // Joining makes the slots ready to read, and the time limit turns a deadlock into a failed
        // test.
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(5))));

        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(1, Slow.Made);
    }

    private sealed class Slow
    {
        public static int Made;
        /// <summary>
        /// The pause keeps construction open long enough for other threads to arrive; without it a
        /// race could go unnoticed.
        /// </summary>
        public Slow() { Interlocked.Increment(ref Made); Thread.Sleep(20); }
    }
}
