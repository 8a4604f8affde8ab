using System.Net.Http.Headers;
using System.Text;
using Engine;

/// <summary>
/// One HTTP request of <see cref="MirelWebRequestManager"/>. It runs on a pool thread and is seen complete by the
/// main thread through <see cref="IsDone"/>; every field the callback reads is written before the flag is raised.
/// Each request is bounded by its time-out, which counts as a connection error. After <see cref="Dispose"/> the
/// answer is gone and reading it throws.
/// </summary>
public sealed class MirelWebRequest : IYieldOperation, IDisposable
{
    private static readonly HttpClient s_Client = new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        // Each request carries its own time-out through its cancellation.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource m_Cancel = new CancellationTokenSource();
    private Task? m_Task;
    private volatile bool m_IsDone;
    private bool m_Disposed;
    private byte[]? m_Data;
    private Dictionary<string, string> m_ResponseHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    internal MirelWebRequest(string url, HttpMethod method, TimeSpan timeout)
    {
        Url = url;
        Method = method.Method;
        HttpMethod = method;
        Timeout = timeout;
    }

    public string Url { get; }
    public string Method { get; }
    public TimeSpan Timeout { get; }

    public bool IsDone => m_IsDone;
    public MirelWebRequestResult Result { get; private set; } = MirelWebRequestResult.InProgress;
    public bool IsNetworkError => Result == MirelWebRequestResult.ConnectionError;
    public bool IsHttpError => Result == MirelWebRequestResult.ProtocolError;
    /// <summary>The HTTP status of the answer, 0 when none arrived.</summary>
    public long ResponseCode { get; private set; }
    public string? Error { get; private set; }
    public bool IsDisposed => m_Disposed;

    /// <summary>The body of the answer; none for a download to a file.</summary>
    public byte[]? Data
    {
        get
        {
            ObjectDisposedException.ThrowIf(m_Disposed, this);
            return m_Data;
        }
    }

    public string? Text => Data is { } data ? Encoding.UTF8.GetString(data) : null;

    public IReadOnlyDictionary<string, string> ResponseHeaders
    {
        get
        {
            ObjectDisposedException.ThrowIf(m_Disposed, this);
            return m_ResponseHeaders;
        }
    }

    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var value) ? value : null;

    internal HttpMethod HttpMethod { get; }
    /// <summary>A raw body; a null content type sends it without one.</summary>
    internal byte[]? UploadData { get; set; }
    internal string? UploadContentType { get; set; }
    internal IReadOnlyList<MirelMultipartFormSection>? FormSections { get; set; }
    /// <summary>Full path of the file the body goes to; checked by the manager before the request starts.</summary>
    internal string? DownloadFilePath { get; set; }

    internal void Start() => m_Task = Task.Run(RunAsync);

    /// <summary>Runs the request on a pool thread and blocks the caller until it has finished or timed out.</summary>
    internal void RunToCompletion()
    {
        Start();
        m_Task!.GetAwaiter().GetResult();
    }

    /// <summary>Completes the request at once without any traffic.</summary>
    internal void Refuse(string error) => Finish(MirelWebRequestResult.DataProcessingError, 0, error);

    private async Task RunAsync()
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(m_Cancel.Token);
        timeout.CancelAfter(Timeout);
        try
        {
            using var message = BuildMessage();
            using var response = await s_Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            long code = (long)response.StatusCode;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers.Concat(response.Content.Headers))
                headers[h.Key] = string.Join(", ", h.Value);
            m_ResponseHeaders = headers;

            bool ok = code < 400;
            if (DownloadFilePath != null)
            {
                if (ok)
                    await WriteBodyToFileAsync(response, DownloadFilePath, timeout.Token).ConfigureAwait(false);
            }
            else
            {
                m_Data = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            }
            Finish(ok ? MirelWebRequestResult.Success : MirelWebRequestResult.ProtocolError, code,
                ok ? null : "HTTP/1.1 " + code + " " + response.ReasonPhrase);
        }
        catch (OperationCanceledException) when (m_Cancel.IsCancellationRequested)
        {
            Finish(MirelWebRequestResult.ConnectionError, 0, "Request aborted");
        }
        catch (OperationCanceledException)
        {
            Finish(MirelWebRequestResult.ConnectionError, 0, "Request timeout");
        }
        catch (HttpRequestException e)
        {
            Finish(MirelWebRequestResult.ConnectionError, 0, e.Message);
        }
        catch (HttpIOException e)
        {
            Finish(MirelWebRequestResult.ConnectionError, 0, e.Message);
        }
        catch (IOException e)
        {
            Finish(MirelWebRequestResult.DataProcessingError, ResponseCode, e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Finish(MirelWebRequestResult.DataProcessingError, ResponseCode, e.Message);
        }
        catch (Exception e)
        {
            Finish(MirelWebRequestResult.DataProcessingError, 0, e.Message);
        }
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(HttpMethod, Url);
        if (FormSections != null)
        {
            var form = new MultipartFormDataContent();
            foreach (var section in FormSections)
            {
                var part = new ByteArrayContent(section.SectionData);
                if (section.ContentType != null)
                    part.Headers.ContentType = MediaTypeHeaderValue.Parse(section.ContentType);
                if (section.FileName != null)
                    form.Add(part, section.SectionName, section.FileName);
                else
                    form.Add(part, section.SectionName);
            }
            message.Content = form;
        }
        else if (UploadData != null)
        {
            var content = new ByteArrayContent(UploadData);
            if (!string.IsNullOrEmpty(UploadContentType))
                content.Headers.ContentType = MediaTypeHeaderValue.Parse(UploadContentType);
            message.Content = content;
        }
        return message;
    }

    /// <summary>
    /// Streams the body into a file beside the target and moves it over the target only when the whole body arrived,
    /// so a broken download never leaves half a file in place of a good one.
    /// </summary>
    private static async Task WriteBodyToFileAsync(HttpResponseMessage response, string path, CancellationToken token)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        string partial = path + ".part";
        try
        {
            await using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
                await response.Content.CopyToAsync(file, token).ConfigureAwait(false);
            File.Move(partial, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(partial))
                File.Delete(partial);
        }
    }

    private void Finish(MirelWebRequestResult result, long code, string? error)
    {
        Result = result;
        ResponseCode = code;
        Error = error;
        m_IsDone = true;
    }

    /// <summary>Drops the answer and stops the request if it is still running.</summary>
    public void Dispose()
    {
        if (m_Disposed)
            return;
        m_Disposed = true;
        m_Data = null;
        m_Cancel.Cancel();
    }
}
