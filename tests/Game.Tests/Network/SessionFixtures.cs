/*
 * Gives the network tests small concrete sessions and local peers to talk to. FramedSender and
 * FramedReceiver share one frame format, made by Frame and taken apart in OnReceive; the test
 * sessions join them to a TCP or UDP session and record what happens in lists. The peers listen on
 * a port picked by the system, run in background tasks from their constructors on, and stop when
 * disposed.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vorn.Framework.Network;

namespace Game.Tests.Network;

/// <summary>Messages framed as a big-endian 16-bit length and that many bytes; a message "boom" makes it throw.</summary>
internal sealed class FramedReceiver : Receiver<string>
{
    /// <summary>
    /// Length of the message whose body is awaited, or -1 when a length must be read next; 0 is a
    /// valid length, that of an empty message.
    /// </summary>
    private int _pending = -1;

    public FramedReceiver() { }
    public FramedReceiver(int maxBufferSize) : base(maxBufferSize) { }

    public int Queued => _QueueCount;

    /// <summary>
    /// Takes every whole frame out of the buffer, then returns; a partial frame stays there and
    /// _pending remembers its length until the next call.
    /// </summary>
    protected override void OnReceive()
    {
        while (true)
        {
            if (_pending < 0)
            {
                if (_receiveBuffer.Count < 2) return;
                // The short is signed: without the cast a length of 40000 would be -25536 and be
                // mistaken for no length read.
                _pending = (ushort)_receiveBuffer.ReadShort();
            }
            if (_receiveBuffer.Count < _pending) return;
            var body = new byte[_pending];
            _receiveBuffer.ReadBytes(body, _pending);
            // Cleared before the text is looked at, so that after a "boom" the next call starts at
            // a new frame.
            _pending = -1;
            var text = Encoding.UTF8.GetString(body);
            if (text == "boom") throw new InvalidOperationException("receiver failed");
            Enqueue(text);
        }
    }

    public void Feed(byte[] bytes) => Receive(bytes, bytes.Length);

    public void Dispatch() => Update();

    /// <summary>
    /// The high byte of the length goes first: 300 bytes give 1, 44. Two bytes hold lengths up to
    /// 65535, so the encoded text must not be longer.
    /// </summary>
    public static byte[] Frame(string text)
    {
        var body = Encoding.UTF8.GetBytes(text);
        return new[] { (byte)(body.Length >> 8), (byte)body.Length }.Concat(body).ToArray();
    }
}

internal sealed class FramedSender : Sender<string>
{
    public override void Send(string a)
    {
        var frame = FramedReceiver.Frame(a);
        _sendBuffer.WriteBytes(frame, frame.Length);
        DoSend();
    }
}

internal sealed class TestTcpSession : TCPSession
{
    public readonly FramedReceiver Receiver;
    public readonly FramedSender Sender = new();
    /// <summary>
    /// Connection changes and messages go into one list, so a test can check their order against
    /// each other.
    /// </summary>
    public readonly List<string> Events = new();

    /// <summary>
    /// With wire false the session gets neither receiver nor send buffer, while the sender is still
    /// initialised and the events are still recorded.
    /// </summary>
    public TestTcpSession(FramedReceiver? receiver = null, bool wire = true)
    {
        Receiver = receiver ?? new FramedReceiver();
        if (wire)
        {
            SetReceiver(Receiver);
            SetSendBuffer(Sender.GetBuffer());
        }
        Sender.Init(this);
        OnConnected += ok => Events.Add("connected:" + ok);
        OnDisconnected += e => Events.Add("disconnected:" + (e?.GetType().Name ?? "none"));
        Receiver.OnReceived += m => Events.Add("msg:" + m);
    }

    public override Sender GetSender() => Sender;
}

internal sealed class TestUdpSession : UDPSession
{
    public readonly FramedReceiver Receiver = new();
    public readonly FramedSender Sender = new();
    public readonly List<string> Messages = new();

    public TestUdpSession()
    {
        SetReceiver(Receiver);
        SetSendBuffer(Sender.GetBuffer());
        Sender.Init(this);
        Receiver.OnReceived += m => Messages.Add(m);
    }
}

/// <summary>A TCP peer on 127.0.0.1 that echoes, or closes or resets each connection it accepts.</summary>
public sealed class TcpEchoPeer : IDisposable
{
    public enum Mode { Echo, Close, Reset }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Kept so that Dispose can close connections that are still open.
    /// </summary>
    private readonly ConcurrentBag<Socket> _accepted = new();

    public TcpEchoPeer(Mode mode = Mode.Echo)
    {
        PeerMode = mode;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Read for each connection after the greeting is sent, so a change affects later connections,
    /// not one already echoing.
    /// </summary>
    public Mode PeerMode { get; set; }
    public int Port { get; }
    /// <summary>Bytes the peer sends on its own once a connection is accepted.</summary>
    public byte[]? Greeting { get; set; }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket s;
            try { s = await _listener.AcceptSocketAsync(_stop.Token); }
            catch (Exception) { return; }
            _accepted.Add(s);
            _ = Task.Run(() => Serve(s));
        }
    }

    private async Task Serve(Socket s)
    {
        try
        {
            if (Greeting != null) await s.SendAsync(Greeting, SocketFlags.None, _stop.Token);
            // An orderly end: the client reads what was sent, then the end of the stream. The
            // pause leaves it time to see itself connected first.
            if (PeerMode == Mode.Close) { await Task.Delay(50); s.Shutdown(SocketShutdown.Both); s.Close(); return; }
            // Closing with a linger time of zero sends a reset instead of the normal end, so the
            // client gets a connection error.
            if (PeerMode == Mode.Reset) { await Task.Delay(50); s.LingerState = new LingerOption(true, 0); s.Close(); return; }
            var buffer = new byte[65536];
            while (true)
            {
                int n = await s.ReceiveAsync(buffer, SocketFlags.None, _stop.Token);
                if (n == 0) return;
                await s.SendAsync(buffer.AsMemory(0, n), SocketFlags.None, _stop.Token);
            }
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var s in _accepted) s.Dispose();
    }
}

/// <summary>A UDP peer on 127.0.0.1 that sends every datagram back to where it came from.</summary>
internal sealed class UdpEchoPeer : IDisposable
{
    private readonly UdpClient _client = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource _stop = new();

    public UdpEchoPeer()
    {
        Port = ((IPEndPoint)_client.Client.LocalEndPoint!).Port;
        Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                try
                {
                    var got = await _client.ReceiveAsync(_stop.Token);
                    await _client.SendAsync(got.Buffer, got.RemoteEndPoint, _stop.Token);
                }
                catch (Exception) { return; }
            }
        });
    }

    public int Port { get; }

    public void Dispose()
    {
        _stop.Cancel();
        _client.Dispose();
    }
}

/// <summary>A listener whose one-place queue is already taken, so that a further connect waits and never completes.</summary>
internal sealed class StalledListener : IDisposable
{
    private readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly Socket _filler = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public StalledListener()
    {
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Nobody ever accepts here, so the filler connected below keeps its place in the queue for
        // as long as this object lives.
        _listener.Listen(0);
        Port = ((IPEndPoint)_listener.LocalEndPoint!).Port;
        _filler.Connect(IPAddress.Loopback, Port);
    }

    public int Port { get; }

    public void Dispose()
    {
        _filler.Dispose();
        _listener.Dispose();
    }
}
