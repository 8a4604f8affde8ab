using System.Diagnostics;
using Engine;

namespace Game.Tests.Host;

/// <summary>
/// The built game in a real window on a virtual screen of its own (1280 × 720), played as a person
/// would: the pointer is moved and pressed with xdotool, the screen is read with ImageMagick's
/// import. Each session has its own X server, so sessions never take each other's clicks.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    public const int Width = 1280, Height = 720;

    private readonly Process _xvfb;
    private Process _game;
    // What the game wrote, for a test's failure to tell why the game ended.
    private readonly System.Text.StringBuilder _output = new();
    private int _starts;
    private readonly string _display;
    private readonly string _shotDir;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly TimeSpan _budget;
    private int _shots;

    /// <summary>True when a display is there (the CI gives one) and Xvfb, xdotool and import are installed.</summary>
    public static bool CanRun => GameProcess.HasDisplay && OnPath("Xvfb") && OnPath("xdotool") && OnPath("import");

    public string DataDir { get; }

    private WindowSession(Process xvfb, string display, string dataDir, TimeSpan budget)
    {
        _xvfb = xvfb;
        _display = display;
        _budget = budget;
        DataDir = dataDir;
        _shotDir = Path.Combine(dataDir, "shots");
        Directory.CreateDirectory(_shotDir);
        _game = StartGame();
    }

    private Process StartGame()
    {
        _starts++;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(GameProcess.GameDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        psi.Environment["DISPLAY"] = _display;
        var game = Process.Start(psi)!;
        // The game's output is drained so that it never blocks on a full pipe, and kept.
        game.OutputDataReceived += (_, e) => Keep(e.Data);
        game.ErrorDataReceived += (_, e) => Keep(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    private void Keep(string? line)
    {
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
    }

    /// <summary>What the game has written so far.</summary>
    public string Output { get { lock (_output) return _output.ToString(); } }

    /// <summary>For a failure's message: how the game ended and its last lines, when it has ended.</summary>
    public string Ending
    {
        get
        {
            if (!_game.HasExited) return "";
            var lines = Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            return $" (the game ended with {_game.ExitCode}: {string.Join(" | ", lines.TakeLast(5))})";
        }
    }

    // A busy virtual display now and then refuses the window system's connection just after it took
    // ours, and the window library ends the game at once: such a start is made again, twice at most,
    // as a player would start it again (see GameProcess).
    private bool StartedAgainAfterRefusal()
    {
        if (!_game.HasExited || _starts >= 3 || !Output.Contains("Failed to open display", StringComparison.Ordinal)) return false;
        _game.WaitForExit();
        _game.Dispose();
        lock (_output) _output.Clear();
        Thread.Sleep(500 * _starts);
        _game = StartGame();
        return true;
    }

    /// <summary>Starts a virtual screen and the game on it with a fresh data folder; the session fails its test once <paramref name="budget"/> is spent.</summary>
    public static WindowSession Start(TimeSpan budget)
    {
        var data = Path.Combine(Path.GetTempPath(), "tilewood-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // -displayfd lets the server pick a free display and tell its number.
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var xvfb = Process.Start(psi)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            xvfb.Kill(true);
            throw new InvalidOperationException("the virtual screen did not start");
        }
        return new WindowSession(xvfb, ":" + line.Result.Trim(), data, budget);
    }

    public bool GameHasExited => _game.HasExited;

    /// <summary>Reads the whole screen.</summary>
    public Texture2D Shot()
    {
        CheckBudget();
        var file = Path.Combine(_shotDir, $"shot{_shots++:000}.png");
        Run("import", "-display", _display, "-window", "root", file);
        return Texture2D.Load(file) ?? throw new InvalidOperationException("no screenshot was written");
    }

    /// <summary>Takes screenshots until one satisfies <paramref name="seen"/>; that one, or null when the time is up.</summary>
    public Texture2D? ShotUntil(Func<Texture2D, bool> seen, TimeSpan timeout, List<Texture2D>? all = null)
    {
        var end = _clock.Elapsed + timeout;
        while (_clock.Elapsed < end && (!_game.HasExited || StartedAgainAfterRefusal()))
        {
            var shot = Shot();
            all?.Add(shot);
            if (seen(shot)) return shot;
        }
        return null;
    }

    public void MoveTo(int x, int y) => Run("xdotool", "mousemove", x.ToString(), y.ToString());

    // The window reads the button once per frame: a press and a release within one frame would go unseen.
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(50);
        Run("xdotool", "mouseup", "1");
    }

    /// <summary>Presses at one point, moves in steps to the other, rests there, nudges, and releases.</summary>
    public void Drag(int fromX, int fromY, int toX, int toY, int steps = 12)
    {
        MoveTo(fromX, fromY);
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(100);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(fromX + (toX - fromX) * i / steps, fromY + (toY - fromY) * i / steps);
            Thread.Sleep(40);
        }
        Thread.Sleep(400);
        MoveTo(toX + 2, toY + 1);
        Thread.Sleep(100);
        Run("xdotool", "mouseup", "1");
    }

    /// <summary>A copy of the save (the store and its write-ahead log) that can be opened while the game runs.</summary>
    public string CopyOfSave()
    {
        var copy = Path.Combine(DataDir, "save-copy");
        Directory.CreateDirectory(copy);
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            var file = Path.Combine(DataDir, "prefs.db" + suffix);
            if (File.Exists(file)) File.Copy(file, Path.Combine(copy, "prefs.db" + suffix), true);
        }
        return Path.Combine(copy, "prefs.db");
    }

    private void CheckBudget()
    {
        if (_clock.Elapsed > _budget) throw new TimeoutException($"the window session ran over its {_budget.TotalSeconds} s");
    }

    private void Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(10_000))
        {
            p.Kill(true);
            throw new TimeoutException($"{tool} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {err.Result}");
    }

    private static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    public void Dispose()
    {
        foreach (var p in new[] { _game, _xvfb })
        {
            try
            {
                if (!p.HasExited) p.Kill(true);
                p.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
