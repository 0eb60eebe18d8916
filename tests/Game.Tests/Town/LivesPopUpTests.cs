/*
 * Drives the rewarded pop-up through its static entry points and real button taps, and counts what
 * comes back. Each test opens a window with Open or LivesPopUp.CreatePopUp, lets it settle, taps
 * accept or decline, and compares the accepted and declined counters with the ads asked for. The
 * constructor starts the town map and replaces the static showAd hook with a recorder, so no ad
 * runs and the test decides when and how it ends. A closing window needs a further half second of
 * frames before it is gone, so checks for its absence come after that wait.
 */
using Engine;
using Engine.UI;
using VexaWORKS;
using static Game.ResourceSystem;
using static Game.SceneList;

namespace Game.Tests.Town;

/// <summary>The rewarded pop-up: one at a time, accept through a rewarded ad or at once, decline, closing, the podium's own window.</summary>
public sealed class LivesPopUpTests : IDisposable
{
    readonly GameRun run = new();
    readonly List<string> adRequests = new();
    /// <summary>
    /// Holds the callback of the last ad request. It is null until an accept reaches showAd, and
    /// invoking it plays the end of the ad, with true for an ad watched to its end.
    /// </summary>
    AdServices.OnAdFinished? adAnswer;
    int accepted, declined;

    public LivesPopUpTests()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        // The hook is static, so it is set again for each test. Returning true tells the pop-up
        // that the ad has started; no answer follows until the test invokes adAnswer.
        LivesPopUp.showAd = (location, done) =>
        {
            adRequests.Add(location.keyword);
            adAnswer = done;
            return true;
        };
    }

    public void Dispose()
    {
        // The ads switch outlives a single test, and the cases that grant at once count on finding
        // it off.
        TownRun.RewardedAdsOff();
        run.Dispose();
    }

    void Accept() => accepted++;
    void Decline() => declined++;

    void Open(string message = "Get Free Wood!", bool centred = true, bool background = true) =>
        LivesPopUp.CreatePopUp(Accept, Decline, message, "Oh no!", centred, background, RESOURCE_TYPE.WOOD, 10);

    /// <summary>Lets the window pop in, so its buttons can be tapped.</summary>
    void Settle() => run.host.StepSeconds(0.5f);

    /// <summary>
    /// Stays true while the window is closing, so it tells whether a new request would be declined,
    /// not whether the buttons still work.
    /// </summary>
    static bool Open_ => LivesPopUp.m_currentPopUp != null;

    [Fact]
    public void Two_requests_in_one_frame_open_one_window_and_the_second_is_declined_at_once()
    {
        Open();
        int secondDeclined = 0;
        // The second request has a decline counter of its own, so the (0, 0) check on the shared
        // counters shows that the first window's callbacks were left alone.
        LivesPopUp.CreatePopUp(Accept, () => secondDeclined++, "Get more lives?", "Oh no!", false, false, RESOURCE_TYPE.LIVE, 1);
        run.host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<LivesPopUp>());
        Assert.Equal(1, secondDeclined);
        Assert.Equal((0, 0), (accepted, declined));
        var popUp = LivesPopUp.m_currentPopUp!;
        // The texts, the count and the icon are those of the first request: the declined one must
        // not have overwritten the open window.
        Assert.Equal("Get Free Wood!", popUp.message_text!.text);
        Assert.Equal("Oh no!", popUp.title_text!.text);
        Assert.Equal("10", popUp.add_count_text!.text);
        Assert.Same(UISprites.Get(UIIcon.WoodLog), popUp.resource_image!.sprite);
        Assert.Same(UISystem.itself!.transform, popUp.transform.parent);
    }

    [Fact]
    public void With_rewarded_ads_off_accept_grants_at_once_and_only_once_then_the_window_closes()
    {
        LivesPopUp.CreatePopUp(() => RefreshLoot(RESOURCE_TYPE.WOOD, 10), null, "Get Free Wood!", "", true, true, RESOURCE_TYPE.WOOD, 10);
        Settle();
        run.Tap((RectTransform)LivesPopUp.m_currentPopUp!.m_acceptButton!.transform);
        // A second tap and then a late ad answer both try to grant again. The count must stay at
        // 10, where repeated grants would give 20 or 30.
        run.Tap((RectTransform)LivesPopUp.m_currentPopUp!.m_acceptButton!.transform);
        LivesPopUp.FinishedAd(true);
        Assert.Equal(10, TownRun.Count(RESOURCE_TYPE.WOOD));
        Assert.Empty(adRequests);
        // Closing, it still counts as on screen: a new request is declined.
        Assert.True(Open_);
        int late = 0;
        LivesPopUp.CreatePopUp(Accept, () => late++, "x", "", true, true, RESOURCE_TYPE.COIN, 1);
        // No frame has run since the request, so the decline comes from within CreatePopUp itself.
        Assert.Equal(1, late);
        run.host.StepSeconds(0.5f);
        Assert.False(Open_);
        Assert.Empty(EngineObject.FindObjectsOfType<LivesPopUp>());
    }

    /// <summary>
    /// An ad watched to its end gives one accept and no decline; an ad broken off gives one decline
    /// and no accept.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void With_rewarded_ads_on_accept_asks_for_the_ad_and_its_answer_decides(bool completed, int accepts, int declines)
    {
        TownRun.RewardedAdsOn();
        Open();
        Settle();
        run.Tap((RectTransform)LivesPopUp.m_currentPopUp!.m_acceptButton!.transform);
        Assert.Equal(new[] { "watch_ad_button" }, adRequests);
        // While the ad is pending neither callback has run and the window stays up, since only the
        // answer decides.
        Assert.Equal((0, 0), (accepted, declined));
        Assert.True(Open_);
        adAnswer!(completed);
        Assert.Equal((accepts, declines), (accepted, declined));
        // The first answer settles the window. A second answer and a tap on decline while it
        // closes must leave both counters as they were.
        adAnswer(true);
        run.Tap((RectTransform)LivesPopUp.m_currentPopUp!.m_declineButton!.transform);
        Assert.Equal((accepts, declines), (accepted, declined));
        run.host.StepSeconds(0.5f);
        Assert.False(Open_);
    }

    [Fact]
    public void An_ad_that_cannot_be_shown_leaves_the_window_open_for_another_try_or_a_decline()
    {
        TownRun.RewardedAdsOn();
        // Returning false reports that no ad could be shown, and the callback is dropped, so
        // nothing will answer this request.
        LivesPopUp.showAd = (location, done) => { adRequests.Add(location.keyword); return false; };
        Open();
        Settle();
        run.Tap((RectTransform)LivesPopUp.m_currentPopUp!.m_acceptButton!.transform);
        run.Tap((RectTransform)LivesPopUp.m_currentPopUp!.m_acceptButton!.transform);
        // Both taps reached showAd, which shows that a failed request does not use up the accept
        // button.
        Assert.Equal(2, adRequests.Count);
        Assert.True(Open_);
        run.Tap((RectTransform)LivesPopUp.m_currentPopUp!.m_declineButton!.transform);
        // The second tap lands on a window already declined and must not count: one decline, not
        // two.
        run.Tap((RectTransform)LivesPopUp.m_currentPopUp!.m_declineButton!.transform);
        Assert.Equal((0, 1), (accepted, declined));
    }

    [Fact]
    public void On_a_desktop_player_accept_grants_without_an_ad()
    {
        TownRun.RewardedAdsOn();
        // Ads are switched on first, so the empty request list can only come from the platform
        // choice.
        Application.platform = RuntimePlatform.WindowsPlayer;
        Open();
        Settle();
        run.Tap((RectTransform)LivesPopUp.m_currentPopUp!.m_acceptButton!.transform);
        Assert.Empty(adRequests);
        Assert.Equal(1, accepted);
    }

    [Fact]
    public void A_get_more_offer_declined_just_closes()
    {
        // The decline callback is null here, so the tap has nothing to call and must still close
        // the window.
        LivesPopUp.CreatePopUp(Accept, null, "Get Free Stone!", "", true, true, RESOURCE_TYPE.STONE, 10);
        Settle();
        run.Tap((RectTransform)LivesPopUp.m_currentPopUp!.m_declineButton!.transform);
        run.host.StepSeconds(0.5f);
        Assert.False(Open_);
        Assert.Equal(0, accepted);
    }

    [Fact]
    public void Not_centred_and_without_background_the_window_keeps_its_place_and_the_screen_is_not_dimmed()
    {
        Open(centred: false, background: false);
        var popUp = LivesPopUp.m_currentPopUp!;
        var template = (RectTransform)Resources.Load<SceneObject>(LivesPopUp.TEMPLATE)!.transform.GetChild(0);
        // Guards the next check: with a template placed at zero, a window moved to zero would pass
        // as one that kept its place.
        Assert.NotEqual(System.Numerics.Vector2.Zero, template.anchoredPosition);
        Assert.Equal(template.anchoredPosition, ((RectTransform)popUp.transform.GetChild(0)).anchoredPosition);
        // The dimming is the Image on the window's root; it is disabled while the panel, child 0,
        // stays visible.
        Assert.False(popUp.GetComponent<Image>()!.enabled);
    }

    [Fact]
    public void A_game_controller_presses_decline_with_button_2_and_accept_with_button_1()
    {
        Application.isHandheld = false;
        GameManager.itself!.isMobile = false;
        // Handheld and mobile play are turned off and a controller connected before the window
        // opens, so the joystick keys are what drives it.
        run.host.Input.controllerConnected = true;
        Open();
        Settle();
        run.host.Input.SetKey(KeyCode.JoystickButton2, true);
        run.host.Step();
        run.host.Input.SetKey(KeyCode.JoystickButton2, false);
        // The first window must be gone before the next Open, which would otherwise be declined at
        // once and raise the count to 2.
        run.host.StepSeconds(0.5f);
        Assert.Equal((0, 1), (accepted, declined));
        Open();
        Settle();
        run.host.Input.SetKey(KeyCode.JoystickButton1, true);
        run.host.Step();
        // The counters run on across both windows: the 1 decline is from the first, the 1 accept
        // from the second.
        Assert.Equal((1, 1), (accepted, declined));
    }

    [Fact]
    public void The_podiums_own_window_runs_its_actions_without_an_ad_and_closes()
    {
        TownRun.RewardedAdsOn();
        var popUp = EngineObject.Instantiate(Resources.Load<SceneObject>(LivesPopUp.TEMPLATE)!, UISystem.itself!.transform).GetComponent<LivesPopUp>()!;
        popUp.sceneObject.SetActive(false);
        // Wired ahead (the podium's set-up), then shown: each button keeps one handler.
        LivesPopUp.PrepareInScene(popUp);
        // SetPopUpValues runs on a window whose buttons are already wired. A listener count of 2
        // would mean that one tap runs its action twice.
        LivesPopUp.SetPopUpValues(Accept, Decline, 120, popUp);
        Assert.Equal((1, 1), (popUp.m_acceptButton!.onClick.listenerCount, popUp.m_declineButton!.onClick.listenerCount));
        Assert.True(popUp.sceneObject.activeSelf);
        // Showing the podium's window also makes it the current pop-up, which is why the taps
        // below can find it there.
        Assert.Same(popUp, LivesPopUp.m_currentPopUp);
        Assert.Equal("120", popUp.add_count_text!.text);
        Settle();
        run.Tap((RectTransform)LivesPopUp.m_currentPopUp!.m_acceptButton!.transform);
        run.Tap((RectTransform)LivesPopUp.m_currentPopUp!.m_acceptButton!.transform);
        // Ads are on, so an empty list shows that this window goes round the ad altogether, and
        // the double tap still accepts once.
        Assert.Empty(adRequests);
        Assert.Equal((1, 0), (accepted, declined));
        run.host.StepSeconds(0.5f);
        Assert.False(Open_);
    }
}
