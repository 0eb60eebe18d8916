/*
 * Checks FirebaseWrapper, its consent gate and the ad listener that turns impressions into
 * Firebase events. Start creates the adapter in a scene and lets the dependency check finish;
 * LoadConfiguration then marks the configuration as loaded, which makes the adapter initialise and
 * release the events it held. Tests that need events to wait send them between the two calls.
 * AppConfig and the plugin's event log are static, and the constructor sets a configuration that
 * gives consent, which single tests then change.
 */
using Engine;
using Firebase;
using Firebase.Analytics;
using Sdk.Tests.RootTests;
using VexaWORKS;

namespace Sdk.Tests.Analytics;

public sealed class FirebaseTests : IDisposable
{
    readonly SdkRun sdk = new();
    /// <summary>
    /// Set by Start, not by the constructor, so LoadConfiguration fails with a null reference if it
    /// is called first.
    /// </summary>
    EngineHost host = null!;

    public FirebaseTests()
    {
        AppConfig.settings = new AppConfigSettings { ga_disabled_countries = "xx" };
        AppConfig.info = new AppConfigInfo { country = "US" };
    }

    public void Dispose() => sdk.Dispose();

    /// <summary>The adapter on its scene object; frames run until the plugin has answered the dependency check.</summary>
    void Start()
    {
        // Saved data is initialised ahead of the scene that holds the adapter.
        host = sdk.Start(0,
            ("saved data", () => VexaWORKS.SavedData.Init()),
            ("scene", () => SceneTable.Register(0, "FirebaseTest", _ => new SceneObject("FirebaseWrapper").AddComponent<FirebaseWrapper>())));
        host.Step(3);
    }

    void LoadConfiguration()
    {
        AppConfig.state = AppConfig.STATE_LOADED;
        Assert.True(host.RunUntil(() => FirebaseWrapper.firebase_initialized, 3f), "the adapter did not initialise");
    }

    /// <summary>
    /// The plugin logs every event it is handed but marks as collected only those that came while
    /// collection was on, so the filter shows what would really count.
    /// </summary>
    static string[] Collected() => FirebaseAnalytics.LoggedEvents.Where(e => e.Collected).Select(e => e.Name).ToArray();

    /// <summary>
    /// The gate opens only for a country missing from a list with at least one entry. Entries are
    /// compared without blanks and case, so " FR ; De " blocks "de"; an empty, missing or
    /// separator-only list blocks everyone.
    /// </summary>
    [Theory]
    [InlineData("no settings", false, false, "xx", "US", false)]
    [InlineData("ga_disabled", true, false, "xx", "US", false)]
    [InlineData("country listed", true, true, "de;fr", "DE", false)]
    [InlineData("country not listed", true, true, "fr;it", "DE", true)]
    [InlineData("listed with blanks and in capitals", true, true, " FR ; De ", "de", false)]
    [InlineData("empty list", true, true, "", "DE", false)]
    [InlineData("no list", true, true, null, "DE", false)]
    [InlineData("only separators", true, true, ";;", "DE", false)]
    public void The_consent_gate_follows_the_configuration(string what, bool settings, bool enabled, string? countries, string country, bool allowed)
    {
        // The flag is turned round here: enabled = false gives ga_disabled = true.
        AppConfig.settings = settings ? new AppConfigSettings { ga_disabled = !enabled, ga_disabled_countries = countries } : null;
        AppConfig.info = new AppConfigInfo { country = country };

        Assert.True(allowed == GoogleAnalytics.CanSendEvent(), what);
    }

    [Fact]
    public void Events_wait_for_the_configuration_then_pass_in_order_while_ad_impression_is_never_held_back()
    {
        Start();
        Assert.Equal(DependencyStatus.Available, FirebaseWrapper.instance!.dependency_status);
        Assert.NotNull(FirebaseWrapper.instance.app);
        var listener = new FirebaseAdTrackingListener();

        FirebaseWrapper.TrackEvent("shop", "open", "bakery", 2);
        // One impression makes two events: ad_impression goes out at once, while ad_finished waits
        // with the shop event.
        listener.TrackAdImpressionEvent("ironSource", "video", "3", "between_scenes", new ImpressionData { ad_source = "applovin", currency = "eur", value = 0.5 });
        // Time alone must not release the queue; only the loaded configuration does.
        host.StepSeconds(3);

        // The revenue event went to the plugin at once, before collection was switched on, so it was not collected.
        var early = Assert.Single(FirebaseAnalytics.LoggedEvents);
        Assert.Equal(("ad_impression", false, "EUR"), (early.Name, early.Collected, early["currency"]));
        Assert.False(FirebaseWrapper.is_initialized);

        LoadConfiguration();

        Assert.Equal(["custom_event", "ad_finished"], Collected());
        // Index 0 is the early ad_impression, so the released events start at 1.
        var custom = FirebaseAnalytics.LoggedEvents[1];
        Assert.Equal(("shop", "open", "bakery", "2"), (custom["category"], custom["action"], custom["label"], custom["value"]));
        var finished = FirebaseAnalytics.LoggedEvents[2];
        Assert.Equal(("USD", "0.5", "3", "applovin"), (finished["currency"], finished["revenue"], finished["finished_count"], finished["ad_source"]));
        Assert.True(FirebaseAnalytics.analyticsCollectionEnabled && FirebaseWrapper.analytics_enabled);
        Assert.Contains("Firebase Analytics initialized", sdk.LogLines);
        Assert.Contains("Initializing Firebase Analytics", sdk.LogLines);
    }

    [Fact]
    public void Without_consent_events_are_accepted_and_dropped_and_collection_stays_off()
    {
        // Changed before the configuration counts as loaded, because the adapter settles consent
        // when it initialises.
        AppConfig.settings!.ga_disabled = true;
        Start();
        FirebaseWrapper.TrackEvent("a", "b", "c", 1);
        LoadConfiguration();
        FirebaseWrapper.TrackEvent("a", "b", "c", 1);
        new FirebaseAdTrackingListener().TrackAdImpressionEvent("Kidoz", "video", "1", "k", new ImpressionData());

        Assert.False(FirebaseAnalytics.analyticsCollectionEnabled);
        // The impression still reaches the plugin without consent, but is not collected, as
        // collection was not switched on.
        Assert.Equal(["ad_impression"], FirebaseAnalytics.LoggedEvents.Select(e => e.Name));
        Assert.Empty(Collected());
    }

    [Fact]
    public void Missing_dependencies_end_the_adapter_for_the_run_and_drop_what_waited()
    {
        // Set before the start, since the adapter asks for the dependency status in its first
        // frames.
        Settings.Set(FirebaseApp.SETTING_DEPENDENCY_STATUS, "UnavailableMissing");
        host = sdk.Start(0, ("scene", () => SceneTable.Register(0, "FirebaseTest", _ => new SceneObject("FirebaseWrapper").AddComponent<FirebaseWrapper>())));
        FirebaseWrapper.TrackEvent("a", "b", "c", 1);
        host.Step(3);
        // Sent after the check has failed, so it is discarded at once; the warning below counts
        // only the one event that was waiting.
        FirebaseWrapper.TrackEvent("a", "b", "c", 1);
        AppConfig.state = AppConfig.STATE_LOADED;
        // Loading the configuration afterwards does not bring the adapter back.
        host.StepSeconds(3);

        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", sdk.Errors);
        Assert.Contains("FirebaseWrapper: 1 waiting events dropped", sdk.Warnings);
        Assert.False(FirebaseWrapper.firebase_initialized);
        Assert.Empty(FirebaseAnalytics.LoggedEvents);
    }

    /// <summary>
    /// When the queue is full the newest events are refused: of days 0 to 599 the first 500 are
    /// kept, so the last to arrive is "499".
    /// </summary>
    [Fact]
    public void At_most_500_events_wait_and_one_warning_tells_of_the_rest()
    {
        Start();
        for (int i = 0; i < 600; i++) FirebaseWrapper.TrackAdImpressionDay(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        LoadConfiguration();

        Assert.Equal(FirebaseWrapper.QUEUE_LIMIT, Collected().Length);
        Assert.Equal("499", FirebaseAnalytics.LoggedEvents[^1]["day"]);
        Assert.Single(sdk.Warnings, w => w.Contains("events are waiting for initialisation", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two sets of milestones apply. Count 10 is in both, so on day 0 it gives ad_finished_10 and
    /// ad_finished_24h_10; 4 counts only on day 0, 50 is reported on day 2 as well, and 11 is in
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(0, "10", "ad_finished,ad_finished_10,ad_impression_day,ad_finished_24h_10")]
    [InlineData(0, "11", "ad_finished,ad_impression_day")]
    [InlineData(0, "4", "ad_finished,ad_impression_day,ad_finished_24h_4")]
    [InlineData(1, "4", "ad_finished,ad_impression_day")]
    [InlineData(2, "50", "ad_finished,ad_finished_50,ad_impression_day")]
    public void Milestones_follow_the_count_and_the_first_day(int day, string count, string events)
    {
        Start();
        LoadConfiguration();
        var listener = new FirebaseAdTrackingListener();

        // Null impression data makes the listener leave out ad_impression, which is why the
        // expected lists do not name it.
        listener.TrackAdImpressionEvent("Kidoz", "video", count, "between_scenes", null);
        listener.TrackAdDayImpressionEvents(day, "Kidoz", "video", count);

        Assert.Equal(events, string.Join(",", Collected()));
        Assert.Equal(day.ToString(), FirebaseAnalytics.LoggedEvents.Single(e => e.Name == "ad_impression_day")["day"]);
    }

    /// <summary>
    /// An accepted code is put in capitals; an unknown, empty or missing one falls back to USD.
    /// </summary>
    [Theory]
    [InlineData("eur", "EUR")]
    [InlineData("Jpy", "JPY")]
    [InlineData("XYZ", "USD")]
    [InlineData("", "USD")]
    [InlineData(null, "USD")]
    public void The_revenue_currency_is_an_accepted_code_or_usd(string? currency, string expected) =>
        Assert.Equal(expected, FirebaseAdTrackingListener.GetFirebaseCurrency(currency));
}
