/// <summary>
/// In-memory player preferences for the framework until the engine's key-value store is wired
/// in; then this file goes and the engine's store of the same name takes its place.
/// </summary>
public static class PlayerPrefs
{
    private static readonly Dictionary<string, int> Ints = new();

    public static int GetInt(string key) => Ints.TryGetValue(key, out var value) ? value : 0;

    public static void SetInt(string key, int value) => Ints[key] = value;

    public static void DeleteKey(string key) => Ints.Remove(key);
}
