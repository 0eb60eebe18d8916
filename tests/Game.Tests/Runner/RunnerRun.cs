using System.Numerics;
using Engine;
using Engine.Physics;
using VexaWORKS;

namespace Game.Tests.Runner;

/// <summary>The runner scene (22) on a headless host with a fixed 60 fps clock, swipes by mouse drags and a seeded random source.</summary>
public sealed class RunnerRun : IDisposable
{
    public const int RUNNER = (int)SceneList.SCENE_INDEX.RUNNER_MINIGAME;
    public readonly GameRun game = new();
    public EngineHost host => game.host;

    /// <summary>Starts the runner; <paramref name="level"/> is the saved "CurrentPlaceRunner" as text (none: no saved place).</summary>
    public RunnerRun Start(string? level = null, int seed = 1, Action? saved = null)
    {
        game.Start(RUNNER, saved: () =>
        {
            Rng.InitState(seed);
            if (level != null) SavedData.SetString(RunnerManager.LEVEL_KEY, level);
            if (saved != null) saved();
        });
        // The offer's ad answers at once with a completed ad, so an accepted continue never hangs on
        // the mediation (with rewarded ads counted as on and nothing loaded, a tap would show nothing).
        LivesPopUp.showAd = (_, done) =>
        {
            done(true);
            return true;
        };
        host.Step(2);
        return this;
    }

    public static RunnerManager Runner => RunnerManager.instance!;
    public static RunnerPlayerController Player => Runner.m_runnerController!;
    public static BossRunner Boss => BossRunner.instance!;

    /// <summary>The player runs through the obstacles and ramps (for runs that watch the road); it still stands on the floor and takes coins.</summary>
    public static void Ghost() => Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Player"), LayerMask.NameToLayer("Default"));

    /// <summary>Presses at the screen's middle, drags by (dx, dy) pixels over a few frames and holds there.</summary>
    public void Drag(float dx, float dy, bool release = true)
    {
        var from = new Vector2(640, 360);
        host.Input.SetMouse(from, true);
        host.Step();
        for (int i = 1; i <= 4; i++)
        {
            host.Input.SetMouse(from + new Vector2(dx, dy) * (i / 4f), true);
            host.Step();
        }
        if (!release) return;
        host.Input.SetMouse(from + new Vector2(dx, dy), false);
        host.Step();
    }

    /// <summary>Puts the run on the brink of the boss and steps until the boss segment begins.</summary>
    public void EnterBossSegment()
    {
        Runner.bossTimerDelta = Runner.bossSegmentTimer + 0.1f;
        Assert.True(host.RunUntil(() => Runner.m_runnerState == RunnerManager.RUNNER_STATE.BOSS_SEGMENT, 5f), "no boss segment");
    }

    /// <summary>The boss sends no rocket pickups (for runs that watch its attacks).</summary>
    public static void NoRockets()
    {
        foreach (var rocket in Boss.m_activeRockets.ToList()) BossRunner.AddRocketToPool(rocket);
        Boss.m_rocketPool.Clear();
    }

    public void Dispose() => game.Dispose();
}
