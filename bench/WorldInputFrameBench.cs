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
        StepProbe.Prepare(metrics: true);
        Application.isHandheld = false;
        dataFolder = StepProbe.Folder("world");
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
        StepProbe.Stop(host, folder);
        WorldInputDevScene.extraInteractables = 0;
    }

    /// <summary>`Bench worldinput`: bytes and time per frame over <paramref name="frames"/> frames, and per forced search.</summary>
    public static void Probe(int frames)
    {
        var bench = new WorldInputFrameBench();
        bench.Setup();
        var (bytes, us) = StepProbe.Frames(bench.host, frames, top: 10);
        Console.WriteLine($"world input, {INTERACTABLES} interactables, controller: {bytes:F1} B/frame, {us:F1} us/frame");
        const int searches = 20000;
        (bytes, us) = StepProbe.Measure(bench.NearestObjectSearch, searches, warmup: 2000, top: 0);
        Console.WriteLine($"nearest-object search over {INTERACTABLES}: {bytes:F1} B, {us:F2} us");
        bench.Cleanup();
    }
}
