/*
 * Gives the version gate tests a real HTTP peer on a free loopback port. The constructor starts
 * the listener and the Serve loop, which hands each accepted connection to its own Answer task;
 * Answer reads one request, stores it in LastRequest and sends the reply. The tasks share one
 * cancellation source, and Dispose cancels it to end the loop and any reply that is being held
 * back.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.VersionGate;

/// <summary>A version server on 127.0.0.1 that answers every request with one fixed reply, or never answers.</summary>
internal sealed class StubVersionServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port. The real number exists only once the listener has
    /// started, which the constructor does before anyone can read Url.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly string? _body;
    private readonly int _status;

    public StubVersionServer(string? body, int status = 200)
    {
        _body = body;
        _status = status;
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
    public string? LastRequest { get; private set; }

    /// <summary>A port on which nobody listens (connections are refused).</summary>
    public static int ClosedPort()
    {
        // Binding to port 0 finds a free port; stopping the listener releases it again, so a later
        // connection meets no listener.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, and that is
            // how the loop ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a connection whose reply is held back does not keep the next one
            // from being accepted.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var request = new StringBuilder();
            try
            {
                // Read the header, then the body its length announces.
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    // Zero bytes means the client closed before its header was complete; there is
                    // nothing to answer.
                    if (n == 0) return;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                var text = request.ToString();
                var lengthLine = text.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                int length = lengthLine == null ? 0 : int.Parse(lengthLine.Split(':')[1].Trim());
                // Counts what follows the blank line. ASCII decoding yields one character per
                // byte, so the count matches Content-Length even for a body that is not ASCII.
                while (Encoding.ASCII.GetByteCount(text[(text.IndexOf("\r\n\r\n") + 4)..]) < length)
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) break;
                    text += Encoding.ASCII.GetString(buffer, 0, n);
                }
                // Stored before the reply is sent, so a client that has its answer can rely on
                // finding the request here.
                LastRequest = text;
                if (_body == null)
                {
                    // Holds the connection open without a byte of reply, so the client runs into
                    // its own time-out; Dispose ends the wait.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                var body = Encoding.UTF8.GetBytes(_body);
                // Content-Length is taken from the encoded bytes, not from the characters of the
                // string, which can be fewer.
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {_status} X\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head, _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
