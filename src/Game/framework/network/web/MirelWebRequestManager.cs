using System.Collections;
using Engine;

/// <summary>
/// The shared HTTP request service. Each operation returns at once and runs its request as a routine of this
/// component; the callback runs on the main thread in the first frame in which the request is seen complete.
/// When the component's object is destroyed its waiting requests are stopped and their callbacks never run.
/// </summary>
public partial class MirelWebRequestManager : Behaviour
{
    public static MirelWebRequestManager? instance { get => GameContext.Current.WebRequests; set => GameContext.Current.WebRequests = value; }

    private readonly List<MirelWebRequest> m_Pending = new List<MirelWebRequest>();

    public static MirelWebRequestManager Instance
    {
        get
        {
            if (instance == null)
            {
                var go = new GameObject("MirelWebRequestManager");
                DontDestroyOnLoad(go);
                instance = go.AddComponent<MirelWebRequestManager>();
            }
            return instance;
        }
    }

    /// <summary>How long any request may take, from its start to the end of its body; a request that takes longer fails as a connection error.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Requests started and not yet handed to their callback.</summary>
    internal int PendingCount => m_Pending.Count;

    public override void OnDestroy()
    {
        foreach (var request in m_Pending)
            request.Dispose();
        m_Pending.Clear();
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    private MirelWebRequest NewRequest(string url, HttpMethod method) => new MirelWebRequest(url, method, RequestTimeout);

    private void Run(MirelWebRequest request, Action<MirelWebRequest> onComplete, bool disposeAfter)
        => StartRoutine(RunRoutine(request, onComplete, disposeAfter));

    private IEnumerator RunRoutine(MirelWebRequest request, Action<MirelWebRequest> onComplete, bool disposeAfter)
    {
        m_Pending.Add(request);
        if (!request.IsDone)
            request.Start();
        yield return request;
        m_Pending.Remove(request);
        try
        {
            onComplete(request);
        }
        finally
        {
            if (disposeAfter)
                request.Dispose();
        }
    }

    /// <summary>Makes the request inside the call, waiting for the answer (at most the time-out), then calls back and disposes it.</summary>
    private static void RunWithin(MirelWebRequest request, Action<MirelWebRequest> onComplete)
    {
        try
        {
            request.RunToCompletion();
            onComplete(request);
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>
    /// The full path of a download target, or null when it does not lie below the player's data folder.
    /// A relative path is taken from that folder.
    /// </summary>
    internal static string? ResolveDownloadPath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return null;
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppPaths.PersistentDataPath)) + Path.DirectorySeparatorChar;
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(root, path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return full.Length > root.Length && full.StartsWith(root, comparison) ? full : null;
    }
}
