/*
 * Puts the player into a started scene at a known pose, feeds it states, targets, mouse or stick
 * input, and reads position, blend, triggers and targets after a counted number of frames. StartAt
 * gives a bare scene with the player idle, while tests about start places, doors or controllers
 * call run.Start themselves. Walls, interactables and items come from the small factories below.
 * Order matters in most tests: a target or item is assigned before the state change that uses it,
 * and input is set before the frame that reads it. Several results live in statics such as
 * EventTracker, InteractableObject and UISystem.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using static Game.PlayerController;
using static Game.SceneList;

namespace Game.Tests.Player;

/// <summary>
/// The player's state machine on the map's walkable ground (and in other scenes), with a wall, an
/// interactable of radius 1 and a carried item made by the tests. Frames of 0.02 s hold one physics step each.
/// </summary>
public sealed class PlayerControllerTests : IDisposable
{
    const float Step = 0.02f;
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The player is made idle before it is placed, as a walk still running would carry it off the
    /// given pose in the frame that follows. That frame lets controller and physics take up the new
    /// place. Without a position the player stands at the origin, facing +z at yaw 0.
    /// </summary>
    PlayerController StartAt(SCENE_INDEX scene, Vector3? at = null, float yaw = 0)
    {
        run.Start((int)scene, bare: true);
        var player = GameRun.Player;
        // Standing still (an interior's door walks the player in).
        player.ChangeState(PLAYER_STATE.IDLE, false);
        player.transform.SetPositionAndRotation(at ?? Vector3.Zero, Mathx.Euler(0, yaw, 0));
        run.host.Step(1, Step);
        return player;
    }

    /// <summary>
    /// The box is 4 wide, 2 high and 0.4 deep, and its centre is raised by 1 so that it stands on
    /// the given point. Its near face lies 0.2 before that point: a wall at z = 2 begins at 1.8.
    /// </summary>
    static SceneObject Wall(Vector3 at, string layer, bool trigger = false)
    {
        var wall = new SceneObject("Wall") { layer = LayerMask.NameToLayer(layer) };
        wall.transform.position = at;
        var box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 2, 0.4f);
        box.center = new Vector3(0, 1, 0);
        box.isTrigger = trigger;
        return wall;
    }

    /// <summary>
    /// Has no collider and thus cannot stop the player; only its radius of 1 decides when it is
    /// reached.
    /// </summary>
    static InteractableObject Interactable(Vector3 at, Action onUse)
    {
        var o = new SceneObject("Interactable");
        o.transform.position = at;
        var interactable = o.AddComponent<InteractableObject>();
        interactable.interactionRadius = 1f;
        interactable.Action.AddListener(onUse);
        return interactable;
    }

    /// <summary>
    /// The body is kinematic so that the item does not fall while it is held. Throwing or dropping
    /// has to switch that off, which the throw test checks.
    /// </summary>
    static PickableItem Item()
    {
        var o = new SceneObject("Apple");
        o.AddComponent<SphereCollider>().radius = 0.15f;
        o.AddComponent<RigidBody>().isKinematic = true;
        return o.AddComponent<PickableItem>();
    }

    [Theory]
    [InlineData(SCENE_INDEX.MAIN_MAP, true)]
    [InlineData(SCENE_INDEX.TUTORIAL, true)]
    [InlineData(SCENE_INDEX.RACE_MINIGAME, false)]
    public void The_player_starts_at_its_saved_place_on_the_map_and_in_the_tutorial(SCENE_INDEX scene, bool placed)
    {
        // The place is saved in the callback of the start, so it is there when the player is set
        // up.
        run.Start((int)scene, saved: () => VexaWORKS.SavedData.SetJSON(PlayerPositionData.SAVE_KEY, "{\"xPos\":3,\"yPos\":0,\"zPos\":-2}"));
        var p = GameRun.Player.transform.position;
        // Elsewhere the saved place is not used (the race seats the player in the car on the grid).
        if (placed) Assert.Equal((3f, -2f), (MathF.Round(p.X, 2), MathF.Round(p.Z, 2)));
        else Assert.NotEqual((3f, -2f), (MathF.Round(p.X, 2), MathF.Round(p.Z, 2)));
        var mask = GameRun.Player.GetComponent<CharacterMask>();
        // Where the saved place is used the mask must exist and be enabled. Elsewhere the player
        // may have none, and only an existing one is checked for being disabled.
        if (placed || mask != null) Assert.Equal(placed ? CharacterMask.MASK_STATE.ENABLED : CharacterMask.MASK_STATE.DISABLED, mask!.maskState);
        if (scene == SCENE_INDEX.MAIN_MAP)
        {
            // The rig was put on the player at once.
            var centre = PlayerCameraController.itself!.m_camera!.WorldToViewportPoint(p);
            Assert.Equal(0.5f, centre.X, 2);
        }
    }

    [Fact]
    public void A_start_pose_of_the_scene_wins_over_the_saved_place()
    {
        // Starts in another scene, so that the map's extension and the saved place are both in
        // position before the map is built. The real scene change then has to choose between the
        // two.
        run.Start((int)SCENE_INDEX.START_SCREEN);
        ContentRegistry.ExtendScene(SCENE_INDEX.MAIN_MAP, kit =>
        {
            var pose = new SceneObject("PlayerStart").transform;
            pose.SetPositionAndRotation(new Vector3(-4, 0, 1), Mathx.Euler(0, 90, 0));
            // This reference is what the start looks for. The saved place (3, 0, -2) differs from
            // it in x and has no yaw of 90, so either check would expose the wrong choice.
            kit.manager.m_customPlayerStartPositionCont = pose;
        });
        VexaWORKS.SavedData.SetJSON(PlayerPositionData.SAVE_KEY, "{\"xPos\":3,\"yPos\":0,\"zPos\":-2}");
        GameManager.itself!.GoToNextScene((int)SCENE_INDEX.MAIN_MAP);
        run.RunUntilScene((int)SCENE_INDEX.MAIN_MAP);
        var player = GameRun.Player;
        Assert.Equal(-4f, player.transform.position.X, 2);
        Assert.Equal(90f, player.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void Walking_waypoints_to_an_interactable_uses_it_once_on_arrival_and_tells_the_game()
    {
        var player = StartAt(SCENE_INDEX.MAIN_MAP);
        var selector = new SceneObject("Selector").AddComponent<ObjectSelector>();
        int uses = 0;
        var target = Interactable(new Vector3(3, 0, 3), () => uses++);
        // The selector points at the same object, so that its being null later shows that using
        // the object cleared the selection.
        selector.m_currentInteractable = target;
        run.host.Step(1, Step);

        // The last waypoint is about 0.71 from the object at (3, 0, 3), inside its radius of 1, so
        // arriving there is enough to use it. The waypoints are set before SetTarget starts the
        // run.
        player.runningTarget = new[] { new Vector3(0, 0, 1.5f), new Vector3(2.5f, 0, 2.5f) };
        player.SetTarget(target, true);
        Assert.True(run.host.RunUntil(() => uses > 0, 5f, Step), "never arrived");
        // Another 0.4 s after the first use, during which a repeated use would be counted.
        run.host.Step(20, Step);

        Assert.Equal(1, uses);
        var p = player.transform.position;
        // Measured flat, without the height, as the radius is about the distance on the ground.
        Assert.True(new Vector2(3 - p.X, 3 - p.Z).Length() < 1f, "outside the radius at " + p);
        Assert.Null(selector.m_currentInteractable);
        Assert.Single(EventTracker.raisedEvents, e => e.eventType == EventTracker.EVENT_TYPE.INTERACT && e.eventObject == target.transform);
        // The walk is over, and the object stays the player's so a later state change interrupts it.
        Assert.Equal(PLAYER_STATE.IDLE, player.playerState);
        Assert.Same(target, player.m_currentInteractableObject);
    }

    [Fact]
    public void Coming_in_through_a_door_walks_the_player_into_the_room_and_puts_it_at_rest()
    {
        // Started directly and not through StartAt, which would end the walk through the door by
        // making the player idle.
        run.Start((int)SCENE_INDEX.BAKERY);
        var player = GameRun.Player;
        Assert.Equal(PLAYER_STATE.RUNNING_TO_TARGET, player.playerState);
        Assert.True(run.host.RunUntil(() => player.playerState == PLAYER_STATE.IDLE, 3f, Step), "still walking in");
        var door = InteriorLayouts.exit;
        var p = player.transform.position;
        // The walk goes from the door toward +z. It ends as soon as the last point is within
        // WAYPOINT_REACHED, so the player stops short of it, with 0.05 allowed on top.
        Assert.True(new Vector2(p.X - door.X, p.Z - (door.Z + TransitionRadius.WALK_IN_DISTANCE)).Length() <= WAYPOINT_REACHED + 0.05f, "stopped at " + p);
        // The state is idle at once, but the blend needs some frames to run down. Until then the
        // legs would still move.
        run.host.StepSeconds(0.5f, Step);
        Assert.True(player.currentDeltaMovement < 0.05f, "still walking in place");
    }

    /// <summary>
    /// Null and an empty array are both allowed as the path, and both must end the run without an
    /// error in the first frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Running_to_no_waypoints_goes_idle_in_the_next_step(bool empty)
    {
        var player = StartAt(SCENE_INDEX.MAIN_MAP);
        player.runningTarget = empty ? Array.Empty<Vector3>() : null;
        player.ChangeState(PLAYER_STATE.RUNNING_TO_TARGET, true);
        run.host.Step(1, Step);
        Assert.Equal(PLAYER_STATE.IDLE, player.playerState);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_wall_stops_the_run_and_a_trigger_does_not(bool trigger, bool passes)
    {
        var player = StartAt(SCENE_INDEX.MAIN_MAP);
        Wall(new Vector3(0, 0, 2), "Water", trigger);
        player.ChangeState(PLAYER_STATE.RUNNING, true);
        // Two seconds, with the target renewed five units ahead each frame. A fixed target might
        // be reached, and the player would then stop for that reason and not because of the wall.
        for (int i = 0; i < 100; i++)
        {
            player.SetMovingTarget(player.transform.position + new Vector3(0, 0, 5));
            run.host.Step(1, Step);
        }
        // The wall reaches from 1.8 to 2.2, so z above 2.5 means the player is clearly through.
        Assert.Equal(passes, player.transform.position.Z > 2.5f);
        // Standing still is not enough: the blend has to fall too, or the player would run on the
        // spot against the wall.
        if (!passes) Assert.True(player.currentDeltaMovement < 0.5f, "still running into the wall: " + player.currentDeltaMovement);
    }

    /// <summary>
    /// Water blocks on the map, where Default and Interactable do not. In the bakery those two
    /// block as well while Walkable stays free, and in the race scene Default blocks.
    /// </summary>
    [Theory]
    [InlineData(SCENE_INDEX.MAIN_MAP, "Water", true)]
    [InlineData(SCENE_INDEX.MAIN_MAP, "Default", false)]
    [InlineData(SCENE_INDEX.MAIN_MAP, "Interactable", false)]
    [InlineData(SCENE_INDEX.BAKERY, "Default", true)]
    [InlineData(SCENE_INDEX.BAKERY, "Interactable", true)]
    [InlineData(SCENE_INDEX.BAKERY, "Walkable", false)]
    [InlineData(SCENE_INDEX.RACE_MINIGAME, "Default", true)]
    public void Off_the_town_map_the_default_and_interactable_layers_block_too(SCENE_INDEX scene, string layer, bool blocks)
    {
        var player = StartAt(scene, new Vector3(0, 0, 1));
        // Just ahead of the feet, before the physics has had a step to push the body back.
        Wall(new Vector3(0, 0, 1.35f), layer);
        // Asked directly and with no frame in between. The wall's near face is at 1.15, just 0.15
        // ahead of the player at z = 1.
        Assert.Equal(!blocks, player.CanMoveForward());
    }

    [Fact]
    public void The_blocking_layers_are_joined_bit_by_bit_so_setting_up_twice_keeps_the_mask()
    {
        var player = StartAt(SCENE_INDEX.BAKERY);
        // A second Init would spoil the mask if the layers were added as numbers: 16 + 16 is 32,
        // the bit of another layer, whereas 16 | 16 stays 16.
        int expected = LayerMask.GetMask("Water", "Default", "Interactable");
        Assert.Equal(expected, player.walkingLayerMask.value);
        player.Init();
        Assert.Equal(expected, player.walkingLayerMask.value);
    }

    /// <summary>
    /// A height out of range resets only the height: (2, -41, 5) becomes (2, 0, 5). An x or z out
    /// of range sends the player back to the origin, so (1, 0, -41) becomes (0, 0, 0). At 39 on
    /// both axes nothing is changed, and 41 is already too far.
    /// </summary>
    [Theory]
    [InlineData(2f, -41f, 5f, 2f, 0f, 5f)]
    [InlineData(3f, 41f, -2f, 3f, 0f, -2f)]
    [InlineData(41f, 0f, 3f, 0f, 0f, 0f)]
    [InlineData(-41f, 0f, 3f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, -41f, 0f, 0f, 0f)]
    [InlineData(39f, 0f, 39f, 39f, 0f, 39f)]
    public void The_body_is_kept_inside_the_map(float x, float y, float z, float ex, float ey, float ez)
    {
        var player = StartAt(SCENE_INDEX.MAIN_MAP);
        player.transform.position = new Vector3(x, y, z);
        run.host.Step(1, Step);
        var p = player.transform.position;
        Assert.Equal(ex, p.X, 2);
        Assert.Equal(ez, p.Z, 2);
        // One step of gravity at most after the move (no ground under a body put back off the island).
        Assert.InRange(p.Y, ey - 0.05f, ey + 0.01f);
    }

    /// <summary>
    /// A drag of 100 pixels is a power of 1. At 15 the power is 0.15 and the item drops. At 20 it
    /// is exactly 0.2, which is already a throw, though the marker needs more than 0.2 and stays
    /// hidden. At 60 both happen.
    /// </summary>
    [Theory]
    [InlineData(15f, false)]
    [InlineData(20f, true)]
    [InlineData(60f, true)]
    public void A_weak_throw_drops_the_item_and_a_strong_one_throws_it(float dragPixels, bool throws)
    {
        var player = StartAt(SCENE_INDEX.MAIN_MAP);
        var item = Item();
        player.PickUpItem(item, PickableItem.INTERACTION_ACTION.PICK_UP);
        Assert.Same(player.m_pickupPlaceholder, item.transform.parent);

        var origin = new Vector2(600, 300);
        run.host.Input.SetMouse(origin, false);
        // Lets the input take up the mouse position first, since the frame after StartAiming makes
        // it the origin from which the drag is measured.
        run.host.Step(1, Step);
        player.StartAiming();
        run.host.Step(1, Step);
        Assert.Equal(origin, player.throwAngleOrigin);
        run.host.Input.SetMouse(origin + new Vector2(0, dragPixels), false);
        run.host.Step(1, Step);
        Assert.Equal(dragPixels / 100f, player.throwPower, 4);
        Assert.Equal(dragPixels / 100f > 0.2f, player.m_shootingTarget!.sceneObject.activeSelf);

        player.Throw();
        // Exactly one of the two triggers is set: the throw animation, or the interrupt that ends
        // aiming when the item is only dropped.
        Assert.Equal(throws, player.m_animator!.GetTrigger(TRIGGER_THROW));
        Assert.Equal(!throws, player.m_animator.GetTrigger(TRIGGER_INTERRUPT));
        Assert.Equal(throws, item.thrown);
        // From here on throw and drop have the same result: the item is free of the hand and falls
        // by physics, the player holds nothing, and the aim is reset for the next time.
        Assert.Null(item.transform.parent);
        Assert.False(item.GetComponent<RigidBody>()!.isKinematic);
        Assert.Null(player.m_item);
        Assert.Equal(Vector2.Zero, player.throwAngleOrigin);
        Assert.False(player.m_shootingTarget.sceneObject.activeSelf);
        Assert.Equal(PLAYER_STATE.IDLE, player.playerState);
    }

    [Fact]
    public void A_full_stick_aims_at_full_power_with_the_marker_four_ahead()
    {
        Application.isHandheld = false;
        run.Start((int)SCENE_INDEX.MAIN_MAP, input: i => i.controllerConnected = true);
        var player = GameRun.Player;
        // Assigned directly, without a pick-up, because only aiming is tested here.
        player.m_item = Item();
        run.host.Input.SetAxis("Horizontal", 1f);
        run.host.Input.SetAxis("Vertical", 0f);
        player.StartAiming();
        // The power follows the stick, but the player turns over several frames; 1.2 s gives the
        // turn time to come close to its end.
        run.host.Step(60, Step);

        Assert.Equal(1f, player.throwPower, 4);
        var marker = player.m_shootingTarget!;
        Assert.True(marker.sceneObject.activeSelf);
        var ahead = marker.position - player.transform.position;
        // Four units on the ground at power 1, with the height checked apart: the marker floats
        // 0.1 above the player's position.
        Assert.Equal(4f, new Vector2(ahead.X, ahead.Z).Length(), 3);
        Assert.Equal(0.1f, ahead.Y, 3);
        // The stick points right, so the player turns toward +x.
        Assert.True(Vector3.Dot(player.transform.forward, Vector3.UnitX) > 0.95f, "facing " + player.transform.forward);
    }

    /// <summary>
    /// The blend takes 20 steps, or 0.4 s, on the map and only 3 steps, or 0.06 s, in the tennis
    /// scene.
    /// </summary>
    [Theory]
    [InlineData(SCENE_INDEX.MAIN_MAP, 20)]
    [InlineData(SCENE_INDEX.TENNIS_MINIGAME, 3)]
    public void The_run_blend_reaches_full_speed_in_a_set_number_of_steps(SCENE_INDEX scene, int steps)
    {
        var player = StartAt(scene);
        player.ChangeState(PLAYER_STATE.RUNNING, true);
        for (int i = 1; i <= steps; i++)
        {
            player.SetMovingTarget(player.transform.position + new Vector3(0, 0, 5));
            run.host.Step(1, Step);
            // Not yet full one step before the end. With the check after the loop this pins the
            // exact number of steps, not just an upper limit.
            if (i == steps - 1) Assert.True(player.currentDeltaMovement < 0.999f, "full too early: " + player.currentDeltaMovement);
        }
        Assert.True(player.currentDeltaMovement > 0.9999f, "not full: " + player.currentDeltaMovement);
        Assert.Equal(MAX_RUNNING_SPEED, player.currentSpeed, 2);
    }

    [Fact]
    public void An_open_menu_stops_the_body_while_the_animation_speed_and_position_are_still_kept()
    {
        var player = StartAt(SCENE_INDEX.MAIN_MAP);
        player.ChangeState(PLAYER_STATE.RUNNING, true);
        player.SetMovingTarget(new Vector3(0, 0, 20));
        run.host.Step(15, Step);
        UISystem.currentMenuState = UISystem.MENU_STATE.PAUSE;
        // A value between standing and full speed, set after the menu is open. If the blend still
        // ran it would drift away from 0.7 within the five frames.
        player.currentDeltaMovement = 0.7f;
        var before = player.transform.position;
        run.host.Step(5, Step);

        var after = player.transform.position;
        Assert.Equal(before.X, after.X, 4);
        Assert.Equal(before.Z, after.Z, 4);
        Assert.Equal(0.7f, player.m_animator!.GetFloat(SPEED), 4);
        // The position is kept as a pair of x and z, so the second component is the z and not the
        // height.
        Assert.Equal(new Vector2(after.X, after.Z), player.playerPosition);
        Assert.Equal(0.7f * MAX_RUNNING_SPEED, player.currentSpeed, 3);
    }

    [Fact]
    public void Mining_without_a_rock_plays_and_shows_the_tool_but_keeps_the_state()
    {
        var player = StartAt(SCENE_INDEX.MAIN_MAP);
        PlayerToolManager.itself!.AddNewTool(PlayerToolManager.PLAYER_TOOLS.PICKAXE, false);
        // Has neither a Rock nor anything else to mine.
        player.m_currentInteractableObject = Interactable(new Vector3(1, 0, 1), () => { });
        player.ChangeState(PLAYER_STATE.MINING, true);

        Assert.True(player.m_animator!.GetTrigger(TRIGGER_MINING));
        // The trigger is set and the tool is shown, but the state remains the IDLE that StartAt
        // left.
        Assert.Equal(PLAYER_STATE.IDLE, player.playerState);
        Assert.Equal(PlayerToolManager.PLAYER_TOOLS.PICKAXE, PlayerToolManager.itself.currentToolUsed);
    }

    [Theory]
    [InlineData(PLAYER_STATE.MINING, TRIGGER_MINING)]
    [InlineData(PLAYER_STATE.CUTTING_TREE, TRIGGER_CUTTING_TREE)]
    public void Mining_and_cutting_face_the_target_and_hook_its_hit_to_the_swing(PLAYER_STATE state, string trigger)
    {
        var player = StartAt(SCENE_INDEX.MAIN_MAP);
        var target = Interactable(new Vector3(2, 0, 2), () => { });
        // Each state needs its own component on the target: a Rock for mining, a Tree for cutting.
        if (state == PLAYER_STATE.MINING) target.sceneObject.AddComponent<Rock>();
        else target.sceneObject.AddComponent<Tree>();
        // Stands for a hook left by an earlier swing. It would throw if called, and the count of
        // one below shows that it was replaced, not joined by the new one.
        player.m_AnimatorCaller!.m_event.AddListener(() => throw new InvalidOperationException("an old hook"));
        player.m_currentInteractableObject = target;
        player.ChangeState(state, true);

        Assert.Equal(state, player.playerState);
        Assert.True(player.m_animator!.GetTrigger(trigger));
        Assert.Equal(1, player.m_AnimatorCaller.m_event.listenerCount);
        // From the origin the target at (2, 0, 2) lies midway between +z and +x, which is a yaw of
        // 45.
        Assert.Equal(45f, player.transform.eulerAngles.Y, 2);
        // The swing's hit events reach the rock or the tree through the caller.
        int errors = run.Warnings.Length;
        player.m_AnimatorCaller.Callback();
        Assert.Equal(errors, run.Warnings.Length);
        // A swing runs on its animation alone: the body does not walk.
        var at = player.transform.position;
        run.host.Step(10, Step);
        Assert.Equal(at.X, player.transform.position.X, 3);
    }

    [Fact]
    public void Freezing_the_player_lets_go_of_its_target_and_releasing_it_runs_the_interrupt()
    {
        var player = StartAt(SCENE_INDEX.MAIN_MAP);
        int interrupts = 0;
        var target = Interactable(new Vector3(1, 0, 1), () => { });
        target.InterruptAction.AddListener(() => interrupts++);

        // Freezing passes the target on: the player's own reference becomes null, the static
        // selected object holds it, and the interrupt does not run yet.
        player.m_currentInteractableObject = target;
        player.ChangeState(PLAYER_STATE.CANT_WALK, true);
        Assert.False(player.playerMovementIsEnabled);
        Assert.Equal(0f, player.currentDeltaMovement);
        Assert.Null(player.m_currentInteractableObject);
        Assert.Same(target, InteractableObject.m_selectedObject);
        Assert.True(player.m_animator!.GetTrigger(TRIGGER_INTERRUPT));
        Assert.Equal(0, interrupts);

        var selector = new SceneObject("Selector").AddComponent<ObjectSelector>();
        selector.m_currentInteractable = target;
        // Given again because the freeze took it away. The object is now both the player's target
        // and the static selected one, and still its interrupt may run only once.
        player.m_currentInteractableObject = target;
        player.runningTarget = new[] { Vector3.One };
        // Releasing clears whatever pointed at the target: the path, the player's reference, the
        // selector's and the static one.
        player.ChangeState(PLAYER_STATE.IDLE, true);
        Assert.True(player.playerMovementIsEnabled);
        Assert.Equal(1, interrupts);
        Assert.Null(player.runningTarget);
        Assert.Null(player.m_currentInteractableObject);
        Assert.Null(selector.m_currentInteractable);
        Assert.Null(InteractableObject.m_selectedObject);
        Assert.Equal(PLAYER_STATE.IDLE, player.playerState);
    }

    [Fact]
    public void A_missed_butterfly_frees_the_player_when_the_swing_ends_and_a_caught_one_is_shown()
    {
        var player = StartAt(SCENE_INDEX.MAIN_MAP);
        // False is a miss. The test never adds the net, so CatchButterfly has to provide it as
        // well as show it.
        player.CatchButterfly(false);
        Assert.Equal(PLAYER_STATE.CANT_WALK, player.playerState);
        Assert.True(PlayerToolManager.itself!.PlayerHasRightTool(PlayerToolManager.PLAYER_TOOLS.NET));
        Assert.True(PlayerToolManager.itself.m_net!.activeSelf);
        // Nothing here changes the state back: the release comes from an event in the swing's
        // animation, so frames must run, with 3 s as the limit.
        Assert.True(run.host.RunUntil(() => player.playerState == PLAYER_STATE.IDLE, 3f, Step), "the swing's event never freed the player");
        Assert.False(PlayerToolManager.itself.m_net.activeSelf);

        // After a catch the player stays frozen while the butterfly is shown, so the swing's end
        // must not free it this time.
        player.CatchButterfly(true);
        Assert.True(run.host.RunUntil(() => player.m_animator!.GetCurrentAnimatorStateInfo(0).IsName(PlayerAnimations.SHOW_BUTTERFLY), 3f, Step));
        Assert.Equal(PLAYER_STATE.CANT_WALK, player.playerState);
    }
}
