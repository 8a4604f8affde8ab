using Engine;

/// <summary>
/// The path nodes of one road map by cell: every cell of the road's box and a ring of one cell
/// around it, since the path finder asks for the neighbours of every cell it reaches.
/// </summary>
public sealed class StageRoadNodes
{
    private readonly int m_X0, m_Y0, m_Width, m_Height;

    public StageRoadNodes(BoundsInt roadBox)
    {
        m_X0 = roadBox.XMin - 1;
        m_Y0 = roadBox.YMin - 1;
        m_Width = roadBox.Size.X + 2;
        m_Height = roadBox.Size.Y + 2;
        Nodes = new StagePathNode?[m_Width * m_Height];
    }

    /// <summary>The nodes made so far, by <see cref="SlotOf"/>.</summary>
    public StagePathNode?[] Nodes { get; }

    /// <summary>The slot of a cell in <see cref="Nodes"/>, or -1 for a cell outside the box and its ring.</summary>
    public int SlotOf(int x, int y)
    {
        int dx = x - m_X0, dy = y - m_Y0;
        return (uint)dx < (uint)m_Width && (uint)dy < (uint)m_Height ? dy * m_Width + dx : -1;
    }
}
