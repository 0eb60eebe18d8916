using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// 100,000 headless frames of the start screen (`Bench soak [frames]`): managed bytes (after a full
/// collection), handles and threads at frame 1,000, at checkpoints and at the end, with what explains
/// early growth (methods compiled by the JIT, thread-pool threads, bytes allocated).
/// </summary>
public static class SoakBench
{
    public static void Run(int frames = 100_000)
    {
        var host = StartScreenFrameBench.Start(StartScreenFrameBench.SceneKind.StartScreen, out var folder);
        var checkpoints = new SortedSet<int> { 1_000, 5_000, 10_000, 25_000, 50_000, 75_000, frames };
        Console.WriteLine("frame    managed_bytes  handles  threads  pool_threads  jit_methods  jit_ms  allocated_bytes  working_set");
        int done = 0;
        var clock = Stopwatch.StartNew();
        foreach (int at in checkpoints)
        {
            if (at > frames) break;
            host.Step(at - done);
            done = at;
            Report(done);
        }
        clock.Stop();
        Console.WriteLine($"{frames:N0} frames in {clock.Elapsed.TotalSeconds:F1} s");
        host.Quit();
        global::VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    static void Report(int frame)
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        Console.WriteLine($"{frame,6} {managed,16:N0} {process.HandleCount,8} {process.Threads.Count,8} {ThreadPool.ThreadCount,13} "
            + $"{System.Runtime.JitInfo.GetCompiledMethodCount(),12:N0} {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds,7:F0} "
            + $"{GC.GetTotalAllocatedBytes(),16:N0} {process.WorkingSet64,12:N0}");
    }
}
