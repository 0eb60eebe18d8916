/*
 * Runs the pet code in a headless GameRun, with the saved choice written before the scene starts.
 * PlayerPetTests drives the spawned pet by setting its position, state and the game clock, steps a
 * chosen amount of time, then reads its state machine, animator and rigidbody. PetSelectionTests
 * goes through the main house's pet corner, from the player walking in to the panel closing. The
 * current pet, menu state and player are reached through statics, so the run must be started
 * before they are read and disposed after each test.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using VexaWORKS;
using PET = Game.PetManager.PET_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Customisation;

/// <summary>The following pet: its distance rule, its hops, the car seat and where it is spawned.</summary>
public sealed class PlayerPetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own run
    /// and data folder.
    /// </summary>
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Type 5 is the dalmatian; it is listed as unlocked too, beside 0, which stands for no pet.
    /// </summary>
    const string DALMATIAN = "{\"currentPetTypeSelected\":5,\"petsUnlocked\":[0,5]}";

    /// <summary>
    /// Writes the save inside the startup step, so the pet manager finds it when the scene comes
    /// up, then runs five more frames before reading the spawned pet. Bare ground by default keeps
    /// furniture and rivers out of the pet's way.
    /// </summary>
    PlayerPet StartWithPet(S scene = S.MAIN_MAP, bool bare = true)
    {
        run.Start((int)scene, () => SavedData.SetJSON(PetManager.SAVE_KEY, DALMATIAN), bare: bare);
        run.host.Step(5);
        var pet = PetManager.m_currentPetSelected;
        Assert.True(pet != null, "no pet spawned");
        return pet!;
    }

    /// <summary>
    /// Moves the transform and the rigidbody together, so the physics step doesn't start from the
    /// old position and undo the move.
    /// </summary>
    static void Place(PlayerPet pet, Vector3 at)
    {
        pet.transform.position = at;
        if (pet.m_rigidbody != null) pet.m_rigidbody.position = at;
    }

    [Theory]
    [InlineData(36f, PlayerPet.PET_STATE.IDLE)]      // teleported back
    [InlineData(25f, PlayerPet.PET_STATE.FOLLOWING)]
    [InlineData(2.25f, PlayerPet.PET_STATE.IDLE)]    // close enough: stops
    public void The_squared_distance_decides_follow_stop_or_teleport(float d2, PlayerPet.PET_STATE expected)
    {
        // Distances behind the player are the square roots: 36 gives 6 units, 25 gives 5 and 2.25
        // gives 1.5.
        var pet = StartWithPet();
        var p = GameRun.Player.transform.position;
        // The stop case must begin with a moving pet; otherwise an idle pet would pass without
        // ever having stopped.
        if (d2 < 3)
        {
            pet.petState = PlayerPet.PET_STATE.FOLLOWING;
            pet.currentSpeed = 1;
        }
        Place(pet, p - new Vector3(0, 0, MathF.Sqrt(d2)));
        run.host.Step();
        Assert.Equal(expected, pet.petState);
        var at = pet.transform.position;
        // The pet ends in IDLE here as well, so only its position proves the teleport: at most one
        // unit from the player on each ground axis, with a little slack for rounding.
        if (d2 > 35)
            Assert.True(MathF.Abs(at.X - p.X) <= 1.001f && MathF.Abs(at.Z - p.Z) <= 1.001f, "teleported to " + at + ", player at " + p);
        if (expected == PlayerPet.PET_STATE.FOLLOWING)
        {
            // Speed eases up over half a second.
            run.host.StepSeconds(0.24f);
            // About 0.24 of the 0.5 seconds has passed, so the speed should be near the middle;
            // the wide range leaves room for frame rounding. The next 0.3 seconds carry the total
            // past 0.5, where the speed must be exactly 1 and the animator must have received the
            // same value.
            Assert.InRange(pet.currentSpeed, 0.3f, 0.7f);
            run.host.StepSeconds(0.3f);
            Assert.Equal(1f, pet.currentSpeed, 3);
            Assert.Equal(1f, pet.m_animator!.GetFloat(PlayerPet.SPEED), 3);
        }
    }

    [Fact]
    public void After_a_frame_of_0_4_s_or_more_the_pet_still_follows()
    {
        var pet = StartWithPet();
        Time.timeScale = 2f;
        run.host.Step(1, 0.3f); // 0.6 s of game time in one frame
        // The long frame is over before the pet is moved, so the following is judged at normal
        // speed and shows only what that frame left behind.
        Time.timeScale = 1f;
        var p = GameRun.Player.transform.position;
        // Five units is a squared distance of 25, inside the range where the pet follows instead
        // of teleporting.
        Place(pet, p - new Vector3(0, 0, 5));
        run.host.Step(2);
        Assert.Equal(PlayerPet.PET_STATE.FOLLOWING, pet.petState);
        run.host.StepSeconds(1.5f);
        // The pet started 5 units away and the player stands still, so it must have gained more
        // than half a unit in 1.5 seconds.
        Assert.True(Vector3.Distance(pet.transform.position, p) < 4.5f, "the pet did not come closer");
    }

    [Fact]
    public void A_hop_lasts_two_thirds_of_a_second_and_lands_with_Interrupt()
    {
        // The checks at 0.3, 0.6 and 0.7 seconds bracket the landing: two thirds of a second lies
        // between the last two.
        var pet = StartWithPet();
        pet.Jump();
        run.host.StepSeconds(0.3f);
        Assert.Equal(PlayerPet.JUMP_STATE.IN_AIR, pet.jumpState);
        Assert.True(pet.transform.position.Y > 0.2f, "not up in the air: " + pet.transform.position.Y);
        // The shadow's alpha must drop below 85/255, about 0.33, while the pet is up.
        Assert.True(pet.m_petShadow!.color.a < 85 / 255f, "the shadow does not fade");
        run.host.StepSeconds(0.3f);
        Assert.Equal(PlayerPet.JUMP_STATE.IN_AIR, pet.jumpState);
        run.host.StepSeconds(0.1f);
        Assert.Equal(PlayerPet.JUMP_STATE.ON_GROUND, pet.jumpState);
        // The animator gets two more frames to act on the landing before its state is read.
        run.host.Step(2);
        // Only "Interrupt" leads out of the hop.
        Assert.True(pet.m_animator!.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void JumpInCar_sits_on_the_seat_after_50_physics_steps()
    {
        // Frames of 0.02 seconds make the count exact: after 49 of them (0.98 s) the pet is still
        // jumping, and the fiftieth (1 s) seats it.
        var pet = StartWithPet();
        var seat = new SceneObject("Seat").transform;
        // The seat is off to the side and higher, so the pet has to travel on all three axes to
        // reach it.
        seat.position = pet.transform.position + new Vector3(1, 0.5f, 1);
        pet.JumpInCar(seat);
        run.host.Step(49, 0.02f);
        Assert.Equal(PlayerPet.PET_STATE.JUMPING_IN_CAR, pet.petState);
        run.host.Step(1, 0.02f);
        Assert.Equal(PlayerPet.PET_STATE.SITTING, pet.petState);
        // Being parented to the seat is what makes the pet move along with the car.
        Assert.Equal(seat, pet.transform.parent);
        Assert.True(Vector3.Distance(seat.position, pet.transform.position) < 1e-3f);
        pet.JumpOffTheCar();
        // Once off the car the body must be under physics again, or forces and gravity would no
        // longer move it.
        Assert.False(pet.m_rigidbody!.isKinematic);
    }

    [Theory]
    [InlineData(S.RACE_MINIGAME)]
    [InlineData(S.TENNIS_MINIGAME)]
    public void No_pet_in_the_race_and_tennis(S scene)
    {
        run.Start((int)scene, () => SavedData.SetJSON(PetManager.SAVE_KEY, DALMATIAN));
        run.host.Step(3);
        Assert.True(PetManager.m_currentPetSelected == null);
        // Looks through the scene as well, since an empty static alone would not rule out a pet
        // that was spawned but never registered.
        Assert.Empty(EngineObject.FindObjectsOfType<PlayerPet>());
    }

    // The pet room keeps the spawn spot ahead of the player; the runner sets its pet half a unit left
    // and half a unit behind the player (in world axes, the player facing forward).
    [Theory]
    [InlineData(S.PET_SELECTION, 0f, 1f)]
    [InlineData(S.RUNNER_MINIGAME, -0.5f, -0.5f)]
    [InlineData(S.MAIN_MAP, 0.5f, 1f)]
    public void The_pet_is_placed_beside_the_player_except_in_the_pet_room_and_the_runner(S scene, float right, float forward)
    {
        // Only the map is stripped to bare ground; the pet room and the runner keep their own
        // content, which takes part in placing the pet.
        run.Start((int)scene, () => SavedData.SetJSON(PetManager.SAVE_KEY, DALMATIAN), bare: scene == S.MAIN_MAP);
        // Read right after the single frame that Start runs, before the pet has had time to walk
        // away from its spawn spot.
        var pet = PetManager.m_currentPetSelected!;
        var p = GameRun.Player.transform;
        // Offsets are taken along the player's own axes: on the map the pet stands one unit ahead
        // and half a unit to the right. Height is left out of the comparison.
        var expected = p.position + forward * p.forward + right * p.right;
        Assert.True(MathF.Abs(pet.transform.position.X - expected.X) < 0.05f && MathF.Abs(pet.transform.position.Z - expected.Z) < 0.05f,
            "pet at " + pet.transform.position + ", expected " + expected);
    }

    [Fact]
    public void A_saved_pet_without_template_spawns_none_and_keeps_the_choice()
    {
        // 42 matches no pet, yet the save lists it as both selected and unlocked.
        run.Start((int)S.MAIN_MAP, () => SavedData.SetJSON(PetManager.SAVE_KEY, "{\"currentPetTypeSelected\":42,\"petsUnlocked\":[0,42]}"), bare: true);
        run.host.Step(2);
        Assert.True(PetManager.m_currentPetSelected == null);
        // The number survives as an unnamed enum value, so the stored choice isn't replaced by
        // NONE just because nothing could be spawned.
        Assert.Equal((PET)42, PetManager.itself!.currentPetTypeSelected);
    }
}

/// <summary>The main house's pet corner and its panel.</summary>
public sealed class PetSelectionTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_open_panels_close_button_keeps_clear_of_every_other_button_on_screen()
    {
        // The owned pets decide which buttons the panel shows, so the save includes two pets
        // besides "no pet".
        run.Start((int)S.MAIN_HOUSE, () => SavedData.SetJSON(PetManager.SAVE_KEY, "{\"currentPetTypeSelected\":5,\"petsUnlocked\":[0,5,4]}"));
        var selection = SceneObject.Find(InteriorLayouts.PET_CORNER)!.transform.GetComponentInChildren<PetSelection>()!;
        selection.SetUIActive(true);
        // Gives the panel time to settle, so the rectangles are measured at their final place and
        // size.
        run.host.StepSeconds(1.5f);
        var close = ((Engine.UI.RectTransform)selection.m_closeButton!.transform).GetScreenRect();
        Assert.True(close.yMax <= Screen.height && close.xMax <= Screen.width, "the close button is cut off: " + close);
        // Inactive buttons and those scaled to half or less on X don't count as being on screen.
        foreach (var other in EngineObject.FindObjectsOfType<Engine.UI.Button>())
            if (other != selection.m_closeButton && other.sceneObject.activeInHierarchy && other.transform.localScale.X > 0.5f)
                Assert.False(close.Overlaps(((Engine.UI.RectTransform)other.transform).GetScreenRect()), "the close button covers " + other.name);
    }

    [Fact]
    public void Walking_in_opens_the_panel_and_closing_puts_everything_back()
    {
        run.Start((int)S.MAIN_HOUSE, () => SavedData.SetJSON(PetManager.SAVE_KEY, "{\"currentPetTypeSelected\":5,\"petsUnlocked\":[0,5,4]}"));
        run.host.Step(5);
        var corner = SceneObject.Find(InteriorLayouts.PET_CORNER)!.transform;
        var selection = corner.GetComponentInChildren<PetSelection>()!;
        Assert.False(selection.m_cornerObject!.activeSelf);
        var player = GameRun.Player;
        var camera = PlayerCameraController.itself!;
        // Both positions are set so that the physics step sees the player inside the corner and
        // the transform agrees with it.
        player.m_rigidbody!.position = corner.position;
        player.transform.position = corner.position;
        run.host.Step(3);

        Assert.True(selection.isEnabled);
        Assert.Equal(UISystem.MENU_STATE.DRESS_UP, UISystem.currentMenuState);
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, player.playerState);
        Assert.False(PetManager.m_currentPetSelected!.sceneObject.activeSelf);
        Assert.Equal(PlayerCameraController.CAMERA_STATE.CINEMATIC, camera.cameraState);
        var spot = selection.dress_up_target!;
        // The camera aims from 3.5 units in front of the dress-up spot and 0.6 units above it.
        Assert.True(Vector3.Distance(spot.position + 3.5f * spot.forward + 0.6f * Vector3.UnitY, camera.cinematicTargetPosition) < 1e-3f);
        Assert.True(selection.m_cornerObject.activeSelf);

        // A pet button swaps the pet; an unowned pet has no button; "No pet" removes it.
        var buttons = selection.dress_up_UI!.GetComponentsInChildren<OwnedPetButton>(true);
        // Inactive buttons are fetched too and then filtered, so an unowned pet's button must
        // exist hidden or not at all. Sorting by enum value gives 0, 4, 5, whatever order the save
        // lists them in.
        Assert.Equal(new[] { PET.NONE, PET.DOGGO_PIKKO, PET.DOGGO_DALMATIAN },
            buttons.Where(b => b.sceneObject.activeSelf).Select(b => b.type).OrderBy(t => t).ToArray());
        buttons.Single(b => b.type == PET.DOGGO_PIKKO).Choose();
        Assert.Equal(PET.DOGGO_PIKKO, PetManager.m_currentPetSelected!.petType);
        buttons.Single(b => b.type == PET.NONE).Choose();
        run.host.Step();
        Assert.True(PetManager.m_currentPetSelected == null);
        // Removing the pet must reach the stored JSON as well, or it would return at the next
        // start.
        Assert.Contains("\"currentPetTypeSelected\":0", SavedData.GetJSON(PetManager.SAVE_KEY, null));

        // Closing has to undo each thing that walking in changed: the menu state, the player's
        // freeze and the camera.
        selection.m_closeButton!.onClick.Invoke();
        Assert.False(selection.isEnabled);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, player.playerState);
        Assert.Equal(PlayerCameraController.CAMERA_STATE.RETURN_TO_IDLE, camera.cameraState);
        Assert.True(selection.m_cornerObject.activeSelf);
    }
}
