/*
 * Checks how ObjectSelector turns pointer and stick input into player movement. Input is set on
 * the host, a step lets the selector read it, and the outcome is read from the selector's state,
 * the player's state and path, and the WalkCursor. A press starts as a click, becomes a drag once
 * it has moved far enough, and goes back to IDLE on release. World points are turned into screen
 * points first, so the tests depend on the camera as it stands at that moment.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using static Game.PlayerController;

namespace Game.Tests.WorldInput;

/// <summary>Taps, drags and the stick on the world-input scene: walking round the pond, using objects, what is ignored.</summary>
public sealed class ObjectSelectorTests : IDisposable
{
    readonly WorldRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The pond is tested as a rectangle on the ground plane, edges included; height is ignored.
    /// </summary>
    static bool InPond(Vector3 p) => p.X >= -1.2f && p.X <= 0.8f && p.Z >= -2.1f && p.Z <= 1.3f;

    /// <summary>A ground point right of the pond, clear of the HUD.</summary>
    static readonly Vector3 beyondPond = new(1.6f, 0, 1.4f);

    [Fact]
    public void A_ground_tap_walks_the_player_round_the_pond_to_the_hit_point()
    {
        run.Start();
        run.TapWorld(beyondPond);
        var player = WorldRun.Player;
        Assert.Equal(PLAYER_STATE.RUNNING_TO_TARGET, player.ReturnPlayerState());
        var path = player.runningTarget!;
        // The corners of the path are checked here, and the player's position during the run
        // further down, because a straight leg between two dry corners could still cross the
        // water.
        Assert.DoesNotContain(path, InPond);
        Assert.Equal(beyondPond.X, path[^1].X, 2);
        Assert.Equal(beyondPond.Z, path[^1].Z, 2);
        Assert.True(WalkCursor.itself!.walkCursorState);
        Assert.Equal(path.Length, WalkCursor.itself.m_lineRenderer!.positionCount);

        bool wet = false;
        Assert.True(run.host.RunUntil(() =>
        {
            // The flag gathers over the whole run, so a single wet position is enough to fail the
            // check after it.
            wet |= InPond(player.transform.position);
            return player.ReturnPlayerState() == PLAYER_STATE.IDLE;
        }, 10f));
        Assert.False(wet);
        var at = player.transform.position;
        // Height is left out, since the player's origin need not lie at the height of the tapped
        // point.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(beyondPond.X, beyondPond.Z)) < 0.5f);
        Assert.False(WalkCursor.itself.walkCursorState);
    }

    /// <summary>
    /// The rows sit on either side of the limit: 9 pixels is still a CLICK and its release starts a
    /// run to the target, while 10 is a DRAG and its release leaves the player IDLE.
    /// </summary>
    [Theory]
    [InlineData(9f, ObjectSelector.CLICK_STATE.CLICK, PLAYER_STATE.RUNNING_TO_TARGET)]
    [InlineData(10f, ObjectSelector.CLICK_STATE.DRAG, PLAYER_STATE.IDLE)]
    public void A_press_that_moves_under_10_pixels_is_a_tap_and_from_10_a_drag(float moved, ObjectSelector.CLICK_STATE held, PLAYER_STATE after)
    {
        run.Start();
        var at = WorldRun.Screen(beyondPond);
        run.Press(at);
        run.host.Input.SetMouse(at + new Vector2(moved, 0), true);
        run.host.Step();
        Assert.Equal(held, WorldRun.Selector.clickState);
        if (held == ObjectSelector.CLICK_STATE.DRAG)
        {
            // The drag state is there after one step; the player is given three more before it
            // must be running.
            run.host.Step(3);
            Assert.Equal(PLAYER_STATE.RUNNING, WorldRun.Player.ReturnPlayerState());
            Assert.True(WalkCursor.itself!.walkCursorState);
        }
        // Released where the pointer already is, so that the release adds no movement of its own.
        run.Release(at + new Vector2(moved, 0));
        Assert.Equal(after, WorldRun.Player.ReturnPlayerState());
        Assert.Equal(ObjectSelector.CLICK_STATE.IDLE, WorldRun.Selector.clickState);
        // The cursor line outlives the release only for a tap, where the player still has a way to
        // go.
        Assert.Equal(after == PLAYER_STATE.RUNNING_TO_TARGET, WalkCursor.itself!.walkCursorState);
    }

    [Fact]
    public void A_drag_leads_the_player_toward_the_finger_and_the_finger_at_its_feet_stops_it()
    {
        run.Start();
        var player = WorldRun.Player;
        var start = player.transform.position;
        var toward = start + new Vector3(0, 0, 2.5f);
        var at = WorldRun.Screen(toward);
        run.Press(at);
        // 12 pixels is past the limit of 10, so the press becomes a drag, yet it is small enough
        // to keep the finger close to the intended point.
        run.host.Input.SetMouse(at + new Vector2(12, 0), true);
        run.host.StepSeconds(0.5f);
        Assert.Equal(PLAYER_STATE.RUNNING, player.ReturnPlayerState());
        Assert.True(player.transform.position.Z > start.Z + 0.3f, "the player runs toward the finger");
        Assert.True(WalkCursor.itself!.walkCursorState);

        // The finger over the player's feet (within √0.7): the player stops and the line goes.
        run.host.Input.SetMouse(WorldRun.Screen(player.transform.position) + new Vector2(0, 8), true);
        run.host.Step(2);
        Assert.Equal(PLAYER_STATE.IDLE, player.ReturnPlayerState());
        Assert.False(WalkCursor.itself.walkCursorState);
    }

    [Theory]
    [InlineData("outside the click zone")]
    [InlineData("over the HUD")]
    public void A_tap_outside_the_click_zone_or_over_the_HUD_moves_nobody(string where)
    {
        run.Start();
        var player = WorldRun.Player;
        var at = where == "over the HUD"
            ? Centre(GameRun.Find("ZoomIn").GetScreenRect())
            : WorldRun.Screen(new Vector3(player.transform.position.X, 0, -6.3f));
        // Both places go through the same tap: one is the middle of the ZoomIn button, the other a
        // ground point at Z -6.3 that lies outside the click zone.
        run.Tap(at);
        run.host.StepSeconds(0.5f);
        Assert.Equal(PLAYER_STATE.IDLE, player.ReturnPlayerState());
        // A null target as well as IDLE shows that no run was ordered, and not merely that one has
        // ended already.
        Assert.Null(player.runningTarget);
        Assert.False(WalkCursor.itself!.walkCursorState);
    }

    static Vector2 Centre(Rect r) => new(r.x + r.width / 2, r.y + r.height / 2);

    [Fact]
    public void A_tree_tapped_without_the_axe_stays_chosen_and_nobody_moves()
    {
        run.Start();
        var tree = new SceneObject("TestTree") { layer = LayerMask.NameToLayer("Interactable") };
        tree.transform.position = new Vector3(-3.5f, 0, 2f);
        var box = tree.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 2, 1);
        // A box 2 high, centred 1 up, stands on the ground; the tap below aims at its middle.
        box.center = new Vector3(0, 1, 0);
        tree.AddComponent<Tree>();
        var interactable = tree.AddComponent<InteractableObject>();
        run.host.Step();
        var player = WorldRun.Player;
        var start = player.transform.position;
        run.TapWorld(new Vector3(-3.5f, 1f, 2f));
        run.host.StepSeconds(0.5f);
        // The tap did reach the tree: it is kept as the current interactable although no walk
        // follows.
        Assert.Same(interactable, WorldRun.Selector.m_currentInteractable);
        Assert.Equal(PLAYER_STATE.IDLE, player.ReturnPlayerState());
        Assert.Null(player.runningTarget);
        // A small tolerance is allowed here, so the player need not be at exactly the same
        // coordinates.
        Assert.True(Vector3.Distance(start, player.transform.position) < 0.05f);
    }

    [Fact]
    public void The_controller_stick_runs_the_player_and_its_release_stops_it_once()
    {
        run.Start(controller: true);
        var player = WorldRun.Player;
        run.host.Input.SetAxis("Horizontal", 1);
        run.host.StepSeconds(0.3f);
        Assert.Equal(ObjectSelector.JOYSTICK_STATE.USED, WorldRun.Selector.joystickState);
        Assert.Equal(PLAYER_STATE.RUNNING, player.ReturnPlayerState());
        // The player's X is on both sides, so this checks that movementDirection.X is about 1,
        // with both sums rounded to whole numbers.
        Assert.Equal(player.transform.position.X + 1, player.movementDirection.X + player.transform.position.X, 0);
        run.host.Input.SetAxis("Horizontal", 0);
        // One step after the axis returns to 0 is enough to stop the player.
        run.host.Step();
        Assert.Equal(ObjectSelector.JOYSTICK_STATE.IDLE, WorldRun.Selector.joystickState);
        Assert.Equal(PLAYER_STATE.IDLE, player.ReturnPlayerState());

        // An untouched stick leaves the state to others.
        player.ChangeState(PLAYER_STATE.RUNNING_IN_PLACE, true);
        run.host.Step(5);
        // Had the resting stick set IDLE on every frame, these five steps would have overwritten
        // the state; it acts only on the change from USED.
        Assert.Equal(PLAYER_STATE.RUNNING_IN_PLACE, player.ReturnPlayerState());
    }
}
