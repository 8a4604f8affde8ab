using System.Numerics;
using CustomTiles;
using Engine;
using Kvb.Ui.Public.OrientAStar;

// The stage as the path finder's grid: one node per road and cell, made at the load (or at first use)
// and kept for the rest of the stage. A search asks for nodes about 1,800 times on a 64×64 road, so the cells
// in and around a road's box are found by index; only cells farther out go by name.
public partial class StageManager
{
    private readonly Dictionary<string, StagePathNode> m_StagePathNodeMap = new();
    private StageRoadNodes?[] m_RoadNodes = [];
    private int m_RoadNodeCount;
    private Tilemap? m_CurRoadTilemap;
    private StageRoadNodes? m_CurRoadNodes;
    private int m_CurRoadMapIndex = -1;

    public void FindWorldMovePath(int roadIndex, Vector3 startP, Vector3 distP, ref List<Vector3> worldMovePath, out int stepCount)
    {
        stepCount = 0;
        if (RoadTileMapArray == null || roadIndex < 0 || roadIndex >= RoadTileMapArray.Length) return;
        var map = RoadTileMapArray[roadIndex];
        if (map == null) return;
        m_CurRoadTilemap = map;
        m_CurRoadMapIndex = roadIndex;
        if (m_RoadNodes.Length <= roadIndex) Array.Resize(ref m_RoadNodes, RoadTileMapArray.Length);
        m_CurRoadNodes = m_RoadNodes[roadIndex] ??= new StageRoadNodes(map.CellBounds);
        var start = map.WorldToCell(new Vector3(startP.X, startP.Y, 0));
        var end = map.WorldToCell(new Vector3(distP.X, distP.Y, 0));
        try
        {
            OrientAStar.Findingpath(this, ref worldMovePath, start, end, out stepCount);
        }
        finally
        {
            m_CurRoadTilemap = null;
            m_CurRoadNodes = null;
        }
    }

    /// <summary>
    /// Every node in and around each road's box, made at the load rather than as the first searches
    /// reach them; a node is what it would have been made as then, since a road's tiles stay as
    /// they are for the whole stage.
    /// </summary>
    internal void MakeRoadNodes()
    {
        if (RoadTileMapArray == null) return;
        if (m_RoadNodes.Length < RoadTileMapArray.Length) Array.Resize(ref m_RoadNodes, RoadTileMapArray.Length);
        for (var road = 0; road < RoadTileMapArray.Length; road++)
        {
            var map = RoadTileMapArray[road];
            if (map == null) continue;
            var nodes = m_RoadNodes[road] ??= new StageRoadNodes(map.CellBounds);
            var box = map.CellBounds;
            for (var y = box.YMin - 1; y <= box.YMax; y++)
            for (var x = box.XMin - 1; x <= box.XMax; x++)
            {
                var slot = nodes.SlotOf(x, y);
                if (slot < 0 || nodes.Nodes[slot] != null) continue;
                // The layer a search standing on this cell asks its nodes in.
                var z = map.WorldToCell(map.GetCellCenterWorld(new Vector3Int(x, y, 0)) with { Z = 0 }).Z;
                m_RoadNodeCount++;
                nodes.Nodes[slot] = MakePathNode(map, x, y, z);
            }
        }
    }

    /// <summary>The most cells a walk's path holds once the roads' nodes are made: a path goes over a cell of its road's box and the ring around it once at most.</summary>
    internal int MostWalkCells()
    {
        var most = 0;
        foreach (var nodes in m_RoadNodes)
            if (nodes != null) most = Math.Max(most, nodes.Nodes.Length);
        return most;
    }

    public virtual IPathNode GetPathNode(Vector3Int cellP) => GetPathNode(cellP.X, cellP.Y, cellP.Z);

    public virtual IPathNode GetPathNode(int x, int y, int z)
    {
        // Nodes belong to a road, and a road is chosen only for the length of a search: outside one
        // there is no node to give (the finder itself always asks inside a search).
        var map = m_CurRoadTilemap;
        if (map == null) return null!;
        int slot = m_CurRoadNodes!.SlotOf(x, y);
        if (slot >= 0)
        {
            var nodes = m_CurRoadNodes.Nodes;
            if (nodes[slot] is { } known) return known;
            m_RoadNodeCount++;
            return nodes[slot] = MakePathNode(map, x, y, z);
        }
        var key = m_CurRoadMapIndex + "_" + x + "by" + y;
        if (m_StagePathNodeMap.TryGetValue(key, out var node)) return node;
        node = MakePathNode(map, x, y, z);
        m_StagePathNodeMap[key] = node;
        return node;
    }

    private static StagePathNode MakePathNode(Tilemap map, int x, int y, int z)
    {
        var cell = new Vector3Int(x, y, z);
        return new StagePathNode(cell, map.GetTile(cell) is MapTile tile ? tile.TileType : EMapTileType.E_MapView);
    }

    public virtual List<IPathNode> ItemAround(List<IPathNode> aroundList, IPathNode curNode)
    {
        if (curNode == null) return aroundList;
        var p = curNode.GetNodeP();
        for (var dx = -1; dx <= 1; dx++)
        for (var dy = -1; dy <= 1; dy++)
        {
            if (dx == 0 && dy == 0) continue;
            aroundList.Add(GetPathNode(p.X + dx, p.Y + dy, p.Z));
        }
        return aroundList;
    }

    public virtual Vector3 GetNodeWorldP(Vector3Int nodeP) => m_CurRoadTilemap?.GetCellCenterWorld(nodeP) ?? Vector3.Zero;

    /// <summary>The number of path nodes made so far in this stage.</summary>
    public int PathNodeCount => m_RoadNodeCount + m_StagePathNodeMap.Count;

    private void CleanUpPaths()
    {
        foreach (var road in m_RoadNodes)
            if (road != null)
                foreach (var node in road.Nodes) node?.Destroy();
        m_RoadNodes = [];
        m_RoadNodeCount = 0;
        foreach (var node in m_StagePathNodeMap.Values) node.Destroy();
        m_StagePathNodeMap.Clear();
        m_CurRoadTilemap = null;
        m_CurRoadNodes = null;
        m_CurRoadMapIndex = -1;
    }
}
