/*
 * Checks the game's network sessions against real peers on the loopback address, with a headless
 * engine stepping the frames. A test starts a peer, connects a session to it and waits until the
 * recorded events show what it expects. A TCP connection is made and its data received without
 * frames, but the connect result and the messages are handed over in an update, so Pump steps the
 * host while WaitWithoutFrames does not. Disconnecting an established session is reported inside
 * the call itself. Host and peers belong to the test instance and are disposed after it.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Engine;
using Engine.Hosting;
using Vorn.Core;
using Vorn.Framework.Network;

namespace Game.Tests.Network;

// Real sockets with time-outs of a second or so: run alone, not beside a busy machine.
[Collection("Global")]
public sealed class SessionTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the engine reset test puts a second host here, which Pump and Dispose
    /// then use.
    /// </summary>
    private HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    private readonly List<IDisposable> _peers = new();

    public void Dispose()
    {
        _host.Dispose();
        foreach (var p in _peers) p.Dispose();
    }

    private T Peer<T>(T peer) where T : IDisposable
    {
        _peers.Add(peer);
        return peer;
    }

    private void Pump(Func<bool> condition, double seconds = 10) => RealTime.Until(_host, condition, seconds);

    /// <summary>
    /// With null in place of a host no frame is stepped, so whatever becomes true here was done
    /// without an update.
    /// </summary>
    private static void WaitWithoutFrames(Func<bool> condition, double seconds = 10) => RealTime.Until(null, condition, seconds);

    /// <summary>
    /// Returns only once connected:True is recorded, so that event is already in Events when the
    /// caller starts to look.
    /// </summary>
    private TestTcpSession Connected(TcpEchoPeer peer, FramedReceiver? receiver = null)
    {
        var session = new TestTcpSession(receiver);
        session.Connect("127.0.0.1", peer.Port, null);
        Pump(() => session.Events.Contains("connected:True"));
        return session;
    }

    [Fact]
    public void ConnectRefusesAnEmptyAddressAndASecondConnect()
    {
        var session = new TestTcpSession();
        var e = Assert.Throws<ArgumentException>(() => session.Connect("", 1, null));
        Assert.Equal("address", e.ParamName);
        Assert.Equal(Session.State.Disconnected, session.CurrentState);

        var stalled = Peer(new StalledListener());
        session.Connect("127.0.0.1", stalled.Port, null);
        Assert.Equal(Session.State.Connecting, session.CurrentState);
        Assert.Throws<AlreadyConnectException>(() => session.Connect("127.0.0.1", stalled.Port, null));
        session.Disconnect();
    }

    [Fact]
    public void ASessionWithoutReceiverOrSendRingCannotConnect()
    {
        var session = new TestTcpSession(wire: false);
        Assert.Throws<SessionException>(() => session.Connect("127.0.0.1", 1, null));
        Assert.Equal(Session.State.Disconnected, session.CurrentState);
    }

    [Fact]
    public void AConnectThatDoesNotCompleteTimesOutAfterFiveSecondsAndReportsOnce()
    {
        var stalled = Peer(new StalledListener());
        var session = new TestTcpSession();
        var callbacks = new List<bool>();
        session.Connect("127.0.0.1", stalled.Port, ok => callbacks.Add(ok));

        // Sixteen frames of 0.3 s make 4.8 s, just short of five. Ten more make 7.8 s, so the
        // limit falls at the 17th frame and the nine after it would show a second report.
        _host.StepFrames(16, 0.3f);
        Assert.Empty(session.Events);
        Assert.Equal(Session.State.Connecting, session.CurrentState);

        _host.StepFrames(10, 0.3f);
        Assert.Equal(new[] { "connected:False" }, session.Events);
        Assert.Equal(new[] { false }, callbacks);
        Assert.Equal(Session.State.Disconnected, session.CurrentState);
    }

    [Fact]
    public void TheConnectTimeOutCountsRealTimeWhenFramesAreSlowerThanTheFrameTimeCap()
    {
        var stalled = Peer(new StalledListener());
        var session = new TestTcpSession();
        session.Connect("127.0.0.1", stalled.Port, _ => { });

        // Four frames of 1 s stay below five seconds and two more reach six. Were long frames
        // counted at a capped length, the sum could still be short of five after the sixth.
        _host.StepFrames(4, 1f);
        Assert.Equal(Session.State.Connecting, session.CurrentState);

        _host.StepFrames(2, 1f);
        Assert.Equal(new[] { "connected:False" }, session.Events);
    }

    [Fact]
    public void DisconnectWhileConnectingCancelsTheConnectAndReportsFailure()
    {
        var stalled = Peer(new StalledListener());
        var session = new TestTcpSession();
        var callbacks = new List<bool>();
        session.Connect("127.0.0.1", stalled.Port, ok => callbacks.Add(ok));

        session.Disconnect();
        // The extra frames give a late result of the cancelled connect the chance to appear as a
        // second event or callback.
        _host.StepFrames(5);

        Assert.Equal(new[] { "connected:False" }, session.Events);
        Assert.Equal(new[] { false }, callbacks);
        Assert.Equal(Session.State.Disconnected, session.CurrentState);
    }

    [Fact]
    public void AConnectToAClosedPortReportsFailureAtALaterUpdate()
    {
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        // The port chosen for 0 has to be read while the listener runs. After Stop nothing listens
        // there, so the connect fails.
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        var session = new TestTcpSession();
        bool? result = null;
        using var log = Log.Capture();
        session.Connect("127.0.0.1", port, ok => result = ok);
        Pump(() => result != null);

        Assert.False(result);
        Assert.Equal(new[] { "connected:False" }, session.Events);
        Assert.Contains(log.Errors, e => e.Contains("[Network] TestTcpSession connect"));
        Assert.Equal(Session.State.Disconnected, session.CurrentState);
    }

    [Fact]
    public void SuccessIsReportedAtTheFirstUpdateBeforeThatUpdatesMessages()
    {
        var peer = Peer(new TcpEchoPeer());
        var session = new TestTcpSession();
        var callbacks = new List<bool>();
        session.Connect("127.0.0.1", peer.Port, ok => callbacks.Add(ok));
        // The connection is up after this, yet no update has run, so neither the event nor the
        // callback may have come.
        WaitWithoutFrames(() => session.IsConnected);

        session.Sender.Send("hi");
        WaitWithoutFrames(() => session.Receiver.Queued == 1);
        Assert.Empty(session.Events);

        // This single update has to deliver both, the connect result first and the waiting message
        // after it.
        _host.Step();
        Assert.Equal(new[] { "connected:True", "msg:hi" }, session.Events);
        Assert.Equal(new[] { true }, callbacks);
        session.Disconnect();
    }

    [Fact]
    public void MessagesComeBackInTheOrderTheyWereSent()
    {
        var peer = Peer(new TcpEchoPeer());
        var session = Connected(peer);
        // Messages 0, 50, 100 and 150 are 30000 characters of a, y, w and u; the rest are short,
        // like m1. Long ones between short ones would show frames that are split, joined or
        // swapped.
        var sent = Enumerable.Range(0, 200).Select(i => i % 50 == 0 ? new string((char)('a' + i % 26), 30000) : "m" + i).ToList();

        foreach (var m in sent) session.Sender.Send(m);
        Pump(() => session.Events.Count(e => e.StartsWith("msg:")) == sent.Count);

        Assert.Equal(sent.Select(m => "msg:" + m), session.Events.Where(e => e.StartsWith("msg:")));
        session.Disconnect();
    }

    [Fact]
    public void DisconnectEndsTheConnectionAfterTheSendsAndTheSessionCanConnectAgain()
    {
        var peer = Peer(new TcpEchoPeer());
        var session = Connected(peer);

        // No frame is stepped while the clock runs, so the time and the disconnected event both
        // come from inside Disconnect, which holds its caller for at least 350 ms.
        var clock = Stopwatch.StartNew();
        session.Disconnect();
        clock.Stop();

        Assert.False(session.IsConnected);
        Assert.Equal("disconnected:none", session.Events.Last());
        Assert.InRange(clock.ElapsedMilliseconds, 350, 5000);

        using (var log = Log.Capture())
        {
            session.Disconnect();
            Assert.True(log.Contains("Session already disconnected"));
        }
        Assert.Single(session.Events, e => e.StartsWith("disconnected"));

        // Without this the old connected:True would end the next wait at once, before the session
        // had connected again.
        session.Events.Clear();
        session.Connect("127.0.0.1", peer.Port, null);
        Pump(() => session.Events.Contains("connected:True"));
        session.Sender.Send("again");
        Pump(() => session.Events.Contains("msg:again"));
        session.Disconnect();
    }

    /// <summary>
    /// The event ends in the type name of the exception that ended the connection: SessionException
    /// when the peer closes, SocketException when it resets. The session's own Disconnect gives
    /// none.
    /// </summary>
    [Theory]
    [InlineData(TcpEchoPeer.Mode.Close, nameof(SessionException))]
    [InlineData(TcpEchoPeer.Mode.Reset, nameof(SocketException))]
    public void APeerThatEndsTheConnectionIsReportedAsTheSessionsFailure(TcpEchoPeer.Mode mode, string failure)
    {
        var peer = Peer(new TcpEchoPeer(mode));
        var session = new TestTcpSession();
        session.Connect("127.0.0.1", peer.Port, null);

        using (Log.Capture())
            Pump(() => session.Events.Any(e => e.StartsWith("disconnected")));

        Assert.Equal(new[] { "connected:True", "disconnected:" + failure }, session.Events);
        Assert.Equal(Session.State.Disconnected, session.CurrentState);
    }

    [Fact]
    public void MessagesBeforeThePeerClosesAreStillDelivered()
    {
        var peer = Peer(new TcpEchoPeer(TcpEchoPeer.Mode.Close) { Greeting = FramedReceiver.Frame("bye").Concat(FramedReceiver.Frame("now")).ToArray() });
        var session = new TestTcpSession();
        session.Connect("127.0.0.1", peer.Port, null);

        using (Log.Capture())
            Pump(() => session.Events.Any(e => e.StartsWith("disconnected")));
        // One more update, for messages still queued when the disconnect event appeared.
        _host.Step();

        Assert.Equal(new[] { "msg:bye", "msg:now" }, session.Events.Where(e => e.StartsWith("msg:")));
    }

    [Fact]
    public void AReceiverThatThrowsEndsTheConnectionWithItsError()
    {
        var peer = Peer(new TcpEchoPeer());
        var session = Connected(peer);

        using var log = Log.Capture();
        session.Sender.Send("fine");
        // The echo of this message makes the receiver throw InvalidOperationException, whose name
        // then ends the disconnected event.
        session.Sender.Send("boom");
        Pump(() => session.Events.Any(e => e.StartsWith("disconnected")));

        // A second disconnected event would come out in this extra update and fail the
        // Assert.Single below.
        _host.Step();
        Assert.Contains("msg:fine", session.Events);
        Assert.Single(session.Events, e => e.StartsWith("disconnected"));
        Assert.Contains("disconnected:InvalidOperationException", session.Events);
        Assert.Contains(log.Errors, e => e.Contains("receiver failed"));
        Assert.False(session.IsConnected);
    }

    [Fact]
    public void APeerThatOverfillsTheReceiveRingEndsTheConnection()
    {
        // The greeting is 20002 bytes, more than the 8192 the receiver below is made with.
        var peer = Peer(new TcpEchoPeer { Greeting = new byte[] { 0xFF, 0xFF }.Concat(new byte[20000]).ToArray() });
        var session = new TestTcpSession(new FramedReceiver(8192));
        session.Connect("127.0.0.1", peer.Port, null);

        using (Log.Capture())
            Pump(() => session.Events.Any(e => e.StartsWith("disconnected")));

        Assert.Equal("disconnected:" + nameof(BufferOutOfRangeException), session.Events.Last());
    }

    [Fact]
    public void SendingOnASessionThatNeverConnectedIsRefused()
    {
        var session = new TestTcpSession();
        Assert.Throws<SessionDisconnectException>(() => session.Sender.Send("x"));
    }

    [Fact]
    public void AppQuitDisconnectsConnectedSessionsOnly()
    {
        var peer = Peer(new TcpEchoPeer());
        var connected = Connected(peer);
        var idle = new TestTcpSession();

        using var log = Log.Capture();
        // Quitting disconnects inside the call, with no frame stepped. A Disconnect on the idle
        // session would have logged the message checked below, as a repeated Disconnect does.
        Runtime.NotifyQuit();

        Assert.Equal("disconnected:none", connected.Events.Last());
        Assert.False(connected.IsConnected);
        Assert.Empty(idle.Events);
        Assert.False(log.Contains("Session already disconnected"));
    }

    [Fact]
    public void SessionsRunOnTheFrameworkHubAndRegisterWithANewHubAfterAnEngineReset()
    {
        var peer = Peer(new TcpEchoPeer());
        // Creating a session is enough to make the VornCore object; no connect is needed.
        _ = new TestTcpSession();
        Assert.NotNull(GameObject.Find("VornCore"));

        // The peer is independent of the host and lives on. The new host starts without VornCore,
        // so the next session has to bring it back to get its updates.
        _host.Dispose();
        _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
        Assert.Null(GameObject.Find("VornCore"));

        var session = Connected(peer);
        Assert.NotNull(GameObject.Find("VornCore"));
        session.Disconnect();
    }

    [Fact]
    public void UdpSessionSendsAndReceivesDatagramsInOrder()
    {
        var peer = Peer(new UdpEchoPeer());
        var session = new TestUdpSession();
        bool? ok = null;
        session.Connect("127.0.0.1", peer.Port, r => ok = r);
        Pump(() => ok != null);
        Assert.True(ok);

        for (int i = 0; i < 20; i++)
        {
            session.Sender.Send("d" + i);
            // Waits for the echo before the next send, so one datagram is under way at a time. UDP
            // itself promises neither order nor delivery, so a burst could fail without any
            // mistake in the session.
            Pump(() => session.Messages.Count == i + 1);
        }

        Assert.Equal(Enumerable.Range(0, 20).Select(i => "d" + i), session.Messages);
        session.Disconnect();
    }
}
