using Engine;

namespace Bench;

/// <summary>Quick check without BenchmarkDotNet: bytes allocated per frame on the main thread (`Bench probe`).</summary>
public static class FrameAllocationProbe
{
    public static void Run(int frames = 600)
    {
        foreach (var kind in Enum.GetValues<StartScreenFrameBench.SceneKind>())
        {
            var host = StartScreenFrameBench.Start(kind, out var folder);
            using var listener = new AllocListener();
            listener.on = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            host.Step(frames);
            clock.Stop();
            listener.on = false;
            lock (listener.byType) { foreach (var kv in listener.byType.OrderByDescending(k => k.Value).Take(15)) Console.WriteLine($"  {kv.Value,5} {kv.Key}"); listener.byType.Clear(); }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{kind}: {bytes / (double)frames:F1} B/frame, {clock.Elapsed.TotalMilliseconds * 1000 / frames:F1} us/frame");
            for (int i = 0; i < 10; i++) Engine.Rendering.UiDrawList.Build();
            listener.on = true;
            long paintBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) Engine.Rendering.UiDrawList.Build();
            long paintBytes = GC.GetAllocatedBytesForCurrentThread() - paintBefore;
            listener.on = false;
            lock (listener.byType) foreach (var kv in listener.byType.OrderByDescending(k => k.Value).Take(15)) Console.WriteLine($"  {kv.Value,5} {kv.Key}");
            Console.WriteLine($"{kind} UI paint: {paintBytes / (double)frames:F1} B/paint");
            host.Quit();
            global::VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10));
            host.Dispose();
            Settings.Reset();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
