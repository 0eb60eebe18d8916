/*
 * Checks the HUD, the pop-up window and the scrolling list on live scene objects in a running
 * game. Each test starts a scene through the shared GameRun, then acts by taps, mouse input or
 * direct calls on the components, and steps the host where frames or animations have to pass
 * before an assertion. UISystem.itself is read after the scene is up, because it belongs to that
 * scene's HUD. Waits are given in frames or seconds of game time, and several assertions depend on
 * being made before the next step.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using static Game.SceneList;

namespace Game.Tests.Shell;

/// <summary>The HUD's state rules, the pop-up window and the list scrolling.</summary>
public sealed class HudTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no two cases share a run,
    /// and Dispose ends the run after each of them.
    /// </summary>
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_scene_entered_with_a_game_controller_starts_with_the_HUD_hidden_and_the_toggle_shows_it()
    {
        // The handheld flag and the connected controller have to be in place before the map is
        // entered, since the HUD's starting state is checked right after that scene change.
        Application.isHandheld = false;
        run.Start((int)SCENE_INDEX.START_SCREEN, input: i => i.controllerConnected = true);
        run.host.Step();
        GameManager.itself!.GoToNextScene((int)SCENE_INDEX.MAIN_MAP);
        run.RunUntilScene((int)SCENE_INDEX.MAIN_MAP);
        var hud = UISystem.itself!;
        Assert.Equal(UISystem.UI_CHEAT_TOGGLE.UI_DISABLED, UISystem.uiToggle);
        Assert.False(hud.m_zoomPlaceholder!.activeSelf);
        Assert.False(hud.m_leftSideButtonGroup!.activeSelf);

        // While the HUD is switched off, a request to show the group must not bring it back. The
        // toggle tapped next shows it without a second request, and from then on the same call
        // hides it again.
        hud.SetLeftSideGroupButtonsActive(true);
        Assert.False(hud.m_leftSideButtonGroup.activeSelf);

        run.Tap("HUDToggle");
        Assert.Equal(UISystem.UI_CHEAT_TOGGLE.UI_ENABLED, UISystem.uiToggle);
        Assert.True(hud.m_zoomPlaceholder.activeSelf);
        Assert.True(hud.m_leftSideButtonGroup.activeSelf);
        hud.SetLeftSideGroupButtonsActive(false);
        Assert.False(hud.m_leftSideButtonGroup.activeSelf);
    }

    /// <summary>
    /// The expected value is checked twice: as the scene starts, and after an explicit request to
    /// show the buttons. In the bakery the request must have no effect, so the value stays false,
    /// while a request to hide works in all three scenes.
    /// </summary>
    [Theory]
    [InlineData(SCENE_INDEX.MAIN_MAP, true)]
    [InlineData(SCENE_INDEX.TUTORIAL, true)]
    [InlineData(SCENE_INDEX.BAKERY, false)]
    public void Zoom_buttons_show_on_the_map_and_in_the_tutorial_only(SCENE_INDEX scene, bool shown)
    {
        run.Start((int)scene);
        var hud = UISystem.itself!;
        Assert.Equal(shown, hud.m_zoomPlaceholder!.activeSelf);
        hud.SetZoomPlaceholderActive(true);
        Assert.Equal(shown, hud.m_zoomPlaceholder!.activeSelf);
        hud.SetZoomPlaceholderActive(false);
        Assert.False(hud.m_zoomPlaceholder.activeSelf);
    }

    /// <summary>
    /// The stick is judged by whether an Analog object can be found in the scene at all, not by a
    /// flag on the HUD.
    /// </summary>
    [Theory]
    [InlineData(SCENE_INDEX.MAIN_MAP, true)]
    [InlineData(SCENE_INDEX.ZIB_ZIB_MINIGAME, true)]
    [InlineData(SCENE_INDEX.CAR_SELECTION, false)]
    [InlineData(SCENE_INDEX.RUNNER_MINIGAME, false)]
    [InlineData(SCENE_INDEX.RACE_MINIGAME, false)]
    public void The_stick_shows_only_where_the_player_walks(SCENE_INDEX scene, bool shown)
    {
        run.Start((int)scene);
        Assert.Equal(shown, EngineObject.FindObjectOfType<Analog>() != null);
    }

    [Fact]
    public void The_mini_panel_shows_exactly_while_the_photo_or_book_toggle_does()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var hud = UISystem.itself!;
        var group = hud.m_leftSideButtonGroup!.transform;
        // Pins the child order that the slot numbers below rely on: slot 0 is the menu's toggle,
        // and slots 1 and 2 are the two that need the panel.
        Assert.Equal(HudContent.MINIGAME_TOGGLE_NAME, group.GetChild(0).name);
        var cases = new (int slot, bool panel)[] { (0, false), (1, true), (2, true) };
        foreach (var (slot, panel) in cases)
        {
            // Exactly one of the three toggles is active in each round, so the panel's answer can
            // be put down to that slot. RefreshMiniPanel is then called directly, which makes a
            // frame step unnecessary.
            for (int i = 0; i < 3; i++) group.GetChild(i).sceneObject.SetActive(i == slot);
            hud.RefreshMiniPanel();
            Assert.True(panel == hud.m_miniPanel!.enabled, "slot " + slot);
        }
    }

    /// <summary>
    /// The cases cover both toggles and each one alone. At least one has to be shown, because the
    /// height check reads shown[0] and would throw on an empty array.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_mini_panel_holds_the_toggles_it_shows_and_no_empty_slot_under_the_fixed_menu_toggle(bool photo, bool book)
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var group = UISystem.itself!.m_leftSideButtonGroup!.transform;
        // Measured before the slots change, so that the last assertions can tell whether the
        // menu's toggle moved when the card was resized.
        var flag = ((RectTransform)group.GetChild(0)).GetScreenRect();
        group.GetChild(1).sceneObject.SetActive(photo);
        group.GetChild(2).sceneObject.SetActive(book);
        // One frame lets the layout take in the new set of active toggles; the rectangles read
        // after it are the ones to compare.
        run.host.Step();
        var card = ((RectTransform)group).GetScreenRect();
        var shown = new[] { 1, 2 }.Where(i => group.GetChild(i).sceneObject.activeSelf).Select(i => ((RectTransform)group.GetChild(i)).GetScreenRect()).ToArray();
        foreach (var r in shown) Assert.True(card.xMin <= r.xMin && r.xMax <= card.xMax && card.yMin <= r.yMin && r.yMax <= card.yMax, r + " outside the card " + card);
        // Beyond its toggles the card has only its rim and gap: less than a toggle, so no slot sits empty in it.
        float spare = card.height - shown.Sum(r => r.height);
        // As an example, a card 140 tall with two toggles of 60 has 20 to spare and passes. The
        // same card around a single toggle would have 80 to spare, more than one toggle, and fail.
        Assert.True(spare < shown[0].height, "a card " + card.height + " tall for " + shown.Length + " toggle(s)");
        // The menu's toggle keeps its place above, whatever the card holds.
        Assert.Equal(flag, ((RectTransform)group.GetChild(0)).GetScreenRect());
        // Screen y grows upwards here, so the toggle's lower edge has to be greater than the
        // card's upper edge.
        Assert.True(flag.yMin > card.yMax, "the menu toggle sits above the card");
    }

    [Fact]
    public void A_HUD_hit_is_remembered_for_a_tenth_of_a_second_without_a_new_ray_cast()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var hud = UISystem.itself!;
        var pause = GameRun.Find("PauseButton").GetScreenRect();
        // Ten pixels in from the button's corner puts the pointer safely on the HUD, and the step
        // lets the input arrive before the first query.
        run.host.Input.SetMouse(new Vector2(pause.x + 10, pause.y + 10), false);
        run.host.Step();
        Assert.True(hud.IsOverUI());

        var casters = hud.m_Raycaster;
        // With no ray casters and the pointer moved to the middle of the screen, a new cast could
        // not hit anything. A true answer three frames later can therefore come from the
        // remembered hit alone.
        hud.m_Raycaster = Array.Empty<GraphicRaycaster>();
        run.host.Input.SetMouse(new Vector2(Screen.width / 2f, Screen.height / 2f), false);
        run.host.Step(3);
        Assert.True(hud.IsOverUI());
        // Another tenth of a second outlasts the memory, and the answer turns false. Putting the
        // casters back does not change it, as the pointer is still off the HUD.
        run.host.StepSeconds(0.1f);
        Assert.False(hud.IsOverUI());
        hud.m_Raycaster = casters;
        Assert.False(hud.IsOverUI());
    }

    /// <summary>
    /// The map is used because it has a player. The eat button is checked while the throw button is
    /// on, so that one call cannot quietly switch on both.
    /// </summary>
    [Fact]
    public void The_throw_button_shows_only_with_a_player_and_the_eat_button_stays_hidden()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var hud = UISystem.itself!;
        hud.EnableThrowItemButton(true);
        Assert.True(hud.m_throwButton!.sceneObject.activeSelf);
        Assert.False(hud.m_eatButton!.sceneObject.activeSelf);
        hud.EnableThrowItemButton(false);
        Assert.False(hud.m_throwButton.sceneObject.activeSelf);
    }

    [Fact]
    public void Building_countdowns_follow_the_HUD_switch()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var hud = UISystem.itself!;
        var listed = new SceneObject("Timer A").AddComponent<BuildingTimer>();
        var removed = new SceneObject("Timer B").AddComponent<BuildingTimer>();
        // Both visuals start active. Visual A turning off shows that the switch reaches listed
        // timers, and Visual B staying on shows that a removed timer is left alone.
        listed.m_timerVisual = new SceneObject("Visual A");
        removed.m_timerVisual = new SceneObject("Visual B");
        hud.AddBuildTimer(listed);
        hud.AddBuildTimer(removed);
        hud.RemoveBuildTimer(removed);
        // Removing a timer that is no longer in the list must do nothing and must not throw.
        hud.RemoveBuildTimer(removed);
        hud.SetBuildingTimersActive(false);
        Assert.False(listed.m_timerVisual.activeSelf);
        Assert.True(removed.m_timerVisual.activeSelf);
        // Hidden, a countdown keeps counting.
        Assert.True(listed.sceneObject.activeSelf);
        Assert.False(hud.buildingTimersEnabled);
    }

    [Fact]
    public void Hiding_a_pop_up_twice_during_its_out_animation_triggers_it_once_and_closes_at_the_end()
    {
        run.Start((int)SCENE_INDEX.START_SCREEN);
        run.Tap(StartScreenScene.RESET_BUTTON);
        var popup = GameRun.Find(StartScreenScene.RESET_POPUP).GetComponent<PopUpWindow>()!;
        // State 1 means shown and state 0 means hidden. The state stays at 1 throughout the out
        // animation and drops to 0 when the window closes.
        Assert.Equal(1, popup.state);
        Assert.True(popup.sceneObject.activeSelf);

        popup.Hide();
        // The step lets the animator consume the trigger. If the second Hide set it again, it
        // would still be readable, because no frame passes between that call and the assertion.
        run.host.Step();
        Assert.False(popup.animator!.GetTrigger(PopUpWindow.OUT_TRIGGER));
        popup.Hide();
        Assert.False(popup.animator.GetTrigger(PopUpWindow.OUT_TRIGGER));
        Assert.Equal(1, popup.state);
        run.host.StepSeconds(0.5f);
        Assert.Equal(0, popup.state);
        Assert.False(popup.sceneObject.activeSelf);
        Assert.False(popup.wait_for_animation);

        // Showing the window again must restart the in animation, not leave the animator in the
        // state where the out animation ended.
        popup.Show();
        run.host.Step();
        Assert.Equal("popup_in", popup.animator.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void A_pop_up_without_an_animation_hides_at_once_and_one_set_up_hidden_starts_hidden()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var shown = new SceneObject("Shown").AddComponent<PopUpWindow>();
        // This object has no animation to wait for, so the state and the object both change inside
        // the call, with no step in between.
        shown.Hide();
        Assert.Equal(0, shown.state);
        Assert.False(shown.sceneObject.activeSelf);

        var hidden = new SceneObject("Hidden");
        // The object is inactive while the component is added and given state 0, so the window
        // first wakes with that state set. It then switches its own object off again within
        // SetActive(true).
        hidden.SetActive(false);
        hidden.AddComponent<PopUpWindow>().state = 0;
        hidden.SetActive(true);
        Assert.False(hidden.activeSelf);
    }

    /// <summary>
    /// One step is 20 units divided by the content height of 200, or 0.1 of the range. So 0.5 goes
    /// up to 0.6, and two steps down give 0.3. From 0.95 the sum 1.05 is cut to 1, and from 0.05
    /// the result -0.05 is cut to 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1, 0.6f)]
    [InlineData(0.95f, 1, 1f)]
    [InlineData(0.05f, -1, 0f)]
    [InlineData(0.5f, -2, 0.3f)]
    public void A_scroll_step_moves_twenty_units_of_the_content_and_stays_in_range(float from, int dir, float to)
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var view = UIFactory.CreateScrollView("List", UISystem.itself!.transform, new Vector2(400, 120));
        // The size fitter would replace the content's height with one of its own, and the step
        // sizes depend on the fixed height set next.
        Engine.EngineObject.DestroyImmediate(view.content!.GetComponent<ContentSizeFitter>());
        view.content.sizeDelta = new Vector2(0, 200);
        var scrolling = view.sceneObject.AddComponent<ScrollingContent>();
        scrolling.m_scrollRect = view;
        // Longer than the one-second opening scroll, so that such a scroll cannot overwrite the
        // position set below.
        run.host.StepSeconds(1.2f);
        view.verticalNormalizedPosition = from;
        scrolling.MoveScroll(dir);
        Assert.Equal(to, view.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_shown_list_scrolls_from_the_top_for_a_second_once_when_asked_so()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var view = UIFactory.CreateScrollView("List", UISystem.itself!.transform, new Vector2(400, 120));
        Engine.EngineObject.DestroyImmediate(view.content!.GetComponent<ContentSizeFitter>());
        view.content.sizeDelta = new Vector2(0, 600);
        // The list is inactive while its fields are filled in, so that switching it on starts the
        // scroll with the curve, the target and the first-time flag already set.
        view.sceneObject.SetActive(false);
        var scrolling = view.sceneObject.AddComponent<ScrollingContent>();
        scrolling.m_scrollRect = view;
        scrolling.m_curve = AnimationCurve.Linear(0, 0, 1, 1);
        scrolling.scrollNormalizedPos = 0.8f;
        scrolling.worksOnlyFirstTime = true;

        view.sceneObject.SetActive(true);
        Assert.True(scrolling.isActive);
        run.host.StepSeconds(0.5f);
        // Halfway through the second the linear curve stands at 0.5, and the position must be near
        // that value. A straight move from 1 to 0.8 would be at 0.9 and fail.
        Assert.InRange(view.verticalNormalizedPosition, 0.4f, 0.6f);
        run.host.StepSeconds(0.6f);
        Assert.False(scrolling.isActive);
        Assert.Equal(0.8f, view.verticalNormalizedPosition, 3);

        // A position that differs from both the start and the target shows that a second switch-on
        // leaves the list where the player put it.
        view.verticalNormalizedPosition = 0.3f;
        view.sceneObject.SetActive(false);
        view.sceneObject.SetActive(true);
        Assert.False(scrolling.isActive);
        Assert.Equal(0.3f, view.verticalNormalizedPosition, 3);
    }
}
