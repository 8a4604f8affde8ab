using MyEventDispatcher;
using Xunit;

namespace Game.Tests.Orders;

public sealed class DispatcherTests
{
    private enum Key { A, B }

    [Fact]
    public void A_dispatch_calls_the_listeners_registered_when_it_began_in_registration_order()
    {
        var dispatcher = new MyEventDispatcher<Key>();
        var calls = new List<string>();
        EventAction<int> late = n => calls.Add("late" + n);
        EventAction<int> second = n => calls.Add("second" + n);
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
        Assert.Equal(3, count);
    }

    [Fact]
    public void Another_key_another_signature_or_a_listener_never_added_reaches_nobody()
    {
        var dispatcher = new MyEventDispatcher<Key>();
        var count = 0;
        dispatcher.AddEventListener<int, int>(Key.A, (_, _) => count++);
        dispatcher.RemoveEventListener<int>(Key.B, _ => { });
        dispatcher.DispatcherEvent(Key.A, 1);
        dispatcher.DispatcherEvent(Key.B, 1, 2);
        dispatcher.DispatcherEvent(Key.A, new object?[] { "no", 2 });
        Assert.Equal(0, count);
        dispatcher.DispatcherEvent(Key.A, new object?[] { 1, 2 });
        Assert.Equal(1, count);
        dispatcher.Destroy();
        dispatcher.DispatcherEvent(Key.A, 1, 2);
        Assert.Equal(1, count);
    }
}
