using Engine;

namespace Platform.AdNetworks;

/// <summary>
/// Desktop stand-in for the Kidoz plugin. Loads answer after a delay of real time (ready, or no offers
/// without fill, or load failed); a show puts its full-screen ad on the <see cref="StandInAdScreen"/>
/// and sends opened (a rewarded video also started), reward done when a rewarded video's countdown
/// ends, and closed on the ✕. Kidoz reports no clicks and has no show-failed answer: a show it cannot
/// make never opens. Each event carries one text, delivered through the main thread's queue. Every
/// call is recorded with its arguments; the developer id and token stay in memory.
/// </summary>
public static class Kidoz
{
    public const string NETWORK_NAME = "Kidoz";
    public static readonly Color COLOUR = Color.Hex("F29E4C");
    /// <summary>Kidoz shows have no placement of their own; the card says so.</summary>
    public const string PLACEMENT_TEXT = "default";

    public static readonly StandInCallLog calls = new();
    public static StandInSwitches switches = new();

    public static string? developerId { get; private set; }
    public static string? securityToken { get; private set; }
    public static bool initialized { get; private set; }
    /// <summary>Tests may set these directly (with <see cref="StandInSwitches.manual"/>).</summary>
    public static bool interstitialLoaded;
    public static bool rewardedLoaded;

    public static event Action<string>? onInterstitialOpen;
    public static event Action<string>? onInterstitialClose;
    public static event Action<string>? onInterstitialReady;
    public static event Action<string>? onInterstitialLoadFailed;
    public static event Action<string>? onInterstitialNoOffers;
    public static event Action<string>? onRewardDone;
    public static event Action<string>? onRewardedVideoStarted;
    public static event Action<string>? onRewardedOpen;
    public static event Action<string>? onRewardedClose;
    public static event Action<string>? onRewardedReady;
    public static event Action<string>? onRewardedLoadFailed;
    public static event Action<string>? onRewardedNoOffers;

    public static void init(string developerID, string securityTokenText)
    {
        calls.Add(nameof(init), developerID, securityTokenText);
        developerId = developerID;
        securityToken = securityTokenText;
        initialized = true;
    }

    public static void loadInterstitialAd(bool autoShow)
    {
        calls.Add(nameof(loadInterstitialAd), autoShow);
        if (switches.manual) return;
        Answer(() =>
        {
            interstitialLoaded = true;
            RaiseInterstitialReady();
        }, RaiseInterstitialNoOffers, RaiseInterstitialLoadFailed);
    }

    public static void loadRewardedAd(bool autoShow)
    {
        calls.Add(nameof(loadRewardedAd), autoShow);
        if (switches.manual) return;
        Answer(() =>
        {
            rewardedLoaded = true;
            RaiseRewardedReady();
        }, RaiseRewardedNoOffers, RaiseRewardedLoadFailed);
    }

    public static bool isInterstitialLoaded()
    {
        calls.Add(nameof(isInterstitialLoaded));
        return interstitialLoaded;
    }

    public static bool isRewardedLoaded()
    {
        calls.Add(nameof(isRewardedLoaded));
        return rewardedLoaded;
    }

    public static void showInterstitial()
    {
        calls.Add(nameof(showInterstitial));
        if (switches.manual || !interstitialLoaded || switches.show_failure || !Show(rewarded: false)) return;
        interstitialLoaded = false;
        RaiseInterstitialOpen();
    }

    public static void showRewarded()
    {
        calls.Add(nameof(showRewarded));
        if (switches.manual || !rewardedLoaded || switches.show_failure || !Show(rewarded: true)) return;
        rewardedLoaded = false;
        RaiseRewardedOpen();
        RaiseRewardedVideoStarted();
    }

    static void Answer(Action ready, Action<string> noOffers, Action<string> failed)
    {
        var s = switches;
        bool error = s.load_error, fill = s.Fill;
        StandInClock.After(s.LoadSeconds, () =>
        {
            if (error) failed("load failed");
            else if (!fill) noOffers("no offers");
            else ready();
        });
    }

    static bool Show(bool rewarded)
    {
        var s = switches;
        bool reward = s.reward, odd = s.malformed;
        return StandInAdScreen.Show(new StandInAd
        {
            network = NETWORK_NAME,
            colour = COLOUR,
            placement = PLACEMENT_TEXT,
            type_text = rewarded ? "Rewarded video" : "Interstitial",
            seconds = s.CountdownFor(rewarded),
            rewarded = rewarded,
            auto_close = s.AutoClose,
            onCountdownEnded = () =>
            {
                if (rewarded && reward) RaiseRewardDone();
            },
            onClosed = _ =>
            {
                if (rewarded) RaiseRewardedClose();
                else RaiseInterstitialClose();
                if (!odd) return;
                // A second close, and a reward after the close.
                if (rewarded)
                {
                    RaiseRewardedClose();
                    RaiseRewardDone();
                }
                else RaiseInterstitialClose();
            },
        });
    }

    static void Post(Action raise) => StandInPlugins.Post(raise);

    public static void RaiseInterstitialOpen(string text = "") => Post(() => onInterstitialOpen?.Invoke(text));
    public static void RaiseInterstitialClose(string text = "") => Post(() => onInterstitialClose?.Invoke(text));
    public static void RaiseInterstitialReady(string text = "") => Post(() => onInterstitialReady?.Invoke(text));
    public static void RaiseInterstitialLoadFailed(string text = "") => Post(() => onInterstitialLoadFailed?.Invoke(text));
    public static void RaiseInterstitialNoOffers(string text = "") => Post(() => onInterstitialNoOffers?.Invoke(text));
    public static void RaiseRewardDone(string text = "") => Post(() => onRewardDone?.Invoke(text));
    public static void RaiseRewardedVideoStarted(string text = "") => Post(() => onRewardedVideoStarted?.Invoke(text));
    public static void RaiseRewardedOpen(string text = "") => Post(() => onRewardedOpen?.Invoke(text));
    public static void RaiseRewardedClose(string text = "") => Post(() => onRewardedClose?.Invoke(text));
    public static void RaiseRewardedReady(string text = "") => Post(() => onRewardedReady?.Invoke(text));
    public static void RaiseRewardedLoadFailed(string text = "") => Post(() => onRewardedLoadFailed?.Invoke(text));
    public static void RaiseRewardedNoOffers(string text = "") => Post(() => onRewardedNoOffers?.Invoke(text));

    /// <summary>Forgets every call, state and subscriber and restores the default answers (tests).</summary>
    internal static void Reset()
    {
        calls.Clear();
        switches = new StandInSwitches();
        developerId = securityToken = null;
        initialized = false;
        interstitialLoaded = rewardedLoaded = false;
        onInterstitialOpen = onInterstitialClose = onInterstitialReady = onInterstitialLoadFailed = onInterstitialNoOffers = null;
        onRewardDone = onRewardedVideoStarted = onRewardedOpen = onRewardedClose = onRewardedReady = onRewardedLoadFailed = onRewardedNoOffers = null;
    }
}
