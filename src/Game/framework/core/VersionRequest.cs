using System.Net.Http;
using System.Text;

/// <summary>The version gate's HTTP POST of the form field "version", run off the main thread and polled by the gate.</summary>
internal sealed class VersionRequest
{
    /// <summary>The longest reply read: the answer is one character, so anything longer is not an answer.</summary>
    public const int MaxReplyBytes = 4096;

    private readonly Task<(string? Text, string? Error)> _task;

    private VersionRequest(Task<(string? Text, string? Error)> task) => _task = task;

    public bool IsDone => _task.IsCompleted;
    /// <summary>The reply body of a completed request.</summary>
    public string? Text => _task.Result.Text;
    /// <summary>Why the request failed (bad address, connection, time-out, HTTP error status, over-long reply); null when it succeeded.</summary>
    public string? Error => _task.Result.Error;

    public static VersionRequest Post(string url, string version, TimeSpan timeout)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return new VersionRequest(Task.FromResult<(string?, string?)>((null, $"unsupported version server address '{url}' (only http and https are used)")));
        return new VersionRequest(Send(uri, version, timeout));
    }

    private static async Task<(string?, string?)> Send(Uri url, string version, TimeSpan timeout)
    {
        try
        {
            using var client = new HttpClient { Timeout = timeout, MaxResponseContentBufferSize = MaxReplyBytes };
            using var content = new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("version", version) });
            using var response = await client.PostAsync(url, content).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            return (await response.Content.ReadAsStringAsync().ConfigureAwait(false), null);
        }
        catch (TaskCanceledException) { return (null, "Request timeout"); }
        // A reply over the buffer limit, a refused connection, a bad address: all are the server not answering.
        catch (Exception e) when (e is HttpRequestException or UriFormatException or InvalidOperationException or NotSupportedException or IOException)
        {
            return (null, e.Message);
        }
    }
}
