namespace Kvb.Ui.Public.OrientAStar;

using System.Numerics;
using Engine;

/// <summary>
/// A* over the four orthogonal neighbours of a cell with Manhattan costs in steps of 10. The next
/// node is the open entry whose F is not above the current choice's and whose H is strictly below
/// it, scanning in insertion order, so a grid, start and target always give the same path. An
/// unreachable target leads to the reached cell nearest to it.
/// </summary>
public static class OrientAStar
{
    public static void Findingpath(IPathAgent pathAgent, ref List<Vector3> nodePPath, Vector3Int startpos, Vector3Int distpos, out int stepCount)
    {
        stepCount = 0;
        var finder = PathFinder.Get();
        finder.CleanUp();
        try
        {
            stepCount = finder.Search(pathAgent, nodePPath, startpos, distpos);
        }
        finally
        {
            finder.Release();
        }
    }

    public static int getdistance(IPathAgent pathAgent, IPathNode curr, IPathNode distNode)
    {
        var a = curr.GetNodeP();
        var b = distNode.GetNodeP();
        return (Math.Abs(a.X - b.X) + Math.Abs(a.Y - b.Y)) * 10;
    }

    public static List<IPathNode> Idemaround(IPathAgent pathAgent, List<IPathNode> aroundlist, IPathNode node)
    {
        var p = node.GetNodeP();
        aroundlist.Add(pathAgent.GetPathNode(p.X, p.Y - 1, p.Z));
        aroundlist.Add(pathAgent.GetPathNode(p.X - 1, p.Y, p.Z));
        aroundlist.Add(pathAgent.GetPathNode(p.X + 1, p.Y, p.Z));
        aroundlist.Add(pathAgent.GetPathNode(p.X, p.Y + 1, p.Z));
        return aroundlist;
    }

    /// <summary>Writes the path from <paramref name="B"/> back to <paramref name="A"/>, end first, over the list's old entries; answers its length.</summary>
    public static int generateWorldPath(IPathAgent pathAgent, List<Vector3> nodePPath, IPathNode A, IPathNode? B, int startIndex)
    {
        if (B == null) return startIndex;
        var index = startIndex;
        var node = B;
        while (node != null && !ReferenceEquals(node, A))
        {
            Write(nodePPath, index++, pathAgent.GetNodeWorldP(node.GetNodeP()));
            node = node.GetParentNode();
        }
        Write(nodePPath, index, pathAgent.GetNodeWorldP(A.GetNodeP()));
        return index + 1;
    }

    private static void Write(List<Vector3> list, int index, Vector3 value)
    {
        if (index < list.Count) list[index] = value;
        else list.Add(value);
    }
}
