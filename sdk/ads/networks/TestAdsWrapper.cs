using Engine;

namespace VexaWORKS;

/// <summary>
/// The simulated network testers install in place of the real ones (<see cref="AdServices.SetupTestAds"/>).
/// A unit loads 0.5 s after it is asked for; a full-screen show puts the test card of
/// <see cref="TestAdsController"/> up in the adapter's next frame and ends when a button closes it.
/// It sends no ad-tracker events.
/// </summary>
public class TestAdsWrapper : AdService
{
    public const string TITLE = "Test ads";
    /// <summary>Frames a requested show waits for its placement before it shows "undefined" labels.</summary>
    public const int TRIES_LIMIT = 5;
    public const string UNDEFINED = "undefined";

    /// <summary>Frames waited for the placement of a requested show.</summary>
    public int tries_counter;
    /// <summary>A requested show has not yet been put on screen.</summary>
    public bool try_show_ad;

    /// <summary>The placements the installation added, so a second installation replaces them.</summary>
    internal readonly List<AdLocation> installed_locations = new();

    /// <summary>The clock of the load delay (tests give it a scripted one).</summary>
    internal static TimeProvider time = TimeProvider.System;
    /// <summary>Cancelled by the static reset, so a delay left running never reaches a later run.</summary>
    static CancellationTokenSource pending = new();

    readonly Action<bool> onClosed;

    public TestAdsWrapper()
    {
        service_id = SERVICE_TEST_ADS;
        onClosed = EventAdClosed;
    }

    /// <summary>Seconds from a load request to the loaded unit; fixed.</summary>
    public float RandomLoadTime => 0.5f;

    /// <summary>A network entry as the configuration would give the test network (nothing here reads it).</summary>
    public static AppConfigAdNetwork GetAdnetworkParameters() => new()
    {
        ad_network_id = SERVICE_TEST_ADS,
        keyword = "testads",
        title = "Test Ads",
        settings = new AppConfigAdNetworkSettings
        {
            enabled = true,
            key1 = "",
            key2 = "",
            key3 = "",
            key1_no_comp = "",
            key2_no_comp = "",
            key3_no_comp = "",
            test_mode = 0,
            allow_no_comp = true,
            max_interstitial_attempts = -1,
            max_interstitial_video_attempts = -1,
            max_rewarded_video_attempts = -1,
            max_panel_attempts = -1,
            max_banner_attempts = -1,
            max_in_game_attempts = -1,
        },
    };

    public override void Init()
    {
        var overlay = TestAdsController.instance;
        if (overlay != null) overlay.SetCloseCallback(onClosed);
        else Log.Warning("TestAdsWrapper.Init: no test-ads overlay is live; shows are refused until one is");
        state = STATE_ENABLED;
        max_interstitial_attempts = -1;
        max_interstitial_video_attempts = -1;
        max_rewarded_video_attempts = -1;
        max_panel_attempts = -1;
        max_banner_attempts = -1;
        max_in_game_attempts = -1;
        test_mode = false;
    }

    public override bool LoadAd(AdData ad, AdPreferences? prefs)
    {
        if (ad == null || ad.state != AdData.STATE_EMPTY) return false;
        ad.SetStartedLoading();
        string type = ad.type;
        switch (type)
        {
            case AdData.TYPE_INTERSTITIAL:
            case AdData.TYPE_INTERSTITIAL_VIDEO:
            case AdData.TYPE_VIDEO:
            case AdData.TYPE_PANEL:
                InvokeAfter(() =>
                {
                    SetAdLoaded(null, type);
                    TrackAdLoadResult(ad, null);
                }, RandomLoadTime);
                return true;
            default:
                // Left loading: the mediation's time-out empties it and its retries ask again.
                return false;
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread once <paramref name="seconds"/> have passed:
    /// the wait runs off the main thread and its end is posted to the main thread's context, so the
    /// action runs in a later frame and never touches a unit from another thread.
    /// </summary>
    internal static Task InvokeAfter(Action action, float seconds)
    {
        var context = MainThread.synchronizationContext;
        var token = pending.Token;
        int ms = (int)(seconds * 1000);
        return Task.Delay(TimeSpan.FromMilliseconds(ms), time, token).ContinueWith(_ =>
        {
            if (token.IsCancellationRequested) return;
            context.Post(_ =>
            {
                if (!token.IsCancellationRequested) action();
            }, null);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
    }

    public override bool ShowAd(AdData ad)
    {
        if (ad == null) return false;
        var overlay = TestAdsController.instance;
        // One test card at a time, and none without the overlay that puts it up.
        if (state == STATE_SHOWING_AD || overlay == null) return false;
        base.ShowAd(ad);
        switch (ad.type)
        {
            case AdData.TYPE_INTERSTITIAL:
            case AdData.TYPE_INTERSTITIAL_VIDEO:
            case AdData.TYPE_VIDEO:
                // The overlay may have been built after the installation.
                overlay.SetCloseCallback(onClosed);
                try_show_ad = true;
                state = STATE_SHOWING_AD;
                tries_counter = 0;
                ad.SetEmpty();
                UpdateSessionAdStats(EVENT_SHOW, ad.type);
                return true;
            case AdData.TYPE_PANEL:
                // Nothing goes on screen: the adapter stays enabled, so the mediation ends the show
                // at its next step.
                overlay.ShowPanelAd();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Puts a requested show on screen. The base's 5 s fallback does not apply: a test card stays until closed.</summary>
    public override void Update()
    {
        if (!try_show_ad) return;
        var location = location_showing;
        if (location != null)
        {
            try_show_ad = false;
            var ad = location.ad;
            PutUp(ad != null ? ad.type : null, location.keyword != null ? location.keyword.keyword : null);
            return;
        }
        tries_counter++;
        if (tries_counter > TRIES_LIMIT)
        {
            try_show_ad = false;
            PutUp(UNDEFINED, UNDEFINED);
        }
    }

    void PutUp(string? ad_type, string? ad_location)
    {
        var overlay = TestAdsController.instance;
        if (overlay != null)
        {
            overlay.ShowAd(ad_type, ad_location);
            return;
        }
        // The overlay went away between the request and this frame: end the show rather than wait forever.
        Log.Warning("TestAdsWrapper: no test-ads overlay to show the ad on; the show ends not completed");
        AdCompleted(false);
    }

    public override void HidePanelAd(bool show_animation)
    {
        var overlay = TestAdsController.instance;
        if (overlay != null) overlay.HidePanelAd();
    }

    /// <summary>The card closed: the show ends, completed when the tester said so or the card stayed up longer than the reward time.</summary>
    public void EventAdClosed(bool completed)
    {
        if (state != STATE_SHOWING_AD) return;
        AdCompleted(completed);
    }

    /// <summary>Drops every pending load delay and restores the real clock (tests).</summary>
    internal static void ResetStatics()
    {
        pending.Cancel();
        pending.Dispose();
        pending = new CancellationTokenSource();
        time = TimeProvider.System;
    }
}
