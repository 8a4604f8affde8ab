/// <summary>How the loading form covers a scene change.</summary>
public enum LoadShowType
{
    /// <summary>A progress bar; the change starts at once.</summary>
    Original = 0,
    /// <summary>A cloud closes over the screen first; the change starts when it has closed.</summary>
    Animation = 1,
    /// <summary>The cloud closes, then the current additive scene is unloaded.</summary>
    CloudOnly = 2,
}
