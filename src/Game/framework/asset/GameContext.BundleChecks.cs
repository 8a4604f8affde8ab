// The asset framework's part of the game context.
public sealed partial class GameContext
{
    /// <summary>
    /// What <see cref="ResourceManager.CheckBundleFilesAhead"/> found of each bundle file (null: it opens
    /// as a bundle), by full path; taken, and forgotten, by the start-up's check of the bundle files.
    /// </summary>
    internal Dictionary<string, string?>? CheckedBundleFiles;
}
