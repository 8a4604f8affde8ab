/*
 * Checks the rules of an event dispatcher that keeps listeners per key: who is called, in what
 * order, and what happens when listeners change the lists during a dispatch. The yardstick is the
 * behaviour of combined .NET delegates, where a running call keeps the list it began with. One
 * test drives the dispatcher and a small table of such delegates through the same random steps and
 * compares them after each one. The last two tests measure allocated bytes, to show that listening
 * and nested dispatching allocate nothing once there is room.
 */
using MyEventDispatcher;
using Xunit;

namespace Game.Tests.Orders;

public sealed class DispatcherTests
{
    /// <summary>
    /// Two keys are enough for a dispatch of one inside the other. The random test casts 0 and 1 to
    /// them, so it relies on their default values.
    /// </summary>
    private enum Key { A, B }

    [Fact]
    public void A_dispatch_calls_the_listeners_registered_when_it_began_in_registration_order()
    {
        var dispatcher = new MyEventDispatcher<Key>();
        var calls = new List<string>();
        EventAction<int> late = n => calls.Add("late" + n);
        EventAction<int> second = n => calls.Add("second" + n);
        // During dispatch 1 this adds late and removes second, yet second1 is still called and
        // late1 is not. The change counts from the next dispatch, which finds only late once first
        // is removed too.
        EventAction<int> first = n =>
        {
            calls.Add("first" + n);
            dispatcher.AddEventListener(Key.A, late);
            dispatcher.RemoveEventListener(Key.A, second);
        };
        dispatcher.AddEventListener(Key.A, first);
        dispatcher.AddEventListener(Key.A, second);

        dispatcher.DispatcherEvent(Key.A, 1);
        Assert.Equal(["first1", "second1"], calls);

        calls.Clear();
        dispatcher.RemoveEventListener(Key.A, first);
        dispatcher.DispatcherEvent(Key.A, 2);
        Assert.Equal(["late2"], calls);
    }

    [Fact]
    public void A_listener_added_twice_is_called_twice_and_removing_takes_out_one_registration()
    {
        var dispatcher = new MyEventDispatcher<Key>();
        var count = 0;
        EventAction<string> listener = _ => count++;
        dispatcher.AddEventListener(Key.A, listener);
        dispatcher.AddEventListener(Key.A, listener);
        dispatcher.DispatcherEvent(Key.A, "x");
        Assert.Equal(2, count);
        dispatcher.RemoveEventListener(Key.A, listener);
        dispatcher.DispatcherEvent(Key.A, "x");
        // Two calls from the first dispatch and one from the registration that is left make three.
        Assert.Equal(3, count);
    }

    [Fact]
    public void Another_key_another_signature_or_a_listener_never_added_reaches_nobody()
    {
        var dispatcher = new MyEventDispatcher<Key>();
        var count = 0;
        dispatcher.AddEventListener<int, int>(Key.A, (_, _) => count++);
        // Key B has no listeners, so removing from it does nothing. On a key that holds listeners
        // of another type the same call throws, as a later test shows.
        dispatcher.RemoveEventListener<int>(Key.B, _ => { });
        dispatcher.DispatcherEvent(Key.A, 1);
        dispatcher.DispatcherEvent(Key.B, 1, 2);
        // An object array is spread over the listener's parameters. The string does not fit the
        // first int, so the listener is skipped without an exception; with 1 and 2 it is called.
        dispatcher.DispatcherEvent(Key.A, new object?[] { "no", 2 });
        Assert.Equal(0, count);
        dispatcher.DispatcherEvent(Key.A, new object?[] { 1, 2 });
        Assert.Equal(1, count);
        dispatcher.Destroy();
        dispatcher.DispatcherEvent(Key.A, 1, 2);
        Assert.Equal(1, count);
    }

    // The table the lists replace: one combined delegate per key, as the runtime combines and removes them.
    private sealed class CombinedTable
    {
        private readonly Dictionary<Key, Delegate?> _entries = new();
        /// <summary>
        /// Combine accepts null for a key not seen yet and returns a new delegate. A dispatch
        /// already running holds the old one, so it does not see the change.
        /// </summary>
        public void Add(Key key, EventAction<int> listener) => _entries[key] = Delegate.Combine(_entries.GetValueOrDefault(key), listener);
        public void Remove(Key key, EventAction<int> listener)
        {
            // Remove takes out the last matching run and gives null when nothing is left, which is
            // why the values are nullable.
            if (_entries.GetValueOrDefault(key) is { } entry) _entries[key] = Delegate.Remove(entry, listener);
        }
        public void Dispatch(Key key, int arg) => (_entries.GetValueOrDefault(key) as EventAction<int>)?.Invoke(arg);
        public int Count(Key key) => _entries.GetValueOrDefault(key)?.GetInvocationList().Length ?? 0;
    }

    // Listeners that add, remove (single ones and combined runs of them) and dispatch again, on either
    // key, while a dispatch runs: both tables must call the same listeners in the same order.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Listeners_are_called_as_the_combined_delegates_call_them_whatever_they_change_while_called(int seed)
    {
        var random = new Random(seed);
        var list = new MyEventDispatcher<Key>();
        var combined = new CombinedTable();
        var listCalls = new List<string>();
        var combinedCalls = new List<string>();
        // Row 0 acts on the dispatcher and row 1 on the combined table. The same index behaves
        // alike in both, so a listener changes only the table that called it.
        var listeners = new EventAction<int>[2][];
        listeners[0] = Make(listCalls, (k, l) => list.AddEventListener(k, l), (k, l) => list.RemoveEventListener(k, l), (k, a) => list.DispatcherEvent(k, a));
        listeners[1] = Make(combinedCalls, combined.Add, combined.Remove, combined.Dispatch);
        // A combined listener counts as the run 1, 2. Removing it from 1, 2, 1 leaves 1, while 1,
        // 0, 2 stays as it is because the two are not adjacent.
        var pair = (EventAction<int>)Delegate.Combine(listeners[0][1], listeners[0][2])!;
        var pairOfCombined = (EventAction<int>)Delegate.Combine(listeners[1][1], listeners[1][2])!;

        for (var step = 0; step < 400; step++)
        {
            var key = (Key)random.Next(2);
            var which = random.Next(listeners[0].Length);
            // Two of the five values add, so single listeners are added twice as often as they are
            // removed and the lists tend to fill.
            switch (random.Next(5))
            {
                case 0:
                case 1:
                    list.AddEventListener(key, listeners[0][which]);
                    combined.Add(key, listeners[1][which]);
                    break;
                case 2:
                    list.RemoveEventListener(key, listeners[0][which]);
                    combined.Remove(key, listeners[1][which]);
                    break;
                case 3:
                    if (random.Next(2) == 0)
                    {
                        list.AddEventListener(key, pair);
                        combined.Add(key, pairOfCombined);
                    }
                    else
                    {
                        list.RemoveEventListener(key, pair);
                        combined.Remove(key, pairOfCombined);
                    }
                    break;
                default:
                    // With depth 3 listener 2 dispatches B with 2, then A with 1, then B with 0,
                    // as long as it is registered on those keys. At 0 it stops, which bounds the
                    // nesting.
                    list.DispatcherEvent(key, 3);
                    combined.Dispatch(key, 3);
                    break;
            }
            // Compares the full call logs after each step, so a difference fails at the step that
            // caused it. The counts below also catch a wrong registration that has not been called
            // yet.
            Assert.Equal(combinedCalls, listCalls);
            Assert.Equal(combined.Count(Key.A), list.ListenerCount(Key.A));
            Assert.Equal(combined.Count(Key.B), list.ListenerCount(Key.B));
        }
        // Two empty logs would be equal too, so this makes sure that something was called.
        Assert.NotEmpty(listCalls);

        // Listener 0 adds listener 3 to the other key, 1 removes listener 2 from its own, 2 dispatches the
        // other key again while the depth lasts, 3 and 4 only tell they were called.
        static EventAction<int>[] Make(List<string> calls, Action<Key, EventAction<int>> add,
            Action<Key, EventAction<int>> remove, Action<Key, int> dispatch)
        {
            var made = new EventAction<int>[5];
            made[3] = depth => calls.Add("3@" + depth);
            made[4] = depth => calls.Add("4@" + depth);
            // The key is fixed: listener 0 adds to B and listener 1 removes from A, whichever key
            // called them. The array is read when the listener runs, so the order of filling it
            // does not matter.
            made[0] = depth => { calls.Add("0@" + depth); add(Key.B, made[3]); };
            made[1] = depth => { calls.Add("1@" + depth); remove(Key.A, made[2]); };
            made[2] = depth =>
            {
                calls.Add("2@" + depth);
                if (depth > 0) dispatch(depth % 2 == 0 ? Key.A : Key.B, depth - 1);
            };
            return made;
        }
    }

    [Fact]
    public void A_listener_that_throws_stops_the_rest_of_its_dispatch_and_the_next_dispatch_calls_all_again()
    {
        var dispatcher = new MyEventDispatcher<Key>();
        var calls = new List<string>();
        var fail = true;
        dispatcher.AddEventListener<int>(Key.A, n => calls.Add("first" + n));
        dispatcher.AddEventListener<int>(Key.A, n =>
        {
            if (!fail) return;
            // Cleared before the throw, so only the first dispatch fails. The second then reaches
            // the last listener, which shows that the exception left the key usable and the
            // registrations in place.
            fail = false;
            throw new InvalidOperationException("listener");
        });
        dispatcher.AddEventListener<int>(Key.A, n => calls.Add("last" + n));

        Assert.Throws<InvalidOperationException>(() => dispatcher.DispatcherEvent(Key.A, 1));
        dispatcher.DispatcherEvent(Key.A, 2);

        Assert.Equal(["first1", "first2", "last2"], calls);
    }

    /// <summary>
    /// Delegate.Remove throws ArgumentException for delegates of different types, and the
    /// dispatcher has to do the same and leave its list unchanged.
    /// </summary>
    [Fact]
    public void Removing_a_listener_of_another_type_than_the_keys_fails_as_removing_it_from_the_combined_delegate_did()
    {
        var dispatcher = new MyEventDispatcher<Key>();
        dispatcher.AddEventListener<int>(Key.A, _ => { });
        Assert.Throws<ArgumentException>(() => dispatcher.RemoveEventListener<string>(Key.A, _ => { }));
        Assert.Equal(1, dispatcher.ListenerCount(Key.A));
    }

    // Orders start and stop listening all through a stage, often inside a dispatch of the key they listen on.
    [Fact]
    public void Listening_and_leaving_inside_dispatches_makes_nothing_once_the_lists_had_their_room()
    {
        var dispatcher = new MyEventDispatcher<Key>();
        var count = 0;
        EventAction<int> other = _ => count++;
        // Declared before it is assigned, because the lambda has to name itself to leave the list.
        EventAction<int> leaving = null!;
        leaving = _ =>
        {
            dispatcher.RemoveEventListener(Key.A, leaving);
            dispatcher.AddEventListener(Key.A, other);
            dispatcher.DispatcherEvent(Key.B, 0);
        };
        dispatcher.AddEventListener<int>(Key.B, _ => count++);
        // One round adds 1 to count: leaving removes itself, adds other and dispatches B, whose
        // listener counts. Other came during the dispatch, so it is not called, and it is removed
        // again, which leaves A empty.
        void Round()
        {
            dispatcher.AddEventListener(Key.A, leaving);
            dispatcher.DispatcherEvent(Key.A, 0);
            dispatcher.RemoveEventListener(Key.A, other);
        }
        // The first round lets the lists take the room they need, so that the 100 measured ones
        // can run without allocating. Together they make the 101 expected below.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Round();
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        Assert.Equal(101, count);
    }

    // A stage's load reserves every kind: the first order to listen on one, and a delivery inside a
    // delivery, then make nothing, and the reserved room changes no call.
    [Fact]
    public void A_reserved_key_takes_its_listeners_and_a_dispatch_inside_a_dispatch_without_making_anything()
    {
        var dispatcher = new MyEventDispatcher<Key>();
        // Room for 16 is more than the eight entries made, so the list itself does not grow and
        // allocate while the bytes are measured.
        var calls = new List<int>(16);
        EventAction<int> inner = n => calls.Add(n);
        EventAction<int> outer = n =>
        {
            calls.Add(n);
            dispatcher.DispatcherEvent(Key.B, n + 1);
        };
        dispatcher.Reserve(Key.A, 3, 2);
        dispatcher.Reserve(Key.B, 3, 2);
        Assert.Equal(0, dispatcher.ListenerCount(Key.A));

        // There is no trial round here, so the reserved room alone has to cover the first
        // listeners and the nested dispatch.
        long before = GC.GetAllocatedBytesForCurrentThread();
        dispatcher.AddEventListener(Key.A, outer);
        dispatcher.AddEventListener(Key.A, outer);
        dispatcher.AddEventListener(Key.B, inner);
        dispatcher.AddEventListener(Key.B, inner);
        dispatcher.AddEventListener(Key.B, inner);
        // Each of the two outer listeners notes 10 and dispatches B with 11 to three inner ones,
        // which gives 10, 11, 11, 11 twice.
        dispatcher.DispatcherEvent(Key.A, 10);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        Assert.Equal([10, 11, 11, 11, 10, 11, 11, 11], calls);
    }
}
