namespace Engine.Tests.Core;

/// <summary>Which engine context a piece of work sees: its flow's, wherever and whenever it runs.</summary>
public sealed class EngineContextTests
{
    // Each flow starts empty on a thread of its own, as a run of its own does, and makes its context at its first look.
    private static (EngineContext Context, ExecutionContext Flow) NewFlow()
    {
        (EngineContext, ExecutionContext) made = default;
        var thread = new Thread(() => made = (EngineContext.Current, ExecutionContext.Capture()!));
        // The flow is taken at the start.
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();
        return made;
    }

    [Fact]
    public void A_thread_that_moves_between_flows_sees_each_flow_s_own_context_every_time()
    {
        var mine = EngineContext.Current;
        var (a, flowA) = NewFlow();
        var (b, flowB) = NewFlow();
        Assert.NotSame(a, b);
        Assert.NotSame(mine, a);

        // Back and forth on this one thread: a look kept from the last flow must not answer for the next.
        foreach (var (flow, expected) in new[] { (flowA, a), (flowB, b), (flowA, a), (flowA, a), (flowB, b) })
        {
            EngineContext? seen = null;
            ExecutionContext.Run(flow, _ => seen = EngineContext.Current, null);
            Assert.Same(expected, seen);
            Assert.Same(mine, EngineContext.Current);
        }
    }

    [Fact]
    public void Work_of_a_flow_without_a_context_run_on_a_thread_that_has_one_gets_its_own()
    {
        var mine = EngineContext.Current;
        ExecutionContext? empty = null;
        var thread = new Thread(() => empty = ExecutionContext.Capture());
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();

        EngineContext? seen = null, again = null;
        ExecutionContext.Run(empty!, _ => { seen = EngineContext.Current; again = EngineContext.Current; }, null);
        Assert.NotSame(mine, seen);
        Assert.Same(seen, again);
        Assert.Same(mine, EngineContext.Current);
        // What the work made stayed with it: the flow it ran in is as empty as before.
        ExecutionContext.Run(empty!, _ => again = EngineContext.Current, null);
        Assert.NotSame(seen, again);
        Assert.NotSame(mine, again);
    }

    [Fact]
    public async Task An_awaiting_flow_sees_its_context_again_wherever_it_resumes()
    {
        var mine = EngineContext.Current;
        for (int i = 0; i < 20; i++)
        {
            await Task.Yield();
            Assert.Same(mine, EngineContext.Current);
            // Other flows' work on the same pool threads in between.
            await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
            {
                using (ExecutionContext.SuppressFlow()) return Task.Run(() => EngineContext.Current);
            })));
            Assert.Same(mine, EngineContext.Current);
        }
    }

    [Fact]
    public async Task A_reset_gives_the_flow_a_new_context_at_once_and_work_it_starts_sees_that_one()
    {
        var before = EngineContext.Current;
        Runtime.ResetState();
        var after = EngineContext.Current;
        Assert.NotSame(before, after);
        Assert.Same(after, EngineContext.Current);
        Assert.Same(after, await Task.Run(() => EngineContext.Current));
    }

    [Fact]
    public void A_thread_whose_flow_is_suppressed_still_gets_a_context_and_keeps_it()
    {
        EngineContext? first = null, second = null;
        var thread = new Thread(() =>
        {
            using (ExecutionContext.SuppressFlow())
            {
                first = EngineContext.Current;
                second = EngineContext.Current;
            }
        });
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();
        Assert.NotNull(first);
        Assert.Same(first, second);
    }
}
