namespace Kvb.Ui.Public.OrientAStar;

/// <summary>The working lists of one search, pooled so that searches allocate nothing once warm.</summary>
public sealed class PathFinder : ReferenceObject<PathFinder>
{
    // The open list keeps insertion order because the choice of the next node scans it in order;
    // the set beside it only answers membership.
    public readonly List<IPathNode> Openlist = new();
    internal readonly HashSet<IPathNode> OpenSet = new(ReferenceEqualityComparer.Instance);
    public readonly HashSet<IPathNode> Closelist = new(ReferenceEqualityComparer.Instance);
    public readonly List<IPathNode> AroundList = new();

    // F and H of the open entries, index for index, so the scan for the next node reads plain ints.
    internal int[] OpenF = new int[64];
    internal int[] OpenH = new int[64];

    internal void AddOpen(IPathNode node)
    {
        var index = Openlist.Count;
        if (index == OpenF.Length)
        {
            Array.Resize(ref OpenF, index * 2);
            Array.Resize(ref OpenH, index * 2);
        }
        Openlist.Add(node);
        OpenSet.Add(node);
        OpenF[index] = node.GetF();
        OpenH[index] = node.GetH();
    }

    internal void RemoveOpenAt(int index)
    {
        var node = Openlist[index];
        Openlist.RemoveAt(index);
        OpenSet.Remove(node);
        var tail = Openlist.Count - index;
        Array.Copy(OpenF, index + 1, OpenF, index, tail);
        Array.Copy(OpenH, index + 1, OpenH, index, tail);
    }

    /// <summary>An open node's costs changed: its cached F and H follow.</summary>
    internal void RefreshOpen(IPathNode node)
    {
        var index = Openlist.IndexOf(node);
        OpenF[index] = node.GetF();
        OpenH[index] = node.GetH();
    }

    /// <summary>The next node: scanning in order, an entry replaces the choice only with an F not above and an H strictly below it.</summary>
    internal int ChooseOpen()
    {
        var chosen = 0;
        int f = OpenF[0], h = OpenH[0];
        var count = Openlist.Count;
        for (var i = 1; i < count; i++)
        {
            if (OpenH[i] >= h || OpenF[i] > f) continue;
            chosen = i;
            f = OpenF[i];
            h = OpenH[i];
        }
        return chosen;
    }

    public override void CleanUp()
    {
        Openlist.Clear();
        OpenSet.Clear();
        Closelist.Clear();
        AroundList.Clear();
    }
}
