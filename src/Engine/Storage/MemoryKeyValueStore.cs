namespace Engine;

/// <summary>A store that lives only in memory, for tests and tools that must not touch the disk. A scope that does not complete rolls its writes back.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    // While a scope is open: what each key written in it held before its first write there (null: no
    // value). A rollback puts these back, so a scope costs what it writes, not the size of the store.
    private readonly Dictionary<string, object?> _beforeScope = new(StringComparer.Ordinal);
    private int _depth;
    private bool _doomed;
    private readonly object _gate = new();

    public string? GetString(string key) { lock (_gate) return _values.TryGetValue(key, out var v) ? v as string : null; }
    public int? GetInt(string key) { lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : null; }
    public void SetString(string key, string value) => Set(key, value);
    public void SetInt(string key, int value) => Set(key, value);
    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            Remember(key);
            _values.Remove(key);
        }
    }

    private void Set(string key, object value)
    {
        lock (_gate)
        {
            Remember(key);
            _values[key] = value;
        }
    }

    private void Remember(string key)
    {
        if (_depth > 0 && !_beforeScope.ContainsKey(key))
            _beforeScope[key] = _values.TryGetValue(key, out var before) ? before : null;
    }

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
                _beforeScope.Clear();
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
            if (rolledBack)
                foreach (var (key, before) in _beforeScope)
                {
                    if (before == null) _values.Remove(key);
                    else _values[key] = before;
                }
            _beforeScope.Clear();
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
