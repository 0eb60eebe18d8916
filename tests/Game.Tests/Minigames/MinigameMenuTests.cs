/*
 * Drives the minigame menu by taps in a running game and checks the menu state, the lock of each
 * button and the scene reached. A test starts a scene through the run, opens the panel with Open
 * and looks up buttons by their target scene with Button. Both the menu state and the panel are
 * static, so a scene must be started before the helpers are used. Marks written by one start are
 * read by a later Restart, which is how a played minigame becomes an unlocked button.
 */
using Engine;
using Engine.UI;
using Platform.Analytics;
using VexaWORKS;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Minigames;

/// <summary>The minigame menu: the toggle, the menu state, the locks read from the unlock marks and the way into a minigame.</summary>
public sealed class MinigameMenuTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Single throws unless exactly one button leads to the scene, so a missing or doubled button
    /// fails the test here.
    /// </summary>
    static MinigameButton Button(S scene) => MinigamesUI.instance!.m_tennisMinigames.Single(b => b.goto_scene == scene);

    void Open()
    {
        run.Tap(HudContent.MINIGAME_TOGGLE_NAME);
        run.host.StepSeconds(0.4f);
    }

    [Fact]
    public void On_a_fresh_install_only_the_runner_opens_and_a_locked_button_shakes_its_lock_and_stays()
    {
        run.Start((int)S.MAIN_MAP, bare: true);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
        Open();
        Assert.Equal(UISystem.MENU_STATE.MINIGAME_MENU, UISystem.currentMenuState);
        var states = MinigamesUI.instance!.m_tennisMinigames.ToDictionary(b => b.goto_scene, b => b.state);
        Assert.Equal(MinigameButton.LOCK_STATE.UNLOCKED, states[S.RUNNER_MINIGAME]);
        Assert.All(new[] { S.TENNIS_MINIGAME, S.ZIB_ZIB_MINIGAME, S.GREEN_RED_MINIGAME }, s => Assert.Equal(MinigameButton.LOCK_STATE.LOCKED, states[s]));

        var tennis = Button(S.TENNIS_MINIGAME);
        run.Tap((RectTransform)tennis.transform);
        run.host.Step(3);
        // Three steps are enough for the tap to reach the lock's animation; the second that
        // follows shows that no scene change comes after it.
        Assert.True(tennis.lock_animator!.GetCurrentAnimatorStateInfo(0).IsName(MinigameButton.LOCK_TRIGGER));
        run.host.StepSeconds(1f);
        Assert.Equal((int)S.MAIN_MAP, GameRun.ActiveScene);
        Assert.Equal(UISystem.MENU_STATE.MINIGAME_MENU, UISystem.currentMenuState);

        run.Tap((RectTransform)MinigamesUI.instance.m_toggleOff!.transform);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
        Assert.False(MinigamesUI.instance.m_animator!.GetBool(MinigamesUI.ENABLED_BOOL));
    }

    [Fact]
    public void Once_tennis_has_been_played_its_button_opens_it_and_reports_the_game_start()
    {
        run.Start((int)S.TENNIS_MINIGAME);
        // The default of 0 differs from the expected 1, so a mark that was not written fails here.
        Assert.Equal(1, SavedData.GetInt("TENNIS_MINIGAME" + MinigameButton.SCENE_SAVE_KEY, 0));
        // The race is marked by the showroom (17) it is reached through.
        run.Restart((int)S.RACE_MINIGAME);
        Assert.Equal(1, SavedData.GetInt(SceneList.SceneName(S.GREEN_RED_MINIGAME) + MinigameButton.SCENE_SAVE_KEY, 0));

        run.Restart((int)S.MAIN_MAP, bare: true);
        Open();
        Assert.Equal(UISystem.MENU_STATE.MINIGAME_MENU, UISystem.currentMenuState);
        Assert.Equal(MinigameButton.LOCK_STATE.UNLOCKED, Button(S.GREEN_RED_MINIGAME).state);
        Assert.Equal(MinigameButton.LOCK_STATE.LOCKED, Button(S.ZIB_ZIB_MINIGAME).state);
        // The stand-in keeps what earlier runs of this process sent: only the new ones count.
        static int Starts() => EngineAnalytics.SentEvents.Count(e => e.Name == "game_start" && e.Parameters.Any(p => p.Value?.ToString() == "TENNIS_MINIGAME"));
        int before = Starts();
        run.Tap((RectTransform)Button(S.TENNIS_MINIGAME).transform);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
        // The event is checked before waiting for the scene, so it has to be sent from the menu
        // and not by the tennis scene.
        Assert.Equal(before + 1, Starts());
        run.RunUntilScene((int)S.TENNIS_MINIGAME);
    }

    [Fact]
    public void After_a_scene_reload_the_toggle_opens_the_new_panel()
    {
        run.Start((int)S.MAIN_MAP, bare: true);
        var old = MinigamesUI.instance;
        SceneManager.LoadScene((int)S.MAIN_MAP);
        run.host.Step(2);
        // Without this check the rest could pass on the panel from before the reload.
        Assert.NotSame(old, MinigamesUI.instance);
        Open();
        Assert.True(MinigamesUI.instance!.m_animator!.GetBool(MinigamesUI.ENABLED_BOOL));
        Assert.Equal(UISystem.MENU_STATE.MINIGAME_MENU, UISystem.currentMenuState);
    }
}
