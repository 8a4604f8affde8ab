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

    public void Increase(int id, int count)
    {
        var k = RecordJson.IdKey(id);
        Values[k] = Values.GetValueOrDefault(k) + count;
    }

    public int Get(int id) => Values.GetValueOrDefault(RecordJson.IdKey(id));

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
        var ck = RecordJson.IdKey(canteenId);
        var ik = RecordJson.IdKey(id);
        if (!Values.TryGetValue(ck, out var inner))
            Values[ck] = new Dictionary<string, int> { [ik] = count };
        else
            inner[ik] = inner.GetValueOrDefault(ik) + count;
        RecordJson.Save(Key, Values);
    }

    public int Get(int canteenId, int id)
        => Values.TryGetValue(RecordJson.IdKey(canteenId), out var inner) ? inner.GetValueOrDefault(RecordJson.IdKey(id)) : 0;
}
