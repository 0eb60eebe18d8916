/*
 * Follows one whole visit to the runner, from the town through two crashes to the podium. The
 * crashes are made by hand: Crash places a pooled crate in front of the player and steps until the
 * end screen shows. The first offer is accepted and must resume the run, the second is declined
 * and must end it as a lost match. The order matters, since the later checks compare with the
 * speed, distance and countdown noted after the first crash.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Runner;

public class RunnerJourneyTests
{
    /// <summary>Puts a crate right ahead of the player in its lane.</summary>
    static void CrateAhead()
    {
        var obstacles = ObstaclesManager.instance!;
        // The crate is moved from the pool to the active list, as the manager keeps its obstacles
        // in these two lists. A crate left in the pool could be handed out again while it lies on
        // the road. First throws if no crate is free.
        var crate = obstacles.m_obstaclesPool.First(o => o.name == "Crate");
        obstacles.m_obstaclesPool.Remove(crate);
        obstacles.m_activeObstacles.Add(crate);
        var player = RunnerRun.Player.transform.position;
        crate.transform.position = new Vector3(player.X, 0.02f, player.Z + 3);
        crate.sceneObject.SetActive(true);
    }

    /// <summary>
    /// This needs collisions between the Player and Default layers, so it fails with "no crash"
    /// while Ghost is in force. The extra half second lets the offer open before a button is
    /// tapped.
    /// </summary>
    static void Crash(RunnerRun run)
    {
        CrateAhead();
        Assert.True(run.host.RunUntil(() => RunnerRun.Runner.m_runnerState == RunnerManager.RUNNER_STATE.END_SCREEN, 2f), "no crash");
        run.host.StepSeconds(0.5f);
    }

    [Fact]
    public void From_the_town_to_the_runner_a_crash_continues_once_then_ends_on_the_podium_with_a_loss()
    {
        using var run = new RunnerRun();
        run.game.Start((int)SceneList.SCENE_INDEX.MAIN_MAP);
        run.host.StepSeconds(1f);
        MinigamesUI.TransitToMinigame(SceneList.SCENE_INDEX.RUNNER_MINIGAME);
        run.game.RunUntilScene(RunnerRun.RUNNER);
        RunnerRun.Ghost();
        // Twelve seconds carry the run past the start of the first climb at ten, so the speed
        // before the crash differs from the starting 8 and a resume at the wrong speed shows.
        run.host.StepSeconds(12f);
        var runner = RunnerRun.Runner;
        Assert.Equal(RunnerManager.RUNNER_STATE.RUNNING_FORWARD, runner.m_runnerState);

        // A crash offers the continue; accepting (rewarded ads off: at once) runs on at the old speed on a clear road.
        Engine.Physics.Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Player"), LayerMask.NameToLayer("Default"), false);
        Crash(run);
        float speed = runner.speedBeforeDeath;
        Assert.True(speed > 8f, "the ramp had begun");
        Assert.Equal(0f, runner.speed);
        Assert.False(runner.m_progressSlider!.sceneObject.activeSelf);
        // Both are read while the run stands still, so that the check after the continue proves
        // they go on from there and do not start again from zero.
        float distance = runner.runningDistance, countdown = runner.bossTimerDelta;
        run.game.Tap("Accept");
        Assert.Equal(RunnerManager.RUNNER_STATE.RUNNING_FORWARD, runner.m_runnerState);
        Assert.Equal(speed, runner.speed);
        Assert.Empty(ObstaclesManager.instance!.m_activeObstacles);
        Assert.True(runner.m_progressSlider.sceneObject.activeSelf);
        Assert.Equal(RunnerPlayerController.PLAYER_STATE.STRAIGHT, RunnerRun.Player.playerState);
        run.host.StepSeconds(1f);
        // The crash had moved the player along Z; after the continue it must be back at its
        // starting place, or later obstacles would meet it at the wrong distance.
        Assert.Equal(RunnerContent.playerStart.Z, RunnerRun.Player.transform.position.Z, 2);
        Assert.True(runner.runningDistance > distance && runner.bossTimerDelta > countdown);

        // A second crash, declined: the podium takes over with a lost runner match.
        Crash(run);
        // The list exists until the run is given up. Checking it before the tap proves that
        // declining is what clears it.
        Assert.NotNull(Character.m_allKittens);
        run.game.Tap("Decline");
        Assert.Null(Character.m_allKittens);
        run.game.RunUntilScene((int)SceneList.SCENE_INDEX.PODIUM);
        Assert.False(PodiumScene.wonMatch);
        Assert.Equal(PodiumScene.PODIUM_TYPE.RUNNER, PodiumScene.podiumType);
    }
}
