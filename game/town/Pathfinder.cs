using System.Numerics;
using Node = Game.WorldGrid.Node;

namespace Game;

/// <summary>
/// The A* search over the world grid, for tap-to-walk, wandering characters and the box game. Steps
/// go to the 8 neighbours at 10 per orthogonal and 20 per diagonal step; the search stops on the goal
/// or on a cell orthogonally next to it, so a route to a tree or a house ends beside it.
/// </summary>
/// <remarks>
/// The open set always yields exactly the entry a scan of an append-only open list would choose:
/// lowest f, then lowest h, then the earliest to join. It is a bucket queue over (f, h) with each
/// bucket kept in order of joining. A cheaper route to an open cell adds a second entry with the
/// cell's original order of joining, which sorts where the lowered entry would; the older entry,
/// taken later, finds the cell closed and is dropped. The bookkeeping lives in flat arrays stamped
/// per search, so a search allocates nothing but its result; each closed node gets its gCost, hCost
/// and parent written. Main thread only: searches share the nodes' working values.
/// </remarks>
public class Pathfinder
{
    /// <summary>The search stops on a cell whose distance to the goal is below this (the goal or an orthogonal neighbour).</summary>
    const int STOP_DISTANCE = 15;
    const int CELLS = WorldGrid.GRID_SIZE_X * WorldGrid.GRID_SIZE_Z;
    const int HALF = WorldGrid.HALF_SIZE;

    /// <summary>The pathfinder of the current scene.</summary>
    public static Pathfinder? itself;

    public WorldGrid? m_worldGrid;

    // The search works on a copy of the grid's layout padded by one cell on each side: the border reads
    // as closed in every search, so the neighbour loop needs no bounds tests.
    const int PADDED = WorldGrid.GRID_SIZE_Z + 2;
    const int PADDED_CELLS = (WorldGrid.GRID_SIZE_X + 2) * PADDED;
    const int BORDER = int.MaxValue;
    static readonly int[] stepOffset = new int[8];
    static readonly int[] stepCost = new int[8];

    readonly Node?[] padded = new Node?[PADDED_CELLS];
    // Per padded cell: 2 × search when opened, 2 × search + 1 when closed (BORDER on the border),
    // its order of joining, its cost, its estimate and the cell it was reached from.
    readonly int[] mark = new int[PADDED_CELLS];
    readonly int[] joinOf = new int[PADDED_CELLS];
    readonly int[] gOf = new int[PADDED_CELLS];
    readonly int[] hOf = new int[PADDED_CELLS];
    readonly int[] parentOf = new int[PADDED_CELLS];
    // Per order of joining: the cell.
    readonly int[] cellOfJoin = new int[PADDED_CELLS];
    int joinCounter;
    int searchId;

    // The open set: buckets by (f, h), each a list ascending by order of joining. Every key pushed
    // while a cell of f = F is being expanded has F ≤ f ≤ F + 40 (the estimate is consistent: it
    // changes by at most a step's cost), so a ring of 8 f-levels holds them all; a bitmap per level
    // finds its lowest non-empty h at once.
    const int LEVELS = 8, H_SLOTS = 160, WORDS = H_SLOTS / 64 + 1;
    readonly int[] bucketHead = new int[LEVELS * H_SLOTS];
    readonly int[] bucketTail = new int[LEVELS * H_SLOTS];
    readonly ulong[] bucketBits = new ulong[LEVELS * WORDS];
    readonly int[] levelCount = new int[LEVELS];
    int openCount;
    int currentF;
    // Entry pool: next entry in its bucket, order of joining.
    int[] entryNext = new int[2 * CELLS];
    int[] entryJoin = new int[2 * CELLS];
    int entryCount;

    static Pathfinder()
    {
        for (int i = 0; i < 8; i++)
        {
            var (dx, dz) = WorldGrid.neighbourOffsets[i];
            stepOffset[i] = dx * PADDED + dz;
            stepCost[i] = dx == 0 || dz == 0 ? 10 : 20;
        }
    }

    /// <summary>Cells closed by the last search (a count for benchmarks and tests).</summary>
    public int lastClosedCount { get; private set; }

    public Pathfinder(WorldGrid? grid)
    {
        m_worldGrid = grid;
        itself = this;
        ClearMarks();
        if (grid == null || grid.cells == null) return;
        foreach (var node in grid.cells) padded[PaddedIndex(node)] = node;
    }

    static int PaddedIndex(Node node) => (node.nodePosition.x + HALF + 1) * PADDED + node.nodePosition.z + HALF + 1;

    void ClearMarks()
    {
        Array.Clear(mark);
        for (int i = 0; i < PADDED; i++)
        {
            mark[i] = mark[PADDED_CELLS - 1 - i] = BORDER;
            mark[i * PADDED] = mark[i * PADDED + PADDED - 1] = BORDER;
        }
    }

    /// <summary>The same search: diagonal steps are always allowed, whatever the caller asks.</summary>
    public Vector3[]? CalculatePath(Node? nodeStart, Node? nodeEnd, bool diagonalMoves) => CalculatePath(nodeStart, nodeEnd);

    /// <summary>
    /// The cells from the first step after <paramref name="nodeStart"/> to where the search stopped, as
    /// points (x, 0, z); empty when it stops at the start (or a cell is absent); none when no stop cell
    /// can be reached. Neither end is tested for walkability.
    /// </summary>
    public Vector3[]? CalculatePath(Node? nodeStart, Node? nodeEnd)
    {
        lastClosedCount = 0;
        if (nodeStart == null || nodeEnd == null) return Array.Empty<Vector3>();
        bool searchGrid = m_worldGrid != null && m_worldGrid.cells != null;
        BeginSearch();
        int openMark = 2 * searchId, closedMark = openMark + 1;
        int goalX = nodeEnd.nodePosition.x + HALF + 1, goalZ = nodeEnd.nodePosition.z + HALF + 1;

        // Locals, so the loop does not reload the fields after each push.
        var mark = this.mark;
        var gOf = this.gOf;
        var hOf = this.hOf;
        var parentOf = this.parentOf;
        var padded = this.padded;
        var stepOffset = Pathfinder.stepOffset;
        var stepCost = Pathfinder.stepCost;

        // Values an earlier search left on the start must not leak into this one.
        int start = PaddedIndex(nodeStart);
        mark[start] = openMark;
        gOf[start] = 0;
        hOf[start] = WorldGrid.ReturnNodeDistance(nodeStart, nodeEnd);
        parentOf[start] = -1;
        currentF = hOf[start];
        Join(start, hOf[start], hOf[start]);

        while (openCount > 0)
        {
            int index = Pop();
            if (mark[index] == closedMark) continue; // an older key of a cell reached more cheaply
            mark[index] = closedMark;
            lastClosedCount++;
            var current = index == start ? nodeStart : padded[index]!;
            int g = gOf[index];
            current.gCost = g;
            current.hCost = hOf[index];
            current.m_parentNode = parentOf[index] < 0 ? null : padded[parentOf[index]];
            if (current == nodeEnd || hOf[index] < STOP_DISTANCE) return Retrace(nodeStart, current);
            if (!searchGrid) continue;

            for (int i = 0; i < 8; i++)
            {
                int n = index + stepOffset[i];
                int m = mark[n];
                if (m >= closedMark) continue;
                if (!padded[n]!.isWalkable) continue;
                int cost = g + stepCost[i];
                if (m == openMark)
                {
                    if (cost >= gOf[n]) continue;
                    // Same estimate, lower cost, same order of joining.
                    gOf[n] = cost;
                    parentOf[n] = index;
                    Push(cost + hOf[n], hOf[n], joinOf[n]);
                    continue;
                }
                mark[n] = openMark;
                gOf[n] = cost;
                parentOf[n] = index;
                int nx = n / PADDED, nz = n - nx * PADDED;
                int h = 10 * (Math.Abs(nx - goalX) + Math.Abs(nz - goalZ));
                hOf[n] = h;
                Join(n, cost + h, h);
            }
        }
        return null;
    }

    void BeginSearch()
    {
        joinCounter = 0;
        entryCount = 0;
        openCount = 0;
        Array.Fill(bucketHead, -1);
        Array.Clear(bucketBits);
        Array.Clear(levelCount);
        if (++searchId < BORDER / 2 - 1) return;
        // Stamps wrap after a billion searches: clear them once rather than mistake an old one.
        searchId = 1;
        ClearMarks();
    }

    static Vector3[] Retrace(Node start, Node stop)
    {
        int count = 0;
        for (var n = stop; n != start && n != null; n = n.m_parentNode) count++;
        if (count == 0) return Array.Empty<Vector3>();
        var points = new Vector3[count];
        var node = stop;
        for (int i = count - 1; i >= 0; i--)
        {
            points[i] = new Vector3(node!.nodePosition.x, 0, node.nodePosition.z);
            node = node.m_parentNode;
        }
        return points;
    }

    // ---- the open set ----

    void Join(int cell, int f, int h)
    {
        int join = joinCounter++;
        joinOf[cell] = join;
        cellOfJoin[join] = cell;
        Push(f, h, join);
    }

    void Push(int f, int h, int join)
    {
        if (entryCount == entryNext.Length)
        {
            Array.Resize(ref entryNext, entryNext.Length * 2);
            Array.Resize(ref entryJoin, entryJoin.Length * 2);
        }
        int e = entryCount++;
        entryJoin[e] = join;
        int level = (f / 10) & (LEVELS - 1), slot = h / 10;
        int b = level * H_SLOTS + slot;
        int head = bucketHead[b];
        if (head < 0)
        {
            entryNext[e] = -1;
            bucketHead[b] = bucketTail[b] = e;
            bucketBits[level * WORDS + (slot >> 6)] |= 1UL << (slot & 63);
        }
        else if (entryJoin[bucketTail[b]] < join)
        {
            entryNext[e] = -1;
            entryNext[bucketTail[b]] = e;
            bucketTail[b] = e;
        }
        else if (join < entryJoin[head])
        {
            entryNext[e] = head;
            bucketHead[b] = e;
        }
        else
        {
            int at = head;
            while (entryJoin[entryNext[at]] < join) at = entryNext[at];
            entryNext[e] = entryNext[at];
            entryNext[at] = e;
        }
        levelCount[level]++;
        openCount++;
    }

    int Pop()
    {
        int level = (currentF / 10) & (LEVELS - 1);
        while (levelCount[level] == 0)
        {
            currentF += 10;
            level = (currentF / 10) & (LEVELS - 1);
        }
        int w = level * WORDS;
        int slot = bucketBits[w] != 0 ? BitOperations.TrailingZeroCount(bucketBits[w])
            : bucketBits[w + 1] != 0 ? 64 + BitOperations.TrailingZeroCount(bucketBits[w + 1])
            : 128 + BitOperations.TrailingZeroCount(bucketBits[w + 2]);
        int b = level * H_SLOTS + slot;
        int e = bucketHead[b];
        int next = entryNext[e];
        bucketHead[b] = next;
        if (next < 0) bucketBits[w + (slot >> 6)] &= ~(1UL << (slot & 63));
        levelCount[level]--;
        openCount--;
        return cellOfJoin[entryJoin[e]];
    }
}
