using Engine;

namespace Platform.AdNetworks;

/// <summary>The codes of the SuperAwesome players' callback.</summary>
public enum SAEvent
{
    adLoaded = 0,
    adEmpty = 1,
    adFailedToLoad = 2,
    adAlreadyLoaded = 3,
    adShown = 4,
    adFailedToShow = 5,
    adClicked = 6,
    adEnded = 7,
    adClosed = 8,
}

/// <summary>A SuperAwesome player's callback: the placement id and what happened to it.</summary>
public delegate void SACallback(int placementId, SAEvent evt);

/// <summary>
/// Desktop stand-in for the SuperAwesome plugin's start-up call; the two players are
/// <see cref="SAInterstitialAd"/> and <see cref="SAVideoAd"/>.
/// </summary>
public static class AwesomeAds
{
    public const string NETWORK_NAME = "SuperAwesome";
    public static readonly Color COLOUR = Color.Hex("B48CF2");

    public static readonly StandInCallLog calls = new();
    public static bool initialized { get; private set; }

    public static void initSDK(bool loggingEnabled)
    {
        calls.Add(nameof(initSDK), loggingEnabled);
        initialized = true;
    }

    internal static void Reset()
    {
        calls.Clear();
        initialized = false;
        SAInterstitialAd.player.Reset();
        SAVideoAd.player.Reset();
    }
}

/// <summary>
/// One SuperAwesome player (interstitial or video). Loads are per placement id and answer after a
/// delay of real time through the callback (loaded, empty without fill, failed to load; already
/// loaded at once for a held id); a play puts the ad on the <see cref="StandInAdScreen"/> and calls
/// back shown, clicked for a tap on the card, ended when the countdown ends and closed on the ✕. Every
/// callback goes through the main thread's queue; every call is recorded with its arguments.
/// </summary>
public sealed class SAPlayer
{
    public enum CloseButton { Default, WithWarning, Disabled }

    /// <summary>An id the plugin never hands out, for answers about no known placement.</summary>
    public const int UNKNOWN_PLACEMENT_ID = 999999;
    /// <summary>A code the callback does not define.</summary>
    public const int UNKNOWN_EVENT_CODE = 9;

    readonly bool video;
    readonly HashSet<int> loaded = new();
    public readonly StandInCallLog calls = new();
    public StandInSwitches switches = new();
    public SACallback? callback { get; private set; }
    public bool production { get; private set; }
    public bool testMode { get; private set; } = true;
    public bool landscape { get; private set; }
    public CloseButton closeButton { get; private set; }

    internal SAPlayer(bool video) => this.video = video;

    public IReadOnlyCollection<int> loadedIds => loaded;

    /// <summary>Tests may mark ids loaded directly (with <see cref="StandInSwitches.manual"/>).</summary>
    public void SetLoaded(int placementId, bool value)
    {
        if (value) loaded.Add(placementId);
        else loaded.Remove(placementId);
    }

    public void setConfigurationProduction() { calls.Add(nameof(setConfigurationProduction)); production = true; }
    public void disableTestMode() { calls.Add(nameof(disableTestMode)); testMode = false; }
    public void setOrientationLandscape() { calls.Add(nameof(setOrientationLandscape)); landscape = true; }
    public void enableCloseButtonWithWarning() { calls.Add(nameof(enableCloseButtonWithWarning)); closeButton = CloseButton.WithWarning; }
    public void disableCloseButton() { calls.Add(nameof(disableCloseButton)); closeButton = CloseButton.Disabled; }

    public void setCallback(SACallback value)
    {
        calls.Add(nameof(setCallback));
        callback = value;
    }

    public void load(int placementId)
    {
        calls.Add(nameof(load), placementId);
        if (switches.manual) return;
        if (loaded.Contains(placementId))
        {
            Raise(placementId, SAEvent.adAlreadyLoaded);
            return;
        }
        var s = switches;
        bool error = s.load_error, fill = s.Fill;
        StandInClock.After(s.LoadSeconds, () =>
        {
            if (error) Raise(placementId, SAEvent.adFailedToLoad);
            else if (!fill) Raise(placementId, SAEvent.adEmpty);
            else
            {
                loaded.Add(placementId);
                Raise(placementId, SAEvent.adLoaded);
            }
        });
    }

    public bool hasAdAvailable(int placementId)
    {
        calls.Add(nameof(hasAdAvailable), placementId);
        return loaded.Contains(placementId);
    }

    public void play(int placementId)
    {
        calls.Add(nameof(play), placementId);
        if (switches.manual) return;
        if (!loaded.Contains(placementId) || switches.show_failure || !Show(placementId))
        {
            Raise(placementId, SAEvent.adFailedToShow);
            return;
        }
        loaded.Remove(placementId);
        Raise(placementId, SAEvent.adShown);
    }

    bool Show(int placementId)
    {
        var s = switches;
        bool odd = s.malformed;
        return StandInAdScreen.Show(new StandInAd
        {
            network = AwesomeAds.NETWORK_NAME,
            colour = AwesomeAds.COLOUR,
            placement = placementId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            type_text = video ? "Video" : "Interstitial",
            seconds = s.CountdownFor(video),
            rewarded = video,
            close_mode = video && closeButton == CloseButton.WithWarning ? StandInCloseMode.AnyTimeWithWarning : StandInCloseMode.AfterCountdown,
            auto_close = s.AutoClose,
            onClicked = () => Raise(placementId, SAEvent.adClicked),
            onCountdownEnded = () => Raise(placementId, SAEvent.adEnded),
            onClosed = _ =>
            {
                Raise(placementId, SAEvent.adClosed);
                if (!odd) return;
                // A second close, then a callback about no known placement with no known code.
                Raise(placementId, SAEvent.adClosed);
                Raise(UNKNOWN_PLACEMENT_ID, (SAEvent)UNKNOWN_EVENT_CODE);
            },
        });
    }

    /// <summary>Calls the player's callback through the main thread's queue (any id, any code).</summary>
    public void Raise(int placementId, SAEvent evt) => StandInPlugins.Post(() =>
    {
        var c = callback;
        if (c != null) c(placementId, evt);
    });

    internal void Reset()
    {
        loaded.Clear();
        calls.Clear();
        switches = new StandInSwitches();
        callback = null;
        production = false;
        testMode = true;
        landscape = false;
        closeButton = CloseButton.Default;
    }
}

/// <summary>The SuperAwesome interstitial player.</summary>
public static class SAInterstitialAd
{
    public static readonly SAPlayer player = new(video: false);

    public static void setConfigurationProduction() => player.setConfigurationProduction();
    public static void disableTestMode() => player.disableTestMode();
    public static void setOrientationLandscape() => player.setOrientationLandscape();
    public static void setCallback(SACallback callback) => player.setCallback(callback);
    public static void load(int placementId) => player.load(placementId);
    public static bool hasAdAvailable(int placementId) => player.hasAdAvailable(placementId);
    public static void play(int placementId) => player.play(placementId);
}

/// <summary>The SuperAwesome video player; it also sets its close button.</summary>
public static class SAVideoAd
{
    public static readonly SAPlayer player = new(video: true);

    public static void setConfigurationProduction() => player.setConfigurationProduction();
    public static void disableTestMode() => player.disableTestMode();
    public static void setOrientationLandscape() => player.setOrientationLandscape();
    public static void enableCloseButtonWithWarning() => player.enableCloseButtonWithWarning();
    public static void disableCloseButton() => player.disableCloseButton();
    public static void setCallback(SACallback callback) => player.setCallback(callback);
    public static void load(int placementId) => player.load(placementId);
    public static bool hasAdAvailable(int placementId) => player.hasAdAvailable(placementId);
    public static void play(int placementId) => player.play(placementId);
}
