namespace Engine;

/// <summary>A store that lives only in memory, for tests and tools that must not touch the disk.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public string? GetString(string key) { lock (_gate) return _values.TryGetValue(key, out var v) ? v as string : null; }
    public int? GetInt(string key) { lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : null; }
    public void SetString(string key, string value) { lock (_gate) _values[key] = value; }
    public void SetInt(string key, int value) { lock (_gate) _values[key] = value; }
    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }
    public void DeleteKey(string key) { lock (_gate) _values.Remove(key); }

    /// <summary>Memory writes cannot be torn by a stop, so a scope has nothing to group.</summary>
    public IDisposable BeginScope() => NoScope.Instance;

    public void Dispose() { }

    private sealed class NoScope : IDisposable
    {
        public static readonly NoScope Instance = new();
        public void Dispose() { }
    }
}
