using System.Collections;

namespace Engine;

/// <summary>
/// A walk over a list as it was when the walk began, so that what the walk calls may add to the list
/// or take from it. The copy is a pooled array, handed back when the walk ends (<c>foreach</c>
/// disposes it), so the walks a frame makes leave nothing behind. Walk it once: it is its own
/// enumerator.
/// </summary>
public struct ListSnapshot<T> : IEnumerator<T> where T : class
{
    private T[]? _items;
    private readonly int _count;
    private int _index;

    internal ListSnapshot(List<T> list)
    {
        _count = list.Count;
        _index = -1;
        _items = _count == 0 ? null : System.Buffers.ArrayPool<T>.Shared.Rent(_count);
        if (_items != null) list.CopyTo(_items);
    }

    public readonly ListSnapshot<T> GetEnumerator() => this;

    public readonly T Current => _items![_index];
    readonly object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (_index < _count) _index++;
        return _index < _count;
    }

    public void Reset() => _index = -1;

    public void Dispose()
    {
        // Cleared, so the pool holds no dead objects alive; taken once, so a second dispose cannot
        // hand the same array to two walks.
        if (_items != null) System.Buffers.ArrayPool<T>.Shared.Return(_items, clearArray: true);
        _items = null;
        _index = _count;
    }
}
