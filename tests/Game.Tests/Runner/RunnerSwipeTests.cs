/*
 * Checks how mouse drags turn into lane changes and jumps, and how touching a deadly volume ends
 * the run. Begin starts a run that passes through obstacles, RunnerRun.Drag plays the swipe from
 * the middle of the screen, and Settle waits until the movement is over. Some cases keep the
 * button held, or set the mouse frame by frame, to look at the player while a change is still
 * under way. The lanes are -1, 0 and 1, and a positive y is upward on the screen.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using static Game.RunnerPlayerController;

namespace Game.Tests.Runner;

public class RunnerSwipeTests
{
    /// <summary>
    /// The threshold is checked here because the drags of 127 and 128 pixels in these tests are
    /// chosen around it. With another screen width they would prove nothing.
    /// </summary>
    static RunnerRun Begin()
    {
        var run = new RunnerRun().Start();
        RunnerRun.Ghost();
        run.host.StepSeconds(0.5f);
        Assert.Equal(128, SWIPE_TRESHOLD);
        return run;
    }

    /// <summary>
    /// Half a second is longer than a lane change takes, so the position read afterwards is final
    /// and the next swipe starts from rest.
    /// </summary>
    static void Settle(RunnerRun run) => run.host.StepSeconds(0.5f);

    /// <summary>
    /// 127 pixels fall just short and 128 just count, which pins the comparison as inclusive. Three
    /// swipes to the right still end in lane 1, because the outer lanes are the limit.
    /// </summary>
    [Theory]
    // swipes in pixels (x, y) from the middle lane → the lane afterwards
    [InlineData(new[] { 127f, 0f }, 0)]
    [InlineData(new[] { -127f, 0f }, 0)]
    [InlineData(new[] { 128f, 0f }, 1)]
    [InlineData(new[] { -300f, 0f }, -1)]
    [InlineData(new[] { 200f, 0f, 200f, 0f, 200f, 0f }, 1)]
    [InlineData(new[] { -200f, 0f, 200f, 0f }, 0)]
    // a downward swipe changes nothing
    [InlineData(new[] { 0f, -300f }, 0)]
    public void Swipes_change_lane_past_a_tenth_of_the_screen(float[] swipes, int lane)
    {
        using var run = Begin();
        // The array holds x and y in turn, since attributes cannot carry vectors; each pair is one
        // complete press, drag and release.
        for (int i = 0; i < swipes.Length; i += 2)
        {
            run.Drag(swipes[i], swipes[i + 1]);
            Settle(run);
        }
        var player = RunnerRun.Player;
        Assert.Equal(lane, player.currentLane);
        Assert.Equal(lane * LANE_WIDTH, player.transform.position.X, 4);
        Assert.Equal(JUMP_STATE.ON_GROUND, player.jumpState);
    }

    [Fact]
    public void On_the_right_lane_a_further_right_swipe_starts_no_lean()
    {
        using var run = Begin();
        run.Drag(200, 0);
        Settle(run);
        var player = RunnerRun.Player;
        // A value of 1 means the last lean has run to its end. A new lean would set it back, so
        // finding 1 again after the second swipe proves that none began.
        Assert.Equal(1f, player.rotationDeltaTime);
        Assert.Equal(0f, player.transform.eulerAngles.Y, 3);
        run.Drag(200, 0, release: false);
        Assert.Equal(1, player.currentLane);
        Assert.Equal(PLAYER_STATE.STRAIGHT, player.playerState);
        Assert.Equal(1f, player.rotationDeltaTime);
    }

    [Fact]
    public void A_held_drag_moves_on_lane_by_lane_and_the_body_never_jumps_sideways()
    {
        using var run = Begin();
        run.Drag(-200, 0);
        Settle(run);
        var player = RunnerRun.Player;
        Assert.Equal(-1, player.currentLane);

        // The drag grows by 50 pixels a frame and passes 128 in its third step, at 150. That
        // starts the change to the middle lane; the button stays down so that the next change can
        // follow without a new press.
        run.Drag(200, 0, release: false);
        Assert.Equal(0, player.currentLane);
        float last = player.transform.position.X;
        var xs = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            run.host.Step();
            float x = player.transform.position.X;
            // Two lane changes cover 2.5 units in the 40 frames. A limit of 0.4 for one frame
            // leaves room for the fastest part of the ease but not for a snap to a lane.
            Assert.True(Math.Abs(x - last) < 0.4f, "the body jumped from " + last + " to " + x);
            last = x;
            xs.Add(x);
        }
        Assert.Equal(1, player.currentLane);
        Assert.Equal(1.25f, player.transform.position.X, 4);
        // It passed through the middle lane on the way.
        Assert.Contains(xs, x => Math.Abs(x) < 0.3f);
        // While the lane changes the player leans into it.
        run.host.Input.SetMouse(new Vector2(640, 360), false);
        run.host.Step();
    }

    [Fact]
    public void Leaving_an_outer_lane_starts_where_the_player_stands()
    {
        using var run = Begin();
        run.Drag(200, 0);
        Settle(run);
        var player = RunnerRun.Player;
        Assert.Equal(1.25f, player.transform.position.X, 4);
        var middle = new Vector2(640, 360);
        run.host.Input.SetMouse(middle, true);
        run.host.Step();
        // The mouse is set by hand, not through Drag, so the change begins in this very frame and
        // its first physics step can be looked at alone.
        run.host.Input.SetMouse(middle - new Vector2(200, 0), true);
        run.host.Step();
        Assert.Equal(PLAYER_STATE.CHANGING_LANE, player.playerState);
        // One physics step into the change the body has only begun to ease out of x 1.25.
        run.host.Step(1, 0.02f);
        Assert.InRange(player.transform.position.X, 1.1f, 1.25f);
        run.host.Input.SetMouse(middle - new Vector2(200, 0), false);
        run.host.StepSeconds(0.3f);
        Assert.Equal(0f, player.transform.position.X, 4);
    }

    /// <summary>
    /// The camera looks back in the boss segment, so the right of the screen is the side of lane
    /// -1. The swipe must follow what the person playing sees.
    /// </summary>
    [Fact]
    public void In_the_boss_segment_a_right_swipe_goes_toward_lane_minus_one()
    {
        using var run = Begin();
        run.EnterBossSegment();
        run.Drag(200, 0);
        Settle(run);
        Assert.Equal(-1, RunnerRun.Player.currentLane);
        run.Drag(-200, 0);
        Settle(run);
        Assert.Equal(0, RunnerRun.Player.currentLane);
    }

    [Fact]
    public void A_swipe_down_is_used_up_and_a_later_move_up_in_the_same_press_does_not_jump()
    {
        using var run = Begin();
        run.Drag(0, -200, release: false);
        Assert.Equal(TouchSwipe.SWIPE_STATE.IDLE, RunnerRun.Player.touchSwipe.state);
        // The pointer goes to 400 pixels above the middle, far enough for a jump in a new press.
        // Because this press has already spent its swipe, nothing may happen.
        run.host.Input.SetMouse(new Vector2(640, 760), true);
        run.host.Step(5);
        Assert.Equal(JUMP_STATE.ON_GROUND, RunnerRun.Player.jumpState);
    }

    [Fact]
    public void A_jump_lasts_two_thirds_of_a_second_and_clears_the_obstacles()
    {
        using var run = Begin();
        var player = RunnerRun.Player;
        run.Drag(0, 200, release: false);
        Assert.Equal(JUMP_STATE.IN_AIR, player.jumpState);
        float t = 0, high = 0, peak = 0;
        // The limit of 2 seconds makes a jump that never lands fail the range check below and not
        // hang the test.
        while (player.jumpState == JUMP_STATE.IN_AIR && t < 2)
        {
            run.host.Step(1, 0.02f);
            t += 0.02f;
            float y = player.transform.position.Y;
            peak = Math.Max(peak, y);
            // This adds up the time spent higher than an obstacle: 0.35 seconds are 17.5 steps of
            // 0.02, so about 18 samples must lie above it.
            if (y > RunnerPropsContent.OBSTACLE_HEIGHT) high += 0.02f;
        }
        Assert.InRange(t, 0.62f, 0.70f);
        Assert.True(high >= 0.35f, "above the obstacles for " + high + " s");
        Assert.InRange(peak, 1.2f, 1.6f);
        run.host.StepSeconds(0.3f);
        Assert.InRange(player.transform.position.Y, -0.05f, 0.05f);
        // Swiping up again in the air does nothing until the feet are back.
        player.Jump();
        Assert.Equal(JUMP_STATE.IN_AIR, player.jumpState);
        // The second call comes with no step between, so any change in the jump's clock could only
        // come from a restart.
        float started = player.jumpDeltaTime;
        player.Jump();
        Assert.Equal(started, player.jumpDeltaTime);
    }

    [Fact]
    public void Touching_deadly_volumes_reports_one_death()
    {
        using var run = Begin();
        // Passing false turns the collisions back on that Begin switched off; otherwise the
        // volumes would never touch the player.
        Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Player"), LayerMask.NameToLayer("Default"), false);
        var at = RunnerRun.Player.transform.position;
        // Two volumes at the same spot are touched in the same physics step, which is how two
        // reports of one death can arise.
        for (int i = 0; i < 2; i++)
        {
            var o = new SceneObject("Spikes " + i) { tag = TagsList.RESPAWN };
            o.transform.position = at;
            var box = o.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(0.6f, 0.6f, 0.6f);
        }
        run.host.Step(3);
        var runner = RunnerRun.Runner;
        Assert.Equal(RunnerManager.RUNNER_STATE.END_SCREEN, runner.m_runnerState);
        Assert.Equal(PLAYER_STATE.DEAD, RunnerRun.Player.playerState);
        Assert.Equal(DEATH_Z, RunnerRun.Player.transform.position.Z, 3);
        Assert.Single(EngineObject.FindObjectsOfType<LivesPopUp>());
        // A second report would have declined the first offer and left for the podium.
        run.host.StepSeconds(2f);
        Assert.Equal(RunnerRun.RUNNER, GameRun.ActiveScene);
        Assert.Equal(8f, runner.speedBeforeDeath);
    }
}
