/*
 * Checks which calls the Singular adapter makes on the plugin, using the call record that
 * SingularSDK keeps in static state. Start brings up an engine host with saved data and a scene
 * object carrying the plugin and the adapter, and each test then calls SingularWrapper.Init with
 * its own keys. Events are raised through the wrapper or a SingularAdTracking listener, and timed
 * ones by stepping the host's clock. Start has to run first in each test because it assigns host.
 * Restart ends one run and begins another over the same saved data.
 */
using Engine;
using Sdk.Tests.RootTests;
using Singular;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

namespace Sdk.Tests.Analytics;

public sealed class SingularTests : IDisposable
{
    const string Key = "vexatown-test-attribution-key";
    const string Secret = "vexatown-test-attribution-secret";

    readonly SdkRun sdk = new();
    /// <summary>
    /// Stays unset until Start runs, so a test that steps time or quits before Start would hit a
    /// null reference.
    /// </summary>
    EngineHost host = null!;

    public void Dispose() => sdk.Dispose();

    /// <summary>A run over the test's data folder: saved data up, the adapter (and, unless left out, the plugin's component) in the scene.</summary>
    void Start(bool plugin = true)
    {
        // The hooks are listed with saved data ahead of the scene, whose adapter depends on it for
        // what earlier runs stored.
        host = sdk.Start(0,
            ("saved data", () => VexaWORKS.SavedData.Init()),
            ("scene", () => SceneTable.Register(0, "SingularTest", _ =>
            {
                var o = new SceneObject("SingularSDKObject");
                if (plugin) o.AddComponent<SingularSDK>();
                o.AddComponent<SingularWrapper>();
            })));
        // One frame lets the registered scene come up before a test touches the adapter.
        host.Step(1);
    }

    void Restart()
    {
        // Order matters: quit first, then wait up to 10 seconds for pending writes to reach the
        // disk, and only then drop the host and the static state. Resetting before the writes
        // drain could lose the record that first_open was already sent.
        host.Quit();
        Assert.True(VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10)));
        host.Dispose();
        SdkRun.ResetSdk();
        // The second run uses the default argument, so it has the plugin's component even if the
        // first was started without it.
        Start();
    }

    static string[] Events() => SingularSDK.EventNames();

    [Fact]
    public void A_first_run_sends_app_open_at_start_and_first_open_5_s_of_running_later_and_a_later_run_app_open_only()
    {
        Start();
        host.StepSeconds(6);           // before the plugin runs, nothing counts toward first_open
        SingularWrapper.Init(Key, Secret);

        Assert.Equal(["SetSessionTimeout", "IsAllTrackingStopped", "SetCredentials", "LimitDataSharing", "TrackingUnder13", "InitializeSingularSDK", "Event"],
            SingularSDK.Calls.Select(c => c.Name));
        Assert.Equal(("43200", "true"), (SingularSDK.Calls[0].Detail, SingularSDK.Calls[3].Detail));
        Assert.Contains("Singular initialized", sdk.LogLines);
        // 4.9 s is just short of the 5 s mark, and the next 0.3 s brings the total to 5.2 s, so
        // first_open must fall between the two checks. The 6 s stepped before Init are not part of
        // this count.
        host.StepSeconds(4.9f);
        Assert.Equal(["app_open"], Events());
        host.StepSeconds(0.3f);
        Assert.Equal(["app_open", "first_open"], Events());
        host.StepSeconds(10);
        Assert.True(SingularWrapper.first_open_tracked);

        Restart();
        SingularWrapper.Init(Key, Secret);
        host.StepSeconds(10);
        // After 10 s, twice the first_open delay, the absence of a second first_open shows that
        // the sent mark was read back from saved data.
        Assert.Equal(["app_open"], Events());
    }

    /// <summary>
    /// Covers one empty and one null key, each paired with a valid partner, so a single missing
    /// half is enough to stop tracking.
    /// </summary>
    [Theory]
    [InlineData("", Secret)]
    [InlineData(Key, null)]
    public void Without_both_keys_tracking_stops_and_nothing_reaches_the_plugin(string? key, string? secret)
    {
        Start();
        SingularWrapper.Init(key, secret);
        var listener = new SingularAdTracking();
        // An impression, a day milestone and a direct app_open are all tried after the refusal,
        // and the one recorded call must still be StopAllTracking.
        listener.TrackAdImpressionEvent("ironSource", "video", "10", "between_scenes", new ImpressionData { ad_platform = "ironSource", currency = "USD", value = 1 });
        listener.TrackAdDayImpressionEvents(0, "ironSource", "video", "10");
        SingularWrapper.AppOpenEvent();
        host.StepSeconds(10);

        Assert.Equal(["StopAllTracking"], SingularSDK.Calls.Select(c => c.Name));
        Assert.False(SingularWrapper.is_initialized);
    }

    [Fact]
    public void Without_the_plugins_component_the_adapter_says_so_once_and_stays_off()
    {
        Start(plugin: false);
        SingularWrapper.Init(Key, Secret);

        Assert.Equal(["SingularWrapper:Init: Singular SDK instance is null"], sdk.Errors);
        Assert.Empty(SingularSDK.Calls);
        Assert.False(SingularWrapper.initialized);
    }

    [Fact]
    public void Shown_ads_send_their_event_milestones_and_revenue_to_a_running_plugin()
    {
        Start();
        SingularWrapper.Init(Key, Secret);
        var listener = new SingularAdTracking();

        // A count of 20 yields the plain ad_finished and also ad_finished_20. The impression's
        // value is reported separately as an AdRevenue call, which is why it is missing from the
        // event names.
        listener.TrackAdImpressionEvent("ironSource", "video", "20", "between_scenes",
            new ImpressionData { ad_platform = "ironSource", currency = "EUR", value = 0.25, ad_source = "applovin", ad_unit_id = "", ad_format = "rewarded" });
        listener.TrackAdDayImpressionEvents(0, "ironSource", "video", "25");
        // Day 1 adds nothing to the expected events: only the day 0 call produces
        // ad_finished_24h_25.
        listener.TrackAdDayImpressionEvents(1, "ironSource", "video", "25");
        SingularSDK.UpdateConversionValue(7);

        Assert.Equal(["app_open", "ad_finished", "ad_finished_20", "ad_finished_24h_25"], Events());
        Assert.Equal("ad_finished ad_network=ironSource ad_type=video finished_count=20", SingularSDK.Calls.First(c => c.EventName == "ad_finished").Detail);
        Assert.Equal("ironSource 0.25 EUR network=applovin ad_type=rewarded", SingularSDK.Calls.Single(c => c.Name == "AdRevenue").Detail);
        Assert.Contains("Singular updated conversion value to 7", sdk.LogLines);
    }

    [Fact]
    public void The_key_is_logged_masked_and_the_secret_never()
    {
        Start();
        SDKDebug.Log(SDKDebug.ServiceName.VexaTools, "a line so the SDK log has something");
        SingularWrapper.Init(Key, Secret);
        host.StepSeconds(6);
        // Quitting and closing the log come before the files are read, so that late lines are on
        // disk when the search runs.
        host.Quit();
        Log.Close();

        string singularLog = File.ReadAllText(Path.Combine(sdk.Folder, SingularSDK.LOG_FILE));
        Assert.Contains("SetCredentials key vex…, secret given", singularLog);
        // Searches the whole data folder, not just the plugin's log, so a key leaked into saved
        // data or another log also fails the test. The log queue and the captured lines are
        // checked afterwards because they live in memory.
        foreach (var file in Directory.EnumerateFiles(sdk.Folder, "*", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            Assert.DoesNotContain(Key, text);
            Assert.DoesNotContain(Secret, text);
        }
        Assert.DoesNotContain(ContentSDKDebugging.logQueue, l => l.message.Contains(Key, StringComparison.Ordinal) || l.message.Contains(Secret, StringComparison.Ordinal));
        Assert.DoesNotContain(sdk.LogLines, l => l.Contains(Key, StringComparison.Ordinal) || l.Contains(Secret, StringComparison.Ordinal));
    }
}
