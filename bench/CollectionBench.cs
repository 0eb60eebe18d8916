using System.Diagnostics;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// The town map's twelve butterflies and eight river fish, headless: their per-frame work (each one's
/// update, called in a loop of frames while the map runs) in time and bytes, and a whole map frame with
/// them against one with them switched off, in the same run.
/// Run: dotnet run -c Release --project bench -- collection
/// </summary>
public static class CollectionBench
{
    const int MAP = (int)SceneList.SCENE_INDEX.MAIN_MAP;

    public static void Probe(int frames)
    {
        StepProbe.Prepare();
        var folder = MainMapBench.Folder();
        var host = new EngineHost(MainMapBench.Options(folder, MAP));
        host.StepSeconds(5f);

        var butterflies = EngineObject.FindObjectsOfType<Butterfly>();
        var fish = EngineObject.FindObjectsOfType<RiverFish>();
        var updates = butterflies.Cast<Behaviour>().Concat(fish).Select(b => StepProbe.Own(b, "Update")).ToArray();
        // Warm up, then time their updates alone, one round a frame, between real frames.
        for (int i = 0; i < 60; i++) { foreach (var u in updates) u(); host.Step(); }
        long own = 0, ownBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            foreach (var u in updates) u();
            own += Stopwatch.GetTimestamp() - t;
            ownBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step();
        }
        double ownMs = own * 1000.0 / Stopwatch.Frequency / frames;

        // Alternating rounds with and without them, so drift on a shared machine hits both alike.
        double with = double.MaxValue, without = double.MaxValue, fishOnly = double.MaxValue;
        double withBytes = 0, withoutBytes = 0, us;
        for (int round = 0; round < 3; round++)
        {
            (withBytes, us) = StepProbe.Frames(host, frames);
            with = Math.Min(with, us);
            Show(butterflies, fish, false);
            host.StepSeconds(0.2f);
            (withoutBytes, us) = StepProbe.Frames(host, frames);
            without = Math.Min(without, us);
            Show(Array.Empty<Butterfly>(), fish, true);
            host.StepSeconds(0.2f);
            fishOnly = Math.Min(fishOnly, StepProbe.Frames(host, frames).us);
            Show(butterflies, fish, true);
            host.StepSeconds(0.2f);
        }
        Console.WriteLine(FormattableString.Invariant($"best map frame with the river fish alone {fishOnly / 1000:F3} ms"));

        Console.WriteLine(FormattableString.Invariant(
            $"{butterflies.Length} butterflies + {fish.Length} river fish: their updates {ownMs * 1000:F1} us/frame, {ownBytes / (double)frames:F2} B/frame over {frames} frames"));
        Console.WriteLine(FormattableString.Invariant(
            $"best map frame with them {with / 1000:F3} ms ({withBytes:F1} B/frame), without {without / 1000:F3} ms ({withoutBytes:F1} B/frame): {with / without:F3}x"));
        MainMapBench.Close(host, folder);
    }

    static void Show(Butterfly[] butterflies, RiverFish[] fish, bool shown)
    {
        foreach (var b in butterflies) b.sceneObject.transform.parent!.sceneObject.SetActive(shown);
        foreach (var f in fish) f.sceneObject.SetActive(shown);
    }
}
