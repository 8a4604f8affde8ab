namespace Engine;

/// <summary>
/// Where the application reads and writes files. The player data folder is writable and per user;
/// the read-only data folder and the built-in resources sit next to the application.
/// Tests and the --data-dir option point them elsewhere.
/// </summary>
public static class AppPaths
{
    private static string? _persistent;

    /// <summary>The name of the per-user data folder; the game gives it through the host options.</summary>
    public static string AppName { get; set; } = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "Game";

    /// <summary>The player's data folder (saves, settings, override files). Created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            _persistent ??= DefaultPersistentPath();
            Directory.CreateDirectory(_persistent);
            return _persistent;
        }
        set => _persistent = Path.GetFullPath(value);
    }

    /// <summary>The read-only data folder shipped with the app (bundles, manifest, bundle configuration).</summary>
    public static string StreamingDataPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>The folder of built-in resources, loaded by relative path.</summary>
    public static string ResourcesPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The folder of the unbuilt content, when the app runs from a source tree (development mode).</summary>
    public static string? ContentSourcePath { get; set; }

    public static string DefaultPersistentPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, AppName);
    }
}
