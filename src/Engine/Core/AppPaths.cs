namespace Engine;

/// <summary>
/// Where the application reads and writes files. The player data folder is writable and per user;
/// the read-only data folder and the built-in resources sit next to the application.
/// Tests and the --data-dir option point them elsewhere.
/// </summary>
public static class AppPaths
{
    // Each flow of work (a run, a test) may point them elsewhere without moving anyone else's.
    private static readonly FlowLocal<string?> s_Persistent = new((string?)null);
    private static readonly FlowLocal<string> s_AppName = new(() => System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "Game");
    private static readonly FlowLocal<string> s_Streaming = new(() => Path.Combine(AppContext.BaseDirectory, "Data"));
    private static readonly FlowLocal<string> s_Resources = new(() => Path.Combine(AppContext.BaseDirectory, "Resources"));
    private static readonly FlowLocal<string?> s_ContentSource = new((string?)null);

    private static string? _persistent { get => s_Persistent.Value; set => s_Persistent.Value = value; }

    /// <summary>The name of the per-user data folder; the game gives it through the host options.</summary>
    public static string AppName { get => s_AppName.Value; set => s_AppName.Value = value; }

    /// <summary>
    /// Why the player's data folder cannot keep the player's data, in words for the player and
    /// naming the folder and --data-dir; null when a file can be written there.
    /// </summary>
    public static string? PersistentDataProblem()
    {
        var path = _persistent ??= DefaultPersistentPath();
        string? problem = null;
        if (File.Exists(path)) problem = "is a file, not a folder";
        else
        {
            var probe = Path.Combine(path, ".write-test");
            try
            {
                Directory.CreateDirectory(path);
                File.WriteAllBytes(probe, []);
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"cannot be written ({e.Message})";
            }
        }
        return problem == null ? null
            : $"The data folder {path} {problem}. Make it a folder you can write to, or start the game with --data-dir and a folder that is.";
    }

    /// <summary>
    /// The player's data folder (saves, settings, override files). Created on first use; a path
    /// that cannot be made a folder is still handed out, so that the write that needs it fails
    /// and reports the folder.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            _persistent ??= DefaultPersistentPath();
            try { Directory.CreateDirectory(_persistent); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return _persistent;
        }
        set => _persistent = Path.GetFullPath(value);
    }

    /// <summary>The read-only data folder shipped with the app (bundles, manifest, bundle configuration).</summary>
    public static string StreamingDataPath { get => s_Streaming.Value; set => s_Streaming.Value = value; }

    /// <summary>The folder of built-in resources, loaded by relative path.</summary>
    public static string ResourcesPath { get => s_Resources.Value; set => s_Resources.Value = value; }

    /// <summary>The folder of the unbuilt content, when the app runs from a source tree (development mode).</summary>
    public static string? ContentSourcePath { get => s_ContentSource.Value; set => s_ContentSource.Value = value; }

    public static string DefaultPersistentPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, AppName);
    }
}
