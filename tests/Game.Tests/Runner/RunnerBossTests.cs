using System.Numerics;
using Engine;
using Engine.UI;
using static Game.BossRunner;

namespace Game.Tests.Runner;

public class RunnerBossTests
{
    /// <summary>
    /// Level "7" just reaches 9, while "9" and "10" would give 11 and 12 and are cut. No level at
    /// all counts as level 1 and gives 3.
    /// </summary>
    [Theory]
    [InlineData("0", 2)]
    [InlineData(null, 3)]
    [InlineData("7", 9)]
    [InlineData("9", 9)]
    [InlineData("10", 9)]
    public void Hearts_are_two_plus_the_level_at_most_nine(string? level, int hearts)
    {
        using var run = new RunnerRun().Start(level);
        var boss = RunnerRun.Boss;
        Assert.Equal(hearts, boss.MAX_HEALTH);
        Assert.Equal(hearts, boss.health);
        var bar = boss.m_healthUI!;
        Assert.Equal(hearts, bar.m_healthIcons.Count);
        Assert.Equal(hearts, bar.m_healthIconsCont!.childCount);
        // The bar grows by 70 for each heart on top of a fixed 60, so 3 hearts make it 270 wide.
        Assert.Equal(60 + 70 * hearts, ((RectTransform)bar.transform).sizeDelta.X);
        // The boss and its bar are prepared at the start but stay hidden until the boss segment.
        Assert.False(boss.sceneObject.activeSelf);
        Assert.False(bar.sceneObject.activeSelf);
        Assert.Equal(BOSS_STATE.NOT_ACTIVE, boss.state);
    }

    [Fact]
    public void The_laser_never_sweeps_the_third_line_over_a_thousand_attacks()
    {
        using var run = new RunnerRun().Start();
        RunnerRun.Ghost();
        run.EnterBossSegment();
        RunnerRun.NoRockets();
        var boss = RunnerRun.Boss;
        var lanes = new int[3];
        for (int i = 0; i < 1000; i++)
        {
            boss.state = BOSS_STATE.ACTIVE;
            // With the state ACTIVE and the clock already at the cooldown, the next frame must
            // begin an attack. This gives a thousand draws without waiting out the cooldowns.
            boss.attackDeltaTime = ATTACK_COOLDOWN_TIMER;
            run.host.Step();
            Assert.Equal(BOSS_STATE.ATTACKING, boss.state);
            lanes[boss.currentLane]++;
            Assert.True(boss.m_dangerLines[boss.currentLane].sceneObject.activeSelf);
        }
        Assert.Equal(0, lanes[2]);
        // An even draw gives about 500 each with a deviation near 16, so falling to 400 by chance
        // is practically impossible.
        Assert.True(lanes[0] > 400 && lanes[1] > 400);
        // The third line lies on the middle lane, the first two on the outer lanes.
        Assert.Equal(new[] { -1.25f, 1.25f, 0f }, boss.m_dangerLines.Select(l => l.transform.position.X));
    }

    /// <summary>Waits for the next attack, aims it at warning line <paramref name="line"/> and runs it until the laser is out.</summary>
    static void AttackOn(RunnerRun run, int line)
    {
        var boss = RunnerRun.Boss;
        Assert.True(run.host.RunUntil(() => boss.state == BOSS_STATE.ATTACKING, 8f), "no attack");
        // The attack has already drawn its own line, so the line is replaced first and
        // SetCurrentLaneActive then moves the warning to match. Both come before the laser starts,
        // while the choice still counts.
        boss.currentLane = line;
        boss.SetCurrentLaneActive();
        Assert.True(run.host.RunUntil(() => boss.laserStart, 3f), "no laser");
    }

    /// <summary>
    /// A player dies only on the ground in the swept lane. The same lane with a jump, the middle
    /// lane and the opposite outer lane are all survived.
    /// </summary>
    [Theory]
    // player lane, warning line, jumping → dies
    [InlineData(-1, 0, false, true)]
    [InlineData(1, 1, false, true)]
    [InlineData(-1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 0, false, false)]
    public void The_sweep_kills_a_player_it_passes_on_the_ground(int lane, int line, bool jump, bool dies)
    {
        using var run = new RunnerRun().Start();
        RunnerRun.Ghost();
        run.EnterBossSegment();
        RunnerRun.NoRockets();
        var player = RunnerRun.Player;
        player.currentLane = lane;
        AttackOn(run, line);
        var boss = RunnerRun.Boss;
        var runner = RunnerRun.Runner;
        // The laser reaches the player's z about 0.68 s after it starts; a jump then has the feet high.
        if (jump) Assert.True(run.host.RunUntil(() => boss.laserLineDeltaTime >= 0.42f, 2f));
        // Jumping at 0.42 leaves about 0.26 s for the feet to rise before the laser arrives at
        // 0.68.
        if (jump) player.Jump();
        // Stops at the end of the sweep or at the death, whichever comes first. The result is not
        // checked here, because the asserts below tell the two apart.
        run.host.RunUntil(() => boss.state != BOSS_STATE.ATTACKING || runner.m_runnerState == RunnerManager.RUNNER_STATE.END_SCREEN, 3f);
        Assert.Equal(dies, runner.m_runnerState == RunnerManager.RUNNER_STATE.END_SCREEN);
        // A wait that ran out would leave the boss ATTACKING, so this also proves that the sweep
        // finished.
        if (!dies) Assert.Equal(BOSS_STATE.ACTIVE, boss.state);
    }

    [Fact]
    public void A_laser_death_continues_in_the_boss_segment_with_the_boss_fighting_and_no_stale_laser()
    {
        using var run = new RunnerRun().Start();
        RunnerRun.Ghost();
        run.EnterBossSegment();
        RunnerRun.NoRockets();
        var player = RunnerRun.Player;
        var boss = RunnerRun.Boss;
        var runner = RunnerRun.Runner;
        player.currentLane = -1;
        AttackOn(run, 0);
        Assert.True(run.host.RunUntil(() => runner.m_runnerState == RunnerManager.RUNNER_STATE.END_SCREEN, 3f));
        // Kept from the moment of death, because continuing has to give the runner this same speed
        // back.
        float speed = runner.speedBeforeDeath;

        // Dying ends the sweep: no laser, no warning, the attack's clock at 0, the boss waiting.
        Assert.Equal(BOSS_STATE.IDLE, boss.state);
        Assert.False(boss.laserStart);
        Assert.Equal(0f, boss.attackDeltaTime);
        Assert.False(boss.m_laserLine!.sceneObject.activeSelf);
        Assert.All(boss.m_dangerLines, l => Assert.False(l.sceneObject.activeSelf));
        Assert.Equal(0f, boss.m_animator!.GetFloat(WALK_SPEED));
        // No close-up at a death by the boss: the camera still looks back along the track.
        var rig = PlayerCameraController.itself!;
        Assert.Equal(RunnerManager.BOSS_CAMERA_POSITION.Z, rig.transform.position.Z, 1);
        run.host.StepSeconds(1f);

        run.game.Tap("Accept");
        Assert.Equal(RunnerManager.RUNNER_STATE.BOSS_SEGMENT, runner.m_runnerState);
        Assert.Equal(BOSS_STATE.ACTIVE, boss.state);
        Assert.Equal(speed, runner.speed);
        Assert.True(boss.m_animator.GetFloat(WALK_SPEED) > 0.5f, "the boss runs on");
        // The laser is never drawn for the middle lane, so the player survives the attacks that
        // follow.
        player.currentLane = 0;
        run.host.StepSeconds(2f);
        Assert.Equal(RunnerManager.BOSS_CAMERA_POSITION.Z, rig.transform.position.Z, 1);
        Assert.Equal(RunnerManager.BOSS_CAMERA_POSITION.Y, rig.transform.position.Y, 1);

        // The next attack sets itself up afresh: its warning first, then the laser from the lane's start.
        Assert.True(run.host.RunUntil(() => boss.state == BOSS_STATE.ATTACKING, 5f));
        // Checked in the frame where the attack begins. A laserStart left over from the deadly
        // sweep would skip the warning and show here.
        Assert.False(boss.laserStart);
        Assert.False(boss.m_laserLine.sceneObject.activeSelf);
        Assert.True(boss.m_dangerLines[boss.currentLane].sceneObject.activeSelf);
        Assert.True(run.host.RunUntil(() => boss.laserStart, 2f));
        Assert.True(boss.m_laserLine.sceneObject.activeSelf);
        // Point 1 of the line is the moving end. It is read right after the laser starts, so it
        // can only be slightly past LASER_Z_START.
        Assert.InRange(boss.m_laserLine.GetPosition(1).Z, LASER_Z_START, LASER_Z_START + 0.5f);
        Assert.True(run.host.RunUntil(() => boss.state == BOSS_STATE.ACTIVE, 3f));
        Assert.False(boss.m_laserLine.sceneObject.activeSelf);
    }

    [Fact]
    public void Two_rockets_at_level_zero_beat_the_boss_and_the_podium_follows_two_seconds_after_its_fall()
    {
        // Level "0" gives 2 hearts, which is why two hits are enough.
        using var run = new RunnerRun().Start("0");
        RunnerRun.Ghost();
        run.EnterBossSegment();
        var boss = RunnerRun.Boss;
        var runner = RunnerRun.Runner;
        var player = RunnerRun.Player;
        // Gives the boss time to come up to its chasing distance before the rockets are counted.
        run.host.StepSeconds(3.2f);
        Assert.Equal(BOSS_CHASE_Z, boss.transform.position.Z, 2);

        for (int hit = 1; hit <= 2; hit++)
        {
            // The next rocket that comes down the lanes is put in the player's way.
            Assert.True(run.host.RunUntil(() => boss.m_activeRockets.Count > 0, 12f), "no rocket");
            var rocket = boss.m_activeRockets[0];
            // Put 0.2 ahead of the player at rocket height, so the player picks it up without
            // having to change lanes.
            rocket.transform.position = new Vector3(player.transform.position.X, ROCKET_Y, player.transform.position.Z + 0.2f);
            // Picking up the rocket only launches a missile. The heart is lost when that arrives,
            // hence the wait.
            Assert.True(run.host.RunUntil(() => boss.health == 2 - hit, 3f), "the missile missed");
            Assert.Contains(rocket, boss.m_rocketPool);
            Assert.False(rocket.activeSelf);
            if (hit == 1)
            {
                // The first hit leaves one heart, so the boss falls back and returns to the fight.
                // The second takes the last one and goes straight to DEAD.
                Assert.Equal(BOSS_STATE.IS_HIT, boss.state);
                Assert.True(run.host.RunUntil(() => boss.state == BOSS_STATE.ACTIVE, 3f));
                Assert.InRange(boss.transform.position.Z, -12.5f, HIT_BACK_Z);
                // Hearts empty from the first icon onward.
                Assert.Equal(boss.m_healthUI!.m_healthEmpty, boss.m_healthUI.m_healthIcons[0].sprite);
            }
        }
        Assert.Equal(BOSS_STATE.DEAD, boss.state);
        Assert.True(boss.m_explosionsParticleCont!.activeSelf);
        Assert.True(run.host.RunUntil(() => runner.m_runnerState == RunnerManager.RUNNER_STATE.END_SCREEN, 5f));
        Assert.True(boss.transform.position.Z <= DEAD_BACK_Z);
        // The end screen comes only after the boss has fallen behind DEAD_BACK_Z, and by then the
        // boss and its bar are hidden again.
        Assert.Equal(BOSS_STATE.NOT_ACTIVE, boss.state);
        Assert.False(boss.sceneObject.activeSelf);
        Assert.False(boss.m_healthUI!.sceneObject.activeSelf);
        Assert.True(runner.m_winKonfeti!.activeSelf);

        // Still in the runner after 1.8 s, so the change of scene cannot come much before the 2 s
        // are over.
        run.host.StepSeconds(1.8f);
        Assert.Equal(RunnerRun.RUNNER, GameRun.ActiveScene);
        run.game.RunUntilScene((int)SceneList.SCENE_INDEX.PODIUM, 3f);
        // The podium learns the result from static fields, which have to be set before its scene
        // loads.
        Assert.True(PodiumScene.wonMatch);
        Assert.Equal(PodiumScene.PODIUM_TYPE.RUNNER, PodiumScene.podiumType);
    }

    [Fact]
    public void A_hit_during_a_sweep_lets_the_sweep_run_out_while_the_boss_falls_back()
    {
        // Level "3" gives 5 hearts, so a single hit cannot kill the boss and end the segment.
        using var run = new RunnerRun().Start("3");
        RunnerRun.Ghost();
        run.EnterBossSegment();
        RunnerRun.NoRockets();
        var boss = RunnerRun.Boss;
        RunnerRun.Player.currentLane = 0;
        AttackOn(run, 0);
        // Called directly in place of a missile, so that the hit falls exactly inside the sweep.
        BossRunner.GetDamage();
        Assert.Equal(BOSS_STATE.IS_HIT, boss.state);
        float z = boss.m_laserLine!.GetPosition(1).Z;
        run.host.Step(10);
        Assert.True(boss.m_laserLine.GetPosition(1).Z > z, "the laser stopped");
        // The state is IS_HIT by now, so the sweep has to switch off its laser and warnings
        // without relying on ATTACKING.
        Assert.True(run.host.RunUntil(() => !boss.laserStart, 2f));
        Assert.False(boss.m_laserLine.sceneObject.activeSelf);
        Assert.All(boss.m_dangerLines, l => Assert.False(l.sceneObject.activeSelf));
        Assert.Equal(RunnerManager.RUNNER_STATE.BOSS_SEGMENT, RunnerRun.Runner.m_runnerState);
    }

    [Fact]
    public void The_camera_turns_to_face_the_boss_with_the_horizon_level_all_the_way()
    {
        using var run = new RunnerRun().Start();
        RunnerRun.Ghost();
        RunnerRun.NoRockets();
        run.EnterBossSegment();
        var camera = PlayerCameraController.itself!;
        float worstRoll = 0;
        for (int i = 0; i < 120; i++)
        {
            run.host.Step();
            // A level camera keeps its right-hand side in the horizontal plane.
            var right = Vector3.Transform(Vector3.UnitX, camera.transform.rotation);
            // For a unit vector the arcsine of its height is the roll: 0.5 degrees is a height of
            // about 0.009. The clamp keeps a rounding error just above 1 from giving NaN, which
            // would spoil the maximum.
            worstRoll = MathF.Max(worstRoll, MathF.Abs(MathF.Asin(Math.Clamp(right.Y, -1f, 1f))) * 180 / MathF.PI);
        }
        Assert.True(worstRoll < 0.5f, $"the horizon tipped {worstRoll:0.0} degrees");
        var forward = Vector3.Transform(Vector3.UnitZ, camera.transform.rotation);
        // Below -0.99 means within about 8 degrees of straight back along the track.
        Assert.True(forward.Z < -0.99f, $"the camera ends looking along {forward}");
        var player = camera.m_camera!.WorldToViewportPoint(RunnerRun.Player.transform.position);
        var boss = camera.m_camera.WorldToViewportPoint(RunnerRun.Boss.transform.position);
        // Viewport x and y run from 0 to 1 across the picture. A positive z means in front of the
        // camera, without which a point behind it could pass.
        Assert.All(new[] { player, boss }, p => Assert.True(p.X > 0.2f && p.X < 0.8f && p.Y > 0 && p.Y < 1 && p.Z > 0, $"out of view at {p}"));
    }
}
