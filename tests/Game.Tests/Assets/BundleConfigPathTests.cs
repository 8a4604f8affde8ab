/*
 * Checks which folder supplies the bundle configuration for each combination of the override
 * switch and a persistent copy. The switch and the paths are static, so the constructor and
 * Dispose set up and put back state that outlives a test.
 */
using Engine;

namespace Game.Tests.Assets;

public sealed class BundleConfigPathTests : IDisposable
{
    private readonly string _oldPersistent = AppPaths.PersistentDataPath;
    private readonly string _persistent = Path.Combine(Path.GetTempPath(), "tw-bundle-config-" + Guid.NewGuid().ToString("N"));
    private readonly string _developFile = Path.Combine(BundlePath.FileOutpath, FileName.BundleConfigXml);
    private readonly bool _developExisted;

    public BundleConfigPathTests()
    {
        AppPaths.PersistentDataPath = _persistent;
        // Must be read before the placeholder is written; afterwards it would be true every time,
        // and Dispose would leave the created folder behind.
        _developExisted = File.Exists(_developFile);
        Directory.CreateDirectory(Path.GetDirectoryName(_developFile)!);
        if (!_developExisted) File.WriteAllText(_developFile, "<AssetBundleConfig />");
    }

    public void Dispose()
    {
        // Turned off again because the switch is static and would carry over into later tests.
        PersistentPath.UseOverrideFiles = false;
        AppPaths.PersistentDataPath = _oldPersistent;
        if (!_developExisted) Directory.Delete(BundlePath.Develop, true);
        try { Directory.Delete(_persistent, true); } catch (IOException) { }
    }

    /// <summary>
    /// A development file exists in every case, so the last row shows the persistent copy winning
    /// over it, and the first two show both being ignored while overrides are off.
    /// </summary>
    [Theory]
    [InlineData(false, false, "stream")]
    [InlineData(false, true, "stream")]
    [InlineData(true, false, "develop")]
    [InlineData(true, true, "persistent")]
    public void The_development_and_player_folders_are_consulted_only_with_override_files_on(bool overrides, bool persistentCopy, string expected)
    {
        PersistentPath.UseOverrideFiles = overrides;
        if (persistentCopy)
        {
            Directory.CreateDirectory(PersistentPath.File);
            File.WriteAllText(Path.Combine(PersistentPath.File, FileName.BundleConfigXml), "<AssetBundleConfig />");
        }

        var chosen = AssetBundleData.ConfigCandidatePath();

        // Any word other than the two named selects the streaming folder.
        var folder = expected switch { "persistent" => PersistentPath.File, "develop" => BundlePath.FileOutpath, _ => StreamPath.File };
        Assert.Equal(Tool_Path.CombinePath(folder, FileName.BundleConfigXml), chosen);
    }
}
