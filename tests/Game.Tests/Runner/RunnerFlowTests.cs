/*
 * Plays the runner scene on a headless host and checks its course: the level read from the save,
 * the speed ramp, the metre label, the road bend, the looping road pieces, the boss's arrival and
 * the freeze on the end screen. A case starts a RunnerRun, advances it in simulated time through
 * the host and then reads the live fields of the manager it reaches as RunnerRun.Runner. Cases
 * that run for long call Ghost first, because a crash into an obstacle would end the run before
 * the checks. Each run is held in a using declaration, so its game is disposed before the next
 * case starts another.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Runner;

public class RunnerFlowTests
{
    /// <summary>
    /// The countdown is 45 seconds plus 15 for each level, so level 9 gives 45 + 135 = 180. Numbers
    /// outside 0 to 10 are pulled to the nearer end, as "12" becomes 10. Text that is no number
    /// falls back to level 1, the same as no save at all, but only the bad text warns.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 60f, false)]
    [InlineData("0", 0, 45f, false)]
    [InlineData("9", 9, 180f, false)]
    [InlineData("10", 10, 195f, false)]
    [InlineData("-3", 0, 45f, true)]
    [InlineData("12", 10, 195f, true)]
    [InlineData("fast", 1, 60f, true)]
    public void The_saved_place_sets_the_level_and_the_boss_countdown(string? saved, int level, float seconds, bool warned)
    {
        using var run = new RunnerRun().Start(saved);
        Assert.Equal(level, RunnerRun.Runner.level);
        Assert.Equal(seconds, RunnerRun.Runner.bossSegmentTimer);
        Assert.Equal(seconds, RunnerRun.Runner.m_progressSlider!.maxValue);
        // Exactly one warning may name the save key; a second would mean that the bad value is
        // reported again on later reads.
        Assert.Equal(warned ? 1 : 0, run.game.Warnings.Count(w => w.Contains(RunnerManager.LEVEL_KEY)));
    }

    [Fact]
    public void The_speed_climbs_by_one_every_ten_seconds_to_fourteen_and_stays()
    {
        // Level 9 has a countdown of 180 seconds. The steps below add up to about 88, so the boss
        // cannot cut in, as it could with the 60 seconds of the default level.
        using var run = new RunnerRun().Start("9");
        RunnerRun.Ghost();
        var runner = RunnerRun.Runner;
        Assert.Equal(8f, runner.speed);
        run.host.StepSeconds(9.5f);
        Assert.Equal(8f, runner.speed);
        // This brings the run to 11 seconds, one second into the first climb. The speed must lie
        // between 8 and 9 here, which shows that it eases up and does not jump.
        run.host.StepSeconds(1.5f);
        Assert.InRange(runner.speed, 8.2f, 8.8f);
        for (int ramp = 1; ramp <= 6; ramp++)
        {
            // The first pass adds only 1.5 seconds, to 12.5, where the first climb has ended at 9.
            // Later passes add a full 10 seconds and so land at the same point after each climb:
            // 22.5 seconds gives 10, and 62.5 gives 14.
            run.host.StepSeconds(ramp == 1 ? 1.5f : 10f);
            Assert.Equal(Math.Min(8f + ramp, 14f), runner.speed, 3);
        }
        run.host.StepSeconds(25f);
        Assert.Equal(14f, runner.speed);
        Assert.Equal(RunnerManager.RUNNER_STATE.RUNNING_FORWARD, runner.m_runnerState);
    }

    [Fact]
    public void The_label_counts_whole_metres_from_zero()
    {
        using var run = new RunnerRun();
        // The game is started directly because RunnerRun.Start would step two more frames, and the
        // distance could have left zero before the label is read.
        run.game.Start(RunnerRun.RUNNER);
        Assert.Equal("0m", RunnerRun.Runner.m_metersText!.text);
        RunnerRun.Ghost();
        foreach (var seconds in new[] { 0.05f, 1f, 3.3f })
        {
            run.host.StepSeconds(seconds);
            var runner = RunnerRun.Runner;
            // The cast cuts the fraction off and does not round, so 3.9 metres must still read
            // "3m".
            Assert.Equal((int)runner.runningDistance + "m", runner.m_metersText!.text);
        }
        // Four digits show that no thousands separator gets into the text.
        Assert.Equal("1000m", RunnerManager.MetersText.Of(1000));
    }

    [Fact]
    public void The_bend_stays_in_its_range_and_reaches_every_bent_material_and_town_character()
    {
        // This one material stands for an asset that other scenes use too. The character below is
        // placed with it, and the end of the test checks that its shader has not been changed.
        var shared = new Material(Shader.Lit) { name = "SharedLit" };
        using var run = new RunnerRun().Start(saved: () => ContentRegistry.ExtendScenePlacements(SceneList.SCENE_INDEX.RUNNER_MINIGAME, kit =>
        {
            var townsperson = new SceneObject("Townsperson");
            townsperson.AddComponent<MeshFilter>().sharedMesh = MeshGenerator.Sphere(0.3f);
            townsperson.AddComponent<MeshRenderer>().sharedMaterial = shared;
            townsperson.AddComponent<Character>();
        }));
        RunnerRun.Ghost();
        var runner = RunnerRun.Runner;
        var seen = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            run.host.StepSeconds(1f);
            var c = runner.currentCurvature;
            // InRange takes the low bound first. MAX_CURVATURE is the lower number of the two, so
            // swapping them into the order their names suggest would break the check.
            Assert.InRange(c.X, RunnerManager.MAX_CURVATURE, RunnerManager.MIN_CURVATURE);
            Assert.InRange(c.Y, -RunnerManager.MAX_CORNER, RunnerManager.MAX_CORNER);
            // The 40 samples are kept in a set, so equal bends count once. More than 30 different
            // values are needed below, which a bend that stands still or hops between a few values
            // cannot give.
            seen.Add(c.X);
            foreach (var m in runner.m_materials)
            {
                // The values are compared exactly, because the same numbers must reach each
                // material in the same frame. A material left a frame behind would bend apart from
                // the road next to it.
                Assert.Equal(c.X, m.GetFloat(RunnerManager.CURVATURE));
                Assert.Equal(c.Y, m.GetFloat(RunnerManager.CORNER));
            }
        }
        Assert.True(seen.Count > 30, "the bend does not move");

        // Every bent material of the scene (road, coins, obstacles, boss, its face, shadows) is driven.
        foreach (var renderer in EngineObject.FindObjectsOfType<Renderer>(true))
            foreach (var m in renderer.sharedMaterials)
                if (m != null && m.shader.name == Shader.CurvedWorld) Assert.Contains(m, runner.m_materials);
        // The town characters are bent through copies: the material they shared with other scenes stays lit.
        var person = EngineObject.FindObjectsOfType<Character>().Single(c => c.sceneObject.name == "Townsperson");
        var copy = person.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal(Shader.CurvedWorld, copy.shader.name);
        Assert.Contains(copy, runner.m_materials);
        Assert.Equal(Shader.Lit, shared.shader.name);
        Assert.All(GameRun.Player.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(Shader.CurvedWorld, r.sharedMaterial!.shader.name));
    }

    [Fact]
    public void The_pieces_loop_ninety_ahead_in_order_and_the_boss_comes_when_the_piece_passes_the_line()
    {
        // Level 0 has a countdown of 45 seconds, which leaves room for the 30 seconds of looping
        // below before the boss is due.
        using var run = new RunnerRun().Start("0");
        RunnerRun.Ghost();
        var loop = RunnerRun.Runner.m_bgMgr!;
        var pieces = loop.m_backgroundSamples;
        Assert.Equal(RunnerContent.PIECES, pieces.Length);
        // Each piece draws as one merged mesh, without shadows or a collider.
        foreach (var piece in pieces)
        {
            var renderers = piece.sceneObject.GetComponentsInChildren<MeshRenderer>();
            Assert.Contains(renderers, r => r.name.EndsWith("Merged"));
            Assert.All(renderers.Where(r => r.name.EndsWith("Merged")), r => Assert.Equal(ShadowCastingMode.Off, r.shadowCastingMode));
            Assert.Empty(piece.sceneObject.GetComponentsInChildren<Engine.Physics.Collider>());
        }
        int recycled = 0, last = loop.currentIndex;
        // 1500 steps of 0.02 seconds make 30 seconds. The order is checked after each small step,
        // so a gap that is open only for a moment while a piece is moved is caught as well.
        for (int step = 0; step < 30 * 50; step++)
        {
            run.host.Step(1, 0.02f);
            if (loop.currentIndex != last) { recycled++; last = loop.currentIndex; }
            var z = pieces.Select(p => p.position.Z).ToArray();
            for (int i = 0; i < z.Length; i++)
            {
                // Piece i+1 always lies one piece length beyond piece i, round the loop.
                float gap = z[(i + 1) % z.Length] - z[i];
                // Where the loop closes, the next piece lies behind piece i and the gap is
                // negative: one piece length minus the loop length. Adding the loop length gives
                // one piece length again, so one check serves for both cases.
                Assert.Equal(RunnerContent.PIECE_LENGTH, gap < 0 ? gap + RunnerBackgroundLoop.LOOP_LENGTH : gap, 2);
            }
            // A piece may overshoot the recycling line by the distance of one step, hence the one
            // unit of slack.
            Assert.True(z.Min() > RunnerBackgroundLoop.FORWARD_REFRESH_POSITION - 1);
        }
        Assert.True(recycled > 10);

        var runner = RunnerRun.Runner;
        // Running the timer out does not start the boss by itself. The state changes only when the
        // current piece crosses the line, so the test waits up to 3 seconds for it.
        runner.bossTimerDelta = runner.bossSegmentTimer + 0.1f;
        // The piece is taken before the wait, because currentIndex may move on once the piece has
        // crossed the line.
        var current = pieces[loop.currentIndex];
        Assert.True(run.host.RunUntil(() => runner.m_runnerState == RunnerManager.RUNNER_STATE.BOSS_SEGMENT, 3f));
        // The piece that brought the boss stays behind the player instead of jumping ahead.
        Assert.InRange(current.position.Z, -16f, -15f);
        // The recycling line moves further back in the boss segment, so that pieces stay visible
        // behind the player for longer.
        Assert.Equal(RunnerBackgroundLoop.BOSS_REFRESH_POSITION, loop.sampleRefreshPosition);
        Assert.False(runner.m_progressSlider!.sceneObject.activeSelf);
        Assert.Equal(BossRunner.BOSS_STATE.ACTIVE, RunnerRun.Boss.state);
        // Eight seconds let pieces travel to the new line. The two checks after it bound the
        // rearmost piece from both sides: not past the boss line, yet well behind the player.
        run.host.StepSeconds(8f);
        Assert.True(pieces.Min(p => p.position.Z) > RunnerBackgroundLoop.BOSS_REFRESH_POSITION - 1);
        Assert.True(pieces.Min(p => p.position.Z) < -40f, "the road behind the player stays while the camera looks back");
    }

    [Fact]
    public void Nothing_moves_on_the_end_screen()
    {
        using var run = new RunnerRun().Start();
        RunnerRun.Ghost();
        run.host.StepSeconds(3f);
        var runner = RunnerRun.Runner;
        runner.SetEndScreen(false);
        // Tuples compare by value and ignore element names, so one Equal covers distance, timers,
        // bend, a road piece and a coin. The three seconds run before give these values time to
        // leave their starting state.
        var before = (runner.runningDistance, runner.bossTimerDelta, runner.currentCurvature, runner.speedIncreaseTimer,
            piece: runner.m_bgMgr!.m_backgroundSamples[0].position, coin: CoinsManager.instance!.m_coinsActive[0].transform.position);
        Assert.Equal(0f, runner.speed);
        run.host.StepSeconds(5f);
        Assert.Equal(before, (runner.runningDistance, runner.bossTimerDelta, runner.currentCurvature, runner.speedIncreaseTimer,
            runner.m_bgMgr.m_backgroundSamples[0].position, CoinsManager.instance.m_coinsActive[0].transform.position));
        // The bold tags are taken out so that the check depends on the words and not on their
        // styling.
        Assert.Equal("Oh no!", LivesPopUp.m_currentPopUp!.title_text!.text.Replace("<b>", "").Replace("</b>", ""));
        Assert.Equal("Continue running?", LivesPopUp.m_currentPopUp.message_text!.text);
    }
}
