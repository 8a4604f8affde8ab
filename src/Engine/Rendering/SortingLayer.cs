namespace Engine;

/// <summary>
/// Named sorting layers in draw order (first drawn first). Renderers keep the layer id, which stays
/// valid when the order list is changed; an unknown name falls back to "Default" with one warning.
/// The game names its layers through the host options; the engine itself knows only "Default".
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    /// <summary>The layers of one engine context: only "Default" until the game names its own.</summary>
    internal sealed class State
    {
        public readonly List<string> Names = [DefaultName];
        public readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal) { [DefaultName] = 0 };
        public readonly HashSet<string> Warned = new(StringComparer.Ordinal);
        // Index of each id in the current draw order.
        public int[] Rank = [0];
    }

    private static State S => EngineContext.Current.SortingLayers;
    private static List<string> Names => S.Names;
    private static Dictionary<string, int> Ids => S.Ids;
    private static HashSet<string> Warned => S.Warned;

    /// <summary>The layer names in draw order.</summary>
    public static IReadOnlyList<string> Order
    {
        get
        {
            var ordered = new string[Names.Count];
            for (int id = 0; id < Names.Count; id++) ordered[S.Rank[id]] = Names[id];
            return ordered;
        }
    }

    /// <summary>
    /// Sets the draw order. New names get new ids; names left out keep their id and are drawn after the listed ones.
    /// "Default" is always present.
    /// </summary>
    public static void SetOrder(IEnumerable<string> names)
    {
        var list = new List<string>();
        foreach (var n in names)
            if (!string.IsNullOrEmpty(n) && !list.Contains(n)) list.Add(n);
        if (!list.Contains(DefaultName)) list.Insert(0, DefaultName);
        foreach (var n in list)
            if (!Ids.ContainsKey(n)) { Ids[n] = Names.Count; Names.Add(n); }
        S.Rank = new int[Names.Count];
        int next = 0;
        foreach (var n in list) S.Rank[Ids[n]] = next++;
        for (int id = 0; id < Names.Count; id++)
            if (!list.Contains(Names[id])) S.Rank[id] = next++;
    }

    /// <summary>The id of a layer name; the id of "Default" (with one warning per name) when it is unknown.</summary>
    public static int NameToID(string? name)
    {
        if (name != null && Ids.TryGetValue(name, out var id)) return id;
        if (Warned.Add(name ?? "")) Log.Warning($"unknown sorting layer '{name}', drawn on \"{DefaultName}\"");
        return Ids[DefaultName];
    }

    public static string IDToName(int id) => id >= 0 && id < Names.Count ? Names[id] : DefaultName;

    public static bool IsValid(int id) => id >= 0 && id < Names.Count;

    /// <summary>The position of the layer in the draw order (lower is drawn first).</summary>
    /// <summary>Each layer id's place in the drawing order (drawing reads it once a camera).</summary>
    internal static int[] Ranks => S.Rank;

    public static int GetLayerValueFromID(int id)
    {
        var rank = S.Rank;
        return id >= 0 && id < rank.Length ? rank[id] : 0;
    }

    public static int GetLayerValueFromName(string name) => GetLayerValueFromID(NameToID(name));
}
