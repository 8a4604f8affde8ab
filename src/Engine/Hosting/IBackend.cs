using Engine.Audio;

namespace Engine.Backend;

/// <summary>The platform under the engine: a window with a GPU renderer, or nothing at all.</summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }
    IRenderer Renderer { get; }
    IInputDevice Input { get; }
    bool ShouldClose { get; }
    void Open(int width, int height, string title);
    /// <summary>Reads input for the new frame and answers the real seconds since the previous frame.</summary>
    float BeginFrame();
    void BeginDraw();
    /// <summary>Saves what has been drawn this frame as a PNG; false when the backend cannot.</summary>
    bool SaveScreenshot(string path);
    void EndDraw();
    double RealtimeSinceStart { get; }
    /// <summary>The window has the keyboard focus.</summary>
    bool IsFocused => true;
    /// <summary>The window is minimised: the app counts as paused.</summary>
    bool IsPaused => false;
    /// <summary>Whether the last frame's picture went to the screen: a window leaves out a picture that did not change.</summary>
    bool DrewLastFrame => false;
    /// <summary>Opens the sound output, at the first sound; one that cannot be heard when there is no sound device.</summary>
    internal IAudioOutput OpenAudio() => new SilentAudio();
}
