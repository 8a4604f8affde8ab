namespace Engine;

/// <summary>
/// A store of named strings and integers that keeps every write once the call returns.
/// A key holds one kind at a time: reading a key as the other kind finds nothing.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    /// <summary>The string under the key, or null when the key is absent or holds an integer.</summary>
    string? GetString(string key);

    /// <summary>The integer under the key, or null when the key is absent or holds a string.</summary>
    int? GetInt(string key);

    void SetString(string key, string value);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>
    /// Groups every write until the returned scope is disposed into one transaction, so that
    /// a stop in between keeps either all of them or none. Scopes opened inside an open scope
    /// join it; the outermost one commits.
    /// </summary>
    IDisposable BeginScope();
}
