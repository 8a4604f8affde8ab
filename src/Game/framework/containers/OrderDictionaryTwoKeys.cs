/// <summary>
/// An insertion-ordered collection whose values are found by either of two keys that the
/// values carry themselves.
/// </summary>
public class OrderDictionary<TKeyFirst, TKeySecond, TValue>
    where TKeyFirst : notnull
    where TKeySecond : notnull
    where TValue : IDicValueKey<TKeyFirst, TKeySecond>
{
    private readonly int mCapacity;
    private readonly List<TValue> mValueList;
    /// <summary>
    /// Add, Clear and a successful removal change the list and both dictionaries together, so Count
    /// can be read from the list alone.
    /// </summary>
    private readonly Dictionary<TKeyFirst, TValue> mKeyADataDict;
    private readonly Dictionary<TKeySecond, TValue> mKeyBDataDict;

    public OrderDictionary(int capacity)
    {
        mCapacity = capacity;
        mValueList = new List<TValue>(capacity);
        mKeyADataDict = new Dictionary<TKeyFirst, TValue>(capacity);
        mKeyBDataDict = new Dictionary<TKeySecond, TValue>(capacity);
    }

    public int Capacity => mCapacity;

    public int Count => mValueList.Count;

    /// <summary>
    /// Gives default instead of throwing outside 0 to Count - 1: with three values, both -1 and 3
    /// do.
    /// </summary>
    public TValue? this[int index] => index >= 0 && index < mValueList.Count ? mValueList[index] : default;

    public void Clear()
    {
        mValueList.Clear();
        mKeyADataDict.Clear();
        mKeyBDataDict.Clear();
    }

    /// <summary>Unlike the one-key form, a key already present is an argument error.</summary>
    public void Add(TKeyFirst keyA, TKeySecond keyB, TValue value)
    {
        // Both keys are checked before anything is stored, so a duplicate second key throws with
        // the first dictionary still unchanged.
        if (mKeyADataDict.ContainsKey(keyA)) throw new ArgumentException("An item with the same first key has already been added.", nameof(keyA));
        if (mKeyBDataDict.ContainsKey(keyB)) throw new ArgumentException("An item with the same second key has already been added.", nameof(keyB));
        mKeyADataDict.Add(keyA, value);
        mKeyBDataDict.Add(keyB, value);
        mValueList.Add(value);
    }

    /// <summary>
    /// The second key is read from the value found, so the value's own keys must still equal those
    /// passed to Add, or its other entry stays behind. An unknown key gives false.
    /// </summary>
    public bool RemoveA(TKeyFirst keyA)
    {
        if (!mKeyADataDict.TryGetValue(keyA, out var value)) return false;
        // A linear search by default equality that takes out the first match; the dictionaries are
        // touched only once it succeeds.
        if (!mValueList.Remove(value)) return false;
        mKeyADataDict.Remove(keyA);
        mKeyBDataDict.Remove(value.KeySecond);
        return true;
    }

    public bool RemoveB(TKeySecond keyB)
    {
        if (!mKeyBDataDict.TryGetValue(keyB, out var value)) return false;
        if (!mValueList.Remove(value)) return false;
        mKeyBDataDict.Remove(keyB);
        mKeyADataDict.Remove(value.KeyFirst);
        return true;
    }

    public bool TryGetValueA(TKeyFirst keyA, out TValue? value)
    {
        var found = mKeyADataDict.TryGetValue(keyA, out var v);
        value = v;
        return found;
    }

    public bool TryGetValueB(TKeySecond keyB, out TValue? value)
    {
        var found = mKeyBDataDict.TryGetValue(keyB, out var v);
        value = v;
        return found;
    }

    /// <summary>
    /// Moves positions in the list only, so lookups by key are unaffected. A later Add still
    /// appends at the end, whatever the sorted order.
    /// </summary>
    public void Sort(GameCore.Comparer<TValue>? comparer)
    {
        if (comparer == null || !comparer.IsVaild) return;
        mValueList.Sort(comparer);
    }
}
