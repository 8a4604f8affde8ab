/*
 * Exercises Singleton and ReferenceObject through small private classes that count constructor or
 * CleanUp calls. Objects are taken with Get and given back with Release, and identity checks show
 * which one comes out next. The order of the lines matters: a Get written as an assertion's
 * argument also takes an object out of the pool, and the static counters keep their value until a
 * test sets them back.
 */
using Engine;

namespace Game.Tests.Framework;

public class PoolTests
{
    private sealed class Counted : Singleton<Counted>
    {
        public static int Made;
        public Counted() { Made++; }
    }

    [Fact]
    public void A_singleton_is_made_once()
    {
        var first = Counted.Instance;
        Assert.Same(first, Counted.Instance);
        Assert.Equal(1, Counted.Made);
    }

    private sealed class Failing : Singleton<Failing>
    {
        public static int Attempts;
        public Failing()
        {
            // The count goes up before the throw, so the failed attempt is included: attempt 1
            // throws, attempt 2 succeeds.
            if (++Attempts == 1) throw new InvalidOperationException("first");
        }
    }

    [Fact]
    public void A_failing_singleton_constructor_is_tried_again_at_the_next_read()
    {
        // Assert.Throws accepts exactly this type, so the constructor's exception has to arrive
        // unwrapped.
        Assert.Throws<InvalidOperationException>(() => Failing.Instance);
        Assert.NotNull(Failing.Instance);
        Assert.Equal(2, Failing.Attempts);
    }

    private sealed class Reused : ReferenceObject<Reused>
    {
        public int CleanUps;
        public override void CleanUp() => CleanUps++;
    }

    [Fact]
    public void Release_cleans_up_and_get_hands_the_same_object_back()
    {
        var a = Reused.Get();
        a.Release();

        Assert.Same(a, Reused.Get());
        Assert.Equal(1, a.CleanUps);
        // The Get above took a out again, so the pool is empty and a new object has to be made.
        Assert.NotSame(a, Reused.Get());
    }

    private sealed class Queued : ReferenceObject<Queued>
    {
        public override void CleanUp() { }
    }

    [Fact]
    public void A_record_released_in_one_run_is_not_handed_out_in_the_next()
    {
        var released = Queued.Get();
        released.Release();
        // The released object is still waiting when the context is renewed; if the pool carried
        // over, the next Get would return it.
        GameContext.Renew();

        var first = Queued.Get();
        Assert.NotSame(released, first);
        first.Release();
        Assert.Same(first, Queued.Get());
    }

    private sealed class Reserved : ReferenceObject<Reserved>
    {
        public static int Made;
        public Reserved() { Made++; }
        public override void CleanUp() { }
    }

    // A reserve counts what already waits, and what it made is handed out, taken back and handed out
    // again as a released one is, before anything new is made.
    [Fact]
    public void A_reserve_fills_the_pool_up_to_its_count_and_get_takes_from_it_first()
    {
        GameContext.Renew();
        var released = Reserved.Get();
        released.Release();
        // Zeroed after the first object exists, so Made counts only what is made from here on.
        Reserved.Made = 0;

        // One object already waits, so a reserve of 3 makes 2; with 3 waiting, the reserve of 2
        // makes none.
        Reserved.Reserve(3);
        Assert.Equal(2, Reserved.Made);
        Reserved.Reserve(2);
        Assert.Equal(2, Reserved.Made);

        var taken = new[] { Reserved.Get(), Reserved.Get(), Reserved.Get() };
        Assert.Equal(2, Reserved.Made);
        Assert.Same(released, taken[0]);
        Assert.Equal(3, taken.Distinct().Count());
        foreach (var element in taken) element.Release();
        Assert.Same(released, Reserved.Get());
        Assert.Same(taken[1], Reserved.Get());
        Assert.Equal(2, Reserved.Made);
        // The first call returns taken[2], the last one waiting; the second finds the pool empty
        // and brings Made from 2 to 3.
        Reserved.Get();
        Reserved.Get();
        Assert.Equal(3, Reserved.Made);
    }

    private sealed class Spared : ReferenceObject<Spared>
    {
        public static int Made;
        public Spared() { Made++; }
        public override void CleanUp() { }
    }

    // Spares change nothing of the order: what was given back is handed out first, in its order, and a
    // spare comes only where a new one would be made, each once; with the spares gone, new ones are made.
    [Fact]
    public void Spares_are_handed_out_only_where_a_new_one_would_be_made()
    {
        GameContext.Renew();
        var given = Spared.Get();
        given.Release();
        Spared.Made = 0;

        // Unlike Reserve, this does not count the waiting object: 2 are made and Waiting stays 1.
        // Asking for 2 again finds both spares unused and makes none.
        Spared.ReserveSpares(2);
        Assert.Equal(2, Spared.Made);
        Assert.Equal(1, Spared.Waiting);
        Spared.ReserveSpares(2);
        Assert.Equal(2, Spared.Made);

        Assert.Same(given, Spared.Get());
        var spares = new[] { Spared.Get(), Spared.Get() };
        Assert.Equal(2, Spared.Made);
        Assert.Equal(3, spares.Append(given).Distinct().Count());
        // A spare that was handed out and released queues like any other object, here ahead of
        // given because it was released first.
        spares[1].Release();
        given.Release();
        Assert.Same(spares[1], Spared.Get());
        Assert.Same(given, Spared.Get());
        var fresh = Spared.Get();
        Assert.Equal(3, Spared.Made);
        Assert.DoesNotContain(fresh, spares.Append(given));
    }

    [Fact]
    public void The_pool_is_first_in_first_out()
    {
        var a = Queued.Get();
        var b = Queued.Get();
        a.Release();
        b.Release();

        Assert.Same(a, Queued.Get());
        Assert.Same(b, Queued.Get());
    }

    private sealed class Twice : ReferenceObject<Twice>
    {
        public override void CleanUp() { }
    }

    [Fact]
    public void An_object_already_waiting_is_refused_with_an_error_and_queued_once()
    {
        var a = Twice.Get();
        var b = Twice.Get();
        using var log = Log.Capture();

        a.Release();
        b.Release();
        a.Release();

        Assert.Single(log.Errors, "Internal error. element is already released");
        Assert.Same(a, Twice.Get());
        Assert.Same(b, Twice.Get());
        // Had the second release queued a again, this Get would return it instead of a new object.
        var fresh = Twice.Get();
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
    }
}
