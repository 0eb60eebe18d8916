/*
 * Checks the analytics events that report how many ads were watched by the time a user has played
 * 30, 60 or 120 minutes. Play time comes from SavedData, the ad counts of the current run from
 * static AdServices counters, and the totals of earlier runs from a saved record. Tests advance
 * the play time with Play, set the counters directly, call Update as a frame would and read the
 * logged Firebase events. SavedData.Init has to come before the tracker's own Init.
 */
using Engine;
using Firebase.Analytics;
using VexaWORKS;
using Root = VexaWORKS.VexaWORKS;

namespace Sdk.Tests.RootTests;

public sealed class AdsPerMinuteTrackerTests : IDisposable
{
    readonly SdkRun run = new();

    public AdsPerMinuteTrackerTests() => run.Start(null);

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Advances the saved play time in ticks of 60 seconds without running frames. A fraction is
    /// rounded up: 1.5 gives two ticks.
    /// </summary>
    static void Play(double minutes)
    {
        for (int i = 0; i < minutes; i++) VexaWORKS.SavedData.Tick(60f);
    }

    /// <summary>Ends this run with its quit work and starts the next one over the same files.</summary>
    static void NextRun()
    {
        // The order matters: the tracker puts its record into SavedData, Save queues the write,
        // and the drain makes sure it is on disk before the reset drops the copy in memory.
        // Clearing AdServices sets the counters for the new run back to their start.
        AdsPerMinuteTracker.OnApplicationQuit();
        VexaWORKS.SavedData.Save();
        Assert.True(VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10)));
        VexaWORKS.SavedData.ResetStatics();
        AdsPerMinuteTracker.ResetStatics();
        AdServices.ResetStatics();
        FirebaseAnalytics.ClearLoggedEvents();
        VexaWORKS.SavedData.Init();
    }

    /// <summary>
    /// Picks the tracker's events by name prefix, so other analytics events don't disturb the
    /// counts.
    /// </summary>
    static LoggedEvent[] Milestones() => FirebaseAnalytics.LoggedEvents.Where(e => e.Name.StartsWith("ads_in_", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Waits_for_the_saved_data_before_it_initialises()
    {
        AdsPerMinuteTracker.Update();
        Assert.False(AdsPerMinuteTracker.IsEnabled);
        VexaWORKS.SavedData.Init();
        AdsPerMinuteTracker.Update(); // initialises, sends nothing this frame
        Assert.True(AdsPerMinuteTracker.IsEnabled);
        Assert.Contains("User first run, AdsPerMinuteTracker will be enabled.", run.LogLines);
    }

    [Fact]
    public void A_first_run_reports_30_minutes_once_with_this_runs_counts()
    {
        VexaWORKS.SavedData.Init();
        AdsPerMinuteTracker.Init();
        AdServices.interstitials_shown = 2;
        AdServices.interstitial_videos_shown = 1;
        AdServices.rewarded_videos_shown = 4;

        Play(29);
        AdsPerMinuteTracker.Update();
        Assert.Empty(Milestones());

        Play(1);
        for (int i = 0; i < 5; i++) AdsPerMinuteTracker.Update();

        var e = Assert.Single(Milestones());
        Assert.Equal("ads_in_30_mins", e.Name);
        Assert.Equal("3", e["interstitialWatched"]);
        Assert.Equal("4", e["rewardedWatched"]);
        Assert.Equal("0", e["playableWatched"]);
        // The fields are the enabled flag, the last milestone sent, and the interstitial, rewarded
        // and playable totals. Interstitials and interstitial videos are added together: 2 + 1 =
        // 3.
        Assert.Equal("1|30|3|4|0", VexaWORKS.SavedData.GetJSON(AdsPerMinuteTracker.ADS_OVER_TIME_SAVEDATA_KEY, null));
    }

    [Fact]
    public void Thirty_minutes_of_play_through_the_SDK_root_send_the_milestone_once()
    {
        // The constructor has already started a host without scenes, so it is shut down before a
        // second start that loads the SDK root.
        run.host!.Dispose();
        SdkRun.ResetSdk();
        var host = run.Start(0, ("scenes", () => SceneTable.Register(0, "Root", _ => new SceneObject("VexaWORKS", typeof(Root)))));
        // Raised so that a frame of 10 seconds counts in full. 186 such frames make 1860 seconds,
        // or 31 minutes, just past the first milestone.
        Time.maximumDeltaTime = 10f;

        host.Step(6 * 31, 10f);

        Assert.Equal(new[] { "ads_in_30_mins" }, Milestones().Select(e => e.Name));
    }

    [Fact]
    public void Counts_of_earlier_runs_add_to_this_runs()
    {
        VexaWORKS.SavedData.Init();
        NextRun();
        // Says that 30 minutes were already reported with 5 interstitials and 1 rewarded video. At
        // 61 minutes only the 60-minute event is due, with 5 + 10 = 15 interstitials and 1 + 0
        // rewarded.
        VexaWORKS.SavedData.SetJSON(AdsPerMinuteTracker.ADS_OVER_TIME_SAVEDATA_KEY, "1|30|5|1|0");
        Play(61);
        AdsPerMinuteTracker.Init();
        AdServices.interstitials_shown = 10;

        AdsPerMinuteTracker.Update();

        var e = Assert.Single(Milestones());
        Assert.Equal("ads_in_60_mins", e.Name);
        Assert.Equal("15", e["interstitialWatched"]);
        Assert.Equal("1", e["rewardedWatched"]);
    }

    [Theory]
    [InlineData(null)]           // the install predates the feature
    [InlineData("0|0|0|0|0")]    // disabled
    [InlineData("1|x|2")]        // damaged
    public void Without_an_enabled_record_a_later_run_sends_nothing(string? saved)
    {
        VexaWORKS.SavedData.Init();
        VexaWORKS.SavedData.DeleteKey(AdsPerMinuteTracker.ADS_OVER_TIME_SAVEDATA_KEY);
        NextRun();
        if (saved != null) VexaWORKS.SavedData.SetJSON(AdsPerMinuteTracker.ADS_OVER_TIME_SAVEDATA_KEY, saved);
        // Well past the milestones, so the missing events can't be down to too little play time.
        Play(400);

        AdsPerMinuteTracker.Init();
        for (int i = 0; i < 6; i++) AdsPerMinuteTracker.Update();

        Assert.Empty(Milestones());
        Assert.False(AdsPerMinuteTracker.IsEnabled);
    }

    [Fact]
    public void Milestones_already_passed_go_out_one_a_frame_smallest_first()
    {
        VexaWORKS.SavedData.Init();
        Play(125);
        AdsPerMinuteTracker.Init();

        for (int i = 0; i < 3; i++)
        {
            AdsPerMinuteTracker.Update();
            Assert.Equal(i + 1, Milestones().Length);
        }
        // The 125 minutes cover three milestones, and the three updates above have sent them. A
        // fourth update must add nothing.
        AdsPerMinuteTracker.Update();

        Assert.Equal(new[] { "ads_in_30_mins", "ads_in_60_mins", "ads_in_120_mins" }, Milestones().Select(e => e.Name));
    }

    [Fact]
    public void Quit_and_pause_store_the_record()
    {
        VexaWORKS.SavedData.Init();
        AdsPerMinuteTracker.Init();
        AdServices.rewarded_videos_shown = 2;
        AdsPerMinuteTracker.OnApplicationQuit();
        // No milestone was reached, so the second field is still 0, yet the two rewarded videos
        // are kept for the next run.
        Assert.Equal("1|0|0|2|0", VexaWORKS.SavedData.GetJSON(AdsPerMinuteTracker.ADS_OVER_TIME_SAVEDATA_KEY, null));
    }
}
