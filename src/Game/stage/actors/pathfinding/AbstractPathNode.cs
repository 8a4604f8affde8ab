namespace Kvb.Ui.Public.OrientAStar;

using Engine;

/// <summary>
/// A node that keeps its costs and parent across searches: a search overwrites them only on the
/// nodes it reaches, so the agent can make each node once and reuse it.
/// </summary>
public abstract class AbstractPathNode : IPathNode
{
    protected int m_G;
    protected int m_H;
    protected IPathNode? m_ParentNode;
    protected Vector3Int m_NodeP;

    // The search that last met this node, and the node's number in that search.
    internal int m_Search;
    internal int m_Cell;

    protected AbstractPathNode(Vector3Int nodeP) { m_NodeP = nodeP; }

    public abstract bool Iswall();
    public virtual int GetF() => m_G + m_H;
    public virtual int GetH() => m_H;
    public virtual void SetH(int h) => m_H = h;
    public virtual int GetG() => m_G;
    public virtual void SetG(int g) => m_G = g;
    public virtual Vector3Int GetNodeP() => m_NodeP;
    public virtual void SetParentNode(IPathNode? parent) => m_ParentNode = parent;
    public virtual IPathNode? GetParentNode() => m_ParentNode;
    public virtual void Destroy() => m_ParentNode = null;
}
