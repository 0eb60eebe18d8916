/*
 * Prints bytes and time per frame for each start screen scene kind, then the bytes of building the
 * UI draw list alone on the same host. Each kind gets its own host, stopped before the next
 * starts.
 */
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
            var (bytes, us) = StepProbe.Frames(host, frames, top: 15);
            Console.WriteLine($"{kind}: {bytes:F1} B/frame, {us:F1} us/frame");
            var (paintBytes, _) = StepProbe.Measure(() => Engine.Rendering.UiDrawList.Build(), frames, warmup: 10, top: 15);
            Console.WriteLine($"{kind} UI paint: {paintBytes:F1} B/paint");
            StepProbe.Stop(host, folder);
        }
    }
}
