/*
 * Checks how loading the configuration ends when an ad quality service must be started first:
 * without a key it is confirmed during the start itself, otherwise by the service's answer or by a
 * 5000 ms time-out, whichever comes first. The fake service's answer and delay are set before
 * StartFromCache, because that call is where the service gets started. Tests then move a fake
 * clock and await the task it released, since the state changes on a worker. Listeners hear of
 * such a change only when the main thread pumps, so a frame is run before the recorded changes are
 * read.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.Time.Testing;
using Platform.AdQuality;
using VexaWORKS;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.Config;

public class SoomlaWrapperTests : IDisposable
{
    readonly ConfigRun run = new();
    /// <summary>
    /// The thread id is kept with each state so that a test can prove where the listener ran; the
    /// lock covers a listener called from a worker.
    /// </summary>
    readonly List<(int state, int thread)> changes = new();

    FakeTimeProvider clock => run.clock;

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The key is pasted into the JSON without escaping, so it must hold no quotes or backslashes.
    /// </summary>
    static string WithKey(string key = "aq-key-123") => ConfigRun.Document("\"ads_enabled\":true,\"soomla_app_key\":\"" + key + "\"");

    /// <summary>
    /// Call it before the step under test; a change delivered earlier is not recorded.
    /// </summary>
    void Listen() => AppConfig.OnStateChanged += s => { lock (changes) changes.Add((s, Environment.CurrentManagedThreadId)); };

    [Theory]
    [InlineData("\"ads_enabled\":true")]
    [InlineData("\"ads_enabled\":true,\"soomla_app_key\":\"\"")]
    public void Without_a_key_the_configuration_is_loaded_in_the_apply_step(string settings)
    {
        Listen();
        run.StartFromCache(ConfigRun.Document(settings));

        Assert.Equal(AppConfig.STATE_LOADED, AppConfig.state);
        // The flag is still up on this path, whereas a time-out or a callback lowers it together
        // with the state change.
        Assert.True(AppConfig.initializing_app_config_data);
        Assert.False(SoomlaWrapper.is_initialized);
        Assert.Empty(IronSourceAdQuality.init_calls);
        Assert.False(Store.HasKey(SoomlaWrapper.SOOMLA_UID_KEY));
        Assert.Single(run.LogLines, l => l == "SoomlaWrapper:Init Soomla app key is null or empty, app key: ");
        // The listener has already run when StartFromCache returns, so no frame is needed here.
        Assert.Equal(new[] { (AppConfig.STATE_LOADED, run.mainThread) }, changes);
    }

    [Fact]
    public void A_silent_service_is_given_up_on_after_5000_ms_on_a_worker_and_listeners_hear_it_on_the_main_thread()
    {
        IronSourceAdQuality.response = AdQualityResponse.Silent;
        Listen();
        run.StartFromCache(WithKey());

        var call = Assert.Single(IronSourceAdQuality.init_calls);
        Assert.Equal("aq-key-123", call.appKey);
        Assert.Matches(new Regex("^[A-Z0-9]{10}$"), call.config.UserId!);
        // The generated id is saved as well as sent, which lets the next run send the same one.
        Assert.Equal(call.config.UserId, Store.GetString(SoomlaWrapper.SOOMLA_UID_KEY, null));
        Assert.True(call.config.UserIdSet);
        Assert.False(call.config.TestMode);
        // The test saves no age answer, and the flag is then up; the test of the kept id saves 1
        // and sees it down.
        Assert.True(call.config.CoppaFlag);
        Assert.IsType<SoomlaCallback>(call.config.AdQualityInitCallback);
        Assert.False(IronSourceAdQuality.user_consent);
        Assert.True(SoomlaWrapper.is_initialized);

        // 4999 ms and then 1 ms pin the limit from both sides: still loading just before it,
        // loaded exactly on it.
        clock.Advance(TimeSpan.FromMilliseconds(4999));
        Assert.Equal(AppConfig.STATE_LOADING, AppConfig.state);
        Assert.True(AppConfig.initializing_app_config_data);

        clock.Advance(TimeSpan.FromMilliseconds(1));
        // Advancing the clock only releases the time-out; its work ends on another thread, so the
        // state may be read only after this wait.
        ConfigRun.Await(SoomlaWrapper.timeout_task);
        Assert.Equal(AppConfig.STATE_LOADED, AppConfig.state);
        Assert.False(AppConfig.initializing_app_config_data);

        // The worker changed the state; the listeners run at the next frame, on the main thread.
        Assert.Empty(changes);
        run.Frame();
        Assert.Equal(new[] { (AppConfig.STATE_LOADED, run.mainThread) }, changes);

        // A further configuration-initialised event does not start the service again.
        SoomlaWrapper.OnAppConfigInitialized();
        Assert.Single(IronSourceAdQuality.init_calls);
    }

    [Fact]
    public void A_success_confirms_on_the_callback_and_the_later_time_out_changes_nothing()
    {
        IronSourceAdQuality.response_delay = TimeSpan.FromSeconds(1);
        Listen();
        run.StartFromCache(WithKey());
        Assert.Equal(AppConfig.STATE_LOADING, AppConfig.state);

        clock.Advance(TimeSpan.FromSeconds(1));
        ConfigRun.Await(IronSourceAdQuality.last_response);
        Assert.Equal(AppConfig.STATE_LOADED, AppConfig.state);
        Assert.False(AppConfig.initializing_app_config_data);

        // 1 s and 4 s add up to the 5 s limit, so the time-out does run, but finds the state
        // already loaded. Two frames give a second event the chance to show up.
        clock.Advance(TimeSpan.FromSeconds(4));
        ConfigRun.Await(SoomlaWrapper.timeout_task);
        run.Frames(2);
        Assert.Equal(new[] { (AppConfig.STATE_LOADED, run.mainThread) }, changes);
    }

    [Fact]
    public void A_failure_is_logged_and_confirms_at_once()
    {
        IronSourceAdQuality.response = AdQualityResponse.Failure;
        // Even with no delay the answer comes through a task, hence the wait below.
        IronSourceAdQuality.response_delay = TimeSpan.Zero;
        run.StartFromCache(WithKey());

        ConfigRun.Await(IronSourceAdQuality.last_response);
        Assert.Equal(AppConfig.STATE_LOADED, AppConfig.state);
        run.Frame(); // lines logged on other threads reach listeners at the pump
        Assert.Contains("Ad Quality Sdk Init Failed: NO_NETWORK_CONNECTION, error: stand-in failure", run.LogLines);
    }

    [Fact]
    public void The_user_id_is_kept_across_runs_and_an_older_user_is_sent_without_coppa()
    {
        IronSourceAdQuality.response = AdQualityResponse.Silent;
        run.StartFromCache(WithKey());
        string first = IronSourceAdQuality.init_calls[0].config.UserId!;
        PrivacySettings.WaitForPrivacySettings(false); // refused: already initialised
        // Written straight to the store because the call above had no effect; the second run reads
        // it.
        Store.SetInt(PrivacySettings.AGE_OVER_KIDS_PROTECTION_LIMIT_KEY, 1);

        run.saved.Restart();
        // This also empties the fake's call list, so the single call found below belongs to the
        // second run, and the silent answer has to be chosen again.
        run.ResetServices();
        IronSourceAdQuality.response = AdQualityResponse.Silent;
        run.StartFromCache(WithKey());

        var call = Assert.Single(IronSourceAdQuality.init_calls);
        Assert.Equal(first, call.config.UserId);
        Assert.False(call.config.CoppaFlag);
    }

    [Theory]
    [InlineData(AppConfig.STATE_FAILED)]
    [InlineData(AppConfig.STATE_DISABLED)]
    public void A_late_answer_leaves_a_failed_or_disabled_state_alone(int state)
    {
        // Set before Listen, so that this change is not recorded itself.
        AppConfig.state = state;
        Listen();
        SoomlaWrapper.TimeOut();
        new SoomlaCallback().adQualitySdkInitSuccess();
        // Delivers whatever was queued; without it an empty list could just mean that an event was
        // still waiting.
        Engine.MainThread.Pump();
        Assert.Equal(state, AppConfig.state);
        Assert.Empty(changes);
    }

    [Fact]
    public void Racing_callbacks_and_time_outs_confirm_exactly_once()
    {
        // A race shows up only by chance, so it is run twenty times.
        for (int round = 0; round < 20; round++)
        {
            AppConfig.Reset();
            AppConfig.Init();
            // Raised by hand because no document is loaded here; the racer that wins must lower
            // it.
            AppConfig.initializing_app_config_data = true;
            int events = 0;
            AppConfig.OnStateChanged += _ => Interlocked.Increment(ref events);

            using var go = new ManualResetEventSlim();
            // The gate holds all eight tasks back and frees them together: four time-outs (even i)
            // against four callbacks (odd i).
            var racers = Enumerable.Range(0, 8).Select(i => Task.Run(() =>
            {
                go.Wait();
                if (i % 2 == 0) SoomlaWrapper.TimeOut(); else new SoomlaCallback().SetAppConfigLoaded();
            })).ToArray();
            go.Set();
            ConfigRun.Await(Task.WhenAll(racers));
            // Events wait for the pump, so the count means something only after this frame.
            run.Frame();

            Assert.Equal(1, events);
            Assert.Equal(AppConfig.STATE_LOADED, AppConfig.state);
            Assert.False(AppConfig.initializing_app_config_data);
        }
    }

    [Fact]
    public void Random_ids_use_capital_letters_and_digits()
    {
        var ids = Enumerable.Range(0, 50).Select(_ => SoomlaWrapper.RandomString(10)).ToArray();
        Assert.All(ids, id => Assert.Matches(new Regex("^[A-Z0-9]{10}$"), id));
        // With 36^10 possible ids, 50 draws practically never collide, while a generator that kept
        // repeating itself would drop to 45 or fewer.
        Assert.True(ids.Distinct().Count() > 45);
    }
}
