using Engine;

namespace Bench;

/// <summary>The quick per-call probe the step benchmarks share: bytes and microseconds a call, top allocation samples, and the host's shutdown.</summary>
static class StepProbe
{
    /// <summary>Warms <paramref name="call"/> up, then runs it <paramref name="calls"/> times; prints the sampled allocating types.</summary>
    public static (double bytes, double us) Measure(Action call, int calls)
    {
        for (int i = 0; i < 1000; i++) call();
        using var listener = new AllocListener();
        listener.on = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) call();
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        listener.on = false;
        lock (listener.byType) foreach (var kv in listener.byType.OrderByDescending(k => k.Value).Take(10)) Console.WriteLine($"  {kv.Value,5} {kv.Key}");
        return (bytes / (double)calls, clock.Elapsed.TotalMilliseconds * 1000 / calls);
    }

    /// <summary>Quits the way the game does, waits for its saves and removes the data folder.</summary>
    public static void Stop(EngineHost host, string folder)
    {
        host.Quit();
        global::VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host.Dispose();
        Settings.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
