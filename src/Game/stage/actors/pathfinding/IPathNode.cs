namespace Kvb.Ui.Public.OrientAStar;

using Engine;

/// <summary>One cell of a walkable grid, as the path search sees it.</summary>
public interface IPathNode
{
    bool Iswall();
    int GetF();
    int GetH();
    void SetH(int h);
    int GetG();
    void SetG(int g);
    Vector3Int GetNodeP();
    void SetParentNode(IPathNode? parent);
    IPathNode? GetParentNode();
    void Destroy();
}
