/*
 * Checks how AnalyticsHelper hands an ad show to its registered listeners, and how it extends
 * tracker links. The constructor registers three listeners that write one line per call into the
 * shared calls list, so a test can compare receivers, order and arguments at once. Firebase and
 * singular are in both the impression list and the day list, while vexametrics is in the
 * impression list alone. The clock is replaced by a function based on the first launch, which
 * fixes the day number. The last two tests need no listeners and look at the link helpers alone.
 */
using VexaWORKS;

namespace Sdk.Tests.Ads;

public sealed class AdImpressionHubTests : IDisposable
{
    readonly AdsRun run = new();
    readonly List<string> calls = new();
    readonly AdLocation placement = new() { keyword = new AdLocationKeyword("between_scenes") };

    /// <summary>
    /// Stands in for an analytics service and takes both kinds of call. With fail set, the
    /// impression call throws before it records anything, so a broken listener leaves no line of
    /// its own.
    /// </summary>
    sealed class Listener(AnalyticsHelper.Trackers tracker, List<string> calls, bool fail = false) : IOnTrackAdImpressionEvent, IOnTrackAdDayImpressionEvents
    {
        public AnalyticsHelper.Trackers GetTracker() => tracker;

        public void TrackAdImpressionEvent(string ad_network_title, string ad_type, string ad_impression_count, string keyword, ImpressionData? impression_data)
        {
            if (fail) throw new InvalidOperationException("listener broke");
            calls.Add(tracker + " impression " + ad_network_title + " " + ad_type + " " + ad_impression_count + " " + keyword);
        }

        public void TrackAdDayImpressionEvents(int days_since_install, string ad_network_title, string ad_type, string ad_impression_count) =>
            calls.Add(tracker + " day " + days_since_install + " " + ad_type + " " + ad_impression_count);
    }

    public AdImpressionHubTests()
    {
        var firebase = new Listener(AnalyticsHelper.Trackers.firebase, calls);
        var singular = new Listener(AnalyticsHelper.Trackers.singular, calls);
        AnalyticsHelper.onTrackAdDayImpressionEvents.Add(firebase);
        AnalyticsHelper.onTrackAdDayImpressionEvents.Add(singular);
        AnalyticsHelper.onTrackAdImpressionEvents.Add(new Listener(AnalyticsHelper.Trackers.vexametrics, calls));
        AnalyticsHelper.onTrackAdImpressionEvents.Add(firebase);
        AnalyticsHelper.onTrackAdImpressionEvents.Add(singular);
        // 86399 s is one second short of a full day of 86400 s, so the day number is still 0. The
        // function reads the timestamp at each call and therefore follows later changes to it.
        AnalyticsHelper.utc_now_seconds = () => VexaWORKS.SavedData.first_launch_timestamp + 86399;
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_show_reaches_the_selected_listeners_with_the_saved_event_count()
    {
        var iron = new FakeAdapter(7) { title = "ironSource" };
        // The load reaches no listener but raises the saved event count to 1. The show makes it 2,
        // which is the number that the lines below end with.
        iron.TrackEvent(AdService.EVENT_LOADED, placement, "interstitial", null, true);
        iron.TrackEvent(AdService.EVENT_SHOW, placement, "interstitial", null, true);

        // The impression list is worked through in the order of registration, and the day list
        // starts after it.
        Assert.Equal(new[]
        {
            "vexametrics impression ironSource interstitial 2 between_scenes",
            "firebase impression ironSource interstitial 2 between_scenes",
            "singular impression ironSource interstitial 2 between_scenes",
            "firebase day 0 interstitial 2",
            "singular day 0 interstitial 2",
        }, calls);
    }

    [Theory]
    [InlineData(AnalyticsHelper.Trackers.firebase | AnalyticsHelper.Trackers.singular, "firebase impression,singular impression,firebase day,singular day")]
    [InlineData(AnalyticsHelper.Trackers.vexametrics, "vexametrics impression")]
    public void Tracker_flags_choose_the_receivers(AnalyticsHelper.Trackers trackers, string expected)
    {
        AnalyticsHelper.TrackAdImpressions("Kidoz", "show", placement, "video", null, trackers);

        // The first two words of a line are the tracker and the kind of call, which is enough to
        // tell who was called and in which order.
        Assert.Equal(expected.Split(','), calls.Select(c => string.Join(' ', c.Split(' ').Take(2))));
    }

    [Fact]
    public void Panels_other_events_and_shows_without_a_placement_reach_no_listener()
    {
        // Each of these calls breaks one condition and keeps the others: a panel, two event types
        // other than show, a missing event type and a missing placement.
        AnalyticsHelper.TrackAdImpressions("Kidoz", "show", placement, "panel", null, AnalyticsHelper.ALL_TRACKERS);
        AnalyticsHelper.TrackAdImpressions("Kidoz", "click", placement, "video", null, AnalyticsHelper.ALL_TRACKERS);
        AnalyticsHelper.TrackAdImpressions("Kidoz", "finished", placement, "video", null, AnalyticsHelper.ALL_TRACKERS);
        AnalyticsHelper.TrackAdImpressions("Kidoz", null, placement, "video", null, AnalyticsHelper.ALL_TRACKERS);
        AnalyticsHelper.TrackAdImpressions("Kidoz", "show", null, "video", null, AnalyticsHelper.ALL_TRACKERS);

        Assert.Empty(calls);
    }

    /// <summary>
    /// One second before the first launch gives no day call, but the impression is still reported.
    /// 3.5 days are cut down to day 3.
    /// </summary>
    [Theory]
    [InlineData(-1.0, false)]     // the clock stands before the first launch
    [InlineData(86400.0 * 3.5, true)]
    public void Day_calls_need_a_first_launch_not_in_the_future(double sinceFirstLaunch, bool dayCalls)
    {
        AnalyticsHelper.utc_now_seconds = () => VexaWORKS.SavedData.first_launch_timestamp + sinceFirstLaunch;

        // Calling the helper directly skips the step that saves an event, so the reported count is
        // 0.
        AnalyticsHelper.TrackAdImpressions("Kidoz", "show", placement, "video", null, AnalyticsHelper.Trackers.firebase);

        Assert.Equal(dayCalls ? new[] { "firebase impression Kidoz video 0 between_scenes", "firebase day 3 video 0" } : new[] { "firebase impression Kidoz video 0 between_scenes" }, calls);
    }

    [Fact]
    public void Before_the_first_launch_is_known_impressions_are_reported_without_a_day()
    {
        // As in a store whose first launch was never recorded.
        typeof(VexaWORKS.SavedData).GetProperty(nameof(VexaWORKS.SavedData.first_launch_timestamp))!.GetSetMethod(true)!.Invoke(null, [0.0]);

        // The constructor's clock now returns 0 + 86399, which would otherwise count as day 0. The
        // missing day calls therefore come from the timestamp of zero and not from the time that
        // has passed.
        AnalyticsHelper.TrackAdImpressions("Kidoz", "show", placement, "video", null, AnalyticsHelper.ALL_TRACKERS);

        Assert.Equal(3, calls.Count);
        Assert.DoesNotContain(calls, c => c.Contains(" day ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_listener_ends_the_fan_out_of_that_event_silently()
    {
        // Index 1 lies between vexametrics and firebase. Vexametrics has been served when the
        // exception comes; the impression listeners after it and both day listeners are then
        // skipped, and nothing is logged.
        AnalyticsHelper.onTrackAdImpressionEvents.Insert(1, new Listener(AnalyticsHelper.Trackers.firebase, calls, fail: true));

        AnalyticsHelper.TrackAdImpressions("Kidoz", "show", placement, "video", null, AnalyticsHelper.ALL_TRACKERS);

        Assert.Equal(new[] { "vexametrics impression Kidoz video 0 between_scenes" }, calls);
        Assert.Empty(run.sdk.Errors);
    }

    /// <summary>
    /// The rule looks at the text and not at whether it is a valid address: no question mark gives
    /// ?, a question mark at the end gives nothing, and a question mark with text after it gives
    /// &amp;.
    /// </summary>
    [Theory]
    [InlineData("http://h/t", "?")]
    [InlineData("http://h/t?", "")]
    [InlineData("http://h/t?a=1", "&")]
    [InlineData("", "?")]
    [InlineData("not a link", "?")]
    [InlineData("not a link?", "")]
    [InlineData("not a link?x=1", "&")]
    public void The_query_separator_follows_the_links_query(string url, string separator) =>
        Assert.Equal(separator, AnalyticsHelper.GetStartOfQueryParameter(url));

    [Theory]
    [InlineData("http://h/t", "src", "http://h/t?ad_source=src")]
    [InlineData("http://h/t?", "", "http://h/t?ad_source=unknown")]
    [InlineData("http://h/t?a=1", "x&y z", "http://h/t?a=1&ad_source=x%26y%20z")]
    [InlineData("", "src", "")]
    public void The_ad_source_is_appended_escaped(string url, string source, string expected)
    {
        // The link is changed in place through ref. In the third row & becomes %26 and the space
        // %20, so the source cannot split into more parameters.
        AnalyticsHelper.AppendAdSourceParameterToURL(ref url, new ImpressionData { ad_source = source });
        Assert.Equal(expected, url);

        string unchanged = "http://h/t";
        // Without impression data there is no source to name, and the link stays as it was.
        AnalyticsHelper.AppendAdSourceParameterToURL(ref unchanged, null);
        Assert.Equal("http://h/t", unchanged);
    }
}
