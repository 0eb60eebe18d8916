/*
 * Checks the routes of Pathfinder.CalculatePath on the test grid, whose cells run from -40 to 39
 * on both axes. Fixed cases pin single rules by comparing routes as text, and a random comparison
 * sets the pathfinder against LiteralSearch, a plain version of the same search kept in this
 * class. A route leaves out the start cell and may end beside the goal. An empty route means there
 * is nothing to walk or an end is absent, while null means the goal cannot be reached. The exact
 * choice among equally good cells matters, since routes must match point for point.
 */
using Engine;
using System.Numerics;

namespace Game.Tests.Town;

/// <summary>The A* search: routes, where it stops, unreachable goals, and its exact choice among equal entries.</summary>
public sealed class PathfinderTests : IDisposable
{
    readonly GridRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Null becomes "none" and an empty route an empty string, so the two outcomes cannot pass for
    /// each other in a comparison.
    /// </summary>
    static string Route(Vector3[]? points) =>
        points == null ? "none" : string.Join(" ", points.Select(p => "(" + p.X + "," + p.Y + "," + p.Z + ")"));

    /// <summary>
    /// Columns are the name, start x and z, goal x and z, blocked cells as "x,z" pairs, and the
    /// expected route. A goal one straight step away counts as reached, but a diagonal one does
    /// not: from (0,0), goal (0,1) gives an empty route, while (1,1) is entered if walkable and
    /// otherwise approached from a side.
    /// </summary>
    public static TheoryData<string, int, int, int, int, string, string> Cases => new()
    {
        { "same cell", 0, 0, 0, 0, "", "" },
        { "goal orthogonally next to the start", 0, 0, 0, 1, "", "" },
        { "walkable diagonal goal is entered", 0, 0, 1, 1, "", "(1,0,1)" },
        { "unwalkable diagonal goal: (0,1) joined first", 0, 0, 1, 1, "1,1", "(0,0,1)" },
        { "stops beside the goal", 0, 0, 5, 0, "", "(1,0,0) (2,0,0) (3,0,0) (4,0,0)" },
        { "prefers the diagonal on equal costs", 0, 0, 3, 3, "", "(1,0,1) (2,0,2) (3,0,3)" },
        { "goes round a wall", 0, 0, 4, 0, "2,-1 2,0 2,1", "(1,0,-1) (2,0,-2) (3,0,-1) (4,0,0)" },
        { "unwalkable goal with its four sides walled", 0, 0, 10, 10, "10,10 9,10 11,10 10,9 10,11", "none" },
        { "walkable goal with its four sides walled is entered diagonally", 0, 0, 2, 2, "1,2 3,2 2,1 2,3", "(1,0,1) (2,0,2)" },
        { "start walled in", 0, 0, 10, 10, "-1,-1 -1,0 -1,1 0,-1 0,1 1,-1 1,0 1,1", "none" },
        { "corner to corner", -40, -40, 39, 39, "", "diagonal" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Routes(string name, int sx, int sz, int gx, int gz, string walls, string expected)
    {
        // Dropping empty entries makes a case without walls give no cells at all; an empty entry
        // would fail in int.Parse.
        foreach (var cell in walls.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var xz = cell.Split(',');
            GridRun.Block((int.Parse(xz[0]), int.Parse(xz[1])));
        }
        var path = Pathfinder.itself!.CalculatePath(GridRun.Node(sx, sz), GridRun.Node(gx, gz));
        if (expected == "diagonal")
        {
            Assert.NotNull(path);
            // Stands for 79 points, from (-39,-39) to (39,39). The start at -40 is left out, and
            // the goal is included because the last step is diagonal.
            Assert.Equal(Enumerable.Range(-39, 79).Select(i => new Vector3(i, 0, i)), path!);
                        return;
        }
        Assert.True(expected == Route(path), name + ": " + Route(path));
    }

    [Fact]
    public void An_absent_end_gives_an_empty_route()
    {
        var pf = Pathfinder.itself!;
        Assert.Empty(pf.CalculatePath(null, GridRun.Node(3, 3))!);
        // x = 60 lies beyond the last cell at 39, so the lookup finds no node to use as the goal.
        Assert.Empty(pf.CalculatePath(GridRun.Node(3, 3), GridRun.Grid.ReturnNodeAtWorldPosition(new Vector3(60, 0, 0)))!);
    }

    [Fact]
    public void An_unreachable_goal_closes_every_reachable_cell_first()
    {
        // Blocks the goal and its four sides. Its diagonal neighbours stay reachable but are not
        // near enough to end the search.
        GridRun.Block((10, 10), (9, 10), (11, 10), (10, 9), (10, 11));
        Assert.Null(Pathfinder.itself!.CalculatePath(GridRun.Node(0, 0), GridRun.Node(10, 10)));
        // The grid has 6400 cells and 5 are blocked, so 6395 must be closed before the search may
        // give up.
        Assert.Equal(80 * 80 - 5, Pathfinder.itself.lastClosedCount);
    }

    [Fact]
    public void The_same_search_twice_in_a_row_gives_the_same_route()
    {
        GridRun.Block((2, -1), (2, 0), (2, 1), (2, 2), (2, -2));
        var pf = Pathfinder.itself!;
        var first = pf.CalculatePath(GridRun.Node(0, 0), GridRun.Node(6, 1));
        int closed = pf.lastClosedCount;
        // Runs over nodes still holding the first search's values. Leftovers that leaked in would
        // change the route or the closed count.
        var second = pf.CalculatePath(GridRun.Node(0, 0), GridRun.Node(6, 1));
        Assert.Equal(Route(first), Route(second));
        Assert.Equal(closed, pf.lastClosedCount);
    }

    /// <summary>
    /// On 200 seeded grids with random walls (each search leaving its values on the nodes) the search
    /// agrees with a fresh, literal one: the open list scanned in order, the closed set a hash set.
    /// Same routes and same nones, with walls from 5 % to 65 % of the cells, past the point where the open ground falls apart.
    /// </summary>
    [Fact]
    public void Agrees_with_a_literal_ordered_list_search_on_200_random_grids()
    {
        var random = new Random(1234);
        var pf = Pathfinder.itself!;
        int nones = 0;
        for (int round = 0; round < 200; round++)
        {
            // Ten wall densities in turn: round 0 gives 0.05, round 9 gives 0.05 + 0.6 = 0.65,
            // then it starts again.
            double walls = 0.05 + 0.6 * (round % 10) / 9;
            // The last argument is whether the cell can be walked. Each round sets it on every
            // node, so no wall is carried over; start and goal may be blocked too.
            foreach (var node in GridRun.Grid.m_grid!) node.SetOccupied(null, false, true, random.NextDouble() >= walls);
            // The second search on the same walls meets node values left by the first.
            for (int i = 0; i < 2; i++)
            {
                var a = GridRun.Node(random.Next(-40, 40), random.Next(-40, 40));
                var b = GridRun.Node(random.Next(-40, 40), random.Next(-40, 40));
                var expected = LiteralSearch(a, b);
                if (expected == null) nones++;
                Assert.Equal(Route(expected), Route(pf.CalculatePath(a, b)));
            }
        }
        // There are 400 searches, so the range asks for at least 20 without a route and at least
        // 20 with one.
        Assert.InRange(nones, 20, 380); // both outcomes are exercised
    }

    /// <summary>A standing tree blocks its cell: a route past it goes round, and a route to it stops on a side of it.</summary>
    [Fact]
    public void A_trees_cell_is_avoided_and_a_route_to_it_ends_beside_it()
    {
        var tree = new SceneObject("Tree");
        tree.transform.position = new Vector3(3.2f, 0, 0.1f);
        tree.AddComponent<Tree>();
        // The tree takes its cell once it has started, so a frame must pass before the grid is
        // asked. Position (3.2, 0.1) falls in cell (3,0).
        run.host.Step();
        var cell = GridRun.Node(3, 0);
        Assert.Same(tree, cell.ReturnBindedObject());
        var pf = Pathfinder.itself!;

        var past = pf.CalculatePath(GridRun.Node(0, 0), GridRun.Node(6, 0))!;
        Assert.DoesNotContain(new Vector3(3, 0, 0), past);
        // The straight line to (6,0) would cross the tree; the detour must still come back to end
        // one cell short of the goal.
        Assert.Equal(new Vector3(5, 0, 0), past[^1]);

        var to = pf.CalculatePath(GridRun.Node(-2, -3), cell)!;
        Assert.DoesNotContain(new Vector3(3, 0, 0), to);
        // A distance of 10 is one straight step, so the route ends on a side of the tree and not
        // at a corner.
        Assert.Equal(10, WorldGrid.ReturnNodeDistance(GridRun.Grid.ReturnNodeAtWorldPosition(to[^1]), cell));
    }

    [Fact]
    public void The_diagonal_flag_changes_nothing()
    {
        var pf = Pathfinder.itself!;
        Assert.Equal("(1,0,1) (2,0,2) (3,0,3)", Route(pf.CalculatePath(GridRun.Node(0, 0), GridRun.Node(3, 3), false)));
        Assert.Equal("(1,0,1) (2,0,2) (3,0,3)", Route(pf.CalculatePath(GridRun.Node(0, 0), GridRun.Node(3, 3), true)));
    }

    /// <summary>
    /// The reference search. Costs and parents live in local dictionaries and not on the nodes, so
    /// it starts fresh on each call and leaves nothing behind for the pathfinder.
    /// </summary>
    static Vector3[]? LiteralSearch(WorldGrid.Node start, WorldGrid.Node goal)
    {
        var g = new Dictionary<WorldGrid.Node, int> { [start] = 0 };
        var h = new Dictionary<WorldGrid.Node, int> { [start] = WorldGrid.ReturnNodeDistance(start, goal) };
        var parent = new Dictionary<WorldGrid.Node, WorldGrid.Node>();
        var open = new List<WorldGrid.Node> { start };
        var closed = new HashSet<WorldGrid.Node>();
        while (open.Count > 0)
        {
            var current = open[0];
            // Takes the lowest g + h, and on a tie the lower h. Both comparisons are strict, so on
            // a full tie the cell that joined the open list first wins.
            foreach (var n in open.Skip(1))
                if (g[n] + h[n] < g[current] + h[current] || (g[n] + h[n] == g[current] + h[current] && h[n] < h[current])) current = n;
            // Removing from the list keeps the order of the others, on which the choice among full
            // ties rests.
            open.Remove(current);
            closed.Add(current);
            // Ends at the goal or one straight step from it, 10 being below 15. This is how a
            // blocked goal can be reached although it never joins the open list.
            if (current == goal || WorldGrid.ReturnNodeDistance(current, goal) < 15)
            {
                var route = new List<Vector3>();
                // Walks back through the parents and stops before the start, so a search that ends
                // on its first cell gives an empty route.
                for (var n = current; n != start; n = parent[n]) route.Add(new Vector3(n.nodePosition.x, 0, n.nodePosition.z));
                route.Reverse();
                return route.ToArray();
            }
            foreach (var n in GridRun.Grid.SelectNeighbors(current))
            {
                if (!n.isWalkable || closed.Contains(n)) continue;
                int cost = g[current] + WorldGrid.ReturnNodeDistance(current, n);
                bool inOpen = open.Contains(n);
                // A cell already open is taken over only by a strictly cheaper way; at equal cost
                // it keeps its first parent.
                if (inOpen && cost >= g[n]) continue;
                g[n] = cost;
                h[n] = WorldGrid.ReturnNodeDistance(n, goal);
                parent[n] = current;
                // A cell that got cheaper keeps its old place in the list, which can decide later
                // ties.
                if (!inOpen) open.Add(n);
            }
        }
        return null;
    }
}
