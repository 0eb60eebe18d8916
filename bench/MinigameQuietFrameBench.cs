using System.Numerics;
using Engine;
using Game;
using VexaWORKS;
using DebugConsole = VexaWORKS.Utils.Debug.Console.DebugConsole;

namespace Bench;

/// <summary>
/// The frames `Bench minigames` measures for the tennis rally and the podium's jumps, told apart from
/// the SDK's own timed work that lands in them: the autosave a second after a stored value changes
/// (the stand-in ad network's reports change one every few seconds) and the debug console's
/// integration tests, tried again at 15, 35, 75 … s while they fail. Each scenario runs as it stands
/// and then, in the same process, with the autosave and the retries held; it prints bytes per frame,
/// the frames that allocate (when and how much) and the time of the held run as a ratio.
/// `Bench minigames-quiet [frames]`.
/// </summary>
public static class MinigameQuietFrameBench
{
    static EngineHost Start(SceneList.SCENE_INDEX scene, out string folder, Action? saved = null)
    {
        EngineHost.ResetStatics();
        GameStatics.Reset();
        Settings.Reset();
        Log.writeToStandardError = false;
        Settings.Set("sdk.config_url_1", "http://127.0.0.1:9/config1/");
        Settings.Set("sdk.config_url_2", "http://127.0.0.1:9/config2/");
        Settings.Set("sdk.metrics_host", "http://127.0.0.1:9");
        Application.isHandheld = false;
        folder = Path.Combine(Path.GetTempPath(), "vexa-bench-quiet-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var options = GameStartup.CreateOptions();
        options.DataPath = folder;
        options.StartScene = (int)scene;
        options.Startup.Add(("Minigame", () =>
        {
            GameStartup.DeveloperStart((int)scene);
            AdServices.state = AdServices.STATE_DISABLED;
            if (saved != null) saved();
        }));
        return new EngineHost(options);
    }

    static void Stop(EngineHost host, string folder)
    {
        host.Quit();
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host.Dispose();
        Settings.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Holds (or lets go of) the SDK's timed work: the autosave and the integration tests' retries.</summary>
    static void HoldSdkTimers(bool hold)
    {
        SavedData.SetAutosaveState(!hold);
        var console = DebugConsole.instance;
        var tests = console != null ? console.GetComponent<IntegrationTestController>() : null;
        if (tests != null) tests.enabled = !hold;
    }

    // Both players stand where the ball lands, so every shot is returned.
    static void KeepRally()
    {
        var match = Tennis.itself;
        var ball = match != null ? match.m_ball : null;
        if (ball == null || match!.m_opponent == null || match.m_tennisPlayer == null) return;
        var receiver = ball.taretFieldSideZ == Tennis.PLAYER_Z ? match.m_tennisPlayer.transform : match.m_opponent.transform;
        var p = receiver.position;
        receiver.position = new Vector3(ball.targetPosition.X, p.Y, p.Z);
    }

    sealed class Frames
    {
        public long bytes;
        public double us;
        public int count;
        public readonly List<string> allocating = new();
        public double PerFrame => bytes / (double)Math.Max(1, count);
        public double UsPerFrame => us / Math.Max(1, count);
    }

    /// <summary>Steps one frame at a time while <paramref name="more"/> holds, noting each frame that allocates.</summary>
    static Frames Measure(EngineHost host, Func<int, bool> more, Action? before = null)
    {
        var f = new Frames();
        var clock = new System.Diagnostics.Stopwatch();
        for (int i = 0; more(i); i++)
        {
            if (before != null) before();
            long a = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            host.Step(1);
            clock.Stop();
            long d = GC.GetAllocatedBytesForCurrentThread() - a;
            f.count++;
            f.bytes += d;
            if (d > 0) f.allocating.Add("frame " + (i + 1) + " (t " + Time.time.ToString("F2") + " s): " + d + " B");
        }
        f.us = clock.Elapsed.TotalMilliseconds * 1000;
        return f;
    }

    static Frames Rally(int frames, bool hold)
    {
        var host = Start(SceneList.SCENE_INDEX.TENNIS_MINIGAME, out var folder);
        try
        {
            for (int i = 0; i < 6 * 60 && !(Tennis.itself != null && Tennis.itself.gameState == Tennis.GAME_STATE.GAMEPLAY); i++) host.Step(1);
            if (Tennis.itself == null || Tennis.itself.gameState != Tennis.GAME_STATE.GAMEPLAY) throw new InvalidOperationException("the match never started");
            // The frames `Bench minigames` runs before it measures: its probe's and its warm-up's.
            for (int i = 0; i < frames + 600; i++) { KeepRally(); host.Step(1); }
            HoldSdkTimers(hold);
            return Measure(host, i => i < frames, KeepRally);
        }
        finally { Stop(host, folder); }
    }

    static Frames Jumps(bool hold)
    {
        var host = Start(SceneList.SCENE_INDEX.PODIUM, out var folder, () =>
        {
            SavedData.SetInt(PodiumScene.TENNIS_KEY, 3);
            PodiumScene.wonMatch = true;
        });
        try
        {
            host.Step(1);
            HoldSdkTimers(hold);
            return Measure(host, i => PodiumScene.itself != null && PodiumScene.itself.m_jumpingObjects.Count > 0 && i < 600);
        }
        finally { Stop(host, folder); }
    }

    public static void Probe(int frames)
    {
        // The podium twice as it stands: the first of a process also pays for first-time work shared by every scene.
        // In the order `Bench minigames` runs them: the tennis first in the process.
        var runs = new List<(string name, Frames f)>
        {
            ("tennis rally", Rally(frames, false)),
            ("tennis rally, SDK timers held", Rally(frames, true)),
            ("podium jumps, first in the process", Jumps(false)),
            ("podium jumps", Jumps(false)),
            ("podium jumps, SDK timers held", Jumps(true)),
        };
        foreach (var (name, f) in runs)
        {
            Console.WriteLine($"{name}: {f.PerFrame:F1} B/frame over {f.count} frames, {f.UsPerFrame:F1} us/frame; {f.allocating.Count} frames allocate");
            foreach (var line in f.allocating.Take(12)) Console.WriteLine("  " + line);
        }
        Console.WriteLine($"time, SDK timers held / as it stands: tennis {runs[1].f.UsPerFrame / runs[0].f.UsPerFrame:F2}x, podium {runs[4].f.UsPerFrame / runs[3].f.UsPerFrame:F2}x");
    }
}
