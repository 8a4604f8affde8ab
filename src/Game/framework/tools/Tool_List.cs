/// <summary>Appending copies between lists.</summary>
public static class Tool_List
{
    /// <summary>
    /// Appends, so what target already holds stays in front.
    /// </summary>
    public static void SimpleCopy<T>(List<T>? source, List<T>? target)
    {
        if (source == null || target == null) return;
        target.AddRange(source);
    }

    /// <summary>
    /// A count above the source's length copies all of it; a zero or negative count copies nothing.
    /// </summary>
    public static void SimpleCopy<T>(List<T>? source, List<T>? target, int count)
    {
        if (source == null || target == null) return;
        for (int i = 0; i < count && i < source.Count; i++) target.Add(source[i]);
    }

    /// <summary>
    /// Positions before index 0 use up count without adding anything: start -2 with count 5 adds
    /// items 0, 1 and 2.
    /// </summary>
    public static void SimpleCopy<T>(List<T>? source, int sourceStartIndex, List<T>? target, int count)
    {
        if (source == null || target == null) return;
        for (int i = sourceStartIndex, n = 0; i < source.Count && n < count; i++, n++)
            if (i >= 0) target.Add(source[i]);
    }
}
