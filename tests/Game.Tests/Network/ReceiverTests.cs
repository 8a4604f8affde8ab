/*
 * Tests how a Receiver queues parsed messages and hands them to its listeners, using
 * FramedReceiver to reach the protected parts. Feed plays the network side, parsing bytes into the
 * queue, and Dispatch plays the frame update that empties it into OnReceived.
 */
namespace Game.Tests.Network;

public class ReceiverTests
{
    private static FramedReceiver WithMessages(params string[] messages)
    {
        var receiver = new FramedReceiver();
        receiver.Feed(messages.SelectMany(FramedReceiver.Frame).ToArray());
        return receiver;
    }

    [Fact]
    public void MessagesWaitForAListenerAndThenArriveInOrder()
    {
        var receiver = WithMessages("a", "b");
        // With no listener the dispatch must leave the queue alone rather than drop the messages.
        receiver.Dispatch();
        Assert.Equal(2, receiver.Queued);

        var seen = new List<string>();
        receiver.OnReceived += seen.Add;
        receiver.Feed(FramedReceiver.Frame("c"));
        receiver.Dispatch();

        Assert.Equal(new[] { "a", "b", "c" }, seen);
        Assert.Equal(0, receiver.Queued);
    }

    [Fact]
    public void AMessageSplitAcrossReceivesIsQueuedOnceWhole()
    {
        var receiver = new FramedReceiver();
        var frame = FramedReceiver.Frame("split message");
        // The first cut falls inside the two-byte length, the second after 3 of the 13 body bytes,
        // so both waits of the parser are passed through.
        receiver.Feed(frame[..1]);
        receiver.Feed(frame[1..5]);
        Assert.Equal(0, receiver.Queued);
        receiver.Feed(frame[5..]);
        Assert.Equal(1, receiver.Queued);
    }

    [Fact]
    public void AListenerAddedTwiceIsCalledTwiceUntilRemovedOnce()
    {
        var receiver = WithMessages("x");
        var seen = new List<string>();
        Action<string> listener = seen.Add;
        receiver.OnReceived += listener;
        receiver.OnReceived += listener;
        receiver.Dispatch();
        Assert.Equal(2, seen.Count);

        // Removes one of the two registrations, so "y" is seen once.
        receiver.OnReceived -= listener;
        receiver.Feed(FramedReceiver.Frame("y"));
        receiver.Dispatch();
        Assert.Equal(new[] { "x", "x", "y" }, seen);
    }

    [Fact]
    public void AListenerErrorStopsTheDispatchAndTheRestWaitsForTheNextUpdate()
    {
        var receiver = WithMessages("bad", "next");
        var seen = new List<string>();
        receiver.OnReceived += m => { if (m == "bad") throw new InvalidOperationException(); };
        receiver.OnReceived += seen.Add;

        Assert.Throws<InvalidOperationException>(() => receiver.Dispatch());
        Assert.Empty(seen);
        // "bad" left the queue before its listener threw, so it is not delivered again, and the
        // second listener never saw it.
        Assert.Equal(1, receiver.Queued);

        receiver.Dispatch();
        Assert.Equal(new[] { "next" }, seen);
    }
}
