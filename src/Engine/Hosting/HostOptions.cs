using System.Globalization;

namespace Engine.Hosting;

/// <summary>The command line of the game.</summary>
public sealed class HostOptions
{
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames (null: run until the window closes).</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    public const string Usage =
        "usage: Tilewood [--headless] [--frames N] [--screenshot FILE.png] [--data-dir DIR]";

    /// <summary>Parses the arguments; an unknown or malformed one gives an error text instead.</summary>
    public static HostOptions Parse(string[] args, out string? error)
    {
        error = null;
        bool headless = false;
        int? frames = null;
        string? shot = null, dataDir = null;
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
                default:
                    error = $"unknown option {a}";
                    break;
            }
            if (error != null) break;
        }
        return new HostOptions { Headless = headless, Frames = frames, Screenshot = shot, DataDir = dataDir };
    }
}
