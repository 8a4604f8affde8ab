using Engine.Backend;

namespace Engine.Hosting;

/// <summary>Runs the game in a window or headless, from the command line.</summary>
public static class GameHost
{
    /// <summary>
    /// Parses <paramref name="args"/> over the game's identity in <paramref name="game"/>, opens the
    /// backend, calls <paramref name="onStart"/> once and runs frames. Returns the exit code.
    /// <paramref name="warmUp"/>, when given, runs on a worker while the backend opens (see <see cref="Run(HostOptions, Action, Action?)"/>).
    /// </summary>
    public static int Run(string[] args, HostOptions game, Action onStart, Action? warmUp = null)
    {
        var options = HostOptions.Parse(args, game, out var error);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(options.Usage);
            return 2;
        }
        return Run(options, onStart, warmUp);
    }

    /// <summary>
    /// Opens the backend, calls <paramref name="onStart"/> once and runs frames; returns the exit code.
    /// Opening a window takes the main thread a few hundred milliseconds in the graphics driver, during
    /// which the game's own state is untouched: <paramref name="warmUp"/> runs then, on a worker in the
    /// run's engine context, and has ended before <paramref name="onStart"/>. It may only fill caches the
    /// start-up would otherwise fill itself: what it fails at is logged, and the start-up meets it again.
    /// </summary>
    public static int Run(HostOptions options, Action onStart, Action? warmUp = null)
    {
        if (options.Screenshot != null && options.Headless)
        {
            Console.Error.WriteLine("--screenshot needs a window: drop --headless, and run under xvfb-run where there is no display");
            return 2;
        }
        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("No display found: run the game under xvfb-run (xvfb-run -a dotnet run --project src/Game), or without a window with --headless");
            return 1;
        }
        AppPaths.AppName = options.AppName;
        PlayerPrefs.AccountKey = options.SaveAccountKey;
        if (options.DataDir != null) AppPaths.PersistentDataPath = options.DataDir;
        OpenLogFile();

        IBackend backend = options.Headless ? new HeadlessBackend() : new RaylibBackend();
        Task? warming = null;
        try
        {
            // The worker takes the run's context with it, so it must be the run's before it starts.
            Runtime.ResetState();
            if (warmUp != null) warming = Task.Run(() => WarmUp(warmUp));
            try { backend.Open(options.Width, options.Height, options.Title); }
            catch (Exception e) when (!options.Headless)
            {
                Log.Error($"cannot open the window: {e.Message}");
                return 1;
            }
            // Nothing of the game runs beside it.
            warming?.Wait();
            SortingLayer.SetOrder(options.SortingLayers);
            Runtime.Renderer = backend.Renderer;
            Runtime.Input = backend.Input;
            Audio.AudioSystem.UseOutputOf(backend.OpenAudio);
            Application.IsHeadless = backend.IsHeadless;
            Application.RunUntil = options.Until;
            Time.RealtimeSource = () => backend.RealtimeSinceStart;
            // What the game's own milestones are measured against: the runtime and the backend are up.
            Application.ReportMilestone(WindowMilestone);

            onStart();

            var appState = new AppStateWatch();
            Runtime.WatchAppState(() => appState.Observe(backend));
            int frame = 0;
            var costs = options.Until != null ? new FrameCostLog() : null;
            while (!backend.ShouldClose && !Application.IsQuitting && (options.Frames == null || frame < options.Frames))
            {
                costs?.Begin();
                float dt = backend.BeginFrame();
                Runtime.Step(dt);
                frame++;
                costs?.Updated();
                backend.BeginDraw();
                backend.Renderer.Clear(Color.Black);
                Runtime.Render();
                costs?.Drawn();
                bool last = options.Frames != null && frame >= options.Frames;
                if (last && options.Screenshot != null && !backend.IsHeadless)
                {
                    if (backend.SaveScreenshot(options.Screenshot)) Log.Info($"screenshot written: {options.Screenshot}");
                    else Log.Error($"screenshot failed: {options.Screenshot}");
                }
                backend.EndDraw();
                costs?.Presented(frame, backend.DrewLastFrame);
                if (backend.DrewLastFrame || backend.IsHeadless) Application.FramePresented();
            }
            Runtime.NotifyQuit();
            costs?.Write();
            if (options.Until != null) LogThreadTimes();
            return Application.ExitCode;
        }
        catch (Exception e)
        {
            Log.Exception(e, "the game stopped");
            return 1;
        }
        finally
        {
            // A window that did not open leaves the worker to end before the store and the log close.
            warming?.Wait();
            // Every way out comes here: the window closed, the frame count or the milestone
            // reached, the failure screen left. Closing the store folds its log into the save file.
            CloseStore();
            backend.Dispose();
            Log.CloseFile();
        }
    }

    public const string LogFileName = "log.txt";

    private static void WarmUp(Action warmUp)
    {
        try { warmUp(); }
        catch (Exception e) { Log.Exception(e, "warming up while the window opened (the start-up does it again)"); }
    }

    // A run measured to a milestone says which threads its processor time went to (the window's
    // drawing threads, the runtime's compiler, the warm-up worker, the main thread), as far as the
    // system tells it: on Linux, each thread's run time so far; those under a millisecond are left out.
    private static void LogThreadTimes()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var byName = new SortedDictionary<string, double>(StringComparer.Ordinal);
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                var name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                var ns = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0];
                // Pools of like threads count as one: "llvmpipe-3" and "llvmpipe-7" are the same work.
                var kind = name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9').TrimEnd('-', ' ');
                byName[kind] = byName.GetValueOrDefault(kind) + long.Parse(ns, System.Globalization.CultureInfo.InvariantCulture) / 1e6;
            }
            Log.Info("processor time by thread: " + string.Join(", ", byName.Where(t => t.Value >= 1).OrderByDescending(t => t.Value)
                .Select(t => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t.Key} {t.Value:F0} ms"))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
    }

    private static void CloseStore()
    {
        try { PlayerPrefs.Close(); }
        catch (Exception e) { Log.Exception(e, "closing the save"); }
    }

    /// <summary>The milestone the host reports once the backend is open, before the game starts.</summary>
    public const string WindowMilestone = "window";

    // The log of the run goes beside the save, so a player who hits a failure can find and send it.
    // A data folder that cannot hold it leaves the console as the only log; the game reports that
    // folder itself once it needs it.
    private static void OpenLogFile()
    {
        try { Directory.CreateDirectory(AppPaths.PersistentDataPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return; }
        Log.OpenFile(Path.Combine(AppPaths.PersistentDataPath, LogFileName));
    }

    // Opening a window with no display to open it on crashes inside the native library on Linux.
    private static bool HasDisplay()
        => !OperatingSystem.IsLinux()
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
