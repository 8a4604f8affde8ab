namespace Engine;

/// <summary>
/// A store of named strings and integers that keeps every write once the call returns.
/// A key holds one kind at a time: reading a key as the other kind finds nothing.
/// A write that cannot be kept throws <see cref="StoreWriteException"/>: nothing is ever reported
/// as saved that is not.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    /// <summary>The string under the key, or null when the key is absent or holds an integer.</summary>
    string? GetString(string key);

    /// <summary>The integer under the key, or null when the key is absent or holds a string.</summary>
    int? GetInt(string key);

    void SetString(string key, string value);

    /// <summary>
    /// Writes a string given as its UTF-8 bytes, as <see cref="SetString"/> would write the string
    /// they encode: what a serializer wrote into its own buffer goes to the store without becoming a string first.
    /// </summary>
    void SetString(string key, ReadOnlySpan<byte> utf8) => SetString(key, System.Text.Encoding.UTF8.GetString(utf8));

    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>
    /// The keys that start with the prefix, in ordinal order: how records under numbered keys are
    /// found again when the record that counted them is lost. A store that cannot list keys gives none.
    /// </summary>
    IEnumerable<string> KeysStartingWith(string prefix) => [];

    /// <summary>
    /// Groups every write until the returned scope ends into one transaction, so that a stop in
    /// between keeps either all of them or none. The writes are kept only when
    /// <see cref="IStoreScope.Complete"/> is called before the scope is disposed; a scope disposed
    /// without it (its action threw) rolls them back. Scopes opened inside an open scope join it:
    /// the outermost one commits, and an inner one that did not complete dooms the whole transaction.
    /// </summary>
    IStoreScope BeginScope();

    /// <summary>Why the last write could not be kept, or null while writes are kept.</summary>
    string? WriteFailure { get; }

    /// <summary>Tries a write again after a failure; true (and <see cref="WriteFailure"/> cleared) when writes are kept again.</summary>
    bool RetryWrites();
}

/// <summary>One open transaction of a store; see <see cref="IKeyValueStore.BeginScope"/>.</summary>
public interface IStoreScope : IDisposable
{
    /// <summary>
    /// Marks the scope's action as done; the outermost scope commits here and throws
    /// <see cref="StoreWriteException"/> when the commit fails (the writes are then rolled back).
    /// </summary>
    void Complete();
}

/// <summary>A write or commit the store could not keep; the action that made it has failed.</summary>
public sealed class StoreWriteException(string message, Exception? inner = null) : IOException(message, inner);
