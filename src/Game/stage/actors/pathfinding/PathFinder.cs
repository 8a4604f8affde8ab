namespace Kvb.Ui.Public.OrientAStar;

using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// The working state of one search, pooled so that searches allocate nothing once warm. The search
/// keeps each cell's mark and parent in one int of an array of its own, laid out in square chunks of
/// cells found by the chunk's place in a small table; a cell's cost lives in its open entry, the only
/// time it is read. Cells side by side sit side by side in memory, a chunk's row in one cache line, so
/// the cost of a cell does not grow with the grid; a table entry counts only for the search whose
/// number it carries, so nothing is cleared between searches. Each chunk keeps its four neighbours
/// once met, so an expanded cell finds its neighbours without a table lookup. The agent's node for a
/// cell is asked once a search, whether it is a wall; the nodes themselves are not written.
/// </summary>
public sealed partial class PathFinder : ReferenceObject<PathFinder>
{
    // A cell's mark: Unmet (a fresh chunk reads so), Wall, or its state with the side it was last
    // reached from in the low bits: Closed, or the open slot + 1 shifted over them.
    private const int Unmet = 0;
    private const int Wall = -1;
    private const int Closed = int.MinValue;
    private const int SideBits = 2;
    private const int SideMask = (1 << SideBits) - 1;

    private const int ChunkShift = 4;
    private const int ChunkSide = 1 << ChunkShift;
    private const int ChunkMask = ChunkSide - 1;
    private const int ChunkCellShift = 2 * ChunkShift;
    private const int ChunkCells = 1 << ChunkCellShift;

    private struct Chunk
    {
        public int Search;
        public int X;
        public int Y;
        public int Number;
    }

    // The four neighbours in the order they are met: below, left, right, above. A cell reached from
    // side d has its parent on side 3 - d; a chunk's neighbour on side d is its link d.
    // Worked out rather than read from a constant span, which a build without optimisation makes
    // anew at every read.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int StepX(int side) => side == Left ? -1 : side == Right ? 1 : 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int StepY(int side) => side == Below ? -1 : side == Above ? 1 : 0;
    private const int Below = 0, Left = 1, Right = 2, Above = 3;

    private int m_Search;
    private Chunk[] m_Chunks = new Chunk[64];
    private int m_ChunkCount;
    private int[] m_Cells = new int[ChunkCells * 8];
    // By chunk number: where the chunk lies, and its neighbours' numbers + 1 (0 while not yet met).
    private int[] m_ChunkX = new int[8];
    private int[] m_ChunkY = new int[8];
    private int[] m_Links = new int[8 * 4];
    // The chunk the last cell was found in by its place; most cells of a walk share it.
    private int m_LastChunkX, m_LastChunkY, m_LastNumber;
    private int m_TargetX, m_TargetY;

    /// <summary>Searches from the start cell to the target cell and writes the path; answers its length.</summary>
    // Compiled on its own: inlined into a hot caller, its loop is left without room to take in the
    // neighbour steps, which then cost a call each.
    [MethodImpl(MethodImplOptions.NoInlining)]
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
        Open(start, startH, startH, 0);
        int endX = startP.X, endY = startP.Y, closestH = startH;
        while (m_OpenCount > 0)
        {
            var index = TakeChosen(out var h, out var g);
            var number = index >> ChunkCellShift;
            int localX = index & ChunkMask, localY = (index >> ChunkShift) & ChunkMask;
            int x = (m_ChunkX[number] << ChunkShift) + localX, y = (m_ChunkY[number] << ChunkShift) + localY;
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

            g += 10;
            Reach(agent, localY > 0 ? index - ChunkSide : Across(number, Below) + (ChunkMask << ChunkShift) + localX, x, y - 1, z, g, Above);
            Reach(agent, localX > 0 ? index - 1 : Across(number, Left) + (localY << ChunkShift) + ChunkMask, x - 1, y, z, g, Right);
            Reach(agent, localX < ChunkMask ? index + 1 : Across(number, Right) + (localY << ChunkShift), x + 1, y, z, g, Left);
            Reach(agent, localY < ChunkMask ? index + ChunkSide : Across(number, Above) + localX, x, y + 1, z, g, Below);
        }

        return WritePath(agent, path, startP, endX, endY);
    }

    /// <summary>
    /// The cells the last search took off the open list and expanded, until the finder is cleaned up:
    /// a search's work is a pick and four neighbour steps per such cell.
    /// </summary>
    internal int ClosedCount => m_SlotCount - m_OpenCount;

    // A neighbour of the expanded cell: asked whether it is a wall when met for the first time in this
    // search, opened if not, its cost lowered if open and now cheaper.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Reach(IPathAgent agent, int index, int x, int y, int z, int g, int parent)
    {
        var state = m_Cells[index];
        if (state == Unmet)
        {
            if (agent.GetPathNode(x, y, z).Iswall())
            {
                m_Cells[index] = Wall;
                return;
            }
            var h = Distance(x, y);
            Open(index, h, g + h, parent);
            return;
        }
        if (state < 0) return;
        var slot = (state >> SideBits) - 1;
        if (g >= OpenG(slot)) return;
        m_Cells[index] = (state & ~SideMask) | parent;
        RefreshOpen(slot, g);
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
            var side = m_Cells[IndexOf(x, y)] & SideMask;
            x += StepX(side);
            y += StepY(side);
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

    // The first cell of the chunk beside a chunk, met through the link of that side.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Across(int number, int side)
    {
        var link = m_Links[(number << 2) + side];
        if (link == 0) link = Link(number, side);
        return (link - 1) << ChunkCellShift;
    }

    private int Link(int number, int side)
    {
        var other = FindChunk(m_ChunkX[number] + StepX(side), m_ChunkY[number] + StepY(side));
        m_Links[(number << 2) + side] = other + 1;
        m_Links[(other << 2) + (3 - side)] = number + 1;
        return other + 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int IndexOf(int x, int y)
    {
        int chunkX = x >> ChunkShift, chunkY = y >> ChunkShift;
        if (chunkX != m_LastChunkX || chunkY != m_LastChunkY)
        {
            m_LastNumber = FindChunk(chunkX, chunkY);
            m_LastChunkX = chunkX;
            m_LastChunkY = chunkY;
        }
        return (m_LastNumber << ChunkCellShift) + ((y & ChunkMask) << ChunkShift) + (x & ChunkMask);
    }

    // The number of the chunk at a place, made and cleared on first use in a search.
    private int FindChunk(int chunkX, int chunkY)
    {
        var mask = m_Chunks.Length - 1;
        var i = Hash(chunkX, chunkY) & mask;
        while (m_Chunks[i].Search == m_Search)
        {
            ref readonly var known = ref m_Chunks[i];
            if (known.X == chunkX && known.Y == chunkY) return known.Number;
            i = (i + 1) & mask;
        }

        if ((m_ChunkCount + 1) * 2 > m_Chunks.Length)
        {
            GrowChunks();
            return FindChunk(chunkX, chunkY);
        }
        var number = m_ChunkCount++;
        if (number == m_ChunkX.Length)
        {
            Array.Resize(ref m_ChunkX, number * 2);
            Array.Resize(ref m_ChunkY, number * 2);
            Array.Resize(ref m_Links, number * 2 * 4);
            Array.Resize(ref m_Cells, number * 2 * ChunkCells);
        }
        Array.Clear(m_Cells, number << ChunkCellShift, ChunkCells);
        m_Links.AsSpan(number << 2, 4).Clear();
        m_ChunkX[number] = chunkX;
        m_ChunkY[number] = chunkY;
        m_Chunks[i] = new Chunk { Search = m_Search, X = chunkX, Y = chunkY, Number = number };
        return number;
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
