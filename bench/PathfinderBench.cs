using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// One A* search on the empty 80 × 80 grid: corner to corner, and toward a goal walled in on its four
/// sides (the search closes every reachable cell, then gives up). Target: under 0.3 ms each, nothing
/// allocated but the route. <see cref="Probe"/> prints the cells each closes.
/// </summary>
[MemoryDiagnoser]
public class PathfinderBench
{
    EngineHost host = null!;
    WorldGrid grid = null!;
    WorldGrid.Node corner = null!, farCorner = null!, enclosed = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.ResetStatics();
        Log.writeToStandardError = false;
        host = new EngineHost(new EngineHostOptions());
        grid = new SceneObject("WorldGrid").AddComponent<WorldGrid>();
        WorldGrid.Init();
        corner = grid.ReturnAtPosition(-40, -40)!;
        farCorner = grid.ReturnAtPosition(39, 39)!;
        enclosed = grid.ReturnAtPosition(20, -20)!;
        foreach (var (x, z) in new[] { (20, -20), (19, -20), (21, -20), (20, -19), (20, -21) })
            grid.ReturnAtPosition(x, z)!.SetOccupied(null, true, true, false);
    }

    [Benchmark]
    public object? CornerToCorner() => Pathfinder.itself!.CalculatePath(corner, farCorner);

    [Benchmark]
    public object? EnclosedGoal() => Pathfinder.itself!.CalculatePath(corner, enclosed);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>`Bench astar`: cells closed, bytes allocated and the time of each search, without BenchmarkDotNet.</summary>
    public static void Probe()
    {
        var bench = new PathfinderBench();
        bench.Setup();
        foreach (var (name, search) in new (string, Func<object?>)[] { ("corner to corner", bench.CornerToCorner), ("enclosed goal", bench.EnclosedGoal) })
        {
            for (int i = 0; i < 3000; i++) search();
            const int runs = 2000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            object? result = null;
            for (int i = 0; i < runs; i++) result = search();
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int points = result is System.Numerics.Vector3[] p ? p.Length : -1;

            Console.WriteLine($"{name}: {Pathfinder.itself!.lastClosedCount} cells closed, route {points} points, {bytes / (double)runs:F0} B/search, {clock.Elapsed.TotalMilliseconds * 1000 / runs:F1} us/search");
        }
        bench.Cleanup();
    }
}
