/*
 * Runs the house scene headless and checks the decoration panel, its saved record and the camera,
 * then the uses of single pieces. Each class has its own Start, which loads the scene and steps
 * three frames before the singletons and pieces are read; only the one in HouseDecorationTests
 * installs the ad fake and can seed a record. Decoration tests click cells and compare the names
 * of the visible pieces. Furniture tests call Interact on a piece, or send mouse input and count
 * fixed 0.02 second frames.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using VexaWORKS;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Customisation;

/// <summary>The house decoration: the first visit, choosing, ad unlocks, saving and the camera.</summary>
public sealed class HouseDecorationTests : IDisposable
{
    readonly GameRun run = new();
    RewardedAdFake? ads;

    public void Dispose()
    {
        if (ads != null) ads.Dispose();
        run.Dispose();
    }

    HouseDecorationManager Start(string? saved = null)
    {
        run.Start((int)S.MAIN_HOUSE, () =>
        {
            ads = RewardedAdFake.Install();
            if (saved != null) SavedData.SetJSON(FurnitureData.SAVE_KEY, saved);
        });
        run.host.Step(3);
        return HouseDecorationManager.itself!;
    }

    /// <summary>
    /// Searches the cells of all categories by the name of their piece; Single throws if the name
    /// is missing or used twice.
    /// </summary>
    static CharCell Cell(HouseDecorationManager m, string piece) =>
        m.m_furnitureCategories.SelectMany(c => c.itemCell).Single(c => c.ReturnFurnitureItem()!.itemName == piece);

    /// <summary>
    /// Hidden pieces are fetched too and then filtered by activeInHierarchy, so a piece under a
    /// hidden parent does not count as shown. Sorting makes the result independent of search order.
    /// </summary>
    static string[] Shown => EngineObject.FindObjectsOfType<FurnitureItem>(true).Where(f => f.sceneObject.activeInHierarchy).Select(f => f.itemName).OrderBy(n => n).ToArray();

    /// <summary>
    /// Must stay in alphabetical order, because it is compared with sorted arrays.
    /// </summary>
    static readonly string[] firsts = { "BedWood", "FireplaceBrick", "PlantFern", "SofaRed", "WardrobeOak" };

    [Fact]
    public void A_first_visit_unlocks_the_free_pieces_shows_the_authored_ones_and_writes_nothing_until_a_choice()
    {
        var m = Start();
        var data = FurnitureData.instance!;
        Assert.Equal(15, data.unlockedFurnitures!.Count);
        Assert.DoesNotContain("BedCastle", data.unlockedFurnitures);
        Assert.Equal(firsts, data.selectedFurnitures!.OrderBy(n => n).ToArray());
        Assert.Equal(firsts, Shown);
        Assert.False(SavedData.HasKey(FurnitureData.SAVE_KEY));

        Cell(m, "BedBunk").Click();
        // The new bed replaces BedWood, as a category shows one piece at a time; the other four
        // categories keep theirs.
        Assert.Equal(new[] { "BedBunk", "FireplaceBrick", "PlantFern", "SofaRed", "WardrobeOak" }, Shown);
        Assert.Contains("BedBunk", SavedData.GetJSON(FurnitureData.SAVE_KEY, null));
        Assert.DoesNotContain("BedWood", FurnitureData.instance!.selectedFurnitures!);
        // Choosing the shown piece again changes nothing.
        Cell(m, "BedBunk").Click();
        Assert.Equal(new[] { "BedBunk", "FireplaceBrick", "PlantFern", "SofaRed", "WardrobeOak" }, Shown);

        // Loads the house again from what the click saved, so the bunk bed can only come from the
        // record.
        run.Restart((int)S.MAIN_HOUSE);
        run.host.Step(3);
        Assert.Equal(new[] { "BedBunk", "FireplaceBrick", "PlantFern", "SofaRed", "WardrobeOak" }, Shown);
    }

    [Fact]
    public void A_piece_unlocked_by_a_video_shows_still_and_moves_once_chosen_again()
    {
        var m = Start();
        var aquarium = Cell(m, "Aquarium");
        Assert.Equal(CharCell.CELL_STATE.LOCKED, aquarium.state);
        aquarium.Click();
        Assert.Single(ads!.asked);
        ads.Finish(false);
        Assert.DoesNotContain("Aquarium", Shown);
        aquarium.Click();
        ads.Finish(true);
        var item = aquarium.ReturnFurnitureItem()!;
        Assert.Contains("Aquarium", Shown);
        Assert.DoesNotContain("FireplaceBrick", Shown);
        // The piece shown by the ad stands still with its animator off. The next click finds it
        // unlocked and already shown, and that is what turns the animator on.
        Assert.False(item.m_animator!.enabled);
        aquarium.Click();
        Assert.True(item.m_animator.enabled);
        Assert.Contains("\"Aquarium\"", SavedData.GetJSON(FurnitureData.SAVE_KEY, null));
    }

    [Fact]
    public void An_unreadable_record_starts_afresh_with_one_warning_and_unknown_names_are_ignored()
    {
        Start("{not json");
        // Exactly one warning may name the record's key, so a broken record must not be reported
        // again on later reads.
        Assert.Single(run.Warnings, w => w.Contains(FurnitureData.SAVE_KEY));
        Assert.Equal(firsts, Shown);
        run.Dispose();
        var again = new GameRun();
        try
        {
            // Throne matches no piece and BedCloud does. The bed is shown in place of BedWood,
            // while Throne stays in the selected list without showing anything or stopping the
            // load.
            again.Start((int)S.MAIN_HOUSE, () => SavedData.SetJSON(FurnitureData.SAVE_KEY,
                "{\"selectedFurnitures\":[\"BedCloud\",\"Throne\"],\"unlockedFurnitures\":[\"BedCloud\",\"BedWood\",\"Throne\"]}"));
            again.host.Step(3);
            var shown = Shown;
            Assert.Contains("BedCloud", shown);
            Assert.DoesNotContain("BedWood", shown);
            Assert.Contains("Throne", FurnitureData.instance!.selectedFurnitures!);
        }
        finally { again.Dispose(); }
    }

    [Theory]
    [InlineData(HouseDecorationManager.DECORATION_CATEGORY.FIRST)]
    [InlineData(HouseDecorationManager.DECORATION_CATEGORY.THIRD)]
    public void The_opened_panel_shows_the_categorys_piece_in_the_upper_half_of_the_view(HouseDecorationManager.DECORATION_CATEGORY category)
    {
        var m = Start();
        // The category is set while the panel is closed, so opening it must send the camera to
        // that category and not to a default one.
        m.SetSelectionGrid(category);
        m.SetDecorationActive(true);
        // Four seconds cover the delay before the camera moves and its travel to the target.
        run.host.StepSeconds(4f);
        var shown = m.m_categoryModels[(int)category]!.GetComponentsInChildren<FurnitureItem>().First(f => f.sceneObject.activeInHierarchy);
        var seen = PlayerCameraController.itself!.m_camera!.WorldToViewportPoint(shown.transform.position);
        // Viewport coordinates run from 0 to 1 with Y upwards, and a positive Z means in front of
        // the camera. Y above 0.45 places the piece in the upper part of the view.
        Assert.True(seen.Z > 0 && seen.X > 0.1f && seen.X < 0.9f && seen.Y > 0.45f && seen.Y < 1f, shown.name + " at " + seen);
    }

    [Fact]
    public void The_camera_follows_the_categories_only_while_open_and_first_after_a_quarter_second()
    {
        var m = Start();
        var camera = PlayerCameraController.itself!;
        m.SetSelectionGrid(HouseDecorationManager.DECORATION_CATEGORY.THIRD);
        Assert.NotEqual(PlayerCameraController.CAMERA_STATE.CINEMATIC, camera.cameraState);
        // With the panel closed the grids already switch to the third category, index 2, but the
        // camera stays where it is.
        Assert.True(m.m_categoryGrid[2].activeSelf);
        Assert.False(m.m_categoryGrid[0].activeSelf);

        // The laptop opens the panel.
        SceneObject.Find(HouseContent.DESK)!.GetComponent<InteractableObject>()!.Action.Invoke();
        Assert.Equal(HouseDecorationManager.DECORATION_STATE.ENABLED, m.state);
        Assert.Equal(UISystem.MENU_STATE.HOUSE_DECOR, UISystem.currentMenuState);
        // The camera waits a quarter second after opening: at 0.2 seconds it has not switched, and
        // at 0.3 in total it has.
        run.host.StepSeconds(0.2f);
        Assert.NotEqual(PlayerCameraController.CAMERA_STATE.CINEMATIC, camera.cameraState);
        run.host.StepSeconds(0.1f);
        Assert.Equal(PlayerCameraController.CAMERA_STATE.CINEMATIC, camera.cameraState);
        Assert.Equal(m.m_cameraDecorTarget[2].position, camera.cinematicTargetPosition);

        m.SetDecorationActive(false);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
        Assert.Equal(PlayerCameraController.CAMERA_STATE.RETURN_TO_STARTING_INTERIOR, camera.cameraState);
    }

    [Fact]
    public void The_walls_get_the_cream_paper_when_the_house_loads()
    {
        var m = Start();
        // Compares the texture object itself, so an equal copy would not pass.
        Assert.Same(HouseContent.CreamWallpaper, m.m_wallsMaterial!.GetTexture("_MainTex"));
        Assert.Equal(1f, m.m_wallsMaterial.GetFloat("_DecalOffsetY"));
    }
}

/// <summary>The pieces' uses: the wardrobe's remark, the sofa's seat, the fire's stream.</summary>
public sealed class FurnitureTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    void Start()
    {
        run.Start((int)S.MAIN_HOUSE);
        run.host.Step(3);
    }

    /// <summary>
    /// Finds a piece by name, hidden or not, and returns the component of the wanted type on the
    /// same object. A wrong type gives null, which shows up at the caller's first use.
    /// </summary>
    static T Piece<T>(string name) where T : Component =>
        EngineObject.FindObjectsOfType<FurnitureItem>(true).Single(f => f.itemName == name).GetComponent<T>()!;

    [Fact]
    public void Opening_during_the_remark_changes_nothing_and_dismissing_it_closes_the_piece()
    {
        Start();
        var wardrobe = Piece<InteractiveFurniture>("WardrobeOak");
        wardrobe.Interact();
        Assert.Equal(InteractiveFurniture.FURNITURE_STATE.ON, wardrobe.state);
        var dialog = DialogUI.itself!;
        Assert.Equal(new[] { "Hm, good stuff in here!" }, dialog.dialogLines);
        // Marks the list so that a restarted remark can be noticed: if the second Interact
        // refilled the lines, the count would not be 2, the remark plus the marker.
        dialog.dialogLines.Add("marker");
        wardrobe.Interact();
        Assert.Equal(2, dialog.dialogLines.Count);
        Assert.Equal(InteractiveFurniture.FURNITURE_STATE.ON, wardrobe.state);
        wardrobe.EndActivity();
        Assert.Equal(InteractiveFurniture.FURNITURE_STATE.OFF, wardrobe.state);
        Assert.Equal(HouseContent.TOY_CHEST_LINE, Piece<InteractiveFurniture>("ToyChest").dialog_text);
    }

    [Fact]
    public void Tapping_the_sofa_seats_the_player_and_only_a_press_on_the_world_stands_them_up_idle_in_25_steps_each_way()
    {
        Start();
        // Finish walking in first: the way off ends where the hop began, and the door's spot would take the player out.
        run.host.StepSeconds(2f, 0.02f);
        var sofa = Piece<SitFurniture>("SofaRed");
        var player = GameRun.Player;
        var camera = PlayerCameraController.itself!.m_camera!;
        // Aims 0.4 above the sofa's origin and turns that point into screen pixels, so the tap
        // goes through the real input path.
        var onScreen = camera.WorldToScreenPoint(sofa.transform.position + new Vector3(0, 0.4f, 0));
        Tap(new Vector2(onScreen.X, onScreen.Y));
        // The length of the walk is not fixed, so frames run until the hop begins, for five
        // seconds at most.
        Assert.True(run.host.RunUntil(() => sofa.state == SitFurniture.SIT_STATE.CHAR_ON, 5f, 0.02f), "never reached the sofa");
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, player.playerState);
        // Kept for the end of the test, where the player has to land back at this point.
        var hopStart = sofa.animation_start_point;
        // The hop takes 25 frames of 0.02 seconds, half a second: after 24 the player is still in
        // the air and the next one seats them.
        run.host.Step(24, 0.02f);
        Assert.Equal(SitFurniture.SIT_STATE.CHAR_ON, sofa.state);
        run.host.Step(1, 0.02f);
        Assert.Equal(SitFurniture.SIT_STATE.SITTING, sofa.state);
        Assert.True(Vector3.Distance(sofa.seat_target!.position, player.transform.position) < 0.35f, player.transform.position + " vs " + sofa.seat_target.position);

        // Held on a HUD button, then let go off it (so the button does not fire): still seated.
        var pause = GameRun.Find("PauseButton").GetScreenRect();
        var onHud = new Vector2(pause.x + pause.width / 2, pause.y + pause.height / 2);
        run.host.Input.SetMouse(onHud, true);
        run.host.Step(5, 0.02f);
        Assert.True(UISystem.itself!.IsOverUI());
        var world = new Vector2(640, 200);
        // The press began on the HUD and only the release falls on the world, so it must not count
        // as a press there.
        run.host.Input.SetMouse(world, false);
        run.host.Step(1, 0.02f);
        Assert.Equal(SitFurniture.SIT_STATE.SITTING, sofa.state);
        // Waits twice the click cache time, so the earlier press on the HUD no longer influences
        // the taps that follow.
        run.host.StepSeconds(UISystem.CLICK_CACHE_TIME * 2, 0.02f);

        UISystem.currentMenuState = UISystem.MENU_STATE.DIALOG;
        // While a dialog is open a tap on the world must not end the sitting; the menu state is
        // cleared afterwards so that the next press counts.
        Tap(world);
        Assert.Equal(SitFurniture.SIT_STATE.SITTING, sofa.state);
        UISystem.currentMenuState = UISystem.MENU_STATE.NONE;

        // The press stands the player up; held or let go, it never walks them anywhere.
        run.host.Input.SetMouse(world, true);
        // Standing up starts on the frame of the press, without waiting for the release. The way
        // off then takes another 25 frames, checked at 24 and 25 as before.
        run.host.Step(1, 0.02f);
        Assert.Equal(SitFurniture.SIT_STATE.CHAR_OFF, sofa.state);
        run.host.Input.SetMouse(world, false);
        run.host.Step(24, 0.02f);
        Assert.Equal(SitFurniture.SIT_STATE.CHAR_OFF, sofa.state);
        run.host.Step(1, 0.02f);
        Assert.Equal(SitFurniture.SIT_STATE.DISABLED, sofa.state);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, player.playerState);
        Assert.False(player.m_rigidbody!.isKinematic);
        // One more second shows that the press which stood the player up does not later turn into
        // a walk.
        run.host.StepSeconds(1f, 0.02f);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, player.playerState);
        var end = player.transform.position;
        // Only X and Z are compared, since the height may differ once the physics body is active
        // again.
        Assert.True(MathF.Abs(end.X - hopStart.X) < 0.2f && MathF.Abs(end.Z - hopStart.Z) < 0.2f, end + " vs " + hopStart);
        Assert.Equal((int)S.MAIN_HOUSE, GameRun.ActiveScene);
    }

    /// <summary>
    /// Press and release fall on separate frames, so the game sees both changes; done within a
    /// single frame the press could be missed.
    /// </summary>
    void Tap(Vector2 at)
    {
        run.host.Input.SetMouse(at, true);
        run.host.Step(1, 0.02f);
        run.host.Input.SetMouse(at, false);
        run.host.Step(1, 0.02f);
    }

    [Fact]
    public void A_particle_piece_starts_low_and_each_use_switches_its_stream()
    {
        Start();
        var fire = Piece<ParticlesFurniture>("FireplaceBrick");
        Assert.Equal(HouseContent.PARTICLE_RATE, fire.p_rate_on);
        // The stream starts at the low rate of 0.5, not at zero. The first use raises it to the
        // full rate and the second brings it back to 0.5.
        Assert.Equal(0.5f, fire.particles!.emission.rateOverTime.constantMax);
        fire.Interact();
        Assert.Equal(HouseContent.PARTICLE_RATE, fire.particles.emission.rateOverTime.constantMax);
        fire.Interact();
        Assert.Equal(0.5f, fire.particles.emission.rateOverTime.constantMax);
    }
}
