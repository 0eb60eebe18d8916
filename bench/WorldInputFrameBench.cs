using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// One headless frame of the world-input scene (`--scene 911`) with 300 interactables and a game
/// controller connected: the HUD runs the nearest-object search and the pop-up each frame. Target:
/// no allocation per frame. `Bench worldinput` prints bytes per frame and the search's share.
/// </summary>
[MemoryDiagnoser]
public class WorldInputFrameBench
{
    public const int INTERACTABLES = 300;
    EngineHost host = null!;
    string folder = "";

    [GlobalSetup]
    public void Setup() => host = Start(out folder);

    public static EngineHost Start(out string dataFolder)
    {
        EngineHost.ResetStatics();
        Settings.Reset();
        Log.writeToStandardError = false;
        Settings.Set("sdk.config_url_1", "http://127.0.0.1:9/config1/");
        Settings.Set("sdk.config_url_2", "http://127.0.0.1:9/config2/");
        Settings.Set("sdk.metrics_host", "http://127.0.0.1:9");
        Application.isHandheld = false;
        dataFolder = Path.Combine(Path.GetTempPath(), "vexa-bench-world-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataFolder);
        var options = GameStartup.CreateOptions();
        options.DataPath = dataFolder;
        options.StartScene = WorldInputDevScene.BuildIndex;
        options.Startup.Add(("World input scene", () =>
        {
            WorldInputDevScene.Register();
            // The scene's own four (three items and the sign) and the rest in rows of signs.
            WorldInputDevScene.extraInteractables = INTERACTABLES - 4;
            GameStartup.DeveloperStart(WorldInputDevScene.BuildIndex);
        }));
        var host = new EngineHost(options);
        host.Input.controllerConnected = true;
        host.StepSeconds(3f);
        if (InteractableObject.ReturnAllInteractables().Length != INTERACTABLES)
            throw new InvalidOperationException("expected " + INTERACTABLES + " interactables, found " + InteractableObject.ReturnAllInteractables().Length);
        return host;
    }

    [Benchmark]
    public void Frame() => host.Step(1);

    [Benchmark]
    public void NearestObjectSearch()
    {
        InteractableObject.deltaTimeRefresh = InteractableObject.SEARCH_INTERVAL;
        InteractableObject.FindNearestObject();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Quit();
        global::VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host.Dispose();
        WorldInputDevScene.extraInteractables = 0;
        Settings.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>`Bench worldinput`: bytes and time per frame over <paramref name="frames"/> frames, and per forced search.</summary>
    public static void Probe(int frames)
    {
        var bench = new WorldInputFrameBench();
        bench.Setup();
        using var listener = new AllocListener();
        listener.on = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bench.host.Step(frames);
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        listener.on = false;
        lock (listener.byType) foreach (var kv in listener.byType.OrderByDescending(k => k.Value).Take(10)) Console.WriteLine($"  {kv.Value,5} {kv.Key}");
        Console.WriteLine($"world input, {INTERACTABLES} interactables, controller: {bytes / (double)frames:F1} B/frame, {clock.Elapsed.TotalMilliseconds * 1000 / frames:F1} us/frame");
        const int searches = 20000;
        for (int i = 0; i < 2000; i++) bench.NearestObjectSearch();
        before = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        for (int i = 0; i < searches; i++) bench.NearestObjectSearch();
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"nearest-object search over {INTERACTABLES}: {bytes / (double)searches:F1} B, {clock.Elapsed.TotalMilliseconds * 1000 / searches:F2} us");
        bench.Cleanup();
    }
}
