/*
 * Pins down the exact JSON text that a metrics event turns into, alone and inside a post body.
 * `Filled` makes an event whose context fields are fixed, and `Head` holds the text those fields
 * must give, so a table case states only what it changes and the tail it expects. The first two
 * tests need no running client, because they call `ToJson` directly. The batch and culture tests
 * start the client through `DirectClient` first, since they read the loaded config or track
 * through the wrapper.
 */
using System.Globalization;
using System.Text.Json;
using Sdk.Tests.RootTests;
using VexaWORKS;

namespace Sdk.Tests.Metrics;

public sealed class RecordWriterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own
    /// `SdkRun`, disposed at its end.
    /// </summary>
    readonly SdkRun sdk = new();

    public void Dispose() => sdk.Dispose();

    /// <summary>
    /// The values here and the text in `Head` must change together. Numbers such as -42 and 7 are
    /// set as numbers but expected in quotes, because the record writes them as JSON strings.
    /// </summary>
    static VexaMetricsEvent Filled(Dictionary<string, string?>? parameters = null, string name = "probe")
    {
        return new VexaMetricsEvent(name, parameters, EventType.customEvent, null)
        {
            timeStamp = "1700000000123",
            userID = -42,
            sessionNumber = "3",
            appID = "944",
            appVersionCode = 1002003,
            country = "DE",
            platform = 7,
            majorVersion = 2,
            minorVersion = 0,
        };
    }

    /// <summary>
    /// The closing brace is left off on purpose so a case can append its own keys. A case that adds
    /// nothing ends with `Head + "}"`. Key order matters, since the comparison is on the whole
    /// text.
    /// </summary>
    const string Head = "{\"t\":\"1700000000123\",\"uid\":\"-42\",\"sn\":\"3\",\"aid\":\"944\",\"av\":\"1002003\",\"ev\":\"probe\",\"c\":\"DE\",\"p\":\"7\",\"tpmaj\":\"2\",\"tpmin\":\"0\"";

    /// <summary>
    /// Each row is a label, a change made to a `Filled` event, and the full expected text. Together
    /// they fix that null fields are left out, not written as null, while 0 is kept: test id 0
    /// gives `"abid":"0"`. A null parameter is skipped without leaving a stray comma, so a=null,
    /// b=2, c=3 gives `{"b":"2","c":"3"}`, and a dictionary with nothing but nulls drops the `ep`
    /// key itself.
    /// </summary>
    public static TheoryData<string, Action<VexaMetricsEvent>, string> Cases => new()
    {
        { "minimal keys only", _ => { }, Head + "}" },
        { "referrer without a name", e => e.SetInstallSourceData(new InstallRefererData { medium = "organic", source = "store" }),
            Head + ",\"istm\":\"organic\",\"ists\":\"store\"}" },
        { "A/B test 7, variant 2", e => { e.abTestId = 7; e.abTestVariantId = 2; }, Head + ",\"abid\":\"7\",\"abv\":\"2\"}" },
        { "A/B test id 0 is still a value", e => { e.abTestId = 0; e.abTestVariantId = 0; }, Head + ",\"abid\":\"0\",\"abv\":\"0\"}" },
        { "first parameter absent", e => e.eventParameters = new() { ["a"] = null, ["b"] = "2", ["c"] = "3" }, Head + ",\"ep\":{\"b\":\"2\",\"c\":\"3\"}}" },
        { "every parameter absent leaves ep out", e => e.eventParameters = new() { ["a"] = null }, Head + "}" },
        { "parameters keep their order", e => e.eventParameters = new() { ["z"] = "1", ["a"] = "2" }, Head + ",\"ep\":{\"z\":\"1\",\"a\":\"2\"}}" },
        { "user parameters last", e => { e.eventParameters = new() { ["l"] = "x" }; e.userParameters = new() { ["lvl"] = "4" }; },
            Head + ",\"ep\":{\"l\":\"x\"},\"up\":{\"lvl\":\"4\"}}" },
        { "an unfilled record has no time and no context texts", e => { e.timeStamp = null; e.sessionNumber = null; e.appID = null; e.country = null; },
            "{\"uid\":\"-42\",\"av\":\"1002003\",\"ev\":\"probe\",\"p\":\"7\",\"tpmaj\":\"2\",\"tpmin\":\"0\"}" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Record_table(string what, Action<VexaMetricsEvent> change, string expected)
    {
        var e = Filled();
        change(e);

        // `Assert.True` with a message is used so that a failure names the case and prints the
        // whole record.
        Assert.True(expected == e.ToJson(), what + ": " + e.ToJson());
    }

    /// <summary>
    /// The same text serves as event name, parameter value and parameter key, so escaping is
    /// checked in all three places. The parse must succeed on UTF-8 bytes, which is the form a JSON
    /// reader on the other side would meet.
    /// </summary>
    [Theory]
    [InlineData("line one\nline \"two\"\tend\r\u0001\\ \u2028 ok")]
    [InlineData("emoji \U0001F600 and a lone half \ud800 here")]
    [InlineData("</script><b>&amp;</b>")]
    public void Any_text_gives_valid_json_that_reads_back(string text)
    {
        var e = Filled(new() { ["e"] = text, [text] = "key" }, name: text);

        string json = e.ToJson();
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        using var doc = JsonDocument.Parse(bytes);

        // A lone surrogate has no UTF-8 form, so it comes back as U+FFFD. The emoji is a valid
        // pair made of other code units, so this replacement leaves it alone and it must survive
        // unchanged.
        string expected = text.Replace('\ud800', '\uFFFD');
        Assert.Equal(expected, doc.RootElement.GetProperty("ev").GetString());
        Assert.Equal(expected, doc.RootElement.GetProperty("ep").GetProperty("e").GetString());
        Assert.Equal("key", doc.RootElement.GetProperty("ep").GetProperty(expected).GetString());
    }

    [Fact]
    public void Batch_has_one_space_after_its_two_keys_and_none_elsewhere()
    {
        // `GeneratePostParam` takes the schema name from the loaded config, so the client has to
        // be started and initialised before the body is built.
        DirectClient.Start(sdk);
        DirectClient.Init(MetricsRun.Document(MetricsRun.Rule("probe")));
        string one = Filled().ToJson();

        // The space after `"value_schema":` and `"records":` is part of the expected text, while
        // the records inside stay compact. Each record is wrapped in its own `value` object.
        Assert.Equal("{\"value_schema\": \"test_schema\",\"records\": [{\"value\":" + one + "},{\"value\":" + one + "}]}",
            VexaMetricsWrapper.GeneratePostParam([Filled(), Filled()]));

        // The config object is changed in place, and the next call must pick up the new value.
        // These calls also use the overload that takes a single event, which still yields a
        // `records` array.
        VexaMetricsWrapper.config!.value_schema = "";
        Assert.Equal("{\"records\": [{\"value\":" + one + "}]}", VexaMetricsWrapper.GeneratePostParam(Filled()));
        VexaMetricsWrapper.config!.value_schema = "a \"quoted\" schema";
        Assert.StartsWith("{\"value_schema\": \"a \\\"quoted\\\" schema\",\"records\": [", VexaMetricsWrapper.GeneratePostParam(Filled()));
    }

    /// <summary>
    /// These cultures can differ from the invariant one in decimal separator or minus sign: German
    /// writes -2,5, and Swedish may use U+2212 instead of the ASCII hyphen. The record must not
    /// follow them.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("sv-SE")]
    [InlineData("ar-SA")]
    public void Numbers_are_written_the_same_under_any_culture(string culture)
    {
        // The culture is set before the client starts, so startup code runs under it too. It is
        // put back in `finally` so that a failed assertion does not leave it on the thread.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            DirectClient.Start(sdk);
            var sink = DirectClient.Init(MetricsRun.Document(MetricsRun.Rule("probe")));
            VexaMetricsWrapper.userID = -42;

            VexaMetricsWrapper.TrackCustomEvent("probe", null, null, null, -2.5, null);

            var record = Assert.Single(sink.Records());
            Assert.Equal("-42", record.GetProperty("uid").GetString());
            // The fifth argument of `TrackCustomEvent` arrives as parameter `v`, so -2.5 covers
            // both the sign and the decimal point.
            Assert.Equal("-2.5", record.GetProperty("ep").GetProperty("v").GetString());
            Assert.Equal("1000000", record.GetProperty("av").GetString());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
