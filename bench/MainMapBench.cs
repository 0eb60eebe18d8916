using System.Diagnostics;
using Desktop;
using Engine;
using Game;
using VexaWORKS;

namespace Bench;

/// <summary>
/// The town map: how long its load takes (headless, the whole frame that builds and wakes it), its
/// steady frame headless (time and bytes), and in a 1280 × 720 window with shadows its draw calls and
/// frames per second next to the renderer's demo scene (900), measured in the same run.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- mainmap
/// </summary>
public static class MainMapBench
{
    const int MAP = (int)SceneList.SCENE_INDEX.MAIN_MAP, ROOM = (int)SceneList.SCENE_INDEX.BAKERY;

    public static void Probe()
    {
        Headless();
        Window();
    }

    internal static EngineHostOptions Options(string folder, int start, IEngineBackend? backend = null)
    {
        var options = new EngineHostOptions { DataPath = folder, StartScene = start, ScreenWidth = 1280, ScreenHeight = 720, Backend = backend };
        options.Startup.Add(("Game content", () =>
        {
            EngineHost.RegisterStaticReset(GameStatics.Reset);
            ContentRegistry.Register();
            if (!SceneTable.Contains(DemoScene.BuildIndex)) DemoScene.Register(DemoScene.BuildIndex);
            SavedData.Init();
            GameManager.SkipNextSceneJump();
        }));
        return options;
    }

    internal static string Folder() => StepProbe.Folder("map");

    internal static void Close(EngineHost host, string folder) => StepProbe.Stop(host, folder);

    static void Headless()
    {
        StepProbe.Prepare();
        var folder = Folder();
        var host = new EngineHost(Options(folder, ROOM));
        host.StepSeconds(1f);
        // Loads alternate between a room and the map; the map's load frame is timed.
        var loads = new List<double>();
        for (int i = 0; i < 12; i++)
        {
            SceneManager.LoadScene(MAP);
            var sw = Stopwatch.StartNew();
            host.Step();
            sw.Stop();
            if (i >= 2) loads.Add(sw.Elapsed.TotalMilliseconds);
            host.Step(5);
            SceneManager.LoadScene(ROOM);
            host.Step(5);
        }
        double median = StepProbe.Median(loads);
        Console.WriteLine(FormattableString.Invariant($"main map load frame (build + wake): median {median:F1} ms, best {loads[0]:F1} ms over {loads.Count}"));

        SceneManager.LoadScene(MAP);
        host.StepSeconds(5f);
        Console.WriteLine("main map renderers: " + EngineObject.FindObjectsOfType<Engine.Rendering.MeshRenderer>().Length);
        const int frames = 600;
        var (bytes, us) = StepProbe.Frames(host, frames);
        Console.WriteLine(FormattableString.Invariant($"main map headless frame: {us:F0} us, {bytes:F1} B over {frames} frames"));
        Close(host, folder);
    }

    static void Window()
    {
        StepProbe.Prepare(quiet: false);
        var folder = Folder();
        using var backend = new RaylibBackend(1280, 720, "MainMapBench", audio: false);
        Application.targetFrameRate = -1;
        var host = new EngineHost(Options(folder, MAP, backend));
        Application.targetFrameRate = -1;
        foreach (var (name, scene) in new[] { ("main map", MAP), ("demo 900", DemoScene.BuildIndex), ("main map", MAP), ("demo 900", DemoScene.BuildIndex) })
        {
            if (SceneManager.GetActiveScene().buildIndex != scene) SceneManager.LoadScene(scene);
            host.Step(90);
            var (calls, ms) = WindowFrames(host, backend);
            Console.WriteLine(FormattableString.Invariant($"{name}: {calls:F0} draw calls a frame (shadow + colour), {ms:F1} ms a frame, {1000 / ms:F0} fps"));
        }
        Close(host, folder);
    }

    /// <summary>Steps <paramref name="frames"/> uncapped window frames: the mean draw calls (shadow + colour) and milliseconds a frame.</summary>
    internal static (double calls, double ms) WindowFrames(EngineHost host, RaylibBackend backend, int frames = 240)
    {
        Application.targetFrameRate = -1;
        long calls = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            calls += backend.renderer.drawCalls;
        }
        clock.Stop();
        return (calls / (double)frames, clock.Elapsed.TotalMilliseconds / frames);
    }
}
