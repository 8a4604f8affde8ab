/*
 * Checks the defaults for missing preferences and that the first access opens the store by itself,
 * in memory or in a temporary player data folder.
 */
namespace Engine.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly string _savedPath = AppPaths.PersistentDataPath;

    public void Dispose()
    {
        // The store is closed before its folder is deleted.
        PlayerPrefs.Close();
        AppPaths.PersistentDataPath = _savedPath;
        _dir.Dispose();
    }

    [Fact]
    public void Absent_keys_read_as_empty_text_zero_or_the_given_default()
    {
        PlayerPrefs.UseInMemory();
        Assert.Equal("", PlayerPrefs.GetString("none"));
        Assert.Equal(0, PlayerPrefs.GetInt("none"));
        Assert.Equal(1, PlayerPrefs.GetInt("none", 1));
        Assert.Equal("d", PlayerPrefs.GetString("none", "d"));
        // A stored zero must win over the default of 1, so a key's presence decides, not its
        // value.
        PlayerPrefs.SetInt("voice", 0);
        Assert.Equal(0, PlayerPrefs.GetInt("voice", 1));
    }

    [Fact]
    public void First_use_opens_the_default_file_in_the_player_data_folder()
    {
        PlayerPrefs.Close();
        AppPaths.PersistentDataPath = _dir.Path;
        PlayerPrefs.SetString("user", "{}");
        // Closing makes the last read open the file again, so the value must come from disk.
        PlayerPrefs.Close();
        Assert.True(File.Exists(_dir.File(PlayerPrefs.DefaultFileName)));
        Assert.Equal("{}", PlayerPrefs.GetString("user"));
    }
}
