using Engine;

/// <summary>Entries of a form list made from a template when the list is longer than ever before, reused by index after that.</summary>
public static class UIEntryList
{
    /// <summary>Entry <paramref name="index"/>: the one made earlier, or a new copy of the template under the container; null without a template.</summary>
    public static T? At<T>(List<T> entries, int index, GameObject? template, Transform container, Action<T>? made = null) where T : Component
    {
        if (index < entries.Count) return entries[index];
        if (template == null) return null;
        var entry = EngineObject.Instantiate(template, container).GetComponent<T>();
        if (entry == null) return null;
        made?.Invoke(entry);
        entries.Add(entry);
        return entry;
    }
}
