using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// One A* search on the 80 × 80 grid: corner to corner on open ground; toward a goal walled in on its
/// four sides; from (−40, −40) to the corner (39, 39) boxed in by three walls (every reachable cell
/// closes, then none); and corner to corner through a maze of walls with one gap each, at alternate
/// ends. Target: under 0.3 ms each, nothing allocated but the route. <see cref="Probe"/> prints the
/// cells each closes.
/// </summary>
[MemoryDiagnoser]
public class PathfinderBench
{
    EngineHost host = null!;
    WorldGrid grid = null!;
    WorldGrid.Node corner = null!, farCorner = null!, enclosed = null!;

    void Build(Action<WorldGrid> walls)
    {
        EngineHost.ResetStatics();
        Log.writeToStandardError = false;
        host = new EngineHost(new EngineHostOptions());
        grid = new SceneObject("WorldGrid").AddComponent<WorldGrid>();
        WorldGrid.Init();
        corner = grid.ReturnAtPosition(-40, -40)!;
        farCorner = grid.ReturnAtPosition(39, 39)!;
        enclosed = grid.ReturnAtPosition(20, -20)!;
        walls(grid);
    }

    static void Wall(WorldGrid grid, int x, int z) => grid.ReturnAtPosition(x, z)!.SetOccupied(null, true, true, false);

    [GlobalSetup(Targets = new[] { nameof(CornerToCorner), nameof(EnclosedGoal) })]
    public void Setup() => Build(g =>
    {
        foreach (var (x, z) in new[] { (20, -20), (19, -20), (21, -20), (20, -19), (20, -21) }) Wall(g, x, z);
    });

    [GlobalSetup(Target = nameof(BoxedInCorner))]
    public void SetupBoxedIn() => Build(g =>
    {
        foreach (var (x, z) in new[] { (38, 38), (38, 39), (39, 38) }) Wall(g, x, z);
    });

    /// <summary>Walls on every fourth column from x = −37, each open at one end, the ends alternating: the route snakes.</summary>
    [GlobalSetup(Target = nameof(MazeCornerToCorner))]
    public void SetupMaze() => Build(g =>
    {
        bool gapAtTop = true;
        for (int x = -37; x <= 38; x += 4, gapAtTop = !gapAtTop)
            for (int z = -40; z <= 39; z++)
                if (z != (gapAtTop ? 39 : -40)) Wall(g, x, z);
    });

    [Benchmark]
    public object? CornerToCorner() => Pathfinder.itself!.CalculatePath(corner, farCorner);

    [Benchmark]
    public object? EnclosedGoal() => Pathfinder.itself!.CalculatePath(corner, enclosed);

    [Benchmark]
    public object? BoxedInCorner() => Pathfinder.itself!.CalculatePath(corner, farCorner);

    [Benchmark]
    public object? MazeCornerToCorner() => Pathfinder.itself!.CalculatePath(corner, farCorner);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>`Bench astar`: cells closed, route length, bytes allocated and the time of each search, without BenchmarkDotNet.</summary>
    public static void Probe()
    {
        var cases = new (string name, Action<PathfinderBench> setup, Func<PathfinderBench, object?> search)[]
        {
            ("corner to corner", b => b.Setup(), b => b.CornerToCorner()),
            ("enclosed goal", b => b.Setup(), b => b.EnclosedGoal()),
            ("boxed-in corner", b => b.SetupBoxedIn(), b => b.BoxedInCorner()),
            ("maze corner to corner", b => b.SetupMaze(), b => b.MazeCornerToCorner()),
        };
        foreach (var (name, setup, search) in cases)
        {
            var bench = new PathfinderBench();
            setup(bench);
            for (int i = 0; i < 3000; i++) search(bench);
            const int runs = 2000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            object? result = null;
            for (int i = 0; i < runs; i++) result = search(bench);
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int points = result is System.Numerics.Vector3[] p ? p.Length : -1;
            long routeBytes = points > 0 ? (24 + 12L * points + 7) / 8 * 8 : 0;
            Console.WriteLine($"{name}: {Pathfinder.itself!.lastClosedCount} cells closed, route {(points < 0 ? "none" : points + " points")}, " +
                $"{bytes / (double)runs:F0} B/search (the route {routeBytes} B), {clock.Elapsed.TotalMilliseconds * 1000 / runs:F1} us/search");
            bench.Cleanup();
        }
    }
}
