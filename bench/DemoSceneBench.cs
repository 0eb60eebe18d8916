using System.Diagnostics;
using System.Globalization;
using Desktop;
using Desktop.Rendering;
using Engine;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// Frames per second of the renderer's demo scene (<c>--scene 900</c>) in a real window, uncapped, at
/// each size given, the same scene lit without shadows (what the shadow lookups cost) and drawn unlit
/// without shadows (the rasteriser's floor) in alternating blocks of the same run, so the ratios hold up
/// when other work shares the machine. Beside the times, the processor time the process spent a frame (the
/// rasteriser's threads included): the work, which waits on other work far less than the clock does. Then
/// one profiled window of per-pass times, with draw calls and shadow redraws beside them.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- demo [1280x720 640x360] [--rounds N]
/// </summary>
public static class DemoSceneBench
{
    const int BlockFrames = 60;

    public static void Run(string[] args)
    {
        int rounds = 8;
        var sizes = new List<(int w, int h)>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length) { rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); continue; }
            var wh = args[i].Split('x');
            sizes.Add((int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture)));
        }
        if (sizes.Count == 0) sizes.AddRange([(1280, 720), (640, 360)]);
        Log.writeToStandardError = false;
        foreach (var (w, h) in sizes) Measure(w, h, rounds);
    }

    static void Measure(int w, int h, int rounds)
    {
        using var backend = new RaylibBackend(w, h, "DemoSceneBench", audio: false);
        SceneTable.Register(0, DemoScene.Name, DemoScene.Build);
        using var host = new EngineHost(new EngineHostOptions { ScreenWidth = w, ScreenHeight = h, StartScene = 0, Backend = backend });
        Application.targetFrameRate = -1;
        host.Step(30);
        var lit = new List<double>();
        var shadowless = new List<double>();
        var floor = new List<double>();
        var litCpu = new List<double>();
        var shadowlessCpu = new List<double>();
        var floorCpu = new List<double>();
        var sw = new Stopwatch();
        var self = Process.GetCurrentProcess();
        void Block(List<double> wall, List<double> cpu)
        {
            self.Refresh();
            var t = self.TotalProcessorTime;
            sw.Restart();
            host.Step(BlockFrames);
            wall.Add(sw.Elapsed.TotalMilliseconds / BlockFrames);
            self.Refresh();
            cpu.Add((self.TotalProcessorTime - t).TotalMilliseconds / BlockFrames);
        }
        for (int r = 0; r < rounds; r++)
        {
            Unlit(false);
            Block(lit, litCpu);
            Shadows(false);
            Block(shadowless, shadowlessCpu);
            Shadows(true);
            Unlit(true);
            Block(floor, floorCpu);
        }
        Unlit(true);
        int floorDraws = backend.renderer.drawCalls;
        Unlit(false);
        host.Step(2);
        int draws = backend.renderer.drawCalls, tris = backend.renderer.triangles;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(BlockFrames);
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / BlockFrames;
        double l = Median(lit), n = Median(shadowless), f = Median(floor);
        double lc = Median(litCpu), nc = Median(shadowlessCpu), fc = Median(floorCpu);
        Console.WriteLine(FormattableString.Invariant(
            $"demo {w}x{h}: lit+shadowed {1000 / l:F1} FPS ({l:F2} ms), lit without shadows {1000 / n:F1} FPS ({n:F2} ms), unlit without shadows {1000 / f:F1} FPS ({f:F2} ms), ratios {l / f:F2} and {n / f:F2}; processor time a frame {lc:F2}, {nc:F2} and {fc:F2} ms, ratios {lc / fc:F2} and {nc / fc:F2}; draw calls {draws} / {floorDraws}, triangles {tris}, {bytes} B allocated a frame; medians of {rounds} blocks of {BlockFrames} frames"));

        var profiler = backend.renderer.profiler;
        profiler.output = line => Console.WriteLine("demo " + w + "x" + h + " " + line);
        profiler.enabled = true;
        host.Step(FrameProfiler.Window + 1);
        profiler.enabled = false;
        host.Quit();
    }

    static void Shadows(bool on)
    {
        var sun = Light.main;
        if (sun == null) return;
        if (!on && s_shadows == null) { s_shadows = sun.shadows; sun.shadows = LightShadows.None; }
        else if (on && s_shadows is LightShadows kept) { sun.shadows = kept; s_shadows = null; }
    }

    static readonly Dictionary<Material, Shader> s_shaders = [];
    static LightShadows? s_shadows;

    /// <summary>Every renderer's material on the unlit shader and the sun without shadows, or back.</summary>
    static void Unlit(bool on)
    {
        var sun = Light.main;
        if (on)
        {
            if (sun != null && s_shadows == null) { s_shadows = sun.shadows; sun.shadows = LightShadows.None; }
            foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
                foreach (var m in r.sharedMaterials)
                {
                    if (m == null || s_shaders.ContainsKey(m)) continue;
                    s_shaders[m] = m.shader;
                    m.shader = Shader.Find(Shader.Unlit);
                }
        }
        else
        {
            if (sun != null && s_shadows is LightShadows kept) sun.shadows = kept;
            s_shadows = null;
            foreach (var (m, s) in s_shaders) m.shader = s;
            s_shaders.Clear();
        }
    }

    static double Median(List<double> x) { x.Sort(); return x[x.Count / 2]; }
}
