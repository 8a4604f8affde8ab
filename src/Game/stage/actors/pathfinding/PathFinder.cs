namespace Kvb.Ui.Public.OrientAStar;

using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// The working state of one search, pooled so that searches allocate nothing once warm. The search
/// keeps each cell's cost, mark and parent in arrays of its own, laid out in square chunks of cells
/// found by the chunk's place in a small table. Cells side by side sit side by side in memory, so
/// the cost of a cell does not grow with the grid; a table entry counts only for the search whose
/// number it carries, so nothing is cleared between searches. The agent's node for a cell is asked
/// once a search, whether it is a wall; the nodes themselves are not written.
/// </summary>
public sealed partial class PathFinder : ReferenceObject<PathFinder>
{
    // A cell's state: Unmet (a fresh chunk reads so), Wall, Closed, or the open slot + 1.
    private const int Unmet = 0;
    private const int Closed = -1;
    private const int Wall = -2;

    private const int ChunkShift = 4;
    private const int ChunkMask = (1 << ChunkShift) - 1;
    private const int ChunkCells = 1 << (2 * ChunkShift);

    private struct Cell
    {
        public int G;
        public int State;
        // The side the cell was last reached from in this search, in the order the neighbours are met.
        public int Parent;
    }

    private struct Chunk
    {
        public int Search;
        public int X;
        public int Y;
        public int Base;
    }

    // The four neighbours in the order they are met: below, left, right, above. A cell reached from
    // side d has its parent on side 3 - d.
    private static ReadOnlySpan<int> StepX => [0, -1, 1, 0];
    private static ReadOnlySpan<int> StepY => [-1, 0, 0, 1];

    private int m_Search;
    private Chunk[] m_Chunks = new Chunk[64];
    private int m_ChunkCount;
    private Cell[] m_Cells = new Cell[ChunkCells * 8];
    // The chunk the last cell was found in; most neighbours share it.
    private int m_LastChunkX, m_LastChunkY, m_LastBase;
    private int m_TargetX, m_TargetY;

    /// <summary>Searches from the start cell to the target cell and writes the path; answers its length.</summary>
    internal int Search(IPathAgent agent, List<Vector3> path, Vector3Int startpos, Vector3Int distpos)
    {
        BeginSearch();
        var startP = agent.GetPathNode(startpos).GetNodeP();
        var targetP = agent.GetPathNode(distpos).GetNodeP();
        m_TargetX = targetP.X;
        m_TargetY = targetP.Y;
        var z = startP.Z;

        var start = IndexOf(startP.X, startP.Y);
        var startH = Distance(startP.X, startP.Y);
        m_Cells[start].G = 0;
        Open(start, startP.X, startP.Y, startH, startH);
        int endX = startP.X, endY = startP.Y, closestH = startH;
        while (m_OpenCount > 0)
        {
            var slot = TakeChosen();
            ref readonly var taken = ref m_Places[slot];
            int x = taken.X, y = taken.Y;
            var h = Distance(x, y);
            if (x == m_TargetX && y == m_TargetY)
            {
                endX = x;
                endY = y;
                break;
            }
            if (h < closestH)
            {
                closestH = h;
                endX = x;
                endY = y;
            }

            var g = m_Cells[taken.Cell].G + 10;
            Reach(agent, x, y - 1, z, g, 3);
            Reach(agent, x - 1, y, z, g, 2);
            Reach(agent, x + 1, y, z, g, 1);
            Reach(agent, x, y + 1, z, g, 0);
        }

        return WritePath(agent, path, startP, endX, endY);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Reach(IPathAgent agent, int x, int y, int z, int g, int parent)
    {
        var index = IndexOf(x, y);
        ref var cell = ref m_Cells[index];
        var state = cell.State;
        if (state == Unmet)
        {
            if (agent.GetPathNode(x, y, z).Iswall())
            {
                cell.State = Wall;
                return;
            }
            cell.G = g;
            cell.Parent = parent;
            var h = Distance(x, y);
            Open(index, x, y, h, g + h);
            return;
        }
        if (state < 0 || g >= cell.G) return;
        cell.G = g;
        cell.Parent = parent;
        RefreshOpen(state - 1, g);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Distance(int x, int y) => (Math.Abs(x - m_TargetX) + Math.Abs(y - m_TargetY)) * 10;

    // The path from the end back to the start, end first, over the list's old entries.
    private int WritePath(IPathAgent agent, List<Vector3> path, Vector3Int startP, int x, int y)
    {
        var index = 0;
        while (x != startP.X || y != startP.Y)
        {
            Write(path, index++, agent.GetNodeWorldP(new Vector3Int(x, y, startP.Z)));
            var side = m_Cells[IndexOf(x, y)].Parent;
            x += StepX[side];
            y += StepY[side];
        }
        Write(path, index, agent.GetNodeWorldP(startP));
        return index + 1;
    }

    private static void Write(List<Vector3> list, int index, Vector3 value)
    {
        if (index < list.Count) list[index] = value;
        else list.Add(value);
    }

    private void BeginSearch()
    {
        // After the numbers wrap, entries of old searches could carry a number again.
        if (++m_Search == 0)
        {
            Array.Clear(m_Chunks);
            m_Search = 1;
        }
        m_ChunkCount = 0;
        m_LastChunkX = int.MinValue;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int IndexOf(int x, int y)
    {
        int chunkX = x >> ChunkShift, chunkY = y >> ChunkShift;
        if (chunkX != m_LastChunkX || chunkY != m_LastChunkY) FindChunk(chunkX, chunkY);
        return m_LastBase + ((y & ChunkMask) << ChunkShift) + (x & ChunkMask);
    }

    private void FindChunk(int chunkX, int chunkY)
    {
        var mask = m_Chunks.Length - 1;
        var i = Hash(chunkX, chunkY) & mask;
        while (m_Chunks[i].Search == m_Search)
        {
            ref readonly var known = ref m_Chunks[i];
            if (known.X == chunkX && known.Y == chunkY)
            {
                Remember(chunkX, chunkY, known.Base);
                return;
            }
            i = (i + 1) & mask;
        }

        if ((m_ChunkCount + 1) * 2 > m_Chunks.Length)
        {
            GrowChunks();
            FindChunk(chunkX, chunkY);
            return;
        }
        var cellBase = m_ChunkCount++ * ChunkCells;
        if (cellBase + ChunkCells > m_Cells.Length) Array.Resize(ref m_Cells, m_Cells.Length * 2);
        Array.Clear(m_Cells, cellBase, ChunkCells);
        m_Chunks[i] = new Chunk { Search = m_Search, X = chunkX, Y = chunkY, Base = cellBase };
        Remember(chunkX, chunkY, cellBase);
    }

    private void Remember(int chunkX, int chunkY, int cellBase)
    {
        m_LastChunkX = chunkX;
        m_LastChunkY = chunkY;
        m_LastBase = cellBase;
    }

    private void GrowChunks()
    {
        var old = m_Chunks;
        m_Chunks = new Chunk[old.Length * 2];
        var mask = m_Chunks.Length - 1;
        foreach (ref readonly var chunk in old.AsSpan())
        {
            if (chunk.Search != m_Search) continue;
            var i = Hash(chunk.X, chunk.Y) & mask;
            while (m_Chunks[i].Search == m_Search) i = (i + 1) & mask;
            m_Chunks[i] = chunk;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(int x, int y)
    {
        var h = (uint)x * 0x9E3779B1u ^ (uint)y * 0x85EBCA77u;
        return (int)(h ^ (h >> 15));
    }

    public override void CleanUp() => CleanUpOpen();
}
