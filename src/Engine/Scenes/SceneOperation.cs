namespace Engine;

/// <summary>A scene load or unload in progress: poll it, wait for it in a routine, or listen for its end.</summary>
public sealed class SceneOperation : IYieldOperation
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(string sceneName, LoadSceneMode mode, bool isUnload)
    {
        SceneName = sceneName;
        Mode = mode;
        IsUnload = isUnload;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    public bool IsUnload { get; }
    public bool IsDone { get; private set; }
    /// <summary>0 when asked, 0.9 once the scene's data is read, 1 when done.</summary>
    public float Progress { get; internal set; }
    /// <summary>False when the scene was not found or could not be built or unloaded.</summary>
    public bool Succeeded { get; private set; }
    /// <summary>The scene loaded or unloaded (null when the operation failed before it had one).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Called once when the operation ends; at once when it already has.</summary>
    public event Action<SceneOperation> Completed
    {
        add { if (IsDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    internal void Finish(bool succeeded)
    {
        if (IsDone) return;
        IsDone = true;
        Succeeded = succeeded;
        Progress = 1;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }
}
