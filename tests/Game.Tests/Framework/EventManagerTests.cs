/*
 * Tests the event bus, which maps enum values to ordered lists of listeners and calls them at once
 * when a key is dispatched. Each test subscribes handlers that write to a shared log, dispatches,
 * and compares the whole log, so a missing, extra or misplaced call fails it. The tests cover how
 * keys are told apart, how argument types must match, what happens when handlers change the bus or
 * throw, and how EventListenerSet adds and removes a group of listeners. A new host, bus and log
 * are made for each test.
 */
using Engine;
using Engine.Hosting;

namespace Game.Tests.Framework;

public sealed class EventManagerTests : IDisposable
{
    private enum FirstEventEnum { Zero = 0, One = 1 }
    private enum SecondEventEnum { Zero = 0 }

    /// <summary>
    /// High is 2^32 + 1, so its low 32 bits equal those of Low, and the low 32 bits of Top are all
    /// ones, as in Negative. A key cut down to 32 bits would mix up both pairs.
    /// </summary>
    private enum WideEventEnum : long { Low = 1, High = (1L << 32) | 1, Negative = -1, Top = long.MaxValue }
    /// <summary>
    /// 255 has the same eight bits as a signed -1, so it would meet the Negative values of the
    /// other enums if the enum's type were not part of the key.
    /// </summary>
    private enum NarrowEventEnum : byte { Low = 1, High = 255 }
    private enum SignedEventEnum : short { Low = 1, Negative = -1, Least = short.MinValue }

    private class Payload { }
    private sealed class DerivedPayload : Payload { }

    /// <summary>
    /// Writes its name, and any argument, to the log it was given. Each mention of a method such as
    /// a.Handle makes a new delegate, but delegates with the same target and method are equal,
    /// which is what lets a listener be removed without keeping the first delegate.
    /// </summary>
    private sealed class Subscriber
    {
        private readonly List<string> _log;
        private readonly string _name;
        public Subscriber(List<string> log, string name) { _log = log; _name = name; }
        public void Handle() => _log.Add(_name);
        public void HandleInt(int value) => _log.Add($"{_name} {value}");
        public void HandlePayload(Payload p) => _log.Add($"{_name} {p.GetType().Name}");
    }

    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    /// <summary>
    /// Must stay below the host: field initialisers run in the order written, and the bus is a
    /// component on a game object that needs the running host.
    /// </summary>
    private readonly EventManager _bus = new GameObject("EventManager").AddComponent<EventManager>();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Handlers_run_in_subscription_order_and_a_double_subscription_runs_twice()
    {
        var a = new Subscriber(_log, "A");
        var b = new Subscriber(_log, "B");
        _bus.AddListener(FirstEventEnum.One, a.Handle);
        _bus.AddListener(FirstEventEnum.One, b.Handle);
        _bus.AddListener(FirstEventEnum.One, a.Handle);

        _bus.Dispatch(FirstEventEnum.One);

        Assert.Equal(new[] { "A", "B", "A" }, _log);
    }

    // A key known only as an enum and one known by its type find the same listeners, again and again,
    // and the value 0 of another enum still finds none of them.
    [Fact]
    public void A_key_passed_as_an_enum_or_as_its_own_type_reaches_the_same_listeners()
    {
        var a = new Subscriber(_log, "A");
        Enum boxed = FirstEventEnum.Zero;
        _bus.AddListener<int>(boxed, a.HandleInt);
        // The second round repeats the dispatches once the bus has met each form of the key, so a
        // lookup that works only the first time would show.
        for (var i = 0; i < 2; i++)
        {
            _bus.Dispatch(FirstEventEnum.Zero, 1);
            _bus.Dispatch(boxed, 2);
            _bus.Dispatch(SecondEventEnum.Zero, 3);
        }
        // Removes through the typed key what was added through the boxed one, so the dispatch of 4
        // must reach nobody.
        _bus.RemoveListener<int>(FirstEventEnum.Zero, a.HandleInt);
        _bus.Dispatch(FirstEventEnum.Zero, 4);

        Assert.Equal(new[] { "A 1", "A 2", "A 1", "A 2" }, _log);
    }

    // Warmed keys are the same keys: a warmed value reaches its listeners, and the first dispatch of
    // any value of the enum, heard or not, boxes nothing.
    [Fact]
    public void After_its_keys_are_warmed_the_first_dispatch_of_an_enum_value_makes_nothing_and_reaches_the_same_listeners()
    {
        // The list has room for four values and Add takes an int directly, so the handler
        // allocates nothing during the measurement. A Subscriber would build strings and spoil the
        // count.
        var heard = new List<int>(4);
        _bus.AddListener<int>(FirstEventEnum.One, heard.Add);
        _bus.WarmKeys<FirstEventEnum>();
        // Warming a second time must do no harm.
        _bus.WarmKeys<FirstEventEnum>();

        long before = GC.GetAllocatedBytesForCurrentThread();
        _bus.Dispatch(FirstEventEnum.Zero, 1);
        _bus.Dispatch(FirstEventEnum.One, 2);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        // The cast to Enum boxes the value, so this dispatch is kept outside the measured span.
        // The 1 is missing from the result because nobody listens to Zero.
        _bus.Dispatch((Enum)FirstEventEnum.One, 3);
        Assert.Equal([2, 3], heard);
    }

    [Fact]
    public void Unsubscribing_the_last_handler_frees_the_key_for_another_argument_list()
    {
        var a = new Subscriber(_log, "A");
        _bus.AddListener(FirstEventEnum.One, a.Handle);

        // A different delegate object from the one added, but equal to it, so it must remove the
        // listener. The next dispatch then logs nothing, and the key accepts a handler that takes
        // an int.
        _bus.RemoveListener(FirstEventEnum.One, new EventAction(a.Handle));
        _bus.Dispatch(FirstEventEnum.One);
        _bus.AddListener<int>(FirstEventEnum.One, a.HandleInt);
        _bus.Dispatch(FirstEventEnum.One, 4);

        Assert.Equal(new[] { "A 4" }, _log);
    }

    [Fact]
    public void A_handler_with_another_argument_list_is_refused_and_the_first_stays()
    {
        var a = new Subscriber(_log, "A");
        _bus.AddListener(FirstEventEnum.One, a.Handle);

        // The first listener fixes the argument list of a key for as long as it is subscribed.
        // Adding or removing with another list throws, and the existing listener is left in place.
        Assert.Throws<InvalidCastException>(() => _bus.AddListener<int>(FirstEventEnum.One, a.HandleInt));
        Assert.Throws<InvalidCastException>(() => _bus.RemoveListener<int>(FirstEventEnum.One, a.HandleInt));
        _bus.Dispatch(FirstEventEnum.One);

        Assert.Equal(new[] { "A" }, _log);
    }

    [Fact]
    public void A_dispatch_with_mismatched_argument_types_reaches_nobody()
    {
        var a = new Subscriber(_log, "A");
        _bus.AddListener(FirstEventEnum.One, a.Handle);
        _bus.AddListener<int>(FirstEventEnum.Zero, a.HandleInt);

        // Four mismatches: an argument too many for a handler with none, a missing argument, a
        // long where an int is expected, and two ints for one. The long is not converted, and
        // unlike a wrong AddListener none of these throws.
        _bus.Dispatch(FirstEventEnum.One, 5);
        _bus.Dispatch(FirstEventEnum.Zero);
        _bus.Dispatch(FirstEventEnum.Zero, 5L);
        _bus.Dispatch(FirstEventEnum.Zero, 5, 6);

        Assert.Empty(_log);
    }

    [Fact]
    public void A_handler_for_a_base_class_receives_a_derived_argument()
    {
        var a = new Subscriber(_log, "A");
        _bus.AddListener<Payload>(FirstEventEnum.One, a.HandlePayload);

        // The argument is passed as a DerivedPayload while the key holds a handler for Payload, so
        // arguments match by assignability and not by identical type. The log shows the runtime
        // type, which proves that the same object arrived.
        _bus.Dispatch(FirstEventEnum.One, new DerivedPayload());

        Assert.Equal(new[] { "A DerivedPayload" }, _log);
    }

    // Every value of an enum of any width is a key of its own by its own type, listened to or warmed
    // first, among values that share their low bits or their sign.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Values_of_enums_of_every_width_reach_only_their_own_listeners(bool warmed)
    {
        // The keys are boxed here for subscribing, while the dispatches below use the enum's own
        // type, so both forms must agree for each value.
        Enum[] keys = [.. Enum.GetValues<WideEventEnum>().Cast<Enum>(), .. Enum.GetValues<NarrowEventEnum>().Cast<Enum>(), .. Enum.GetValues<SignedEventEnum>().Cast<Enum>()];
        foreach (var key in keys) _bus.AddListener<int>(key, new Subscriber(_log, $"{key.GetType().Name}.{key}").HandleInt);
        if (warmed)
        {
            _bus.WarmKeys<WideEventEnum>();
            _bus.WarmKeys<NarrowEventEnum>();
            _bus.WarmKeys<SignedEventEnum>();
        }
        for (var round = 0; round < 2; round++)
        {
            foreach (var value in Enum.GetValues<WideEventEnum>()) _bus.Dispatch(value, round);
            foreach (var value in Enum.GetValues<NarrowEventEnum>()) _bus.Dispatch(value, round);
            foreach (var value in Enum.GetValues<SignedEventEnum>()) _bus.Dispatch(value, round);
        }
        // Each of the 9 keys has one listener, so two rounds give 18 entries. The order holds
        // because keys was built from the same GetValues calls, in the same sequence, as the
        // dispatches.
        var expected = from round in new[] { 0, 1 } from key in keys select $"{key.GetType().Name}.{key} {round}";
        Assert.Equal(expected, _log);
    }

    [Fact]
    public void Equal_values_of_two_enums_are_separate_keys()
    {
        _bus.AddListener(FirstEventEnum.Zero, new Subscriber(_log, "first").Handle);
        _bus.AddListener(SecondEventEnum.Zero, new Subscriber(_log, "second").Handle);

        _bus.Dispatch(SecondEventEnum.Zero);

        Assert.Equal(new[] { "second" }, _log);
    }

    [Fact]
    public void Changes_made_by_handlers_during_a_dispatch_apply_from_the_next_dispatch()
    {
        var late = new Subscriber(_log, "late");
        // Declared as null first because the lambda has to refer to itself in order to
        // unsubscribe.
        EventAction? self = null;
        self = () =>
        {
            _log.Add("self");
            _bus.RemoveListener(FirstEventEnum.One, self);
            _bus.AddListener(FirstEventEnum.One, late.Handle);
        };
        _bus.AddListener(FirstEventEnum.One, self);
        _bus.AddListener(FirstEventEnum.One, new Subscriber(_log, "after").Handle);

        _bus.Dispatch(FirstEventEnum.One);
        _log.Add("|");
        _bus.Dispatch(FirstEventEnum.One);

        // The first dispatch still reaches "after" although the list changed under it, and does
        // not yet reach "late". In the second, "self" is gone and "late" comes last, as the newest
        // listener.
        Assert.Equal(new[] { "self", "after", "|", "after", "late" }, _log);
    }

    [Fact]
    public void A_nested_dispatch_runs_completely_before_the_next_handler()
    {
        // Dispatch is a direct call and not a queue, so the inner listener finishes before the
        // outer handler returns and "second" gets its turn.
        _bus.AddListener(FirstEventEnum.One, () => { _log.Add("outer"); _bus.Dispatch(FirstEventEnum.Zero); });
        _bus.AddListener(FirstEventEnum.One, new Subscriber(_log, "second").Handle);
        _bus.AddListener(FirstEventEnum.Zero, new Subscriber(_log, "inner").Handle);

        _bus.Dispatch(FirstEventEnum.One);

        Assert.Equal(new[] { "outer", "inner", "second" }, _log);
    }

    [Fact]
    public void A_failing_handler_ends_the_dispatch_and_reaches_the_dispatcher()
    {
        _bus.AddListener(FirstEventEnum.One, () => throw new InvalidOperationException("bad"));
        _bus.AddListener(FirstEventEnum.One, new Subscriber(_log, "after").Handle);

        // The exception reaches the caller in its own type, not wrapped, since Assert.Throws
        // accepts only the exact type. The empty log shows that the later handler was skipped.
        Assert.Throws<InvalidOperationException>(() => _bus.Dispatch(FirstEventEnum.One));
        Assert.Empty(_log);
    }

    [Fact]
    public void Unknown_keys_are_quiet()
    {
        using var log = Log.Capture();
        // Neither removing a listener that was never added nor dispatching to a key without any
        // may throw, write to the log or leave an entry behind for the key.
        _bus.RemoveListener(FirstEventEnum.One, new Subscriber(_log, "A").Handle);
        _bus.Dispatch(FirstEventEnum.One, 1, 2, 3);

        Assert.Null(_bus.GetEvent(FirstEventEnum.One));
        Assert.Empty(log.Entries);
    }
    [Fact]
    public void A_listener_set_goes_on_and_off_the_bus_once_however_often_it_is_asked()
    {
        var a = new Subscriber(_log, "A");
        var set = new EventListenerSet()
            .On(FirstEventEnum.One, a.Handle)
            .On<int>(FirstEventEnum.Zero, a.HandleInt)
            .On(SecondEventEnum.Zero, a.Handle);

        // Removing before anything was added must do nothing. The double AddAll after it
        // subscribes each handler once, unlike two direct AddListener calls, which would make it
        // run twice.
        set.RemoveAll(_bus);
        set.AddAll(_bus);
        set.AddAll(_bus);
        _bus.Dispatch(FirstEventEnum.One);
        _bus.Dispatch(FirstEventEnum.Zero, 3);
        _bus.Dispatch(SecondEventEnum.Zero);
        set.RemoveAll(_bus);
        set.RemoveAll(_bus);
        _bus.Dispatch(FirstEventEnum.One);
        _bus.Dispatch(FirstEventEnum.Zero, 4);

        Assert.Equal(new[] { "A", "A 3", "A" }, _log);
        Assert.False(set.IsListening);
        // GetEvent returns null again, so the set leaves no empty entries behind and the keys are
        // free for other argument lists.
        Assert.Null(_bus.GetEvent(FirstEventEnum.One));
        Assert.Null(_bus.GetEvent(FirstEventEnum.Zero));
    }

    [Fact]
    public void A_listener_set_without_a_bus_stays_off_until_one_is_given()
    {
        var set = new EventListenerSet().On(FirstEventEnum.One, new Subscriber(_log, "A").Handle);

        // A null bus is ignored and must not mark the set as listening, or the later AddAll with a
        // real bus would be taken for a repeat and subscribe nothing.
        set.AddAll(null);
        Assert.False(set.IsListening);
        set.AddAll(_bus);
        _bus.Dispatch(FirstEventEnum.One);

        Assert.True(set.IsListening);
        Assert.Equal(new[] { "A" }, _log);
    }
}
