using System.Globalization;
using System.Runtime.InteropServices;
using Engine;

/// <summary>A lifetime counter of one id kind, saved as a JSON object from the id's decimal text to the count.</summary>
internal sealed class PerIdCounter(string key)
{
    public string Key { get; } = key;
    public Dictionary<string, int> Values { get; private set; } = new();

    public void Load(bool forgetAbsent = false)
    {
        if (!PlayerPrefs.HasKey(Key))
        {
            if (forgetAbsent) Values = new();
            return;
        }
        Values = RecordJson.Load<Dictionary<string, int>>(Key) ?? new Dictionary<string, int>();
    }

    public void Add(int id, int count)
    {
        Increase(id, count);
        Save();
    }

    public void Increase(int id, int count) => IdKeyed.Increase(Values, id, count);

    public int Get(int id) => IdKeyed.Get(Values, id);

    public void Save() => RecordJson.Save(Key, Values);
}

/// <summary>A lifetime total saved as a plain integer.</summary>
internal sealed class TotalCounter(string key)
{
    public string Key { get; } = key;
    public int Value { get; set; }

    public void Load(bool forgetAbsent = false)
    {
        if (PlayerPrefs.HasKey(Key)) Value = PlayerPrefs.GetInt(Key);
        else if (forgetAbsent) Value = 0;
    }

    public void Add(int count)
    {
        Value += count;
        Save();
    }

    public void Save() => PlayerPrefs.SetInt(Key, Value);
}

/// <summary>A lifetime counter per canteen and id, saved as a JSON object of JSON objects.</summary>
internal sealed class PerCanteenCounter(string key)
{
    public string Key { get; } = key;
    public Dictionary<string, Dictionary<string, int>> Values { get; private set; } = new();

    public void Load(bool forgetAbsent = false)
    {
        if (!PlayerPrefs.HasKey(Key))
        {
            if (forgetAbsent) Values = new();
            return;
        }
        Values = RecordJson.Load<Dictionary<string, Dictionary<string, int>>>(Key) ?? new();
        // A hand-edited null inside must not reach the adds and reads as a missing dictionary.
        foreach (var canteen in Values.Where(p => p.Value == null).Select(p => p.Key).ToList())
            Values.Remove(canteen);
    }

    public void Add(int canteenId, int id, int count)
    {
        var inner = IdKeyed.Find(Values, canteenId);
        if (inner == null)
            Values[RecordJson.IdKey(canteenId)] = new Dictionary<string, int> { [RecordJson.IdKey(id)] = count };
        else
            IdKeyed.Increase(inner, id, count);
        RecordJson.SaveEntries(Key, Values);
    }

    public int Get(int canteenId, int id)
        => IdKeyed.Find(Values, canteenId) is { } inner ? IdKeyed.Get(inner, id) : 0;
}

/// <summary>
/// Saved dictionaries keyed by an id's decimal text. They are written on every served guest and
/// dish, so an id already present is found by its digits written on the stack, and its key text is
/// made only the first time the id is added.
/// </summary>
internal static class IdKeyed
{
    // "-2147483648" is the longest text an int has.
    private const int LongestId = 11;

    public static int Get(Dictionary<string, int> counts, int id)
    {
        if (!counts.TryGetAlternateLookup<ReadOnlySpan<char>>(out var byDigits))
            return counts.GetValueOrDefault(RecordJson.IdKey(id));
        Span<char> buffer = stackalloc char[LongestId];
        return byDigits.TryGetValue(Digits(id, buffer), out var count) ? count : 0;
    }

    public static void Increase(Dictionary<string, int> counts, int id, int count)
    {
        if (!counts.TryGetAlternateLookup<ReadOnlySpan<char>>(out var byDigits))
        {
            var key = RecordJson.IdKey(id);
            counts[key] = counts.GetValueOrDefault(key) + count;
            return;
        }
        Span<char> buffer = stackalloc char[LongestId];
        CollectionsMarshal.GetValueRefOrAddDefault(byDigits, Digits(id, buffer), out _) += count;
    }

    public static TValue? Find<TValue>(Dictionary<string, TValue> byId, int id) where TValue : class
    {
        if (!byId.TryGetAlternateLookup<ReadOnlySpan<char>>(out var byDigits))
            return byId.GetValueOrDefault(RecordJson.IdKey(id));
        Span<char> buffer = stackalloc char[LongestId];
        return byDigits.TryGetValue(Digits(id, buffer), out var value) ? value : null;
    }

    private static ReadOnlySpan<char> Digits(int id, Span<char> buffer)
    {
        id.TryFormat(buffer, out var written, default, CultureInfo.InvariantCulture);
        return buffer[..written];
    }
}
