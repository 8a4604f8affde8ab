namespace Engine;

/// <summary>A store that lives only in memory, for tests and tools that must not touch the disk. A scope that does not complete rolls its writes back.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private Dictionary<string, object>? _beforeScope;
    private int _depth;
    private bool _doomed;
    private readonly object _gate = new();

    public string? GetString(string key) { lock (_gate) return _values.TryGetValue(key, out var v) ? v as string : null; }
    public int? GetInt(string key) { lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : null; }
    public void SetString(string key, string value) { lock (_gate) _values[key] = value; }
    public void SetInt(string key, int value) { lock (_gate) _values[key] = value; }
    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }
    public void DeleteKey(string key) { lock (_gate) _values.Remove(key); }

    public IEnumerable<string> KeysStartingWith(string prefix)
    {
        lock (_gate) return _values.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
    }

    public string? WriteFailure => null;
    public bool RetryWrites() => true;

    public IStoreScope BeginScope()
    {
        lock (_gate)
        {
            if (_depth++ == 0)
            {
                _beforeScope = new Dictionary<string, object>(_values, StringComparer.Ordinal);
                _doomed = false;
            }
            return new Scope(this);
        }
    }

    private void Complete()
    {
        lock (_gate)
            if (_depth == 1 && _doomed) throw new StoreWriteException("a step of the change failed, so none of it was kept");
    }

    private void End(bool completed)
    {
        bool rolledBack;
        lock (_gate)
        {
            if (!completed) _doomed = true;
            if (--_depth > 0) return;
            rolledBack = _doomed;
            if (rolledBack) _values = _beforeScope!;
            _beforeScope = null;
        }
        if (rolledBack) PlayerPrefs.OnRolledBack();
    }

    public void Dispose() { }

    private sealed class Scope(MemoryKeyValueStore store) : IStoreScope
    {
        private bool _completed, _ended;

        public void Complete()
        {
            if (_ended || _completed) return;
            store.Complete();
            _completed = true;
        }

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            store.End(_completed);
        }
    }
}
