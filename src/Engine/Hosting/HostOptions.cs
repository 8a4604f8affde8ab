using System.Globalization;

namespace Engine.Hosting;

/// <summary>
/// What the host needs to run a game: the game's own identity (window title, app name, sorting
/// layers), given by the game, and the command line, parsed on top of it.
/// </summary>
public sealed record HostOptions
{
    /// <summary>The window title.</summary>
    public string Title { get; init; } = "";
    /// <summary>The program's name in the usage text and the name of the per-user data folder.</summary>
    public string AppName { get; init; } = AppPaths.AppName;
    /// <summary>The sorting layers in draw order ("Default" is always present).</summary>
    public IReadOnlyList<string> SortingLayers { get; init; } = [];

    /// <summary>The milestones the game reports (besides the host's own "window"); --until must name one. Empty: any name is taken.</summary>
    public IReadOnlyList<string> Milestones { get; init; } = [];

    /// <summary>The key of the save record that holds the player's account (see <see cref="PlayerPrefs.AccountKey"/>).</summary>
    public string? SaveAccountKey { get; init; }

    public bool Headless { get; init; }
    /// <summary>Stop after this many frames (null: run until the window closes).</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    /// <summary>Quit as soon as the game reports this milestone (for start-up measurements).</summary>
    public string? Until { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    public string Usage => $"usage: {AppName} [--headless] [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--until MILESTONE]";

    /// <summary>Parses the arguments over the game's identity in <paramref name="game"/>; an unknown or malformed one gives an error text instead.</summary>
    public static HostOptions Parse(string[] args, HostOptions game, out string? error)
    {
        error = null;
        bool headless = false;
        int? frames = null;
        string? shot = null, dataDir = null, until = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--headless": headless = true; break;
                case "--frames":
                    var n = Next();
                    if (n == null || !int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 0)
                    { error = "--frames needs a number of frames"; break; }
                    frames = f;
                    break;
                case "--screenshot":
                    shot = Next();
                    if (string.IsNullOrEmpty(shot)) error = "--screenshot needs a file name";
                    break;
                case "--data-dir":
                    dataDir = Next();
                    if (string.IsNullOrEmpty(dataDir)) error = "--data-dir needs a folder";
                    break;
                case "--until":
                    until = Next();
                    if (string.IsNullOrEmpty(until)) error = "--until needs a milestone name";
                    break;
                default:
                    error = $"unknown option {a}";
                    break;
            }
            if (error != null) break;
        }
        // A milestone the game never reports would leave the run going for ever.
        if (error == null && until != null && game.Milestones.Count > 0 && until != GameHost.WindowMilestone && !game.Milestones.Contains(until))
            error = $"--until: unknown milestone '{until}'; the milestones are {string.Join(", ", new[] { GameHost.WindowMilestone }.Concat(game.Milestones))}";
        return game with { Headless = headless, Frames = frames, Screenshot = shot, DataDir = dataDir, Until = until };
    }
}
