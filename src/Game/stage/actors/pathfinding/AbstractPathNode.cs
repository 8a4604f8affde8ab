namespace Kvb.Ui.Public.OrientAStar;

using Engine;

/// <summary>
/// A node the agent makes once and reuses. The search keeps its costs and parents in arrays of its
/// own and asks a node only whether it is a wall, so the costs and parent held here are left as the
/// agent sets them.
/// </summary>
public abstract class AbstractPathNode : IPathNode
{
    protected int m_G;
    protected int m_H;
    protected IPathNode? m_ParentNode;
    protected Vector3Int m_NodeP;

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
