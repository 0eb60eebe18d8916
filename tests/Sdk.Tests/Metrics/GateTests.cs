/*
 * Checks which events the client lets through and which SendResult it gives when it refuses one:
 * sampling, send and parameter limits, switches, session length and throttling. A test initialises
 * the client from a document it has altered, tracks events through DirectClient, and compares the
 * results with the bodies kept by the sink or with the log. DirectClient.Init has to come before
 * Track. Time moves with the host's frames, so limits in seconds are reached by stepping a counted
 * number of them.
 */
using Engine;
using Sdk.Tests.RootTests;
using VexaWORKS;
using static Sdk.Tests.Metrics.MetricsRun;

namespace Sdk.Tests.Metrics;

public sealed class GateTests : IDisposable
{
    readonly SdkRun sdk = new();
    readonly EngineHost host;

    /// <summary>
    /// The field initialiser has created sdk by the time this body runs. xUnit builds a new
    /// instance for each test case, so counters and bans from one case do not reach the next.
    /// </summary>
    public GateTests() => host = DirectClient.Start(sdk);

    public void Dispose() => sdk.Dispose();

    const SendResult Ok = SendResult.Success;

    // The user's sampling value is 0.5 throughout.
    [Theory]
    [InlineData("p 1 sends for every user", 1.0, -1, -1, true, 0, 2, new[] { Ok, Ok })]
    [InlineData("p 0 sends for none", 0.0, -1, -1, true, 0, 1, new[] { SendResult.FailedEventPercentage })]
    [InlineData("p equal to the user's value does not send", 0.5, -1, -1, true, 0, 1, new[] { SendResult.FailedEventPercentage })]
    [InlineData("mts 0 refuses every send", 1.0, 0, -1, true, 0, 2, new[] { SendResult.FailedEventTrackLimitsReached, SendResult.FailedEventTrackLimitsReached })]
    [InlineData("mts 2 lets exactly two pass", 1.0, 2, -1, true, 0, 4, new[] { Ok, Ok, SendResult.FailedEventTrackLimitsReached, SendResult.FailedEventTrackLimitsReached })]
    [InlineData("mts -1 never limits", 1.0, -1, -1, true, 0, 5, new[] { Ok, Ok, Ok, Ok, Ok })]
    [InlineData("mp 0 refuses a parameter", 1.0, -1, 0, true, 1, 1, new[] { SendResult.FailedParameterCountExceeded })]
    [InlineData("mp 0 passes an event without parameters", 1.0, -1, 0, true, 0, 1, new[] { Ok })]
    [InlineData("mp 2 passes two parameters", 1.0, -1, 2, true, 2, 1, new[] { Ok })]
    [InlineData("a disabled rule", 1.0, -1, -1, false, 0, 1, new[] { SendResult.FailedEventDisabled })]
    [InlineData("a refused parameter count costs no send", 1.0, 1, 0, true, 1, 2, new[] { SendResult.FailedParameterCountExceeded, SendResult.FailedParameterCountExceeded })]
    public void Rule_table(string what, double p, int mts, int mp, bool en, int parameters, int sends, SendResult[] expected)
    {
        // An event passes the sampling only when the user's value is below p: 0.5 passes against
        // 1.0 but not against 0.5 itself. For mts and mp, -1 means no limit while 0 allows none.
        // In the last row the second try still gets the parameter refusal although mts is 1.
        var sink = DirectClient.Init(Document(Rule("probe", p, mts, mp, en)));

        var results = DirectClient.Track("probe", sends, parameters);

        Assert.True(expected.SequenceEqual(results), what + ": " + string.Join(",", results));
        // One body per Ok and none per refusal ties the reported result to what was really handed
        // to the sender.
        Assert.Equal(expected.Count(r => r == Ok), sink.bodies.Count);
    }

    [Fact]
    public void Switched_off_event_types_and_missing_rules_are_refused_with_their_lines()
    {
        // The first argument of Document fills the custom list and the second the default list.
        // Replace depends on the exact text Document writes; if that changed, the switch would
        // stay on and the first assert would fail.
        DirectClient.Init(Document(Rule("custom_probe"), Rule("default_probe")).Replace("\"defaultEventsEnabled\":true", "\"defaultEventsEnabled\":false"));

        Assert.Equal([SendResult.FailedEventTypeDisabled], DirectClient.Track("default_probe", 1, type: EventType.defaultEvent));
        Assert.Equal([Ok], DirectClient.Track("custom_probe", 1));
        // A name found in neither list is refused instead of being sent with default limits.
        Assert.Equal([SendResult.FailedEventConfigDoesNotExist], DirectClient.Track("unknown", 1));

        var lines = SdkLines();
        Assert.Contains("VexaMetricsWrapper::CanSendEvent(VexaMetricsEvent) - default_probe, Default events disabled!", lines);
        Assert.Contains("VexaMetricsWrapper::CanSendEvent(VexaMetricsEvent) - unknown, Cannot send event!\nEvent config is null", lines);
    }

    [Fact]
    public void Custom_events_switched_off()
    {
        DirectClient.Init(Document(Rule("custom_probe")).Replace("\"customEventsEnabled\":true", "\"customEventsEnabled\":false"));

        Assert.Equal([SendResult.FailedEventTypeDisabled], DirectClient.Track("custom_probe", 1));
        Assert.Contains("VexaMetricsWrapper::CanSendEvent(VexaMetricsEvent) - custom_probe, Custom events disabled!", SdkLines());
    }

    [Fact]
    public void After_the_session_length_every_event_is_too_late()
    {
        DirectClient.Init(Document(Rule("probe")).Replace("\"maxSessionLength\":86400", "\"maxSessionLength\":10"));

        // 36 frames of 0.25 s make 9 s, inside the limit of 10; the 8 frames after the first event
        // bring it to 11 s, past the limit.
        host.Step(36, 0.25f);
        Assert.Equal([Ok], DirectClient.Track("probe", 1));
        host.Step(8, 0.25f);

        Assert.Equal([SendResult.FailedSessionTooLong], DirectClient.Track("probe", 1));
        Assert.Contains("VexaMetricsWrapper::CanSendEvent(VexaMetricsEvent) - probe, Session is too long!", SdkLines());
    }

    [Fact]
    public void A_document_without_a_session_length_warns_and_refuses_everything()
    {
        // The comma goes together with the field, so the document stays valid JSON and only the
        // length is missing.
        DirectClient.Init(Document(Rule("probe")).Replace("\"maxSessionLength\":86400,", ""));
        // A frame goes by first, so some session time has passed when the event is judged.
        host.Step(1);

        Assert.Equal([SendResult.FailedSessionTooLong], DirectClient.Track("probe", 1));
        Assert.Contains(SdkLines(), l => l.Contains("no maxSessionLength", StringComparison.Ordinal) && l.Contains("FailedSessionTooLong", StringComparison.Ordinal));
    }

    [Fact]
    public void Throttling_three_per_ten_seconds_stops_the_event_for_the_rest_of_the_run()
    {
        DirectClient.Init(Document(Rule("probe"), extra: "\"eventThrottlingEnabled\":true,\"eventThrottlingWindow\":10,\"eventThrottlingThreshold\":3"));

        var results = new List<SendResult>();
        // Four frames of 0.25 s put the sends 1 s apart, at about 0, 1, 2 and 3 s. Three fit the
        // threshold and the fourth falls in the same 10 s window, so it is refused.
        for (int i = 0; i < 4; i++)
        {
            results.AddRange(DirectClient.Track("probe", 1));
            host.Step(4, 0.25f);
        }
        // Another 20 s is twice the window, so the earlier sends have left it; the refusal that
        // follows shows a ban for the session and not a sliding limit.
        host.Step(80, 0.25f);
        results.AddRange(DirectClient.Track("probe", 1));

        Assert.Equal([Ok, Ok, Ok, SendResult.FailedThrottleLimitsReached, SendResult.FailedThrottleLimitsReached], results);
        // Two sends are refused, but the ban itself is logged once.
        Assert.Single(SdkLines(), l => l == "EventConfig::UpdateThrottling(VexaMetricsEvent) - probe is banned for this session!");
        Assert.Contains("VexaMetricsWrapper::CanSendEvent(VexaMetricsEvent) - probe, Cannot send event!\nFailedThrottleLimitsReached", SdkLines());
    }

    [Fact]
    public void Sends_spread_wider_than_the_window_are_never_throttled()
    {
        DirectClient.Init(Document(Rule("probe"), extra: "\"eventThrottlingEnabled\":true,\"eventThrottlingWindow\":10,\"eventThrottlingThreshold\":3"));

        var results = new List<SendResult>();
        for (int i = 0; i < 6; i++)
        {
            results.AddRange(DirectClient.Track("probe", 1));
            // 24 frames of 0.25 s are 6 s, so a 10 s window holds at most two sends and the
            // threshold of three is not reached.
            host.Step(24, 0.25f);
        }

        Assert.All(results, r => Assert.Equal(Ok, r));
    }

    [Fact]
    public void Rule_settings_are_read_by_key_with_their_defaults()
    {
        // The key n is listed twice to show that the first entry wins, giving 12 and not 99. The
        // value "2,5" checks that a decimal comma is read like a point, and "abc" fails as a
        // number, so the caller's default is returned.
        var rule = new EventConfig
        {
            pr = [new KeyValue { k = "n", v = "12" }, new KeyValue { k = "f", v = "2,5" }, new KeyValue { k = "b", v = "T" },
                  new KeyValue { k = "bad", v = "abc" }, new KeyValue { k = "n", v = "99" }],
        };

        Assert.Equal(12, rule.GetInt("n", 3));
        Assert.Equal(3, rule.GetInt("bad", 3));
        Assert.Equal(3, rule.GetInt("missing", 3));
        Assert.Equal(2.5f, rule.GetFloat("f", 0));
        Assert.Equal(5f, rule.GetFloat("bad", 5f));
        Assert.True(rule.GetBool("b"));
        Assert.False(rule.GetBool("bad"));
        // A rule with no pr list at all also falls back to the default.
        Assert.Equal(7, new EventConfig().GetInt("n", 7));
    }
}
