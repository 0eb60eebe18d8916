/*
 * Holds three benchmarks that share the engine host but not their scenes. HoseBench calls the
 * hose's and jet's own update methods directly, CombineBench times merging 300 boxes into one
 * object, and CombinedRenderBench draws the separate and the merged boxes in a real window.
 * CombineScene supplies the boxes, the camera and the light for the last two. Each setup resets
 * the engine's statics before it creates a host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Desktop;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;
using EMaterial = Engine.Rendering.Material;

namespace Bench;

/// <summary>
/// The garden hose's per-frame work headless: the rope's physics step, the hose tube's rebuild, and
/// the jet's stream casts, curve and tube. Target: under 50 µs a frame for both; bytes are reported.
/// Run: dotnet run -c Release --project bench -- --filter '*HoseBench*'
/// </summary>
[MemoryDiagnoser]
public class HoseBench
{
    EngineHost host = null!;
    /// <summary>
    /// The components' own engine callbacks as delegates, so a benchmark runs them without the rest
    /// of a frame.
    /// </summary>
    Action ropeStep = null!, hoseTube = null!, jetUpdate = null!, jetTube = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.ResetStatics();
        Log.writeToStandardError = false;
        host = new EngineHost(new EngineHostOptions());
        Props.Ground("Lawn", new Vector2(20, 20), Palette.grass, Palette.grassDark);
        var prop = GardenHoseContent.Build(new Vector3(-4, 0, 0), new Vector3(3.4f, 0, 0.1f));
        // Two seconds of simulation come first, so the rope and jet have taken shape and their
        // points and meshes exist when they are read below.
        host.StepSeconds(2f);
        var hose = prop.GetComponent<Hose>()!;
        var jet = prop.GetComponent<WaterStream>()!;
        // Callbacks are looked up by name, so renaming one in Hose or WaterStream has to be
        // repeated here.
        ropeStep = StepProbe.Own(hose, "FixedUpdate");
        hoseTube = StepProbe.Own(hose, "LateUpdate");
        jetUpdate = StepProbe.Own(jet, "Update");
        jetTube = StepProbe.Own(jet, "LateUpdate");
        Console.WriteLine("// hose points " + hose.points.Length + ", tube vertices " + hose.mesh!.vertexCount + "; jet points " + jet.points.Count + ", tube vertices " + jet.mesh!.vertexCount);
    }

    [Benchmark(Description = "hose: rope step (5 passes) and tube")]
    public void Hose()
    {
        ropeStep();
        hoseTube();
    }

    [Benchmark(Description = "jet: stream casts, curve and tube")]
    public void Jet()
    {
        jetUpdate();
        jetTube();
    }

    [Benchmark(Baseline = true, Description = "hose and jet, one frame")]
    public void Frame()
    {
        // Keeps the engine's order across both components: the physics step, then Update, then the
        // two LateUpdate calls that rebuild the tubes.
        ropeStep();
        jetUpdate();
        hoseTube();
        jetTube();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>
/// <see cref="MeshCombiner.CombineMeshFromArray"/> over 300 renderers of boxes with 4 materials.
/// Run: dotnet run -c Release --project bench -- --filter '*CombineBench*'
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(30)]
public class CombineBench
{
    public const int Renderers = 300;
    EngineHost host = null!;
    MeshRenderer[] sources = [];
    SceneObject? combined;

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.ResetStatics();
        Log.writeToStandardError = false;
        host = new EngineHost(new EngineHostOptions());
    }

    /// <summary>
    /// Makes fresh sources before each combine. With an invocation count of 1, an iteration is
    /// exactly one Combine, and building the boxes stays outside its time.
    /// </summary>
    [IterationSetup]
    public void Build() => sources = CombineScene.Sources(Renderers, out _);

    [Benchmark(Description = "combine 300 renderers, 4 materials")]
    public void Combine() => combined = MeshCombiner.CombineMeshFromArray(sources, "Combined", true, false, 0);

    [IterationCleanup]
    public void Clear()
    {
        // Removes the merged object and steps a frame between iterations, outside the timed part,
        // so results do not pile up in the scene.
        EngineObject.Destroy(combined);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>
/// The same 300 renderers (4 materials) drawn as they are and combined, through the whole engine frame
/// in the window (shadow and colour passes). Prints the draw calls of each and the ratio of paired
/// medians. Needs an X display.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- --filter '*CombinedRenderBench*'
/// </summary>
[InProcess]
[WarmupCount(3)]
[IterationCount(12)]
public class CombinedRenderBench
{
    RaylibBackend backend = null!;
    EngineHost host = null!;
    SceneObject separate = null!, combined = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.ResetStatics();
        Log.writeToStandardError = false;
        backend = new RaylibBackend(1280, 720, "CombinedRenderBench", audio: false);
        Application.targetFrameRate = -1;
        host = new EngineHost(new EngineHostOptions { ScreenWidth = 1280, ScreenHeight = 720, Backend = backend });
        CombineScene.View();
        separate = new SceneObject("Separate");
        // Keeps world positions while reparenting, so one SetActive on the parent hides or shows
        // all 300 boxes.
        foreach (var r in CombineScene.Sources(CombineBench.Renderers, out _)) r.transform.SetParent(separate.transform, true);
        var copies = CombineScene.Sources(CombineBench.Renderers, out _);
        combined = MeshCombiner.CombineMeshFromArray(copies, "Combined", true, false, 0);
        host.Step();

        Show(false);
        // The counter describes the last frame drawn, which is why it is read right after Show has
        // stepped one.
        int before = backend.renderer.drawCalls;
        Show(true);
        int after = backend.renderer.drawCalls;
        Console.WriteLine("// draw calls per frame (shadow + colour passes): " + before + " separate, " + after + " combined");
        Paired(25);
    }

    /// <summary>
    /// Steps exactly one frame on either path. When the wanted set is already up it skips the
    /// switch, so within a run of the same benchmark only the first call pays for SetActive.
    /// </summary>
    void Show(bool combinedShown)
    {
        if (combined.activeSelf == combinedShown && separate.activeSelf != combinedShown) { host.Step(); return; }
        separate.SetActive(!combinedShown);
        combined.SetActive(combinedShown);
        host.Step();
    }

    /// <summary>
    /// Alternates the two sets, so a slow spell on the machine falls on both. The frame inside Show
    /// absorbs the switch untimed, and the stopwatch covers only the frame after it.
    /// </summary>
    void Paired(int rounds)
    {
        var a = new List<double>(); var b = new List<double>();
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < rounds; i++)
        {
            Show(false);
            sw.Restart(); host.Step(); a.Add(sw.Elapsed.TotalMilliseconds);
            Show(true);
            sw.Restart(); host.Step(); b.Add(sw.Elapsed.TotalMilliseconds);
        }
        double s = StepProbe.Median(a), c = StepProbe.Median(b);
        // A ratio above 1 means combining is faster: 6 ms separate against 2 ms combined prints
        // 3.00.
        Console.WriteLine(FormattableString.Invariant($"// paired medians over {rounds} rounds: separate {s:F2} ms, combined {c:F2} ms, ratio {s / c:F2}"));
    }

    [Benchmark(Baseline = true, Description = "300 renderers as they are")]
    public void Separate() => Show(false);

    [Benchmark(Description = "300 renderers combined")]
    public void Combined() => Show(true);

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first because it was created with the backend and may still use it while
        // shutting down.
        host.Dispose();
        backend.Dispose();
    }
}

/// <summary>Boxes on a 20 × 15 grid in four materials, and a camera over them.</summary>
internal static class CombineScene
{
    static readonly Mesh box = MeshGenerator.Tint(MeshGenerator.RoundedBox(new Vector3(0.8f, 0.8f, 0.8f), 0.1f, 2), Color.white, 0.03f);
    static EMaterial[]? materials;

    public static MeshRenderer[] Sources(int count, out EMaterial[] used)
    {
        // Created on the first call and reused, so every set of boxes shares the same four
        // materials and later calls measure no material creation.
        used = materials ??= [.. new[] { Palette.wood, Palette.roofRed, Palette.roofBlue, Palette.wall }
            .Select((c, i) => new EMaterial(Engine.Rendering.Shader.Lit) { name = "M" + i, color = c })];
        var result = new MeshRenderer[count];
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Box " + i);
            // The remainder gives the column and the whole division the row: box 0 stands at x
            // -10, z -7 and box 299 at x 9, z 7.
            o.transform.position = new Vector3(-10 + i % 20, 0.4f, -7 + i / 20);
            o.AddComponent<MeshFilter>().sharedMesh = box;
            var r = o.AddComponent<MeshRenderer>();
            // Cycles through the materials, so neighbours in a row differ and 300 boxes make 75 of
            // each.
            r.sharedMaterial = used[i % used.Length];
            result[i] = r;
        }
        return result;
    }

    public static void View()
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.orthographic = true; c.orthographicSize = 9f; c.nearClipPlane = -40f; c.farClipPlane = 200f;
        c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = Palette.sky;
        cam.transform.rotation = Mathx.Euler(38f, 0f, 0f);
        // Backs away along the view direction, so the view stays centred on the grid's origin. It
        // has to follow the rotation, which decides where forward points.
        cam.transform.position = -cam.transform.forward * 30f;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.intensity = 0.5f;
        sun.transform.rotation = Mathx.Euler(50f, 10f, 0f);
    }
}
