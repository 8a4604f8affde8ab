namespace Kvb.Ui.Public.OrientAStar;

using System.Numerics;
using Engine;

/// <summary>Owns the nodes of a grid and places its cells in the world; the search knows nothing else of the grid.</summary>
public interface IPathAgent
{
    IPathNode GetPathNode(Vector3Int cellP);
    IPathNode GetPathNode(int x, int y, int z);
    List<IPathNode> ItemAround(List<IPathNode> aroundList, IPathNode curNode);
    Vector3 GetNodeWorldP(Vector3Int nodeP);
}
