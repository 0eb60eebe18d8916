using System.Numerics;
using Engine;
using Engine.Audio;
using Platform.AdNetworks;

namespace Platform.Tests.AdNetworks;

/// <summary>The stand-in ad in front of a running scene: pausing, its countdown on real time, and the taps it takes itself.</summary>
public sealed class StandInAdScreenTests : IDisposable
{
    readonly EngineHost host;
    /// <summary>
    /// Filled by the callbacks set in Ad, in the order they fire.
    /// </summary>
    readonly List<string> events = new();

    /// <summary>A scene behaviour: counts frames, records pause messages, and can ask for an ad in its Update.</summary>
    sealed class Game : Behaviour
    {
        /// <summary>
        /// Set on Awake, so the tests can reach the behaviour that the scene table created.
        /// </summary>
        public static Game? instance;
        public int updates, lateUpdates;
        public StandInAd? showNext;
        public readonly List<bool> pauses = new();

        protected override void Awake() => instance = this;

        protected override void Update()
        {
            // Counted before the ad is shown, so the frame that opens the ad is included in the
            // total.
            updates++;
            if (showNext == null) return;
            Assert.True(StandInAdScreen.Show(showNext));
            // Cleared after use, or the next update would try to show the same ad again.
            showNext = null;
        }

        protected override void LateUpdate() => lateUpdates++;

        protected override void OnApplicationPause(bool paused) => pauses.Add(paused);
    }

    public StandInAdScreenTests()
    {
        // The reset comes before the registration and the host, so no static state from an earlier
        // test reaches this one.
        EngineHost.ResetStatics();
        SceneTable.Register(0, "Game", _ => new SceneObject("Game").AddComponent<Game>());
        host = new EngineHost(new EngineHostOptions { StartScene = 0 });
        // Loads the scene and runs its first frame, so the update count stands at 1 when a test
        // begins.
        host.Step(1);
    }

    public void Dispose()
    {
        StandInPlugins.Reset();
        host.Dispose();
    }

    static Game game => Game.instance!;

    /// <summary>
    /// Builds an ad whose callbacks log "clicked", "ended" and "closed" with the watched flag. By
    /// default the cross appears only after the countdown.
    /// </summary>
    StandInAd Ad(double seconds, StandInCloseMode mode = StandInCloseMode.AfterCountdown, bool rewarded = false) => new()
    {
        network = "Test network",
        colour = Color.Hex("F29E4C"),
        placement = "watch_ad_button",
        type_text = rewarded ? "Rewarded video" : "Interstitial",
        seconds = seconds,
        rewarded = rewarded,
        close_mode = mode,
        onClicked = () => events.Add("clicked"),
        onCountdownEnded = () => events.Add("ended"),
        onClosed = watched => events.Add("closed " + watched),
    };

    void Tap(Rect rect) => Tap(rect.center);

    /// <summary>
    /// Press and release get a frame each, so the screen sees both changes. A tap therefore also
    /// moves the countdown on by two frames.
    /// </summary>
    void Tap(Vector2 point)
    {
        host.Input.SetMouse(point, true);
        host.Step(1);
        host.Input.SetMouse(point, false);
        host.Step(1);
    }

    void Escape()
    {
        host.Input.SetKey(KeyCode.Escape, true);
        host.Step(1);
        host.Input.SetKey(KeyCode.Escape, false);
        host.Step(1);
    }

    [Fact]
    public void The_ad_pauses_the_game_at_the_end_of_its_frame_counts_down_on_real_time_and_resumes_on_its_cross()
    {
        game.showNext = Ad(5);
        // One frame came from the constructor and one from here, so both counters read 2.
        // LateUpdate still ran although the ad opened during Update.
        host.Step(1);
        // The show's own frame ran to its end; the next one reaches no scene.
        Assert.Equal((2, 2), (game.updates, game.lateUpdates));
        Assert.True(EngineHost.IsPausedFor(StandInAdScreen.PAUSE_REASON));
        Assert.Equal(new[] { true }, game.pauses);
        Assert.True(AudioListener.pause);
        var screen = StandInAdScreen.current!;
        Assert.Equal(("Test network", "Ad · watch_ad_button", "Interstitial", "5"), (screen.titleText, screen.placementText, screen.typeText, screen.badgeText));

        // Two of the five seconds pass, so the badge reads 3.
        host.StepSeconds(2);
        Assert.Equal("3", screen.badgeText);
        // Before the countdown ends there is no cross: a tap on its place and the back key do nothing.
        Tap(screen.closeRect);
        Escape();
        Assert.True(StandInAdScreen.isShowing);
        // A tap on the card counts as a click on the ad and does not close it.
        Tap(screen.cardRect);
        Assert.Equal(new[] { "clicked" }, events);

        // With the earlier 2 seconds and the frames used by the taps, this takes the countdown
        // past 5.
        host.StepSeconds(3);
        Assert.Equal(("✕", true), (screen.badgeText, screen.closeAvailable));
        Assert.Equal(2, game.updates);

        Tap(screen.closeRect);
        Assert.Equal(new[] { "clicked", "ended", "closed True" }, events);
        Assert.False(StandInAdScreen.isShowing);
        Assert.False(EngineHost.isPaused);
        Assert.False(AudioListener.pause);
        Assert.Equal(new[] { true, false }, game.pauses);
        // The first frame after the close reaches the scene again, taking the count from 2 to 3.
        host.Step(1);
        Assert.Equal(3, game.updates);
    }

    [Fact]
    public void Escape_is_the_back_button_once_the_cross_shows()
    {
        // Shown from outside a frame here, which Show also accepts.
        Assert.True(StandInAdScreen.Show(Ad(1)));
        host.StepSeconds(1.2f);
        Escape();
        Assert.Equal(new[] { "ended", "closed True" }, events);
        Assert.False(EngineHost.isPaused);
    }

    [Fact]
    public void With_the_warning_the_cross_shows_from_the_start_and_an_early_close_asks_first_and_costs_the_reward()
    {
        Assert.True(StandInAdScreen.Show(Ad(15, StandInCloseMode.AnyTimeWithWarning, rewarded: true)));
        host.Step(2);
        var screen = StandInAdScreen.current!;
        Assert.Equal(("✕", "Reward in 15 s"), (screen.badgeText, screen.barText));

        Tap(screen.closeRect);
        Assert.True(screen.warningShown);
        // Remembers the time left while the warning is up, to show that 3 stepped seconds take
        // nothing off it.
        double left = screen.secondsLeft;
        host.StepSeconds(3);
        Assert.Equal(left, screen.secondsLeft); // the video holds while it asks
        Escape();                               // back = keep watching
        Assert.False(screen.warningShown);
        host.StepSeconds(2);
        // After 2 more seconds at least 1.5 must be gone; the margin leaves room for frame
        // rounding.
        Assert.True(screen.secondsLeft < left - 1.5);

        // Tries both answers to the warning: keep watching only hides it, and confirming closes
        // the ad. Far fewer than 15 seconds have run, so "ended" is missing from the list and the
        // watched flag is False.
        Tap(screen.closeRect);
        Tap(screen.keepWatchingRect);
        Assert.False(screen.warningShown);
        Tap(screen.closeRect);
        Tap(screen.confirmCloseRect);
        Assert.Equal(new[] { "closed False" }, events);
        Assert.False(EngineHost.isPaused);
    }

    [Fact]
    public void A_rewarded_ad_earns_its_reward_at_the_end_and_auto_close_ends_it_there_one_ad_at_a_time()
    {
        var ad = Ad(2, rewarded: true);
        ad.auto_close = true;
        Assert.True(StandInAdScreen.Show(ad));
        // A second ad is refused with false while the first is up, and its callbacks leave nothing
        // in the event list.
        Assert.False(StandInAdScreen.Show(Ad(1)));
        host.Step(1);
        Assert.Equal("Reward in 2 s", StandInAdScreen.current!.barText);
        // No tap is needed: with auto_close set, the end of the countdown also closes the ad, in
        // the order "ended" then "closed True".
        host.StepSeconds(2.1f);
        Assert.Equal(new[] { "ended", "closed True" }, events);
        Assert.False(EngineHost.isPaused);

        // The screen is kept and shows the next ad afresh.
        Assert.True(StandInAdScreen.Show(Ad(3)));
        // The bar text is empty because this ad is not rewarded, so nothing of the previous reward
        // text is left over.
        host.Step(1);
        Assert.Equal(("3", ""), (StandInAdScreen.current!.badgeText, StandInAdScreen.current.barText));
    }

    [Fact]
    public void Another_pause_reason_keeps_the_game_paused_after_the_ad_closes()
    {
        Assert.True(StandInAdScreen.Show(Ad(1)));
        host.Step(1);
        // Adds a second pause reason beside the ad's own. The game resumes only when no reason is
        // left.
        EngineHost.SetPaused("minimised", true);
        host.StepSeconds(1.5f);
        Escape();
        Assert.False(StandInAdScreen.isShowing);
        Assert.True(EngineHost.isPaused);
        // One pause message covers both reasons, and no resume message follows while "minimised"
        // still holds.
        Assert.Equal(new[] { true }, game.pauses);
    }
}
