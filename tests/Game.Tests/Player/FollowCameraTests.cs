/*
 * Boots a whole game scene through GameRun, advances it in simulated frames and reads the camera
 * rig afterwards, so what is checked is the outcome of real updates. A test first starts a scene,
 * which sets the static rig instance, then changes the player or camera state, steps the host and
 * compares sizes, poses or flags. Tests that compare poses first put the player in CANT_WALK,
 * because a rig that follows a walking player would move by itself. xUnit makes a new instance for
 * each test, so each has its own run, and Dispose ends it before the next.
 */
using System.Numerics;
using Engine;
using VexaWORKS;
using static Game.PlayerCameraController;
using static Game.SceneList;

namespace Game.Tests.Player;

/// <summary>The follow camera's zoom, building-view pan, cinematic moves and hiding of what blocks a close-up.</summary>
public sealed class FollowCameraTests : IDisposable
{
    /// <summary>
    /// Fifty frames make one second. The frame counts below rest on this: 13 frames are 0.26 s and
    /// 25 frames are 0.5 s.
    /// </summary>
    const float Step = 0.02f;
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The saved zoom is written in the callback handed to the start, so that it is in the store
    /// when the rig reads it; written after the start it would come too late. With null the key is
    /// left alone and the rig keeps its default level. Scenes other than the map are started bare.
    /// The returned rig is the static instance, which exists only once the scene has started.
    /// </summary>
    PlayerCameraController StartAt(SCENE_INDEX scene, int? savedZoom = null)
    {
        run.Start((int)scene, saved: () => { if (savedZoom is int z) SavedData.SetInt(ZOOM_INDEX_KEY, z); }, bare: scene != SCENE_INDEX.MAIN_MAP);
        return itself!;
    }

    /// <summary>
    /// The size in effect at this moment. It lags behind zoomTarget, which jumps to the new value
    /// as soon as a state is changed.
    /// </summary>
    static float Size(PlayerCameraController rig) => rig.m_camera!.orthographicSize;

    [Fact]
    public void The_rig_replaces_the_kit_camera_and_centres_the_player_on_the_map()
    {
        var rig = StartAt(SCENE_INDEX.MAIN_MAP);
        var player = GameRun.Player;
        Assert.Same(rig.m_camera, Engine.Rendering.Camera.main);
        Assert.Equal(-40f, rig.m_camera!.nearClipPlane);
        Assert.True(rig.m_camera.orthographic);
        Assert.NotNull(rig.m_camera.GetComponent<Engine.Audio.AudioListener>());
        Assert.Equal(0f, rig.offsetRotationY, 3);
        // The flags are joined and compared for equality, so a missing texture fails the test and
        // so does an extra one.
        var textures = Engine.Rendering.DepthTextureMode.Depth | Engine.Rendering.DepthTextureMode.DepthNormals | Engine.Rendering.DepthTextureMode.MotionVectors;
        Assert.Equal(textures, rig.m_camera.depthTextureMode);
        // A second of frames lets the rig settle before the player is projected. The middle of the
        // viewport is (0.5, 0.5), whatever the screen's resolution.
        run.host.StepSeconds(1f, Step);
        var centre = rig.m_camera.WorldToViewportPoint(player.transform.position);
        Assert.Equal(0.5f, centre.X, 2);
        Assert.Equal(0.5f, centre.Y, 2);
    }

    [Fact]
    public void On_the_map_the_saved_zoom_level_is_reached_from_the_authored_size_in_half_a_second()
    {
        // Level 2 stands for size 4, and the scene begins at size 5. After 13 frames a bit more
        // than half of the way is done, 5 - 0.52 = 4.48 if it were even, hence the range 4.4 to
        // 4.6. Another 12 frames complete the 25 that make half a second.
        var rig = StartAt(SCENE_INDEX.MAIN_MAP, savedZoom: 2);
        Assert.Equal(2, rig.currentZoomIndex);
        Assert.Equal(5f, Size(rig), 3);
        run.host.Step(13, Step);
        Assert.InRange(Size(rig), 4.4f, 4.6f);
        run.host.Step(12, Step);
        Assert.Equal(4f, Size(rig), 3);
    }

    /// <summary>
    /// The levels run from 0 to 3, so on the map 9 becomes 3 and -2 becomes 0. In the other scenes
    /// the index is 1 whether 3 or 0 was saved, which shows that the store is not read there.
    /// </summary>
    [Theory]
    [InlineData(SCENE_INDEX.MAIN_MAP, 9, 3)]
    [InlineData(SCENE_INDEX.MAIN_MAP, -2, 0)]
    [InlineData(SCENE_INDEX.BAKERY, 3, 1)]
    [InlineData(SCENE_INDEX.RACE_MINIGAME, 0, 1)]
    public void The_saved_zoom_index_is_clamped_and_read_on_the_map_only(SCENE_INDEX scene, int saved, int index)
    {
        var rig = StartAt(scene, savedZoom: saved);
        Assert.Equal(index, rig.currentZoomIndex);
        if (scene == SCENE_INDEX.MAIN_MAP) return;
        // Off the map the size never animates, yet zooming still stores the index.
        run.host.StepSeconds(1f, Step);
        Assert.Equal(5f, Size(rig), 3);
        // One step in from level 1 gives 0. The fallback of -1 in the read tells a stored 0 from a
        // key that was never written.
        rig.ZoomIn();
        Assert.Equal(0, SavedData.GetInt(ZOOM_INDEX_KEY, -1));
        run.host.StepSeconds(1f, Step);
        Assert.Equal(5f, Size(rig), 3);
    }

    [Fact]
    public void The_zoom_buttons_zoom_store_the_level_and_go_dead_at_the_ends()
    {
        var rig = StartAt(SCENE_INDEX.MAIN_MAP);
        var hud = UISystem.itself!;
        // With nothing saved the rig starts at level 1, which has a neighbour on both sides, so
        // both buttons must be live.
        Assert.True(hud.m_zoomInBtn!.interactable && hud.m_zoomOutBtn!.interactable);
        run.Tap("ZoomIn");
        Assert.Equal(0, SavedData.GetInt(ZOOM_INDEX_KEY, -1));
        Assert.False(hud.m_zoomInBtn.interactable);
        // The index and the button change at once, but the size needs frames to reach 2, the size
        // of level 0.
        run.host.StepSeconds(1f, Step);
        Assert.Equal(2f, Size(rig), 3);
        // Three taps lead from level 0 to level 3. The fourth lands on a dead button and must not
        // push the stored index to 4.
        for (int i = 0; i < 4; i++) run.Tap("ZoomOut");
        Assert.Equal(3, SavedData.GetInt(ZOOM_INDEX_KEY, -1));
        Assert.False(hud.m_zoomOutBtn!.interactable);
        Assert.True(hud.m_zoomInBtn.interactable);
    }

    [Fact]
    public void A_controller_zooms_out_with_button_4_and_in_with_button_5()
    {
        // Set before the start, together with the connected controller, so the scene comes up with
        // both already in place.
        Application.isHandheld = false;
        run.Start((int)SCENE_INDEX.MAIN_MAP, input: i => i.controllerConnected = true);
        var rig = itself!;
        // One frame with the button down and one with it up. Without the second frame, two presses
        // of the same button in a row would look like one long hold and the second zoom would be
        // lost.
        void Press(int button)
        {
            run.host.Input.controllerButtons[button] = true;
            run.host.Step(1, Step);
            run.host.Input.controllerButtons[button] = false;
            run.host.Step(1, Step);
        }
        Press(CONTROLLER_ZOOM_OUT_BUTTON);
        Assert.Equal(2, rig.currentZoomIndex);
        // From level 2 two presses are needed to reach 0, so this also shows that a repeated press
        // counts each time.
        Press(CONTROLLER_ZOOM_IN_BUTTON);
        Press(CONTROLLER_ZOOM_IN_BUTTON);
        Assert.Equal(0, rig.currentZoomIndex);
        Assert.Equal(0, SavedData.GetInt(ZOOM_INDEX_KEY, -1));
    }

    [Fact]
    public void The_building_view_pans_at_the_screen_edge_within_its_limits()
    {
        Application.isHandheld = false;
        var rig = StartAt(SCENE_INDEX.MAIN_MAP);
        // The building view holds the player, so the rig is not following it.
        GameRun.Player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, false);
        // Changing the state sets the zoom target at once; the size itself is checked at the end,
        // after a second of frames.
        rig.ChangeCameraState(CAMERA_STATE.ZOOM_OUT);
        Assert.Equal(ZOOOMED_OUT_SIZE, rig.zoomTarget);
        float y = rig.transform.position.Y;
        // Held at the right edge: a quarter unit a frame to the right.
        run.host.Input.SetMouse(new Vector2(Screen.width - 1, Screen.height / 2f), true);
        // Read after the mouse is placed but before the frame runs, so the difference is the pan
        // of exactly one frame.
        float x = rig.transform.position.X;
        run.host.Step(1, Step);
        Assert.Equal(x + 0.25f, rig.transform.position.X, 2);

        // Outside the limits on both axes while the mouse is still held at the right edge. The
        // result is exactly 22, not 22.25, so the limit has to be applied after the pan has been
        // added.
        rig.transform.position = new Vector3(40, y, -40);
        run.host.Step(1, Step);
        Assert.Equal(new Vector3(22, y, -25), rig.transform.position);
        // The opposite corner, now with the mouse released in the middle of the screen: the limits
        // hold without any pan. Together the two corners give x from -16 to 22 and z from -25 to
        // 9, with the height left as it was.
        rig.transform.position = new Vector3(-40, y, 40);
        run.host.Input.SetMouse(new Vector2(Screen.width / 2f, Screen.height / 2f), false);
        run.host.Step(1, Step);
        Assert.Equal(new Vector3(-16, y, 9), rig.transform.position);
        run.host.StepSeconds(1f, Step);
        Assert.Equal(ZOOOMED_OUT_SIZE, Size(rig), 3);
    }

    [Fact]
    public void A_cinematic_flies_there_and_its_return_restores_the_pose_the_near_plane_and_the_state()
    {
        var rig = StartAt(SCENE_INDEX.MAIN_MAP);
        GameRun.Player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, false);
        // The rig has to come to rest first. The pose noted next is compared exactly after the
        // return, and a rig still on its way would make it meaningless.
        run.host.StepSeconds(1f, Step);
        var (pos, rot) = (rig.transform.position, rig.transform.rotation);
        var target = pos + new Vector3(1, 2, 3);
        var look = Mathx.Euler(20, 30, 0);
        rig.SetToCinematicCamera(target, look, null, false, 1);
        Assert.Equal(CINEMATIC_ZOOM, rig.zoomTarget);
        // The player's state is remembered when the cinematic begins.
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, rig.initialPlayerState);
        run.host.StepSeconds(1f, Step);
        Assert.Equal(NEAR_CAMERA_ZOOMED_IN, rig.m_camera!.nearClipPlane);
        // The frame whose curve value is exactly 1 leaves the pose of the frame before: near the target.
        Assert.True(Vector3.Distance(target, rig.transform.position) < 0.05f);
        Assert.Equal(CINEMATIC_ZOOM, Size(rig), 3);
        Assert.Equal(CAMERA_STATE.CINEMATIC, rig.cameraState);

        // Only the return is asked for. The rig itself goes on to IDLE when the way back is done,
        // and the near plane is set back with it.
        rig.ChangeCameraState(CAMERA_STATE.RETURN_TO_IDLE);
        run.host.StepSeconds(1f, Step);
        Assert.Equal(CAMERA_STATE.IDLE, rig.cameraState);
        Assert.Equal(pos, rig.transform.position);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared, and 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(rot, rig.transform.rotation)) > 0.99999f);
        Assert.Equal(NEAR_CAMERA_ZOOMED_OUT, rig.m_camera.nearClipPlane);
    }

    [Fact]
    public void A_curve_at_exactly_one_holds_the_pose_and_one_above_one_holds_the_way_back()
    {
        var rig = StartAt(SCENE_INDEX.MAIN_MAP);
        GameRun.Player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, false);
        var pos = rig.transform.position;
        // The curve gives exactly 1 from the first frame on. Such a frame writes no pose, so the
        // rig stays where it was although its target lies five units higher.
        rig.m_lerpCurve = AnimationCurve.Constant(0, 1, 1f);
        rig.SetToCinematicCamera(pos + new Vector3(0, 5, 0), Quaternion.Identity, null, false, 1);
        run.host.StepSeconds(0.5f, Step);
        Assert.Equal(pos, rig.transform.position);

        // At 1.2 the return does not finish: after a full second, enough for the return in the
        // test above, the state is still RETURN_TO_IDLE. The position is unchanged because the rig
        // never left it.
        rig.m_lerpCurve = AnimationCurve.Constant(0, 1, 1.2f);
        rig.ChangeCameraState(CAMERA_STATE.RETURN_TO_IDLE);
        run.host.StepSeconds(1f, Step);
        Assert.Equal(CAMERA_STATE.RETURN_TO_IDLE, rig.cameraState);
        Assert.Equal(pos, rig.transform.position);
    }

    [Fact]
    public void The_rig_curves_are_eased_and_never_above_one()
    {
        var rig = StartAt(SCENE_INDEX.MAIN_MAP);
        // The bound lies slightly above 1 because adding 0.05 twenty times may end a little over
        // 1, and the last sample would then be skipped.
        for (float t = 0; t <= 1.0001f; t += 0.05f) Assert.InRange(rig.m_lerpCurve.Evaluate(t), 0f, 1f);
        // Compared without a tolerance, since a curve that stays above 1 leaves a return
        // unfinished, as the test before shows.
        Assert.Equal(1f, rig.m_lerpCurve.Evaluate(1));
        // A straight line would give 0.1 at 0.1; a lower value means a slow beginning.
        Assert.True(rig.m_lerpCurve.Evaluate(0.1f) < 0.1f, "not eased in");
        // No movement up to 0.6 and 0.25 at the full value, the same quarter unit a frame that the
        // building view pans at the screen's edge.
        Assert.Equal(0f, rig.m_MovementTresholdCurve!.Evaluate(0.6f), 4);
        Assert.Equal(0.25f, rig.m_MovementTresholdCurve.Evaluate(1f), 4);
    }

    [Fact]
    public void In_an_interior_a_close_up_stands_six_before_the_middle_of_player_and_subject()
    {
        var rig = StartAt(SCENE_INDEX.BAKERY);
        Assert.True(rig.interior_mode);
        var player = GameRun.Player;
        player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, false);
        // With the subject at (2, 0, 1) the middle is ((-1 + 2) / 2, 0, (0 + 1) / 2) = (0.5, 0,
        // 0.5).
        player.transform.position = new Vector3(-1, 0, 0);
        var subject = new SceneObject("Baker").transform;
        subject.position = new Vector3(2, 0, 1);
        // Taken from the camera, which is a child of the rig with an offset of its own, and before
        // the call, because the line to the middle starts here.
        var start = rig.m_camera!.transform.position;
        // The pose given is far away on purpose: with a subject in an interior and no force it
        // must be ignored.
        rig.SetToCinematicCamera(new Vector3(50, 50, 50), Quaternion.Identity, subject, false, 1);

        // The camera itself, as the rig's target pose carries it, stands on the line from where it stood
        // to the middle, six before it, looking at it.
        var middle = new Vector3(0.5f, 0, 0.5f);
        var local = rig.m_camera.transform;
        // The target pose is the rig's, so the camera's place follows from turning its local
        // offset by the target rotation and adding the target position. Checking the rig's own
        // position against the six units would be wrong by that offset.
        var eye = rig.cinematicTargetPosition + Vector3.Transform(local.localPosition, rig.cinematicTargetQuaternion);
        var look = Mathx.Forward(rig.cinematicTargetQuaternion * local.localRotation);
        Assert.Equal(6f, Vector3.Distance(middle, eye), 3);
        // The dot product of two unit vectors is 1 when they point the same way, so this places
        // the eye on the line and on the near side of the middle.
        Assert.True(Vector3.Dot(Vector3.Normalize(middle - start), Vector3.Normalize(middle - eye)) > 0.9999f);
        Assert.True(Vector3.Dot(look, Vector3.Normalize(middle - eye)) > 0.9999f);
        // Eased there, the camera sees the middle near the centre of the view.
        run.host.StepSeconds(3f);
        // X and Y are shares of the view, and Z is positive only in front of the camera. Without
        // the check on Z a point behind the camera could pass.
        var seen = rig.m_camera.WorldToViewportPoint(middle);
        Assert.True(seen.Z > 0 && Math.Abs(seen.X - 0.5f) < 0.1f && Math.Abs(seen.Y - 0.5f) < 0.1f, "the middle is seen at " + seen);

        // Forced, the given pose stands.
        rig.SetToCinematicCamera(new Vector3(50, 50, 50), Quaternion.Identity, subject, true, 1);
        Assert.Equal(new Vector3(50, 50, 50), rig.cinematicTargetPosition);
    }

    [Theory]
    [InlineData(SCENE_INDEX.MAIN_MAP, true)]
    [InlineData(SCENE_INDEX.RACE_MINIGAME, false)]
    public void A_close_up_hides_the_buildings_and_trees_in_its_way_once_and_on_the_map_only(SCENE_INDEX scene, bool hides)
    {
        var rig = StartAt(scene);
        var player = GameRun.Player;
        player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, false);
        run.host.StepSeconds(0.5f, Step);
        var at = rig.transform.position;
        // Places a building relative to the rig, not to the player. The offset (3, 0, 2) is about
        // 3.6 away and (3, 0, 8) about 8.5, so only the first is near enough to be hidden.
        Building Place(Vector3 offset)
        {
            var b = new SceneObject("Building").AddComponent<Building>();
            b.transform.position = at + offset;
            return b;
        }
        var near = Place(new Vector3(3, 0, 2));
        var far = Place(new Vector3(3, 0, 8));
        // The buildings have to be entered in this list by hand, as creating the component does
        // not do it here. The trees get no such entry.
        BuildingData.itself = new BuildingData();
        BuildingData.itself.m_allBuildingsOnMap.AddRange(new[] { near, far });
        var inFront = new SceneObject("Tree").AddComponent<Tree>();
        // Two units toward the camera's side of the player and half a unit aside, so not exactly
        // on the line; the other tree stands two units beyond the player and must stay visible.
        inFront.transform.position = player.transform.position + new Vector3(0.5f, 0, -2);
        var behind = new SceneObject("Tree").AddComponent<Tree>();
        behind.transform.position = player.transform.position + new Vector3(0, 0, 2);

        rig.SetToCinematicCamera(at + new Vector3(0, 1, 1), Quaternion.Identity, null, false, 1);
        run.host.Step(1, Step);
        Assert.Equal(hides, rig.blockingObjectsState);
        Assert.Equal(!hides, near.sceneObject.activeSelf);
        Assert.True(far.sceneObject.activeSelf);
        Assert.Equal(!hides, inFront.sceneObject.activeSelf);
        Assert.True(behind.sceneObject.activeSelf);
        // Five more frames of the same close-up must not add the building again. The list holds
        // buildings only: the hidden tree does not raise the count to 2.
        run.host.Step(5, Step);
        Assert.Equal(hides ? 1 : 0, rig.m_disabledBuildings.Count);

        // The return shows again what was hidden, then empties the list and clears the flag, so
        // that the next close-up can hide afresh. In the race scene nothing was hidden and the
        // same checks hold.
        rig.ChangeCameraState(CAMERA_STATE.RETURN_TO_IDLE);
        run.host.StepSeconds(1f, Step);
        Assert.True(near.sceneObject.activeSelf);
        Assert.True(inFront.sceneObject.activeSelf);
        Assert.False(rig.blockingObjectsState);
        Assert.Empty(rig.m_disabledBuildings);
    }

    [Fact]
    public void Shaking_plays_the_camera_animation_and_settles_back_in_place()
    {
        var rig = StartAt(SCENE_INDEX.MAIN_MAP);
        // The local position is what counts: the shake moves the camera inside the rig, so
        // following the player does not disturb the comparison.
        var rest = rig.m_camera!.transform.localPosition;
        rig.SetShakingStrength(2f);
        rig.ShakeCamera();
        // Six frames are 0.12 s, which is still within the shake. A second later it has to be
        // over, with a small tolerance for rounding in the animation.
        run.host.Step(6, Step);
        Assert.NotEqual(rest, rig.m_camera.transform.localPosition);
        run.host.StepSeconds(1f, Step);
        Assert.True(Vector3.Distance(rest, rig.m_camera.transform.localPosition) < 1e-4f);
    }
}
