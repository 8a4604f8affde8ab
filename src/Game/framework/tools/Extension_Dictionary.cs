public static class Extension_Dictionary
{
    /// <summary>Adds the pair unless the key is present; a present key keeps its value.</summary>
    public static bool Add_Ex<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, TKey key, TValue value) where TKey : notnull
        => dictionary.TryAdd(key, value);

    public static TKey[] KeyToArray_Ex<TKey, TValue>(this Dictionary<TKey, TValue> dictionary) where TKey : notnull
        => dictionary.Keys.ToArray();

    public static TValue[] ValueToArray_Ex<TKey, TValue>(this Dictionary<TKey, TValue> dictionary) where TKey : notnull
        => dictionary.Values.ToArray();
}
