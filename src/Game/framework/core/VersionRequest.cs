using System.Net.Http;

/// <summary>The version gate's HTTP POST of the form field "version", run off the main thread and polled by the gate.</summary>
internal sealed class VersionRequest
{
    private readonly Task<(string? Text, string? Error)> _task;

    private VersionRequest(Task<(string? Text, string? Error)> task) => _task = task;

    public bool IsDone => _task.IsCompleted;
    /// <summary>The reply body of a completed request.</summary>
    public string? Text => _task.Result.Text;
    /// <summary>Why the request failed (no server, connection, time-out, HTTP error status); null when it succeeded.</summary>
    public string? Error => _task.Result.Error;

    public static VersionRequest Post(string url, string version, TimeSpan timeout)
    {
        if (string.IsNullOrEmpty(url)) return new VersionRequest(Task.FromResult<(string?, string?)>((null, "no version server is set")));
        return new VersionRequest(Send(url, version, timeout));
    }

    private static async Task<(string?, string?)> Send(string url, string version, TimeSpan timeout)
    {
        try
        {
            using var client = new HttpClient { Timeout = timeout };
            using var content = new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("version", version) });
            using var response = await client.PostAsync(url, content).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            return (await response.Content.ReadAsStringAsync().ConfigureAwait(false), null);
        }
        catch (TaskCanceledException) { return (null, "Request timeout"); }
        catch (HttpRequestException e) { return (null, e.Message); }
        catch (UriFormatException e) { return (null, e.Message); }
        catch (InvalidOperationException e) { return (null, e.Message); }
    }
}
