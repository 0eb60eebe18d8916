/*
 * Checks what the game manager and the helpers around it do with scenes, saved data, the clock and
 * input. A case starts a chosen scene through GameRun, often with a callback that writes saved
 * data for the scene to find, then acts and reads the save or static state back. Warnings are
 * counted where bad data must be reported once. Several settings are static and outlive a case, so
 * tests that change the fixed time step or the ad state put them back.
 */
using System.Numerics;
using Engine;
using VexaWORKS;
using static Game.SceneList;

namespace Game.Tests.Shell;

/// <summary>The game manager's rules, each in the scene it concerns.</summary>
public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so a case gets its own run and
    /// Dispose ends it, also after a failure.
    /// </summary>
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The race's key carries the name GREEN_RED_MINIGAME. The race and the car selection lead to
    /// the same menu button and so share this key.
    /// </summary>
    const string RaceKey = "GREEN_RED_MINIGAME_scene_unlocked";
    const string TennisKey = "TENNIS_MINIGAME_scene_unlocked";
    const string ZibKey = "ZIB_ZIB_MINIGAME_scene_unlocked";

    [Theory]
    [InlineData(SCENE_INDEX.RACE_MINIGAME, RaceKey)]
    [InlineData(SCENE_INDEX.CAR_SELECTION, RaceKey)]
    [InlineData(SCENE_INDEX.TENNIS_MINIGAME, TennisKey)]
    [InlineData(SCENE_INDEX.ZIB_ZIB_MINIGAME, ZibKey)]
    [InlineData(SCENE_INDEX.MAIN_MAP, null)]
    [InlineData(SCENE_INDEX.PET_SELECTION, null)]
    public void Entering_a_minigame_scene_unlocks_its_menu_button(SCENE_INDEX scene, string? key)
    {
        run.Start((int)scene);
        // All three keys are read, so unlocking a wrong button fails too. With a null key no
        // comparison holds, and the three must be 0.
        foreach (var k in new[] { RaceKey, TennisKey, ZibKey })
            Assert.Equal(k == key ? 1 : 0, SavedData.GetInt(k, 0));
    }

    /// <summary>
    /// The columns are the scene, the saved last scene, where home leads, and the event handed
    /// over. Town scenes go to the start screen and minigames to the map, whichever scene is saved.
    /// The runner goes to the map without an event.
    /// </summary>
    public static TheoryData<SCENE_INDEX, int, SCENE_INDEX, EventTracker.EVENT_TYPE?> HomeRules => new()
    {
        { SCENE_INDEX.MAIN_MAP, 3, SCENE_INDEX.START_SCREEN, null },
        { SCENE_INDEX.TUTORIAL, 18, SCENE_INDEX.START_SCREEN, null },
        { SCENE_INDEX.BAKERY, 4, SCENE_INDEX.START_SCREEN, null },
        { SCENE_INDEX.TENNIS_MINIGAME, 3, SCENE_INDEX.MAIN_MAP, EventTracker.EVENT_TYPE.FINISH_TENNIS_ACITVITY },
        { SCENE_INDEX.TENNIS_MINIGAME, 18, SCENE_INDEX.MAIN_MAP, EventTracker.EVENT_TYPE.FINISH_TENNIS_ACITVITY },
        { SCENE_INDEX.RACE_MINIGAME, 18, SCENE_INDEX.MAIN_MAP, EventTracker.EVENT_TYPE.RACE_FINISHED },
        { SCENE_INDEX.ZIB_ZIB_MINIGAME, 3, SCENE_INDEX.MAIN_MAP, EventTracker.EVENT_TYPE.FINISH_ZIBZIB },
        { SCENE_INDEX.RUNNER_MINIGAME, 4, SCENE_INDEX.MAIN_MAP, null },
    };

    [Theory]
    [MemberData(nameof(HomeRules))]
    public void Home_leads_by_the_scene_and_the_saved_scene_and_hands_over_the_finish_event(SCENE_INDEX scene, int savedLast, SCENE_INDEX home, EventTracker.EVENT_TYPE? finish)
    {
        run.Start((int)scene, saved: () => SavedData.SetInt(LAST_SCENE_KEY, savedLast));
        var pause = PauseScreen.itself!;
        Assert.Equal(home, pause.SceneToReturnTo());
        var callback = pause.SetActivityFinished();
        // Asking twice must give the same callback, so that a second call cannot build another one
        // that would raise the event again. For scenes without an event both results are null,
        // which also passes.
        Assert.Same(callback, pause.SetActivityFinished());
        if (finish == null)
        {
            Assert.Null(callback);
            return;
        }
        callback!();
        Assert.Equal(finish, Assert.Single(EventTracker.raisedEvents).eventType);
    }

    [Fact]
    public void Home_from_the_box_game_reached_from_the_guest_house_places_the_player_back_in_the_guest_house()
    {
        run.Start((int)SCENE_INDEX.ZIB_ZIB_MINIGAME, saved: () => SavedData.SetInt(LAST_SCENE_KEY, 8));
        run.Tap("PauseButton");
        // The wait lets the card reach its full size while the time scale is already 0, so its
        // growth cannot depend on scaled time.
        run.host.StepSeconds(0.5f);
        Assert.Equal(UISystem.MENU_STATE.PAUSE, UISystem.currentMenuState);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1f, GameRun.Find("Card").localScale.X, 3);
        run.Tap("HomeButton");
        // The clock must run again at once, before the scene change, or the next scene would start
        // frozen.
        Assert.Equal(1f, Time.timeScale);
        // home leads to the map, which resumes the saved guest house; the hand-over runs there
        run.RunUntilScene((int)SCENE_INDEX.GUEST_HOUSE);

        Assert.Equal(new Vector3(1, 0, 2), GameRun.Player.transform.position);
        Assert.True(GameRun.Player.isCustomPositionSet);
        Assert.Equal(EventTracker.EVENT_TYPE.FINISH_ZIBZIB, Assert.Single(EventTracker.raisedEvents).eventType);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The save starts at 9. The bakery and the map overwrite it with their own index, while the
    /// podium and the race leave it, so a resume never lands in the middle of them.
    /// </summary>
    [Theory]
    [InlineData(SCENE_INDEX.BAKERY, 4)]
    [InlineData(SCENE_INDEX.MAIN_MAP, 3)]
    [InlineData(SCENE_INDEX.PODIUM, 9)]
    [InlineData(SCENE_INDEX.RACE_MINIGAME, 9)]
    public void A_starting_scene_becomes_the_saved_scene_unless_it_is_not_to_be_interrupted(SCENE_INDEX scene, int stored)
    {
        run.Start((int)scene, saved: () => SavedData.SetInt(LAST_SCENE_KEY, 9));
        Assert.Equal(stored, SavedData.GetInt(LAST_SCENE_KEY, -1));
    }

    [Theory]
    [InlineData(12, 9)]
    [InlineData(22, 9)]
    [InlineData(5, 5)]
    public void A_set_scene_record_is_stored_unless_the_scene_is_not_to_be_interrupted(int index, int stored)
    {
        // Starting in the fishing hut leaves 9 as the saved scene. Reading 9 afterwards therefore
        // means the record was refused, while the 5 of the last row was stored.
        run.Start((int)SCENE_INDEX.FISHING_HUT);
        SetSceneData(new SceneData(true, index));
        Assert.Equal(stored, SavedData.GetInt(LAST_SCENE_KEY, -1));
    }

    [Fact]
    public void Scene_names_use_the_one_fixed_text_for_shared_values()
    {
        // Several members of the enum share a number, and .NET does not promise which name
        // ToString gives for such a value. These names are part of save keys, so they must not
        // vary. Numbers without a scene come out as digits.
        Assert.Equal("PET_SELECTION", SceneName(SCENE_INDEX.SHIP_RACE_MINIGAME));
        Assert.Equal("GREEN_RED_MINIGAME", SceneName(SCENE_INDEX.CAR_SELECTION));
        Assert.Equal("RUNNER_MINIGAME", SceneName(22));
        Assert.Equal("19", SceneName(19));
        Assert.Equal("-1", SceneName(-1));
    }

    /// <summary>
    /// On the map, z is held between -50 and 30.5 when saving, so 35 becomes 30.5 and -60 becomes
    /// -50. The tutorial stores 35 as it is.
    /// </summary>
    [Theory]
    [InlineData(SCENE_INDEX.MAIN_MAP, 35f, 30.5f)]
    [InlineData(SCENE_INDEX.MAIN_MAP, -60f, -50f)]
    [InlineData(SCENE_INDEX.TUTORIAL, 35f, 35f)]
    public void The_saved_player_position_is_kept_inside_the_map_on_the_map_only(SCENE_INDEX scene, float z, float savedZ)
    {
        // The invariant culture writes a decimal point on any machine; a comma from the local
        // settings would break the JSON.
        run.Start((int)scene, saved: () => SavedData.SetJSON(PlayerPositionData.SAVE_KEY, "{\"xPos\":1.5,\"yPos\":0,\"zPos\":" + z.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}"));
        var at = PlayerPositionData.GetPlayerPosition();
        // Reading gives the value back unlimited, even on the map. The limit is applied only by
        // the save below, which is why the player is first put at that place.
        Assert.Equal(new Vector3(1.5f, 0, z), at);
        GameRun.Player.transform.position = at;
        GameManager.itself!.Saveprogress();

        var saved = SavedData.GetJSON(PlayerPositionData.SAVE_KEY, null)!;
        Assert.Equal("{\"xPos\":1.5,\"yPos\":0,\"zPos\":" + savedZ.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", saved);
    }

    /// <summary>
    /// The rows cover broken syntax, numbers that are not finite, and valid JSON of the wrong
    /// shape.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"xPos\":\"NaN\",\"yPos\":0,\"zPos\":0}")]
    [InlineData("{\"xPos\":1,\"yPos\":\"Infinity\",\"zPos\":0}")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_or_endless_saved_position_counts_as_none(string document)
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP, saved: () => SavedData.SetJSON(PlayerPositionData.SAVE_KEY, document));
        // The player's start read it once and left the player where it was spawned.
        Assert.Single(run.Warnings, w => w.StartsWith("PlayerPositionData", StringComparison.Ordinal));
        var spawned = GameRun.Player.transform.position;
        Assert.Equal((PlayerSkinContent.START_POSITION.X, PlayerSkinContent.START_POSITION.Z), (spawned.X, spawned.Z));
        // With the saved document refused, the lookup falls back to where the player stands now,
        // so moving the player moves the answer.
        GameRun.Player.transform.position = new Vector3(2, 0, 3);
        Assert.Equal(new Vector3(2, 0, 3), PlayerPositionData.GetPlayerPosition());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(19)]
    [InlineData(999)]
    [InlineData(-4)]
    public void A_saved_scene_that_is_no_game_scene_resumes_on_the_map_with_one_warning(int saved)
    {
        run.Start((int)SCENE_INDEX.START_SCREEN, saved: () => SavedData.SetInt(LAST_SCENE_KEY, saved));
        Assert.Equal(3, ReturnSceneData().lastSceneIndex);
        // The second read, and the resume after the tap, meet the same bad value. The single
        // warning at the end shows that it is reported once and not at each read.
        Assert.Equal(3, ReturnSceneData().lastSceneIndex);
        run.Tap(StartScreenScene.PLAY_BUTTON);
        run.RunUntilScene((int)SCENE_INDEX.MAIN_MAP);
        Assert.Single(run.Warnings, w => w.StartsWith("SceneList", StringComparison.Ordinal));
    }

    [Fact]
    public void A_saved_scene_that_later_content_registers_counts()
    {
        var later = new ContentRegistry.SceneSpec((SCENE_INDEX)20, "JetSkiScene", ContentRegistry.SceneKind.Minigame, "Jet Ski");
        run.Start((int)SCENE_INDEX.START_SCREEN, saved: () =>
        {
            // The scene must be registered before the saved index is looked up, since 20 counts as
            // a game scene only once it is in the registry.
            ContentRegistry.AddScene(later, StageScenes.Build);
            SavedData.SetInt(LAST_SCENE_KEY, 20);
        });
        Assert.Equal(20, ReturnSceneData().lastSceneIndex);
        Assert.DoesNotContain(run.Warnings, w => w.StartsWith("SceneList", StringComparison.Ordinal));
    }

    [Fact]
    public void Eased_slow_motion_takes_at_least_a_second_and_ends_on_its_target_once()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        int finished = 0;
        // Unscaled time is used because the scaled clock slows down during the very change that is
        // being measured.
        float started = Time.unscaledTime;
        GameManager.itself!.SetGameTime(0.2f, 1f, () => finished++);
        Assert.True(run.host.RunUntil(() => !GameManager.itself.isInSlowMO, 10f));
        Assert.True(Time.unscaledTime - started >= 1f, "took " + (Time.unscaledTime - started));
        Assert.Equal(0.2f, Time.timeScale, 5);
        // The physics step shrinks with the time scale, 0.02 × 0.2 = 0.004, so physics runs as
        // often per real second as before.
        Assert.Equal(0.004f, Time.fixedDeltaTime, 6);
        // Thirty more frames give a repeated callback the chance to show itself before the count
        // is read.
        run.host.Step(30);
        Assert.Equal(1, finished);
        // The fixed step is static and would carry over into later tests.
        Time.fixedDeltaTime = 0.02f;
    }

    [Fact]
    public void Pause_and_focus_changes_save_the_town_once_per_change_of_the_paused_state()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        PlayerPositionData.GetPlayerPosition();
        // The key is deleted after each look, so a hit can only come from the change made just
        // before it.
        bool Saved()
        {
            bool saved = SavedData.HasKey(PlayerPositionData.SAVE_KEY);
            SavedData.DeleteKey(PlayerPositionData.SAVE_KEY);
            return saved;
        }
        Assert.False(Saved());
        // Losing focus and pausing set the same paused state, and only a change of it saves.
        // Losing focus saves, the pause after it changes nothing, and ending the pause saves
        // although focus is still away; regaining focus then finds the state already running.
        var steps = new (Action change, bool saves)[]
        {
            (() => EngineHost.SetFocus(false), true),
            (() => EngineHost.SetPaused(true), false),
            (() => EngineHost.SetPaused(false), true),
            (() => EngineHost.SetFocus(true), false),
            (() => EngineHost.SetPaused(true), true),
            (() => EngineHost.SetFocus(false), false),
        };
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i].change();
            Assert.True(steps[i].saves == Saved(), "step " + i);
        }
    }

    [Fact]
    public void Escape_quits_unless_a_text_field_has_the_keyboard()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var field = Engine.UI.UIFactory.CreateInputField("Name", UISystem.itself!.transform);
        run.host.Step();
        Engine.UI.EventSystem.current!.SetSelectedObject(field.sceneObject);
        run.host.Step();
        Assert.True(field.isFocused);
        run.host.Input.SetKey(KeyCode.Escape, true);
        run.host.Step();
        // The key is released so that the second press below counts as a new one. Without it the
        // key would merely stay down.
        run.host.Input.SetKey(KeyCode.Escape, false);
        run.host.Step();
        Assert.False(run.host.hasQuit);

        Engine.UI.EventSystem.current!.SetSelectedObject(null);
        run.host.Step();
        run.host.Input.SetKey(KeyCode.Escape, true);
        run.host.Step();
        Assert.True(run.host.hasQuit);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_is_valid_only_off_the_HUD_also_on_a_handheld_with_no_finger_down(bool handheld)
    {
        Application.isHandheld = handheld;
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var pause = GameRun.Find("PauseButton").GetScreenRect();
        // The button is up in both positions, so only the place of the pointer decides: first the
        // middle of the pause button, then the open middle of the screen.
        run.host.Input.SetMouse(new Vector2(pause.x + pause.width / 2, pause.y + pause.height / 2), false);
        run.host.Step();
        Assert.False(GameManager.itself!.CheckIfClickIsValid());
        run.host.Input.SetMouse(new Vector2(Screen.width / 2f, Screen.height / 2f), false);
        run.host.Step();
        Assert.True(GameManager.itself.CheckIfClickIsValid());
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, SCENE_INDEX.RACE_MINIGAME, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, SCENE_INDEX.MAIN_MAP, false)]
    [InlineData(RuntimePlatform.Android, SCENE_INDEX.TENNIS_MINIGAME, false)]
    public void On_the_iPhone_an_ad_over_a_minigame_holds_the_clock_until_it_ends(RuntimePlatform platform, SCENE_INDEX scene, bool holds)
    {
        Application.platform = platform;
        run.Start((int)scene);
        try
        {
            // The ad is imitated by its state alone; the manager has to notice it within one frame
            // and let go of the clock within one frame after it ends.
            AdServices.state = AdServices.STATE_SHOWING_AD;
            run.host.Step();
            Assert.Equal(holds ? 0f : 1f, Time.timeScale);
            AdServices.state = AdServices.STATE_ENABLED;
            run.host.Step();
            Assert.Equal(1f, Time.timeScale);
        }
        finally { AdServices.state = AdServices.STATE_DISABLED; }
    }
}
