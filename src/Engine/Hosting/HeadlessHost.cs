using Engine.Backend;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine frame by frame for tests: a fixed-step clock, scripted input and a renderer that
/// draws nothing. Start resets the engine's global state, and so does Dispose.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly HeadlessBackend _backend;
    private readonly AppStateWatch _appState = new();

    private HeadlessHost(HeadlessBackend backend)
    {
        _backend = backend;
        Runtime.WatchAppState(() => _appState.Observe(_backend));
    }

    /// <summary>Starts the engine headless; <paramref name="game"/> gives the game's identity (sorting layers, title).</summary>
    public static HeadlessHost Start(int width = 1280, int height = 720, HostOptions? game = null)
    {
        Runtime.ResetState();
        game ??= new HostOptions();
        if (game.SaveAccountKey != null) PlayerPrefs.AccountKey = game.SaveAccountKey;
        SortingLayer.SetOrder(game.SortingLayers);
        var backend = new HeadlessBackend();
        backend.Open(width, height, game.Title);
        Runtime.Renderer = backend.Renderer;
        Runtime.Input = backend.Input;
        Audio.AudioSystem.UseOutputOf(((IBackend)backend).OpenAudio);
        Application.IsHeadless = true;
        Time.RealtimeSource = () => backend.RealtimeSinceStart;
        return new HeadlessHost(backend);
    }

    public ScriptedInput Input => _backend.ScriptedInput;
    public IRenderer Renderer => _backend.Renderer;

    /// <summary>Runs one frame of <paramref name="seconds"/> (default 1/60 s) and draws it.</summary>
    public void Step(float seconds = 1f / 60f)
    {
        _backend.BeginFrame(seconds);
        Runtime.Step(seconds);
        _backend.BeginDraw();
        Runtime.Render();
        _backend.EndDraw();
    }

    public void StepFrames(int frames, float seconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of time have passed.</summary>
    public void StepSeconds(float seconds, float frameSeconds = 1f / 60f)
    {
        int n = (int)Math.Ceiling(seconds / frameSeconds - 1e-6);
        StepFrames(n, frameSeconds);
    }

    /// <summary>Runs frames until the condition holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float seconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(seconds);
        }
        return condition();
    }

    public void Resize(int width, int height) => _backend.Resize(width, height);

    /// <summary>The app loses or gains focus; the focus event reaches the behaviours at the next frame.</summary>
    public void SetFocused(bool focused) => _backend.IsFocused = focused;

    /// <summary>The app is sent to the background or comes back; the pause event reaches the behaviours at the next frame.</summary>
    public void SetPaused(bool paused) => _backend.IsPaused = paused;

    public void Dispose()
    {
        Runtime.NotifyQuit();
        Runtime.ResetState();
        Runtime.Renderer = new NullRenderer();
        Runtime.Input = new NullInput();
    }
}
