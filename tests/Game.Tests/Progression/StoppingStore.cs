using Engine;

namespace Game.Tests.Progression;

/// <summary>
/// A store that can be stopped after a number of writes, as a killed process would be: the write
/// that meets the stop and everything after it never reach the disk, nor does any transaction
/// still open. <see cref="Disk"/> is what a new run would find.
/// </summary>
internal sealed class StoppingStore(Dictionary<string, object> disk) : IKeyValueStore
{
    private static readonly object Deleted = new();
    private readonly Dictionary<string, object> _pending = new();
    private int _depth;
    private int _writesLeft = int.MaxValue;

    public Dictionary<string, object> Disk { get; } = disk;
    public bool Stopped { get; private set; }

    public void StopAtWrite(int index) => _writesLeft = index;

    public string? GetString(string key) => Read(key) as string;
    public int? GetInt(string key) => Read(key) is int i ? i : null;
    public bool HasKey(string key) => Read(key) != null;
    public void SetString(string key, string value) => Write(key, value);
    public void SetInt(string key, int value) => Write(key, value);
    public void DeleteKey(string key) => Write(key, Deleted);

    public string? WriteFailure => null;
    public bool RetryWrites() => true;

    public IStoreScope BeginScope()
    {
        _depth++;
        return new Scope(this);
    }

    public void Dispose() { }

    private object? Read(string key)
    {
        var found = _pending.TryGetValue(key, out var p) ? p : Disk.GetValueOrDefault(key);
        return ReferenceEquals(found, Deleted) ? null : found;
    }

    private void Write(string key, object value)
    {
        if (Stopped) return;
        if (_writesLeft-- <= 0)
        {
            Stopped = true;
            _pending.Clear();
            throw new StoppedException();
        }
        if (_depth > 0) _pending[key] = value;
        else Apply(key, value);
    }

    private void Apply(string key, object value)
    {
        if (ReferenceEquals(value, Deleted)) Disk.Remove(key);
        else Disk[key] = value;
    }

    private sealed class Scope(StoppingStore store) : IStoreScope
    {
        private bool _ended, _completed;

        public void Complete()
        {
            if (_ended || _completed) return;
            _completed = true;
            if (store._depth > 1 || store.Stopped) return;
            foreach (var (key, value) in store._pending) store.Apply(key, value);
            store._pending.Clear();
        }

        // The outermost scope that ends without completing takes its writes with it.
        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            if (--store._depth == 0 && !_completed) store._pending.Clear();
        }
    }
}

internal sealed class StoppedException : Exception;
