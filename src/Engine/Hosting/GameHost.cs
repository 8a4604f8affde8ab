using Engine.Backend;

namespace Engine.Hosting;

/// <summary>Runs the game in a window or headless, from the command line.</summary>
public static class GameHost
{
    /// <summary>
    /// Parses <paramref name="args"/> over the game's identity in <paramref name="game"/>, opens the
    /// backend, calls <paramref name="onStart"/> once and runs frames. Returns the exit code.
    /// </summary>
    public static int Run(string[] args, HostOptions game, Action onStart)
    {
        var options = HostOptions.Parse(args, game, out var error);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(options.Usage);
            return 2;
        }
        return Run(options, onStart);
    }

    public static int Run(HostOptions options, Action onStart)
    {
        AppPaths.AppName = options.AppName;
        if (options.DataDir != null) AppPaths.PersistentDataPath = options.DataDir;
        if (options.Screenshot != null && options.Headless)
            Log.Warning("--screenshot is ignored with --headless (nothing is drawn)");

        IBackend backend = options.Headless ? new HeadlessBackend() : new RaylibBackend();
        try
        {
            try { backend.Open(options.Width, options.Height, options.Title); }
            catch (Exception e) when (!options.Headless)
            {
                Log.Error($"cannot open the window: {e.Message}");
                return 1;
            }
            Runtime.ResetState();
            SortingLayer.SetOrder(options.SortingLayers);
            Runtime.Renderer = backend.Renderer;
            Runtime.Input = backend.Input;
            Application.IsHeadless = backend.IsHeadless;
            Time.RealtimeSource = () => backend.RealtimeSinceStart;

            onStart();

            int frame = 0;
            while (!backend.ShouldClose && !Application.IsQuitting && (options.Frames == null || frame < options.Frames))
            {
                float dt = backend.BeginFrame();
                Runtime.Step(dt);
                frame++;
                backend.BeginDraw();
                backend.Renderer.Clear(Color.Black);
                Runtime.Render();
                bool last = options.Frames != null && frame >= options.Frames;
                if (last && options.Screenshot != null && !backend.IsHeadless)
                {
                    if (backend.SaveScreenshot(options.Screenshot)) Log.Info($"screenshot written: {options.Screenshot}");
                    else Log.Error($"screenshot failed: {options.Screenshot}");
                }
                backend.EndDraw();
            }
            Runtime.NotifyQuit();
            return 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, "the game stopped");
            return 1;
        }
        finally
        {
            backend.Dispose();
        }
    }
}
