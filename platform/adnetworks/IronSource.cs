/*
 * Simulates an ad mediation service in static state, with one slot each for an interstitial, a
 * rewarded video and a banner. A load passes through Answer, which later either sets that format's
 * flag and raises its ready event or raises a failure. A full-screen show needs that flag, hands
 * the ad to the screen through Show, clears the flag and then schedules impression data; the
 * callbacks given to Show raise the click, reward and close events. The switches pick each
 * outcome, and in manual mode loads, shows, init and setSegment raise no events, so the caller
 * drives flags and events itself.
 */
using Engine;

namespace Platform.AdNetworks;

/// <summary>
/// Desktop stand-in for the ironSource mediation plugin. It keeps what it is told (meta-data,
/// consent, segment, the app key) in memory, answers loads after a delay of real time, and shows its
/// full-screen ads on the <see cref="StandInAdScreen"/>: a show sends opened and show succeeded at
/// once, impression data after <see cref="StandInSwitches.impression_seconds"/>, rewarded when a
/// rewarded video's countdown ends, and closed on the ✕; a tap on the card sends clicked. Every event
/// goes through the main thread's queue (<see cref="IronSourceEvents"/>). Every call is recorded with
/// its arguments in <see cref="calls"/>; nothing, keys included, is logged or leaves the machine.
/// <para>It knows the COPPA meta-data key of the engine vendor's network as <see cref="ENGINE_ADS_COPPA_KEY"/>.</para>
/// </summary>
public static class IronSource
{
    public const string NETWORK_NAME = "ironSource";
    public static readonly Color COLOUR = Color.Hex("6C8CE3");
    public const string ENGINE_ADS_COPPA_KEY = "EngineAds_coppa";

    public const int ERROR_NO_FILL = 509;
    public const string ERROR_NO_FILL_TEXT = "No ads to show";
    public const int ERROR_LOAD = 520;
    public const string ERROR_LOAD_TEXT = "Load failed";
    public const int ERROR_SHOW = 1036;
    public const string ERROR_SHOW_TEXT = "Show failed";
    public const string REWARD_NAME = "coins";
    /// <summary>Revenue of one stand-in impression, in US dollars.</summary>
    public const double INTERSTITIAL_REVENUE = 0.0125;
    public const double VIDEO_REVENUE = 0.0250;

    public static readonly StandInCallLog calls = new();
    /// <summary>
    /// Read afresh at each call, so a change affects later loads and shows; a load already waiting
    /// keeps the outcome it was given.
    /// </summary>
    public static StandInSwitches switches = new();

    static readonly Dictionary<string, string> metaData = new(StringComparer.Ordinal);
    /// <summary>
    /// Numbers the impressions. It is incremented before use, so the first id after a reset is
    /// standin-1; malformed impressions take no number.
    /// </summary>
    static int auctions;

    public static string? appKey { get; private set; }
    /// <summary>
    /// Null until setConsent is called, which keeps "not told yet" distinct from a refusal.
    /// </summary>
    public static bool? consent { get; private set; }
    public static IronSourceSegment? segment { get; private set; }
    public static bool initialized { get; private set; }
    /// <summary>Tests may set these directly (with <see cref="StandInSwitches.manual"/>).</summary>
    public static bool interstitialReady;
    /// <summary>
    /// Set by a filled load and cleared by a successful show. A failed load or a failed show leaves
    /// it as it was.
    /// </summary>
    public static bool rewardedVideoAvailable;
    /// <summary>
    /// Stays true after hideBanner, so a hidden banner can be displayed again without another load;
    /// Reset clears it.
    /// </summary>
    public static bool bannerLoaded { get; private set; }
    public static bool bannerShown { get; private set; }

    public static IReadOnlyDictionary<string, string> meta_data => metaData;

    public static void setMetaData(string key, string value)
    {
        calls.Add(nameof(setMetaData), key, value);
        // A repeated key overwrites its earlier value here, while the call log receives an entry
        // for each call.
        metaData[key] = value;
    }

    public static void setConsent(bool given)
    {
        calls.Add(nameof(setConsent), given);
        consent = given;
    }

    public static void setSegment(IronSourceSegment value)
    {
        calls.Add(nameof(setSegment), value);
        segment = value;
        if (!switches.manual) IronSourceEvents.RaiseSegmentReceived(value.segmentName ?? "");
    }

    public static void init(string key)
    {
        calls.Add(nameof(init), key);
        appKey = key;
        initialized = true;
        // State is stored before the event is raised, so a listener already sees the key and the
        // initialized flag.
        if (!switches.manual) IronSourceEvents.RaiseSdkInitializationCompleted();
    }

    public static void validateIntegration() => calls.Add(nameof(validateIntegration));

    public static void launchTestSuite() => calls.Add(nameof(launchTestSuite));

    public static bool isInterstitialReady()
    {
        calls.Add(nameof(isInterstitialReady));
        return interstitialReady;
    }

    public static bool isRewardedVideoAvailable()
    {
        calls.Add(nameof(isRewardedVideoAvailable));
        return rewardedVideoAvailable;
    }

    public static void loadInterstitial()
    {
        calls.Add(nameof(loadInterstitial));
        if (switches.manual) return;
        // The flag is set before the ready event, so a listener that asks isInterstitialReady or
        // shows at once finds the ad available.
        Answer(() =>
        {
            interstitialReady = true;
            IronSourceEvents.RaiseInterstitialAdReady();
        }, IronSourceEvents.RaiseInterstitialAdLoadFailed);
    }

    public static void loadRewardedVideo()
    {
        calls.Add(nameof(loadRewardedVideo));
        if (switches.manual) return;
        Answer(() =>
        {
            rewardedVideoAvailable = true;
            IronSourceEvents.RaiseRewardedVideoAdReady();
        }, IronSourceEvents.RaiseRewardedVideoAdLoadFailed);
    }

    public static void loadBanner(IronSourceBannerSize size, IronSourceBannerPosition position)
    {
        calls.Add(nameof(loadBanner), size, position);
        if (switches.manual) return;
        Answer(() =>
        {
            bannerLoaded = true;
            IronSourceEvents.RaiseBannerAdLoaded();
        }, IronSourceEvents.RaiseBannerAdLoadFailed);
    }

    public static void hideBanner()
    {
        calls.Add(nameof(hideBanner));
        bannerShown = false;
    }

    /// <summary>Banners are kept as a state only: no placement of the game uses one.</summary>
    public static void displayBanner()
    {
        calls.Add(nameof(displayBanner));
        // Displaying before a load has been filled leaves the banner not shown, and the later load
        // does not show it by itself.
        bannerShown = bannerLoaded;
    }

    public static void showInterstitial(string placementName)
    {
        calls.Add(nameof(showInterstitial), placementName);
        if (switches.manual) return;
        // Show must stay last in this condition because it puts the ad on screen; the earlier
        // tests stop that for an ad that is not ready or a forced failure.
        if (!interstitialReady || switches.show_failure || !Show(placementName, rewarded: false))
        {
            IronSourceEvents.RaiseInterstitialAdShowFailed(ShowError());
            return;
        }
        // Cleared only once the screen has accepted the ad, so one filled load pays for one show
        // and a failed show can be retried without loading again.
        interstitialReady = false;
        IronSourceEvents.RaiseInterstitialAdOpened();
        IronSourceEvents.RaiseInterstitialAdShowSucceeded();
        SendImpression(placementName, "interstitial", INTERSTITIAL_REVENUE);
    }

    public static void showRewardedVideo(string placementName)
    {
        calls.Add(nameof(showRewardedVideo), placementName);
        if (switches.manual) return;
        if (!rewardedVideoAvailable || switches.show_failure || !Show(placementName, rewarded: true))
        {
            IronSourceEvents.RaiseRewardedVideoAdShowFailed(ShowError());
            return;
        }
        // Unlike the interstitial, a rewarded video raises only the opened event here, with no
        // show-succeeded event.
        rewardedVideoAvailable = false;
        IronSourceEvents.RaiseRewardedVideoAdOpened();
        SendImpression(placementName, "rewarded_video", VIDEO_REVENUE);
    }

    public static void onApplicationPause(bool paused) => calls.Add(nameof(onApplicationPause), paused);

    // ---- Answers ----

    static void Answer(Action filled, Action<IronSourceError> failed)
    {
        var s = switches;
        // Copied at the time of the call, so changing the switches during the delay cannot alter
        // this answer.
        bool error = s.load_error, fill = s.Fill, odd = s.malformed;
        StandInClock.After(s.LoadSeconds, () =>
        {
            // A load error wins over fill: with load_error on, the answer is 520 even if Fill is
            // true. Malformed changes only this error, to code -1 with null text; a no-fill answer
            // stays 509.
            if (error) failed(odd ? new IronSourceError(-1, null) : new IronSourceError(ERROR_LOAD, ERROR_LOAD_TEXT));
            else if (!fill) failed(new IronSourceError(ERROR_NO_FILL, ERROR_NO_FILL_TEXT));
            else filled();
        });
    }

    static IronSourceError ShowError() =>
        switches.malformed ? new IronSourceError(-1, null) : new IronSourceError(ERROR_SHOW, ERROR_SHOW_TEXT);

    static bool Show(string placementName, bool rewarded)
    {
        var s = switches;
        // Captured when the ad opens, so its callbacks ignore later switch changes.
        bool reward = s.reward, odd = s.malformed;
        // One placement object, worth 1 coins, serves the click and reward events of this show.
        var placement = new IronSourcePlacement(placementName ?? "", REWARD_NAME, 1);
        return StandInAdScreen.Show(new StandInAd
        {
            network = NETWORK_NAME,
            colour = COLOUR,
            placement = placementName ?? "",
            type_text = rewarded ? "Rewarded video" : "Interstitial",
            seconds = s.CountdownFor(rewarded),
            rewarded = rewarded,
            auto_close = s.AutoClose,
            onClicked = () =>
            {
                if (rewarded) IronSourceEvents.RaiseRewardedVideoAdClicked(placement);
                else IronSourceEvents.RaiseInterstitialAdClicked();
            },
            onCountdownEnded = () =>
            {
                // With the reward switch off, the countdown ends silently and the listener gets a
                // close without a reward.
                if (rewarded && reward) IronSourceEvents.RaiseRewardedVideoAdRewarded(placement);
            },
            onClosed = _ =>
            {
                if (rewarded) IronSourceEvents.RaiseRewardedVideoAdClosed();
                else IronSourceEvents.RaiseInterstitialAdClosed();
                if (!odd) return;
                // A second close, and a reward long after the close.
                if (rewarded) IronSourceEvents.RaiseRewardedVideoAdClosed();
                else IronSourceEvents.RaiseInterstitialAdClosed();
                // This does not check the reward switch, so a malformed show can grant a second
                // reward, or one where none was due.
                if (rewarded) StandInClock.After(1.0, () => IronSourceEvents.RaiseRewardedVideoAdRewarded(placement));
            },
        });
    }

    static void SendImpression(string placementName, string adUnit, double revenue)
    {
        var s = switches;
        // A null delay means that no impression is sent.
        if (s.impression_seconds is not double delay) return;
        bool odd = s.malformed;
        // The malformed variant has empty texts and leaves country, revenue, precision and
        // lifetimeRevenue unset. In the normal one lifetimeRevenue equals this impression's
        // revenue and does not add up: a second interstitial still reports 0.0125.
        var data = odd
            ? new IronSourceImpressionData { auctionId = "", adUnit = "", placement = "", adNetwork = "", instanceName = "", instanceId = "" }
            : new IronSourceImpressionData
            {
                auctionId = "standin-" + (++auctions).ToString(System.Globalization.CultureInfo.InvariantCulture),
                adUnit = adUnit,
                country = "US",
                placement = placementName,
                adNetwork = "ironSource",
                instanceName = "Bidding",
                instanceId = "0",
                revenue = revenue,
                precision = "BID",
                lifetimeRevenue = revenue,
            };
        StandInClock.After(delay, () => IronSourceEvents.RaiseImpressionDataReady(data));
    }

    /// <summary>Forgets every call and state and restores the default answers (tests).</summary>
    internal static void Reset()
    {
        calls.Clear();
        // A new object replaces the old one, so switches must be configured after a reset, through
        // this field.
        switches = new StandInSwitches();
        metaData.Clear();
        auctions = 0;
        appKey = null;
        consent = null;
        segment = null;
        initialized = false;
        interstitialReady = rewardedVideoAvailable = false;
        bannerLoaded = bannerShown = false;
        IronSourceEvents.Reset();
    }
}
