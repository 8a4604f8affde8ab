using System.Collections.ObjectModel;

/// <summary>
/// A keyed registry that also remembers insertion order, so the framework can walk it by
/// position: the manager registry's order is the start and tick order of the managers.
/// </summary>
public class OrderDictionary<TKey, TValue> where TKey : notnull
{
    private readonly List<TKey> mKeyList;
    private readonly List<TValue> mValueList;
    private readonly Dictionary<TKey, TValue> mKeyDataDict;

    public int Capacity { get; }

    public OrderDictionary(int capacity)
    {
        Capacity = capacity;
        mKeyList = new List<TKey>(capacity);
        mValueList = new List<TValue>(capacity);
        mKeyDataDict = new Dictionary<TKey, TValue>(capacity);
        Keys = mKeyList.AsReadOnly();
        Values = mValueList.AsReadOnly();
    }

    public int Count => mValueList.Count;

    /// <summary>Live view of the keys in insertion order.</summary>
    public ReadOnlyCollection<TKey> Keys { get; }

    /// <summary>Live view of the values in insertion order.</summary>
    public ReadOnlyCollection<TValue> Values { get; }

    /// <summary>The value at an insertion position; out of range gives the empty value.</summary>
    public TValue? this[int index] => index >= 0 && index < mValueList.Count ? mValueList[index] : default;

    public void Clear()
    {
        mKeyList.Clear();
        mValueList.Clear();
        mKeyDataDict.Clear();
    }

    /// <summary>A key already present keeps its first value and position.</summary>
    public void Add(TKey key, TValue value)
    {
        if (!mKeyDataDict.TryAdd(key, value)) return;
        mKeyList.Add(key);
        mValueList.Add(value);
    }

    public bool Remove(TKey key)
    {
        if (!mKeyDataDict.TryGetValue(key, out var value)) return false;
        if (!mValueList.Remove(value)) return false;
        mKeyList.Remove(key);
        mKeyDataDict.Remove(key);
        return true;
    }

    public bool TryGetValue(TKey key, out TValue? value)
    {
        if (mKeyDataDict.TryGetValue(key, out var found))
        {
            value = found;
            return true;
        }
        value = default;
        return false;
    }

    public TValue? GetValue(TKey key) => mKeyDataDict.TryGetValue(key, out var value) ? value : default;

    public bool ContainsKey(TKey key) => mKeyDataDict.ContainsKey(key);

    /// <summary>Reorders the values only; keys and lookups are left as they were.</summary>
    public void Sort(GameCore.Comparer<TValue>? comparer)
    {
        if (comparer == null || !comparer.IsVaild) return;
        mValueList.Sort(comparer);
    }
}
