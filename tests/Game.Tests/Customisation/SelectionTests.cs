/*
 * Checks the pet, car and character rooms, which share one SelectionScreenManager with a list of
 * cells and a list of models. Start writes the save and installs the fake ad network during
 * startup, so the room's cells see both when they come up. The tests then click cells, finish the
 * fake's videos by hand and compare the cell state, the shown model and the saved data. The last
 * test leaves a room and follows the scene change to where the player reappears.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using VexaWORKS;
using CELL = Game.CharCell.CELL_STATE;
using MODEL = Game.CarModel.CAR_MODEL;
using PET = Game.PetManager.PET_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Customisation;

/// <summary>The selection rooms: what is pre-selected, the cells' locks, choosing, the ad lock and leaving.</summary>
public sealed class SelectionTests : IDisposable
{
    readonly GameRun run = new();
    /// <summary>
    /// Stays null in a test that starts with ads off.
    /// </summary>
    RewardedAdFake? ads;

    /// <summary>
    /// The mediation is reset first, while the run it served still exists; the run then resets its
    /// own statics.
    /// </summary>
    public void Dispose()
    {
        if (ads != null) ads.Dispose();
        run.Dispose();
    }

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, expected + " != " + actual);

    /// <summary>
    /// Looked up again on each use, because the manager belongs to the loaded scene and a stored
    /// reference would outlive it.
    /// </summary>
    static SelectionScreenManager Manager => SceneObject.Find(SelectionRoomsContent.MANAGER)!.GetComponent<SelectionScreenManager>()!;

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a misspelt model fails at once.
    /// </summary>
    static SceneObject Model(string name) => Manager.char_models.Single(m => m.sceneObject.name == name).sceneObject;

    static CharCell CellOf(string name) => Manager.char_cells.Single(c => c.sceneObject.name == "Cell " + name);

    /// <summary>
    /// The fake must be in place before the scene starts, since a cell's lock depends on whether
    /// rewarded ads are available. One extra frame runs after the start, before any test looks at
    /// the room.
    /// </summary>
    void Start(S scene, Action? saved = null, bool adsOn = true)
    {
        run.Start((int)scene, () =>
        {
            if (adsOn) ads = RewardedAdFake.Install();
            if (saved != null) saved();
        });
        run.host.Step();
    }

    [Theory]
    [InlineData(S.PET_SELECTION, null, "WUPPET_PINK")]
    [InlineData(S.PET_SELECTION, "{\"currentPetTypeSelected\":4,\"petsUnlocked\":[0,4]}", "DOGGO_PIKKO")]
    [InlineData(S.PET_SELECTION, "{\"currentPetTypeSelected\":42,\"petsUnlocked\":[0]}", null)]
    [InlineData(S.CAR_SELECTION, null, "TRUCK")]
    [InlineData(S.CAR_SELECTION, "{\"current_car_model\":3,\"cars_unlocked\":[0,3]}", "BEETLE")]
    [InlineData(S.CAR_SELECTION, "{\"current_car_model\":42}", "TRUCK")]
    [InlineData(S.CHARACTER_SELECTION, null, "DARK")]
    [InlineData(S.CHARACTER_SELECTION, "GIRL", "GIRL")]
    [InlineData(S.CHARACTER_SELECTION, "NOBODY", "DARK")]
    public void The_saved_choice_is_pre_selected(S scene, string? saved, string? expected)
    {
        Start(scene, () =>
        {
            // With nothing written, the room shows its choice for a first visit.
            if (saved == null) return;
            if (scene == S.PET_SELECTION) SavedData.SetJSON(PetManager.SAVE_KEY, saved);
            else if (scene == S.CAR_SELECTION) SavedData.SetJSON(CarCustomization.SAVE_KEY, saved);
            else SavedData.SetString(Skin.SAVED_CHARACTER_KEY, saved);
        });
        var selected = Manager.current_selected;
        // Cells are named "Cell " plus the model's name, so cutting the prefix turns "Cell TRUCK"
        // into "TRUCK".
        Assert.Equal(expected, selected == null ? null : selected.sceneObject.name["Cell ".Length..]);
        // Only the selected model shows.
        Assert.Equal(expected == null ? 0 : 1, Manager.char_models.Count(m => m.sceneObject.activeSelf));
        // An unknown car or character falls back to the first one with a warning. An unknown pet,
        // such as 42, selects nothing and gives no warning, so it is left out here.
        bool unknown = saved is "NOBODY" || (scene == S.CAR_SELECTION && saved != null && saved.Contains("42"));
        Assert.Equal(unknown, run.Warnings.Any(w => w.Contains("showing the first")));
    }

    [Fact]
    public void A_first_visit_to_the_pet_room_chooses_and_stores_the_first_pet_and_hides_the_player()
    {
        Start(S.PET_SELECTION);
        Assert.Equal(PET.WUPPET_PINK, PetManager.itself!.currentPetTypeSelected);
        // The room stores its own pre-selection: type 1 is written without a click.
        Assert.Contains("\"currentPetTypeSelected\":1", SavedData.GetJSON(PetManager.SAVE_KEY, null));
        Assert.False(GameRun.Player.sceneObject.activeSelf);
        Assert.True(CellOf("WUPPET_PINK").selected_icon!.activeSelf);
    }

    [Theory]
    [InlineData(S.CHARACTER_SELECTION, "GIRL", CELL.UNLOCKED, true)] // free
    [InlineData(S.CHARACTER_SELECTION, "ROBOT", CELL.LOCKED, true)]
    [InlineData(S.CHARACTER_SELECTION, "TANSEL", CELL.UNLOCKED, true)] // its gift was opened: 2 stored
    [InlineData(S.CHARACTER_SELECTION, "ROBOT", CELL.UNLOCKED, false)]
    [InlineData(S.PET_SELECTION, "WUPPET_BLUE", CELL.LOCKED, true)]
    [InlineData(S.PET_SELECTION, "WUPPET_BLUE", CELL.UNLOCKED, false)]
    [InlineData(S.CAR_SELECTION, "BEETLE", CELL.LOCKED, true)]
    [InlineData(S.CAR_SELECTION, "BEETLE", CELL.UNLOCKED, false)]
    [InlineData(S.CAR_SELECTION, "RACE", CELL.LEVEL_LOCKED, true)]
    [InlineData(S.CAR_SELECTION, "RACE", CELL.LEVEL_LOCKED, false)]
    public void A_cell_is_locked_by_its_ad_lock_unless_owned_or_ads_are_off_and_by_the_race_ladder_always(S scene, string name, CELL expected, bool adsOn)
    {
        // The opened gift is stored in every case but matters only to TANSEL's row; the other rows
        // show that it unlocks nothing else.
        Start(scene, () => SavedData.SetInt("TANSEL" + CharCell.CHAR_LOCK_KEY, 2), adsOn);
        var cell = CellOf(name);
        Assert.Equal(expected, cell.state);
        // At most one lock icon may show: the ad lock for LOCKED, the ladder lock for LEVEL_LOCKED
        // and neither for UNLOCKED.
        Assert.Equal(expected == CELL.LOCKED, cell.locked_icon!.activeSelf);
        Assert.Equal(expected == CELL.LEVEL_LOCKED, cell.level_locked_icon!.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_locked_car_ignores_clicks(bool adsOn)
    {
        // Runs with ads both on and off, because a missing ad network opens ad-locked cells and
        // must not open this one.
        Start(S.CAR_SELECTION, adsOn: adsOn);
        CellOf("SUPER").Click();
        Assert.Equal("Cell TRUCK", Manager.current_selected!.sceneObject.name);
        // With ads on, the click must not even have asked for a video.
        Assert.Empty(ads == null ? new List<string>() : ads.asked);
    }

    [Fact]
    public void Choosing_a_character_stores_its_name_and_1_whatever_was_stored()
    {
        // The character is already open with a stored 2; choosing it must overwrite that with 1.
        Start(S.CHARACTER_SELECTION, () => SavedData.SetInt("GIRL" + CharCell.CHAR_LOCK_KEY, 2));
        CellOf("GIRL").Click();
        Assert.Equal("GIRL", SavedData.GetString(Skin.SAVED_CHARACTER_KEY, null));
        Assert.Equal(1, SavedData.GetInt("GIRL" + CharCell.CHAR_LOCK_KEY, 0));
        Assert.True(CellOf("GIRL").selected_icon!.activeSelf);
        Assert.False(CellOf("DARK").selected_icon!.activeSelf);
        // The previous model has to be hidden when the new one appears, so exactly one is active.
        Assert.Equal(1, Manager.char_models.Count(m => m.sceneObject.activeSelf));
    }

    [Fact]
    public void A_locked_cell_asks_for_a_video_at_once_and_only_a_completed_one_chooses_it()
    {
        Start(S.PET_SELECTION);
        var cell = CellOf("WUPPET_BLUE");
        cell.Click();
        // The click itself asks for the video, with no confirmation between. The fake then stays
        // in its showing state until Finish is called.
        Assert.Equal(new[] { "watch_ad_button" }, ads!.asked);
        // An ad that was broken off must leave both the lock and the current pet as they were.
        ads.Finish(false);
        Assert.Equal(CELL.LOCKED, cell.state);
        Assert.Equal(PET.WUPPET_PINK, PetManager.itself!.currentPetTypeSelected);

        // The cell can be tried again after a failed video, and this time the completed one
        // unlocks and chooses it in one go.
        cell.Click();
        ads.Finish(true);
        Assert.Equal(CELL.UNLOCKED, cell.state);
        Assert.False(cell.locked_icon!.activeSelf);
        Assert.Equal(PET.WUPPET_BLUE, PetManager.itself.currentPetTypeSelected);
        Assert.True(PetManager.CheckIfPetIsUnlocked(PET.WUPPET_BLUE));
    }

    [Fact]
    public void In_the_showroom_the_player_sits_at_the_trucks_seat_after_every_car_has_started_and_choosing_moves_it()
    {
        // Owns the beetle (3) but names no current car, so the truck is pre-selected and the
        // beetle can be clicked without a video.
        Start(S.CAR_SELECTION, () => SavedData.SetJSON(CarCustomization.SAVE_KEY, "{\"cars_unlocked\":[0,3]}"));
        // Lets every car finish starting, as a late one could otherwise still pull the player into
        // its own seat.
        run.host.Step(3);
        var player = GameRun.Player;
        var truck = Model("TRUCK");
        Assert.True(player.transform.IsChildOf(truck.transform));
        // Every other car seats only a player inside itself, whenever it starts.
        foreach (var car in EngineObject.FindObjectsOfType<CarModel>(includeInactive: true)) car.SetPlayerPosInSeat();
        // Still the truck's offset after every car was told to seat the player, which shows that
        // the others left it alone.
        Near(CarModel.SeatOffset(MODEL.TRUCK), player.transform.localPosition);
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, player.playerState);
        Assert.False(player.enabled);

        // The beetle is owned, so this single click chooses it, moves the player and stores the
        // model.
        CellOf("BEETLE").Click();
        var beetle = Model("BEETLE");
        Assert.True(player.transform.IsChildOf(beetle.transform));
        Near(CarModel.SeatOffset(MODEL.BEETLE), player.transform.localPosition);
        Assert.Contains("\"current_car_model\":3", SavedData.GetJSON(CarCustomization.SAVE_KEY, null));

        // The chosen car turns on its turntable.
        var before = beetle.transform.eulerAngles.Y;
        run.host.StepSeconds(1f);
        // The car turns by 10 degrees per second, compared to the whole degree. DeltaAngle copes
        // with the wrap at 360: from 355 to 5 is still 10.
        Assert.Equal(10f, Mathx.DeltaAngle(before, beetle.transform.eulerAngles.Y), 0);
    }

    [Theory]
    [InlineData(S.PET_SELECTION, true, 3, S.MAIN_HOUSE, true)]
    [InlineData(S.CAR_SELECTION, false, 6, S.RACE_MINIGAME, false)]
    [InlineData(S.CAR_SELECTION, true, 6, S.GARAGE, true)]
    [InlineData(S.CAR_SELECTION, true, 3, S.MAIN_MAP, false)]
    [InlineData(S.CHARACTER_SELECTION, true, 14, S.MALL, true)]
    [InlineData(S.CHARACTER_SELECTION, true, 3, S.MAIN_MAP, false)]
    public void Leaving_goes_back_where_the_player_came_from(S scene, bool goBack, int lastScene, S next, bool placed)
    {
        Start(scene, () =>
        {
            // The scene the player left decides where going back leads: for the car room 6 returns
            // to the garage and 3 to the map. With goBack false the car room goes on to the race
            // even though 6 is stored.
            SavedData.SetInt(SceneList.LAST_LEFT_SCENE_KEY, lastScene);
            // Where the player walked in from is also the last place played, else that scene would jump there.
            SavedData.SetInt(SceneList.LAST_SCENE_KEY, (int)next);
        });
        Manager.CloseScene(goBack);
        run.RunUntilScene((int)next);
        var player = GameManager.ReturnPlayerRefrence();
        // A scene may have no player at all, which is accepted only where no placement is
        // expected.
        if (player != null) Assert.Equal(placed, player.isCustomPositionSet);
        else Assert.False(placed);
        if (!placed) return;
        // Each interior has its own spot for a returning player; any other placed case, here the
        // mall, uses the last one. Height is not compared.
        var at = next switch { S.MAIN_HOUSE => new Vector3(1, 0, 0.5f), S.GARAGE => new Vector3(2.25f, 0, -0.25f), _ => new Vector3(0, 0, 0.8f) };
        Assert.Equal(at.X, player!.transform.position.X, 2);
        Assert.Equal(at.Z, player.transform.position.Z, 2);
    }
}
