/*
 * Runs the podium scene from chosen saved values and checks what the player sees, is paid and has
 * saved. Podium writes the type, the result and the saved place before the scene starts, then
 * works out the coin count from before any payment. A win raises the saved place at entry and
 * plays the jumps, after which an offer or the finish card follows; a loss goes to the card at
 * once. The tests step time past the jumps and answer the windows with Press, so nothing may be
 * pressed before its window is up.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;
using EVENT = Game.EventTracker.EVENT_TYPE;
using S = Game.SceneList.SCENE_INDEX;
using TYPE = Game.PodiumScene.PODIUM_TYPE;

namespace Game.Tests.Minigames;

/// <summary>The podium ladder: places, rewards, the jumps, the next-match offer, the finish card and the way back.</summary>
public sealed class PodiumTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// An inventory without a coin entry counts as 0.
    /// </summary>
    static int Coins => Inventory.ReturnResourceFromInventoryByType(ResourceSystem.RESOURCE_TYPE.COIN) is { } r ? r.resourceCount : 0;

    int startCoins;

    /// <summary>
    /// The callback sets the static fields and saved values that the scene reads as it starts. When
    /// savedText is given it is written in place of the number, so place is then ignored.
    /// </summary>
    PodiumScene Podium(TYPE type, int place, bool won, string? savedText = null, int lastScene = (int)S.MAIN_HOUSE)
    {
        run.Start((int)S.PODIUM, () =>
        {
            PodiumScene.podiumType = type;
            PodiumScene.wonMatch = won;
            if (savedText != null) SavedData.SetString(PodiumScene.SaveKey(type), savedText);
            else SavedData.SetInt(PodiumScene.SaveKey(type), place);
            SavedData.SetInt(SceneList.LAST_SCENE_KEY, lastScene);
        });
        // The coins before the podium paid anything.
        startCoins = Coins - (PodiumScene.itself!.m_finishCanvas!.activeSelf ? PodiumScene.itself.reward : 0);
        return PodiumScene.itself!;
    }

    /// <summary>
    /// The default of -1 keeps a missing entry apart from place 0, the bottom step.
    /// </summary>
    static int Saved(TYPE type) => SavedData.GetInt(PodiumScene.SaveKey(type), -1);

    /// <summary>The confetti bursts on screen.</summary>
    static ParticleSystem[] Confetti() => ParticleSystem.allEnabled.Where(p => p.sceneObject.name.StartsWith("Konfeti", StringComparison.Ordinal)).ToArray();

    static bool OfferShown => LivesPopUp.m_currentPopUp != null && LivesPopUp.m_currentPopUp.sceneObject.activeInHierarchy;

    void Press(Button? button)
    {
        Assert.NotNull(button);
        // After the card's or the window's pop-in.
        run.host.StepSeconds(0.4f);
        run.Tap((RectTransform)button!.transform);
    }

    [Theory]
    [InlineData(6, new[] { 5, 12, 22, 34, 48, 65 })]
    [InlineData(11, new[] { 5, 18, 36, 58, 84, 115, 150, 190, 234, 282, 335 })]
    public void The_reward_of_each_place_is_worked_in_single_precision(int total, int[] expected)
    {
        // Place 0 is the bottom step: on six steps it pays 5 and place 5, the top, pays 65. The
        // results are compared exactly, so a change of rounding in the formula shows up here.
        for (int p = 0; p < total; p++) Assert.Equal(expected[p], PodiumScene.Reward(p, total));
    }

    [Theory]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(11, "th")]
    [InlineData(0, "th")]
    public void Placing_suffixes(int place, string suffix) => Assert.Equal(suffix, RaceManager.ReturnPlacingSuffix(place));

    // type, entry place, won → saved place at the card, coins, label
    [Theory]
    [InlineData(TYPE.TENNIS, 0, false, 0, 5, "5th")]
    [InlineData(TYPE.RUNNER, 3, false, 0, 58, "7th")]
    [InlineData(TYPE.RACE, 2, false, 2, 22, "3rd")]
    [InlineData(TYPE.ZIBZIB, 10, true, 0, 335, "1st")]
    // Entered on the top step (the game was quit during the landing jump): not "0th".
    [InlineData(TYPE.TENNIS, 5, true, 5, 65, "1st")]
    public void A_loss_or_a_top_step_entry_shows_the_card_at_once_pays_and_writes_the_place(TYPE type, int place, bool won, int saved, int coins, string label)
    {
        var podium = Podium(type, place, won);
        Assert.True(podium.m_finishCanvas!.activeSelf);
        Assert.Empty(podium.m_jumpingObjects);
        Assert.False(OfferShown);
        // The label counts down from the top: steps - 1 - place, but at least 1. Tennis has 6
        // steps, so place 0 reads 5 and place 5 would give 0 but reads 1; the runner has 11, so
        // place 3 reads 7.
        Assert.Equal(label, podium.m_placingText!.text);
        Assert.Equal(coins.ToString(), podium.m_moneyText!.text);
        // In these cases tennis and the race keep their place, while the runner after a loss and
        // the box game on its top step start again from 0.
        Assert.Equal(saved, Saved(type));
        Assert.Equal(coins, Coins - startCoins);
    }

    [Fact]
    public void A_tennis_win_at_3_jumps_up_swaps_with_the_opponent_and_accepting_plays_opponent_4_for_nothing_now()
    {
        var podium = Podium(TYPE.TENNIS, 3, true);
        // The higher place is saved as soon as the scene starts, before the jump has been played.
        Assert.Equal(4, Saved(TYPE.TENNIS));
        Assert.Equal(2, podium.m_jumpingObjects.Count);
        // Taken before the jump, because the opponent on the player's target step changes places
        // with the player and ends on step 3.
        var opponent = podium.m_opponents[3].transform;
        Assert.Equal("Taro", podium.m_opponentName!.text);
        Assert.NotNull(podium.m_playerHead);
        Assert.NotNull(podium.m_opponentHead);
        Assert.Null(podium.m_playerHead!.GetComponent<PlayerController>());
        Assert.Empty(Confetti());

        run.host.StepSeconds(2.5f);
        Assert.Empty(podium.m_jumpingObjects);
        Assert.Equal(PodiumContent.StepTop(4), GameRun.Player.transform.position);
        Assert.Equal(PodiumContent.StepTop(3), opponent.position);
        Assert.True(OfferShown);
        // The offer shows what declining would pay: the reward of the entry place 3, not the 48 of
        // step 4.
        Assert.Equal("34", LivesPopUp.m_currentPopUp!.add_count_text!.text);
        // The landing's burst, where the player stands.
        var landing = Assert.Single(Confetti());
        Assert.True(landing.particleCount > 0);
        Assert.Equal(GameRun.Player.transform.position, landing.transform.position);

        Press(LivesPopUp.m_currentPopUp.m_acceptButton);
        // Accepting bursts once more, a system of its own.
        run.host.Step(1);
        Assert.Contains(Confetti(), p => p != landing && p.particleCount > 0);
        run.host.StepSeconds(2.5f);
        Assert.True(podium.m_canvas!.activeSelf);
        Assert.Equal(0, Coins - startCoins);
        run.RunUntilScene((int)S.TENNIS_MINIGAME, 6f);
        // Accepting leaves the raised place saved and pays nothing, so the next match is played
        // from step 4.
        Assert.Equal(4, Saved(TYPE.TENNIS));
        Assert.Equal(0, Coins - startCoins);
    }

    [Fact]
    public void Declining_the_offer_pays_the_entry_place_and_writes_it_back()
    {
        var podium = Podium(TYPE.TENNIS, 3, true);
        run.host.StepSeconds(2.5f);
        Press(LivesPopUp.m_currentPopUp!.m_declineButton);
        Assert.True(podium.m_finishCanvas!.activeSelf);
        Assert.Equal("2nd", podium.m_placingText!.text);
        Assert.Equal(34, Coins - startCoins);
        // Declining takes back the 4 saved at entry, so the saved place matches the step that was
        // paid.
        Assert.Equal(3, Saved(TYPE.TENNIS));
    }

    [Fact]
    public void A_win_on_the_second_highest_step_lands_on_top_and_goes_straight_to_the_card()
    {
        var podium = Podium(TYPE.TENNIS, 4, true);
        Assert.Equal(5, Saved(TYPE.TENNIS));
        run.host.StepSeconds(2.5f);
        Assert.False(OfferShown);
        Assert.True(podium.m_finishCanvas!.activeSelf);
        Assert.Equal("1st", podium.m_placingText!.text);
        // On top there is no further match to offer. The card pays entry place 4, which is 48 and
        // not the 65 of step 5, and the saved place goes from 5 back to 4.
        Assert.Equal(4, Saved(TYPE.TENNIS));
        Assert.Equal(48, Coins - startCoins);
    }

    [Fact]
    public void A_box_game_win_past_the_opponents_jumps_alone_without_heads_and_still_offers()
    {
        var podium = Podium(TYPE.ZIBZIB, 7, true);
        // Only the player jumps, as no opponent stands on the step above to change places with.
        Assert.Single(podium.m_jumpingObjects);
        Assert.Null(podium.m_playerHead);
        Assert.False(podium.m_opponentsRacePlaceholder!.activeSelf);
        Assert.False(podium.trophies_cont!.activeSelf);
        Assert.Equal(11, podium.podiumPlaces.Count(p => p.activeSelf));
        run.host.StepSeconds(2.5f);
        Assert.True(OfferShown);
    }

    [Fact]
    public void The_runner_offer_accepted_changes_to_the_runner_after_two_seconds()
    {
        Podium(TYPE.RUNNER, 2, true);
        run.host.StepSeconds(2.5f);
        Press(LivesPopUp.m_currentPopUp!.m_acceptButton);
        // Still on the podium 1.8 s after the tap; the wait below then allows up to 2 s more for
        // the change.
        run.host.StepSeconds(1.8f);
        Assert.Equal((int)S.PODIUM, GameRun.ActiveScene);
        run.RunUntilScene((int)S.RUNNER_MINIGAME, 2f);
        Assert.Equal(3, Saved(TYPE.RUNNER));
    }

    [Theory]
    [InlineData(TYPE.TENNIS, EVENT.FINISH_TENNIS_ACITVITY)]
    [InlineData(TYPE.ZIBZIB, EVENT.FINISH_ZIBZIB)]
    public void Continue_goes_back_to_the_scene_the_player_came_from_and_raises_the_finish_event_there_once(TYPE type, EVENT finish)
    {
        var podium = Podium(type, 1, false);
        // The event must not be raised on the podium itself, only once the scene the player came
        // from is running.
        Assert.DoesNotContain(EventTracker.raisedEvents, e => e.eventType == finish);
        Press(podium.m_ContinueButton);
        run.RunUntilScene((int)S.MAIN_HOUSE);
        run.host.Step(3);
        Assert.Single(EventTracker.raisedEvents, e => e.eventType == finish);
    }

    [Fact]
    public void A_controller_presses_the_continue_button_with_button_1()
    {
        run.Start((int)S.PODIUM, () => SavedData.SetInt(SceneList.LAST_SCENE_KEY, (int)S.MAIN_HOUSE));
        Application.isHandheld = false;
        // Set after the start because GameManager.itself belongs to the running game. Both mobile
        // flags are off before the controller's key goes down for one step.
        GameManager.itself!.isMobile = false;
        run.host.Input.controllerConnected = true;
        run.host.Input.SetKey(KeyCode.JoystickButton1, true);
        run.host.Step();
        run.host.Input.SetKey(KeyCode.JoystickButton1, false);
        run.RunUntilScene((int)S.MAIN_HOUSE);
    }

    [Theory]
    [InlineData("9", 5)]
    [InlineData("-2", 0)]
    [InlineData("lots", 0)]
    public void A_saved_place_off_the_ladder_or_not_a_number_is_clamped_with_one_warning(string saved, int place)
    {
        var podium = Podium(TYPE.TENNIS, 0, false, saved);
        Assert.Equal(place, PodiumScene.currentPlace);
        Assert.Equal(PodiumScene.Reward(place, 6).ToString(), podium.m_moneyText!.text);
        // Exactly one warning has to name the saved key, so repeated warnings for the same bad
        // value fail too.
        Assert.Single(run.Warnings, w => w.Contains(PodiumScene.TENNIS_KEY));
    }
}
