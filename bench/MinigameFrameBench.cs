using System.Numerics;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// Headless frames of the minigames at their busiest: a tennis rally (both sides kept under the
/// ball, so it never ends), the box game searching (`START`, eight closed boxes) and the podium's
/// two jumps. Target: 0 B per steady frame, under 1 ms. `Bench minigames` prints bytes and time per
/// frame for each, and their ratio to a frame of an empty scene in the same run.
/// </summary>
public static class MinigameFrameBench
{
    static EngineHost Start(SceneList.SCENE_INDEX scene, out string folder, Action? saved = null)
    {
        StepProbe.Prepare(metrics: true);
        GameStatics.Reset();
        Application.isHandheld = false;
        folder = StepProbe.Folder("minigame");
        var options = GameStartup.CreateOptions();
        options.DataPath = folder;
        options.StartScene = (int)scene;
        options.Startup.Add(("Minigame", () =>
        {
            GameStartup.DeveloperStart((int)scene);
            // No interstitial between the scenes: a stand-in ad would pause the frames measured.
            global::VexaWORKS.AdServices.state = global::VexaWORKS.AdServices.STATE_DISABLED;
            if (saved != null) saved();
        }));
        var host = new EngineHost(options);
        return host;
    }

    /// <summary>Frames until <paramref name="done"/>, closing any stand-in ad that pauses the game meanwhile.</summary>
    static void RunUntil(EngineHost host, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++)
        {
            if (EngineHost.isPaused || global::VexaWORKS.AdServices.state == global::VexaWORKS.AdServices.STATE_SHOWING_AD) throw new InvalidOperationException("an ad paused the game");
            host.Step(1);
        }
        if (!done()) throw new InvalidOperationException("the scene never got there");
    }

    static bool movePlayer = true;

    // Both players stand where the ball lands, so every shot is returned.
    static void KeepRally()
    {
        var match = Tennis.itself;
        var ball = match != null ? match.m_ball : null;
        if (ball == null || match!.m_opponent == null || match.m_tennisPlayer == null) return;
        if (ball.taretFieldSideZ == Tennis.PLAYER_Z && !movePlayer) return;
        var receiver = ball.taretFieldSideZ == Tennis.PLAYER_Z ? match.m_tennisPlayer.transform : match.m_opponent.transform;
        var p = receiver.position;
        receiver.position = new Vector3(ball.targetPosition.X, p.Y, p.Z);
    }

    public static void Probe(int frames)
    {
        var results = new List<(string name, double bytes, double us)>();

        var host = Start(SceneList.SCENE_INDEX.TENNIS_MINIGAME, out var folder);
        RunUntil(host, () => Tennis.itself != null && Tennis.itself.gameState == Tennis.GAME_STATE.GAMEPLAY, 6f);
        // Which frames allocate, by what the ball was doing: a steady rally allocates only as a shot starts.
        var hits = new Dictionary<string, (int n, long bytes)>();
        for (int i = 0; i < frames; i++)
        {
            KeepRally();
            var ball0 = Tennis.itself!.m_ball!;
            string before = ball0.state + "/" + ball0.taretFieldSideZ + "/" + (ball0.movementDeltaTime > 0.8f ? "late" : "early");
            long a = GC.GetAllocatedBytesForCurrentThread();
            host.Step(1);
            long d = GC.GetAllocatedBytesForCurrentThread() - a;
            if (d > 0) { var h = hits.GetValueOrDefault(before); hits[before] = (h.n + 1, h.bytes + d); }
        }
        foreach (var kv in hits.OrderByDescending(k => k.Value.bytes))
            Console.WriteLine($"  tennis: {kv.Value.n} of {frames} frames allocate {kv.Value.bytes} B in all, the ball {kv.Key} (state/side/flight)");
        var (b, us) = StepProbe.Frames(host, frames, warmup: 600, before: KeepRally);
        var shots = Tennis.itself!.m_opponent!.m_Health!.currentHealth + Tennis.itself.m_tennisPlayer!.m_playerHealth!.currentHealth;
        results.Add(("tennis rally (hearts left " + shots + "/6)", b, us));
        movePlayer = false;
        (b, us) = StepProbe.Frames(host, frames, warmup: 600, before: KeepRally);
        results.Add(("tennis, the player standing still", b, us));
        StepProbe.Stop(host, folder);

        host = Start(SceneList.SCENE_INDEX.ZIB_ZIB_MINIGAME, out folder);
        RunUntil(host, () =>
        {
            var game = EngineObject.FindObjectOfType<ZibZib>();
            return game != null && game.state == ZibZib.GAME_STATE.START;
        }, 90f);
        var game = EngineObject.FindObjectOfType<ZibZib>();
        (b, us) = StepProbe.Frames(host, frames, warmup: 600);
        results.Add(("box game " + (game != null ? game.state.ToString() : "gone") + ", " + (game != null ? game.participants : 0) + " hidden in 8 boxes", b, us));
        StepProbe.Stop(host, folder);

        // The jumps last 2.3 s: the podium is set up again for each batch of frames.
        host = Start(SceneList.SCENE_INDEX.PODIUM, out folder, () =>
        {
            global::VexaWORKS.SavedData.SetInt(PodiumScene.TENNIS_KEY, 3);
            PodiumScene.wonMatch = true;
        });
        host.Step(1);
        int jumpFrames = 0;
        long start = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (PodiumScene.itself != null && PodiumScene.itself.m_jumpingObjects.Count > 0 && jumpFrames < 600)
        {
            host.Step(1);
            jumpFrames++;
        }
        clock.Stop();
        results.Add(("podium jumps (" + jumpFrames + " frames, from the first)", (GC.GetAllocatedBytesForCurrentThread() - start) / (double)Math.Max(1, jumpFrames),
            clock.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, jumpFrames)));
        (b, us) = StepProbe.Frames(host, frames, warmup: 600);
        results.Add(("podium after the jumps (offer up)", b, us));
        StepProbe.Stop(host, folder);

        double baseline = results[^1].us;
        foreach (var (name, bytes, t) in results)
            Console.WriteLine($"{name}: {bytes:F1} B/frame, {t:F1} us/frame, {t / baseline:F2}x the podium at rest");
    }
}
