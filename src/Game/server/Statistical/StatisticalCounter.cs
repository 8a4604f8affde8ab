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

    // Made ahead for the canteen in play: the key texts of the ids it is to count, and its own
    // dictionary when it has none yet, kept apart until its first count puts it in. Nothing is
    // counted ahead, so the saved text and every read stay what they were.
    private readonly Dictionary<int, string> m_IdKeys = new();
    private int m_ReadyCanteen;
    private string? m_ReadyCanteenKey;
    private Dictionary<string, int>? m_ReadyInner;

    /// <summary>
    /// Readies the counts of a canteen about to be played for the given ids, so that the first
    /// count of each makes no key text and the canteen's first count no dictionary.
    /// </summary>
    public void Ready(int canteenId, IReadOnlyCollection<int> ids)
    {
        foreach (var id in ids)
            if (!m_IdKeys.ContainsKey(id)) m_IdKeys[id] = RecordJson.IdKey(id);
        m_ReadyCanteen = canteenId;
        m_ReadyCanteenKey = RecordJson.IdKey(canteenId);
        if (IdKeyed.Find(Values, canteenId) is { } inner)
        {
            inner.EnsureCapacity(inner.Count + ids.Count);
            m_ReadyInner = null;
        }
        else
        {
            Values.EnsureCapacity(Values.Count + 1);
            m_ReadyInner = new Dictionary<string, int>(ids.Count);
        }
    }

    public void Add(int canteenId, int id, int count)
    {
        var inner = IdKeyed.Find(Values, canteenId);
        if (inner == null)
        {
            if (m_ReadyInner != null && canteenId == m_ReadyCanteen)
            {
                // Handed over once: from here on it is the counter's own.
                inner = m_ReadyInner;
                m_ReadyInner = null;
                inner[m_IdKeys.GetValueOrDefault(id) ?? RecordJson.IdKey(id)] = count;
                Values[m_ReadyCanteenKey!] = inner;
            }
            else
                Values[RecordJson.IdKey(canteenId)] = new Dictionary<string, int> { [RecordJson.IdKey(id)] = count };
        }
        else
            IdKeyed.Increase(inner, id, count, m_IdKeys);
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

    /// <summary>Adds to an id's count; a new id takes its key text from those made ahead when they hold it.</summary>
    public static void Increase(Dictionary<string, int> counts, int id, int count, Dictionary<int, string> madeAhead)
    {
        if (madeAhead.TryGetValue(id, out var key))
            CollectionsMarshal.GetValueRefOrAddDefault(counts, key, out _) += count;
        else
            Increase(counts, id, count);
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
