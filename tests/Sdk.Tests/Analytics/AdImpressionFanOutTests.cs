/*
 * Follows one show report from AnalyticsHelper to Firebase, Singular and the event service, and
 * compares what each receives. The listeners are registered before the scene starts; each test
 * then prepares the services, sends one report and calls DrainPosts before it reads the event
 * service's records. The three tests differ in the impression data: complete, present but empty,
 * and null. The services' logs and the ad counters are static, so the run is disposed after every
 * test.
 */
using Engine;
using Firebase.Analytics;
using Sdk.Tests.Ads;
using Sdk.Tests.Metrics;
using Singular;
using VexaWORKS;
using static Sdk.Tests.Metrics.MetricsRun;

namespace Sdk.Tests.Analytics;

/// <summary>One shown ad through the ad event report, the hub and the three analytics services as start-up registers them.</summary>
public sealed class AdImpressionFanOutTests : IDisposable
{
    readonly MetricsRun run = new()
    {
        BeforeScene = () =>
        {
            // Runs ahead of the scene, so the listeners are in place before any report is sent.
            BasePackageConnector.Register();
            VexaMetricsAdTracker.Init();
            FirebaseAdTrackingListener.Init();
            SingularAdTracking.Init();
        },
    };

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The saved count stands at 9, so this show is the tenth and also triggers the ad_finished_10
    /// milestone.
    /// </summary>
    [Fact]
    public void A_show_at_count_10_reaches_firebase_singular_and_the_event_service()
    {
        // The configuration carries a rule for ad_impression, the event looked for among the
        // arrived records below.
        var host = run.StartInitialized(Document("", Rule("ad_impression")));
        // The country must be missing from a list that is not empty; an empty list would close the
        // consent gate and keep Firebase from collecting.
        AppConfig.settings = new AppConfigSettings { ga_disabled_countries = "xx" };
        AppConfig.info = new AppConfigInfo { country = "US" };
        new SceneObject("FirebaseWrapper").AddComponent<FirebaseWrapper>();
        var singular = new SceneObject("SingularSDKObject");
        singular.AddComponent<SingularSDK>();
        singular.AddComponent<SingularWrapper>();
        host.Step(3);
        // Firebase initialises only once the configuration counts as loaded, so this has to come
        // before the wait below.
        AppConfig.state = AppConfig.STATE_LOADED;
        SingularWrapper.Init("key", "secret");
        Assert.True(host.RunUntil(() => FirebaseWrapper.firebase_initialized, 3f));
        // Three and a half days after the first launch is reported as day "3", as only whole days
        // count. It also keeps the first-day milestones out of the expected events.
        AnalyticsHelper.utc_now_seconds = () => VexaWORKS.SavedData.first_launch_timestamp + 86400 * 3.5;
        VexaWORKS.SavedData.SetInt(AnalyticsHelper.TOTAL_ADS_FINISHED_KEY, 9);
        var placement = new AdLocation { keyword = new AdLocationKeyword("between_scenes") };
        var impression = new ImpressionData
        {
            ad_platform = "ironSource", ad_source = "applovin", ad_unit_name = "rv", ad_format = "rewarded_video",
            currency = "eur", value = 0.0123, impression_id = "imp-1",
        };

        new FakeAdapter(7) { title = "ironSource" }.TrackEvent(AdService.EVENT_SHOW, placement, AdData.TYPE_VIDEO, impression, true);
        run.DrainPosts();

        var firebase = FirebaseAnalytics.LoggedEvents;
        Assert.Equal(["ad_finished", "ad_finished_10", "ad_impression", "ad_impression_day"], firebase.Select(e => e.Name));
        Assert.All(firebase, e => Assert.True(e.Collected));
        // ad_finished carries USD with the amount unchanged, while ad_impression keeps the
        // network's own currency in capitals.
        Assert.Equal(("USD", "0.0123", "10"), (firebase[0]["currency"], firebase[0]["revenue"], firebase[0]["finished_count"]));
        Assert.Equal(("EUR", "0.0123", "applovin"), (firebase[2]["currency"], firebase[2]["value"], firebase[2]["ad_source"]));
        Assert.Equal("3", firebase[3]["day"]);

        Assert.Equal(["app_open", "ad_finished", "ad_finished_10"], SingularSDK.EventNames());
        // Singular gets the currency as the network wrote it, "eur", and the network's format name
        // as the ad type.
        Assert.Equal("ironSource 0.0123 eur ad_unit_name=rv impression_id=imp-1 network=applovin ad_type=rewarded_video",
            SingularSDK.Calls.Single(c => c.Name == "AdRevenue").Detail);

        var record = Assert.Single(run.ArrivedRecords(), r => r.GetProperty("ev").GetString() == "ad_impression");
        // Here f is the mediation's ad type, "video", not the network's "rewarded_video", and i is
        // 1, so it does not come from the saved count of 10.
        Assert.Equal("n=ironSource s=applovin f=video i=1 l=between_scenes r=0.0123 c=eur",
            string.Join(" ", record.GetProperty("ep").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString())));
    }

    /// <summary>
    /// An empty ImpressionData is not the same as null: the revenue events still go out, with
    /// defaults or gaps for the missing fields.
    /// </summary>
    [Fact]
    public void Impression_data_without_fields_reaches_every_service_with_what_it_has()
    {
        var host = run.StartInitialized(Document("", Rule("ad_impression")));
        new SceneObject("SingularSDKObject").AddComponent<SingularSDK>();
        SingularWrapper.Init("key", "secret");
        // Sets the flags by hand in place of running the adapter, so events go straight to the
        // plugin without a scene object or a loaded configuration.
        FirebaseWrapper.firebase_initialized = FirebaseWrapper.analytics_enabled = true;

        AnalyticsHelper.TrackAdImpressions("Kidoz", AdService.EVENT_SHOW, new AdLocation { keyword = new AdLocationKeyword("between_scenes") },
            AdData.TYPE_VIDEO, new ImpressionData(), AnalyticsHelper.ALL_TRACKERS);
        run.DrainPosts();

        Assert.Equal(["ad_finished", "ad_impression", "ad_impression_day"], FirebaseAnalytics.LoggedEvents.Select(e => e.Name));
        // A missing source becomes an empty text, a missing currency USD and a missing value "0".
        Assert.Equal(("", "USD", "0"), (FirebaseAnalytics.LoggedEvents[1]["ad_source"], FirebaseAnalytics.LoggedEvents[1]["currency"], FirebaseAnalytics.LoggedEvents[1]["value"]));
        // Platform and currency are empty, which leaves only the value between two blanks.
        Assert.Equal(" 0 ", SingularSDK.Calls.Single(c => c.Name == "AdRevenue").Detail);
        var record = Assert.Single(run.ArrivedRecords(), r => r.GetProperty("ev").GetString() == "ad_impression");
        // The s and c pairs are left out when there is nothing to put in them, while r is still
        // sent as 0.
        Assert.Equal("n=Kidoz f=video i=0 l=between_scenes r=0",
            string.Join(" ", record.GetProperty("ep").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString())));
        Assert.Empty(run.sdk.Errors);
    }

    [Fact]
    public void Without_impression_data_the_event_service_gets_the_short_form_numbered_by_this_runs_shows()
    {
        run.StartInitialized(Document("", Rule("ad_impression")));
        // With 4 shows in this run the record must carry i=4.
        AdServices.total_shown = 4;

        AnalyticsHelper.TrackAdImpressions("Kidoz", AdService.EVENT_SHOW, new AdLocation { keyword = new AdLocationKeyword("reward_coins") },
            AdData.TYPE_INTERSTITIAL, null, AnalyticsHelper.Trackers.vexametrics);
        run.DrainPosts();

        var record = Assert.Single(run.ArrivedRecords(), r => r.GetProperty("ev").GetString() == "ad_impression");
        // Null data leaves out s, r and c altogether, unlike the empty data above, which still
        // sends r=0.
        Assert.Equal("n=Kidoz f=interstitial i=4 l=reward_coins",
            string.Join(" ", record.GetProperty("ep").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString())));
        // Only the event service was named as tracker, so Firebase must get nothing.
        Assert.Empty(FirebaseAnalytics.LoggedEvents);
    }
}
