/*
 * Serves canned replies to HTTP clients under test and records what they sent. The constructor
 * starts listening and runs AcceptLoop in the background, which gives each connection its own
 * Serve task. Serve parses the request with ReadRequest, queues it in Requests, then hangs or
 * replies. Tests may add routes while the server runs, so the tables and the queue are concurrent
 * collections. One cancellation token ends the loop, the pending reads and the hanging requests on
 * Dispose.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Network;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 with an ephemeral port: one request per connection, answered from a
/// table of routes by path and closed. A route marked as hanging accepts the request and never answers.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    internal sealed record Reply(int Status, byte[] Body, string ContentType = "application/octet-stream");

    /// <summary>
    /// Path is the request target just as sent, so a query string is part of it and must be part of
    /// the route's key too.
    /// </summary>
    internal sealed record Received(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
    {
        public string BodyText => Encoding.UTF8.GetString(Body);
    }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Reply> _routes = new();
    private readonly ConcurrentDictionary<string, bool> _hanging = new();
    private readonly Task _acceptLoop;

    public LoopbackHttpServer()
    {
        _listener.Start();
        // The system picks the port when the listener starts, so it can only be read after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public ConcurrentQueue<Received> Requests { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Route(string path, int status, byte[] body) => _routes[path] = new Reply(status, body);
    public void Route(string path, int status, string body) => Route(path, status, Encoding.UTF8.GetBytes(body));
    /// <summary>
    /// Hanging is checked before the routes, so it wins over a reply set for the same path.
    /// </summary>
    public void Hang(string path) => _hanging[path] = true;

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is the
            // way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a hanging request does not hold up later connections.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var received = await ReadRequest(stream);
                if (received == null) return;
                // Queued before the reply goes out, so a client that has its answer can already
                // find its request here.
                Requests.Enqueue(received);
                if (_hanging.ContainsKey(received.Path))
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                var reply = _routes.TryGetValue(received.Path, out var r) ? r : new Reply(404, Encoding.UTF8.GetBytes("not found"), "text/plain");
                var head = $"HTTP/1.1 {reply.Status} {(reply.Status < 400 ? "OK" : "Error")}\r\nContent-Type: {reply.ContentType}\r\nContent-Length: {reply.Body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(reply.Body, _stop.Token);
            }
            catch (Exception) { }
        }
    }

    /// <summary>
    /// Gives null when the client closes before the headers are complete. A body cut short by a
    /// close is returned as far as it came.
    /// </summary>
    private async Task<Received?> ReadRequest(NetworkStream stream)
    {
        var data = new List<byte>();
        var chunk = new byte[4096];
        int headerEnd;
        // The headers may arrive in several pieces, even split inside the blank line, so the
        // search covers all bytes gathered so far.
        while ((headerEnd = IndexOfHeaderEnd(data)) < 0)
        {
            int n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0) return null;
            data.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        var lines = Encoding.ASCII.GetString(data.GetRange(0, headerEnd).ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0;
        // The last read may have brought part of the body along; it starts after the four bytes of
        // the blank line.
        var body = data.Skip(headerEnd + 4).ToList();
        while (body.Count < length)
        {
            int n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0) break;
            body.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        return new Received(first[0], first[1], headers, body.ToArray());
    }

    /// <summary>
    /// Gives the index of the first byte of the blank line, or -1: for "GET / HTTP/1.1" followed by
    /// it, 14.
    /// </summary>
    private static int IndexOfHeaderEnd(List<byte> data)
    {
        for (int i = 0; i + 3 < data.Count; i++)
            if (data[i] == '\r' && data[i + 1] == '\n' && data[i + 2] == '\r' && data[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // The loop catches its own accept errors, so this wait ends normally once the accept is
        // cancelled.
        _acceptLoop.Wait(TimeSpan.FromSeconds(5));
    }
}
