/*
 * Follows reports from the static VexaMetrics and VexaMetricsListener calls through the connector
 * to the JSON records the client sends. The constructor starts the client and registers the
 * connector, but no rules are loaded until Init passes in a document and returns the sink that
 * keeps the sent bodies. Tests then read the records from that sink. Several leave Init until
 * later, or use a document with fewer rules, to see what happens to reports that come too early or
 * have no rule.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Sdk.Tests.Config;
using Sdk.Tests.RootTests;
using VexaWORKS;
using static Sdk.Tests.Metrics.MetricsRun;

namespace Sdk.Tests.Metrics;

public sealed class ForwarderTests : IDisposable
{
    readonly SdkRun sdk = new();
    readonly EngineHost host;
    /// <summary>
    /// Null until Init has run, so SentParameters must not be called before it.
    /// </summary>
    SinkSender sink = null!;

    public ForwarderTests()
    {
        host = DirectClient.Start(sdk);
        BasePackageConnector.Register();
    }

    public void Dispose() => sdk.Dispose();

    /// <summary>
    /// Rules for the reports made through the listener; the rule for custom events is passed to the
    /// document separately.
    /// </summary>
    static readonly string AllRules = string.Join(",", new[] { "ad_load", "page_view", "app_config", "fps", "fps_location", "anr", "crash" }.Select(n => Rule(n)));

    /// <summary>
    /// Swaps the plain crash rule for one with the given settings. This works by text replacement,
    /// so the crash rule in AllRules must be exactly what Rule("crash") returns.
    /// </summary>
    void Init(string crashSettings = "") =>
        sink = DirectClient.Init(Document(Rule("custom"), AllRules.Replace(Rule("crash"), Rule("crash", pr: crashSettings))));

    /// <summary>The "ep" of the one record sent since the last call, as "k=v" pairs; "none" without "ep", "nothing" without a record.</summary>
    string SentParameters()
    {
        var records = sink.Records();
        // Emptied after reading, so the next call sees just the record sent after this one.
        sink.bodies.Clear();
        if (records.Length == 0) return "nothing";
        var record = Assert.Single(records);
        if (!record.TryGetProperty("ep", out var ep)) return record.GetProperty("ev").GetString() + ": none";
        return record.GetProperty("ev").GetString() + ": " + string.Join(" ", ep.EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString()));
    }

    /// <summary>
    /// Success is written as 1 or 0, and a null or empty text leaves its parameter out, so three
    /// empty strings yield "none". A text of 81 characters arrives with 80. An event without a name
    /// sends no record at all.
    /// </summary>
    public static TheoryData<string, Action, string> Reports => new()
    {
        { "ad load, failed", () => VexaMetricsListener.TrackAdLoaded(1250, false, "no fill", 3, "Kidoz", "interstitial"), "ad_load: t=1250 s=0 e=no fill a=3 n=Kidoz f=interstitial" },
        { "ad load, no reason", () => VexaMetricsListener.TrackAdLoaded(80, true, null, 1, "Kidoz", "video"), "ad_load: t=80 s=1 a=1 n=Kidoz f=video" },
        { "page view with its time", () => VexaMetricsListener.TrackPageView("shop", 42), "page_view: l=shop t=42" },
        { "configuration report", () => VexaMetricsListener.TrackConfigLoaded("cached", 311), "app_config: u=cached t=311" },
        { "frame rate", () => VexaMetricsListener.TrackFPS(120, 58, 60), "fps: t=120 sf=58 mf=60" },
        { "location frame rate", () => VexaMetricsListener.TrackLocationFPS("start_screen", 59), "fps_location: n=start_screen f=59" },
        { "not responding", () => VexaMetricsListener.TrackANR(), "anr: none" },
        { "custom with category only", () => VexaMetrics.TrackEvent("custom", "shop"), "custom: c=shop" },
        { "custom with every field", () => VexaMetrics.TrackEvent("custom", "c1", "a1", "l1", 3.25), "custom: c=c1 a=a1 l=l1 v=3.25" },
        { "custom with empty fields", () => VexaMetrics.TrackEvent("custom", "", "", ""), "custom: none" },
        { "custom with a long value", () => VexaMetrics.TrackEvent("custom", new string('x', 81)), "custom: c=" + new string('x', 80) },
        { "custom without a name", () => VexaMetrics.TrackEvent(""), "nothing" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Reports_reach_the_event_service_with_their_parameters_in_order(string what, Action report, string expected)
    {
        Init();

        report();

        // Compared inside Assert.True so that a failure prints the row's description.
        Assert.True(expected == SentParameters(), what);
    }

    /// <summary>
    /// Cutting a value is a warning and the event still goes out. A missing name is an error that
    /// ends the call, so the callback is not run either.
    /// </summary>
    [Fact]
    public void A_long_value_is_cut_with_a_warning_and_a_nameless_event_with_an_error()
    {
        Init();

        VexaMetrics.TrackEvent("custom", new string('x', 81));
        int called = 0;
        VexaMetrics.TrackEvent("", actionOnSent: _ => called++);

        Assert.Contains("VexaMetricsWrapper::AddEventParameter - custom, Name 'c' exceeds 80 characters. Trimming...", sdk.Warnings);
        Assert.Contains("VexaMetricsWrapper::TrackCustomEvent() - , Name is null or empty ...", sdk.Errors);
        Assert.Equal(0, called);
    }

    [Fact]
    public void The_value_is_written_without_the_current_culture()
    {
        var before = CultureInfo.CurrentCulture;
        // German writes 2.5 with a comma, so culture-dependent formatting would show up here. The
        // finally block puts the old culture back for later tests on this thread.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Init();
            VexaMetrics.TrackEvent("custom", value: 2.5);
            VexaMetrics.TrackEvent("custom", value: -1234.5678);
            Assert.Equal(["2.5", "-1234.5678"], sink.Records().Select(r => r.GetProperty("ep").GetProperty("v").GetString()));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The document has no rule for the event named unknown, so its callback receives the failure
    /// code. The codes arrive as plain integers, hence the casts.
    /// </summary>
    [Fact]
    public void A_custom_event_reports_its_result_as_a_number()
    {
        Init();
        var results = new List<int>();

        VexaMetrics.TrackEvent("custom", "a", actionOnSent: results.Add);
        VexaMetrics.TrackEvent("unknown", "a", actionOnSent: results.Add);

        Assert.Equal([(int)SendResult.Success, (int)SendResult.FailedEventConfigDoesNotExist], results);
    }

    /// <summary>
    /// Thirteen steps of 0.25 make 3.25 seconds, reported as 3. A given time is passed on as it is,
    /// and the last view comes 4 × 0.25 = 1 second after it.
    /// </summary>
    [Fact]
    public void Page_views_without_a_time_count_whole_seconds_since_the_previous_one()
    {
        Init();

        host.Step(13, 0.25f);
        VexaMetrics.TrackPageView("a");
        host.Step(3, 0.25f);
        VexaMetrics.TrackPageView("given", 99);
        host.Step(4, 0.25f);
        VexaMetrics.TrackPageView("b");

        Assert.Equal(["3", "99", "1"], sink.Records().Select(r => r.GetProperty("ep").GetProperty("t").GetString()));
    }

    /// <summary>
    /// The first view falls at 2 seconds, initialisation at 3 and the second view at 4, so it
    /// reports 4 - 2 = 2. Time from before initialisation therefore counts, and realtimeOffset
    /// holds the 3 seconds that had passed by then.
    /// </summary>
    [Fact]
    public void A_page_view_before_initialisation_still_times_the_next_one()
    {
        host.Step(8, 0.25f);
        VexaMetrics.TrackPageView("before");
        host.Step(4, 0.25f);
        Init();
        host.Step(4, 0.25f);

        VexaMetrics.TrackPageView("after");

        Assert.Equal(3f, VexaMetricsWrapper.realtimeOffset);
        // Selected by its location because the earlier view may be among the records too.
        Assert.Equal("2", sink.Records().Single(r => r.GetProperty("ep").GetProperty("l").GetString() == "after").GetProperty("ep").GetProperty("t").GetString());
    }

    /// <summary>
    /// The limit comes from the crash rule's stacktrace_size setting; a missing, unreadable or
    /// negative value falls back to 128.
    /// </summary>
    [Theory]
    [InlineData("", 128)]
    [InlineData("{\"k\":\"stacktrace_size\",\"v\":\"40\"}", 40)]
    [InlineData("{\"k\":\"stacktrace_size\",\"v\":\"lots\"}", 128)]
    [InlineData("{\"k\":\"stacktrace_size\",\"v\":\"-5\"}", 128)]
    [InlineData("{\"k\":\"stacktrace_size\",\"v\":\"0\"}", 128)]   // below 1 counts as absent
    public void A_crash_text_is_cut_to_the_rule_limit(string settings, int length)
    {
        Init(settings);
        // Twenty lines of 18 characters make 360, longer than either limit, so each row really
        // cuts the text.
        string text = string.Concat(Enumerable.Repeat("at Frame.Method()\n", 20));

        VexaMetricsListener.TrackException(text, "TownScene");

        var ep = Assert.Single(sink.Records()).GetProperty("ep");
        Assert.Equal(text.Substring(0, length), ep.GetProperty("e").GetString());
        Assert.Equal("TownScene", ep.GetProperty("s").GetString());
    }

    /// <summary>
    /// A crash reported before initialisation is not even cached, and after it the missing rule
    /// alone is enough to drop the report.
    /// </summary>
    [Fact]
    public void Without_a_crash_rule_or_before_initialisation_no_crash_is_reported()
    {
        VexaMetricsListener.TrackException("early", "Intro");
        Assert.Empty(VexaMetricsWrapper.cachedEvents);

        sink = DirectClient.Init(Document(Rule("custom")));
        VexaMetricsListener.TrackException("late", "Town");
        Assert.Empty(sink.bodies);
    }

    /// <summary>
    /// Setting a listener replaces the one before, so the first recorder gets nothing. After null
    /// is set, the report with 6 goes nowhere and causes no failure.
    /// </summary>
    [Fact]
    public void The_last_listener_set_wins_and_none_drops_reports()
    {
        var first = new MetricsRecorder();
        var second = new MetricsRecorder();

        VexaMetricsListener.SetListener(first);
        VexaMetricsListener.SetListener(second);
        VexaMetricsListener.TrackConfigLoaded("embedded", 5);
        VexaMetricsListener.SetListener(null);
        VexaMetricsListener.TrackConfigLoaded("cached", 6);

        Assert.Empty(first.configLoaded);
        Assert.Equal([("embedded", 5)], second.configLoaded);
    }

    [Fact]
    public void Start_up_registers_the_connector_after_the_ad_quality_bootstrap()
    {
        var hooks = new List<(string Name, Action Run)>();
        SdkStartup.AddTo(hooks);
        var names = hooks.Select(h => h.Name).ToList();

        Assert.Equal(names.IndexOf("Ad-quality bootstrap") + 1, names.IndexOf("Event-service connector"));
        // Takes away the connector the constructor registered, so the report below can reach the
        // sink only if the start-up hook registers it again.
        VexaMetricsListener.SetListener(null);
        hooks[names.IndexOf("Event-service connector")].Run();
        Init();
        VexaMetricsListener.TrackANR();
        Assert.Equal("anr: none", SentParameters());
    }
}
