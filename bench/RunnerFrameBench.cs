using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Desktop;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game;
using VexaWORKS;

namespace Bench;

/// <summary>
/// The runner (scene 22) headless: a frame running forward (coin rows and obstacles coming and going,
/// the road looping, the bend moving) and a frame of the boss segment (the boss chasing, warning and
/// sweeping, rockets rolling by). The player runs through everything, so nothing ends the run.
/// Targets: 0 B and under 1 ms a steady frame. Also the merge of the six road pieces at the start,
/// and in a 1280 × 720 window the draw calls and frame time of both segments.
/// `Bench runner` prints them; `--filter '*RunnerFrameBench*'` runs BenchmarkDotNet.
/// </summary>
[MemoryDiagnoser]
public class RunnerFrameBench
{
    const int RUNNER = (int)SceneList.SCENE_INDEX.RUNNER_MINIGAME;

    [Params(false, true)]
    public bool boss;

    EngineHost host = null!;
    string folder = "";

    [GlobalSetup]
    public void Setup() => host = Start(boss, null, out folder);

    [Benchmark]
    public void Frame() => host.Step(1);

    [GlobalCleanup]
    public void Cleanup() => StepProbe.Stop(host, folder);

    static EngineHost Start(bool bossSegment, IEngineBackend? backend, out string dataFolder)
    {
        StepProbe.Prepare(metrics: true);
        dataFolder = StepProbe.Folder("runner");
        var options = new EngineHostOptions { DataPath = dataFolder, StartScene = RUNNER, ScreenWidth = 1280, ScreenHeight = 720, Backend = backend };
        options.Startup.Add(("Game content", () =>
        {
            EngineHost.RegisterStaticReset(GameStatics.Reset);
            ContentRegistry.Register();
            SavedData.Init();
            // The highest level: the boss is far off unless called.
            SavedData.SetInt(RunnerManager.LEVEL_KEY, RunnerManager.MAX_LEVEL);
            GameManager.SkipNextSceneJump();
            Rng.InitState(7);
        }));
        var host = new EngineHost(options);
        if (backend != null) Application.targetFrameRate = -1;
        host.Step(2);
        // The player touches nothing: no crash, no coin, no rocket; it runs on in the middle lane.
        int player = LayerMask.NameToLayer("Player");
        Physics.IgnoreLayerCollision(player, LayerMask.NameToLayer("Default"));
        Physics.IgnoreLayerCollision(player, LayerMask.NameToLayer("Ignore Raycast"));
        var runner = RunnerManager.instance!;
        var body = runner.m_player!.GetComponent<RigidBody>()!;
        body.isKinematic = true;
        if (bossSegment)
        {
            runner.bossTimerDelta = runner.bossSegmentTimer + 1;
            host.RunUntil(() => runner.m_runnerState == RunnerManager.RUNNER_STATE.BOSS_SEGMENT, 5f);
        }
        // Headless, past the speed ramps and every obstacle's first showing and meeting (the pools'
        // one-off growth); in a window, where only draw calls and time count, a shorter run-in.
        host.StepSeconds(backend == null ? 90f : 20f);
        return host;
    }

    /// <summary>`Bench runner`: bytes and time per headless frame of both segments, the pieces' merge, then the window.</summary>
    public static void Probe()
    {
        foreach (var bossSegment in new[] { false, true })
        {
            var host = Start(bossSegment, null, out var folder);
            var runner = RunnerManager.instance!;
            const int frames = 3000;
            using var listener = new AllocListener();
            listener.on = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            int recycled = 0, last = runner.m_bgMgr!.currentIndex, attacks = 0;
            var lastState = BossRunner.instance!.state;
            for (int i = 0; i < frames; i++)
            {
                host.Step();
                if (runner.m_bgMgr.currentIndex != last) { recycled++; last = runner.m_bgMgr.currentIndex; }
                var state = BossRunner.instance.state;
                if (state == BossRunner.BOSS_STATE.ATTACKING && lastState != state) attacks++;
                lastState = state;
            }
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            listener.on = false;
            lock (listener.byType) foreach (var kv in listener.byType.OrderByDescending(k => k.Value).Take(8)) Console.WriteLine($"  {kv.Value,5} {kv.Key}");
            string name = bossSegment ? "boss segment" : "running forward";
            Console.WriteLine(FormattableString.Invariant(
                $"runner {name}: {clock.Elapsed.TotalMilliseconds * 1000 / frames:F0} us/frame, {bytes / (double)frames:F2} B/frame over {frames} frames (pieces recycled {recycled}, attacks {attacks}, state {runner.m_runnerState})"));
            if (!bossSegment) Merge();
            StepProbe.Stop(host, folder);
        }
        Window();
    }

    /// <summary>Builds six more road pieces and times merging each into one mesh per material, as the run does at its start.</summary>
    static void Merge()
    {
        var pieces = new List<Transform>();
        for (int i = 0; i < RunnerContent.PIECES; i++) pieces.Add(RunnerScenery.Piece(i, new System.Numerics.Vector3(100, 0, i * RunnerContent.PIECE_LENGTH)));
        int renderers = pieces.Sum(p => p.sceneObject.GetComponentsInChildren<MeshRenderer>().Length);
        var clock = Stopwatch.StartNew();
        foreach (var piece in pieces) RunnerBackgroundLoop.MergePiece(piece);
        clock.Stop();
        Console.WriteLine(FormattableString.Invariant(
            $"merge of the {pieces.Count} pieces: {clock.Elapsed.TotalMilliseconds:F1} ms, {renderers} renderers into {pieces.Count} (one material)"));
        foreach (var piece in pieces) EngineObject.Destroy(piece.sceneObject);
    }

    /// <summary>Draw calls and frame time in a window, both segments.</summary>
    static void Window()
    {
        foreach (var bossSegment in new[] { false, true })
        {
            using var backend = new RaylibBackend(1280, 720, "RunnerFrameBench", audio: false);
            var host = Start(bossSegment, backend, out var folder);
            var (calls, ms) = MainMapBench.WindowFrames(host, backend);
            Console.WriteLine(FormattableString.Invariant(
                $"runner {(bossSegment ? "boss segment" : "running forward")} in a window: {calls:F0} draw calls a frame (shadow + colour), {ms:F1} ms a frame"));
            StepProbe.Stop(host, folder);
        }
    }
}
