/*
 * Plays through the pause menu and the start screen's reset window in real scenes, mostly by
 * tapping named buttons. Opening the menu stops the player at once and the clock after the pop-in,
 * so the tests step some time between a tap and the checks on the clock or the panel. Results are
 * read from the static menu state, Time.timeScale and the saved values, where the scene numbers
 * are 1 for the start screen, 3 for the map and 4 for the bakery. A save prepared before the start
 * decides where a new game leads, which is how the tests tell a wiped save from a kept one.
 */
using Engine;
using Engine.UI;
using VexaWORKS;
using static Game.SceneList;

namespace Game.Tests.Shell;

/// <summary>The pause menu, its switches, the interior corner button, and the start screen's reset.</summary>
public sealed class PauseAndStartScreenTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Pausing_freezes_the_player_and_then_the_clock_and_resuming_gives_back_its_state()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var player = GameRun.Player;
        // FISHING is neither the idle state nor the paused one, so finding it again after the
        // resume proves that the earlier state was remembered.
        player.ChangeState(PlayerController.PLAYER_STATE.FISHING, false);

        run.Tap("PauseButton");
        Assert.Equal(UISystem.MENU_STATE.PAUSE, UISystem.currentMenuState);
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, player.playerState);
        Assert.True(PauseScreen.itself!.m_panel!.activeSelf);
        // The clock is checked half a second after the tap, once the pop-in has ended, whereas the
        // player was already stopped right after the tap.
        run.host.StepSeconds(0.5f);
        Assert.Equal(0f, Time.timeScale);

        run.Tap("ResumeButton");
        // The clock and the player's state come back with the tap itself. The panel needs more
        // time to animate out and is checked half a second later.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
        Assert.Equal(PlayerController.PLAYER_STATE.FISHING, player.playerState);
        run.host.StepSeconds(0.5f);
        Assert.False(PauseScreen.itself.m_panel.activeSelf);

        // Closing a closed menu changes nothing.
        player.ChangeState(PlayerController.PLAYER_STATE.IDLE, false);
        // The value 0.5 is neither the paused nor the running speed, and IDLE is not the
        // remembered FISHING, so a second resume would show up in either check.
        Time.timeScale = 0.5f;
        PauseScreen.SetPauseScreenActive(false);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, player.playerState);
    }

    [Fact]
    public void A_menu_closed_before_its_pop_in_ends_leaves_the_clock_running()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        PauseScreen.SetPauseScreenActive(true);
        // Three frames leave the pop-in unfinished. The full second after closing covers the
        // moment when the freeze would have come, so a freeze that was not cancelled would leave
        // the clock at 0.
        run.host.Step(3);
        PauseScreen.SetPauseScreenActive(false);
        run.host.StepSeconds(1f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(PauseScreen.itself!.m_panel!.activeSelf);
    }

    [Fact]
    public void Each_switch_click_flips_its_saved_setting_and_picture()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var pause = PauseScreen.itself!;
        // Single throws unless exactly one image with the icon's name sits under the button, so a
        // missing or doubled icon fails here and not in a later comparison.
        Image Icon(string button) => GameRun.Find(button).GetComponentsInChildren<Image>().Single(i => i.name == PauseScreen.ICON_NAME);
        run.Tap("PauseButton");
        run.host.StepSeconds(0.4f);

        run.Tap("SoundButton");
        // The fallback of -1 separates a setting that was never written from one saved as 0. The
        // first click saves 0, so the sound starts switched on.
        Assert.Equal(0, SavedData.GetInt(SoundEffects.SOUND_ENABLED_KEY, -1));
        Assert.Same(pause.m_soundOffSprite, Icon("SoundButton").sprite);
        Assert.Same(pause.m_musicOnSprite, Icon("MusicButton").sprite);
        run.Tap("SoundButton");
        Assert.Equal(1, SavedData.GetInt(SoundEffects.SOUND_ENABLED_KEY, -1));
        Assert.Same(pause.m_soundOnSprite, Icon("SoundButton").sprite);

        run.Tap("MusicButton");
        Assert.Equal(0, SavedData.GetInt(SoundEffects.MUSIC_ENABLED_KEY, -1));
        Assert.Same(pause.m_musicOffSprite, Icon("MusicButton").sprite);
        // The sound was switched back on above, and the music click must leave its saved value
        // alone.
        Assert.Equal(1, SavedData.GetInt(SoundEffects.SOUND_ENABLED_KEY, -1));
    }

    [Fact]
    public void In_an_interior_the_corner_button_goes_back_to_the_map_and_never_opens_the_menu()
    {
        run.Start((int)SCENE_INDEX.GARAGE);
        var corner = GameRun.Find("PauseButton").GetComponentsInChildren<Image>().Single(i => i.name == PauseScreen.ICON_NAME);
        Assert.Same(PauseScreen.itself!.m_backBtn, corner.sprite);
        run.Tap("PauseButton");
        Assert.False(PauseScreen.itself.m_panel!.activeSelf);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
        // The map's number is saved by the tap itself, before the scene change has finished.
        Assert.Equal(3, SavedData.GetInt(LAST_SCENE_KEY, -1));
        run.RunUntilScene((int)SCENE_INDEX.MAIN_MAP);
    }

    [Fact]
    public void Home_on_the_map_goes_back_to_the_start_screen()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        run.Tap("PauseButton");
        run.host.StepSeconds(0.5f);
        run.Tap("HomeButton");
        run.RunUntilScene((int)SCENE_INDEX.START_SCREEN);
        // The menu had stopped the clock, and a clock left at 0 would freeze the start screen, so
        // going home has to set it running again.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(3, SavedData.GetInt(LAST_LEFT_SCENE_KEY, -1));
    }

    [Fact]
    public void Starting_again_forgets_everything_saved_and_the_next_game_begins_as_a_new_player()
    {
        string photo = Path.Combine(run.folder, "Photo-3.jpg");
        // The traces are spread over several places: two saved values, one value in Prefs, a photo
        // in the run's folder and a static collection manager. The reset has to clear them all.
        run.Start((int)SCENE_INDEX.START_SCREEN, saved: () =>
        {
            SavedData.SetInt(LAST_SCENE_KEY, 4);
            SavedData.SetInt("TENNIS_MINIGAME_scene_unlocked", 1);
            Prefs.SetInt("BuildingId", 7);
            File.WriteAllText(photo, "jpeg");
            CollectionManager.itself = new CollectionManager();
        });
        // Read after the start and before the reset, so that the comparison below shows a new
        // player id was given out.
        string? oldPlayer = SavedData.player_id;
        run.Tap(StartScreenScene.RESET_BUTTON);
        run.host.StepSeconds(0.4f);
        run.Tap(StartScreenScene.RESET_CONFIRM);
        run.host.StepSeconds(0.5f);

        Assert.Equal(0, GameRun.Find(StartScreenScene.RESET_POPUP).GetComponent<PopUpWindow>()!.state);
        // The reset stays on the start screen; leaving it takes a separate tap on play.
        Assert.Equal(1, GameRun.ActiveScene);
        Assert.False(SavedData.HasKey(LAST_SCENE_KEY));
        Assert.False(SavedData.HasKey("TENNIS_MINIGAME_scene_unlocked"));
        Assert.False(Prefs.HasKey("BuildingId"));
        Assert.False(File.Exists(photo));
        Assert.Null(CollectionManager.itself);
        Assert.NotEqual(oldPlayer, SavedData.player_id);

        run.Tap(StartScreenScene.PLAY_BUTTON);
        // With a saved scene of 4 play would lead to the bakery, as the controller test shows.
        // Reaching the map means that the saved scene is really gone.
        run.RunUntilScene((int)SCENE_INDEX.MAIN_MAP);
    }

    [Fact]
    public void Cancelling_the_reset_keeps_everything()
    {
        run.Start((int)SCENE_INDEX.START_SCREEN, saved: () => SavedData.SetInt(LAST_SCENE_KEY, 4));
        run.Tap(StartScreenScene.RESET_BUTTON);
        run.host.StepSeconds(0.4f);
        run.Tap(StartScreenScene.RESET_CANCEL);
        run.host.StepSeconds(0.5f);
        Assert.Equal(4, SavedData.GetInt(LAST_SCENE_KEY, -1));
        Assert.False(GameRun.Find(StartScreenScene.RESET_POPUP).sceneObject.activeSelf);
    }

    [Fact]
    public void A_game_controller_drives_the_start_screen_and_the_reset_window()
    {
        Application.isHandheld = false;
        run.Start((int)SCENE_INDEX.START_SCREEN, saved: () => SavedData.SetInt(LAST_SCENE_KEY, 4), input: i => i.controllerConnected = true);
        // Holds the button for one frame and releases it for the next, so that each call counts as
        // a new press and no button stays down for the following one.
        void Press(int button)
        {
            run.host.Input.controllerButtons[button] = true;
            run.host.Step();
            run.host.Input.controllerButtons[button] = false;
            run.host.Step();
        }
        var popup = GameRun.Find(StartScreenScene.RESET_POPUP).GetComponent<PopUpWindow>()!;
        Press(12);
        Assert.Equal(1, popup.state);
        // Button 12 opened the window and button 2 closes it without a reset: the saved 4
        // survives, and button 1 then plays on into the bakery.
        Press(2);
        run.host.StepSeconds(0.5f);
        Assert.Equal(0, popup.state);
        Assert.Equal(4, SavedData.GetInt(LAST_SCENE_KEY, -1));
        Press(1);
        run.RunUntilScene((int)SCENE_INDEX.BAKERY);
    }
}
