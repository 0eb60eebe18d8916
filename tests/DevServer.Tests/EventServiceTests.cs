/*
 * Exercises the server's event tracking: the configuration it hands out, the batches posted to it,
 * the two development views and the fault switches. Tests share the Post helper and the two-record
 * Batch, and act on the server inherited from the base class. A typical run sets a fault, posts a
 * batch, then compares the server's own records with the JSON and HTML views. The last test covers
 * RecordLog alone, without any request.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace DevServer.Tests;

public sealed class EventServiceTests : RunningServer
{
    public override Task DisposeAsync()
    {
        // Has to precede the base call, since it still uses the server that the base class owns.
        server.Faults.ClearAll();
        return base.DisposeAsync();
    }

    Task<HttpResponseMessage> Post(string body)
    {
        var content = new StringContent(body, Encoding.UTF8);
        // Replaces the text/plain type with charset that StringContent would send; a later test
        // expects exactly "application/json" in the record.
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return client.PostAsync(server.BaseAddress + DevServerHost.TrackPath, content);
    }

    /// <summary>
    /// Two records, the second with markup in its name and an ampersand in a value, so that the
    /// page's escaping is put to the test.
    /// </summary>
    const string Batch = "{\"value_schema\": \"s\",\"records\": [{\"value\":{\"t\":\"1\",\"ev\":\"first_open\"}},"
                         + "{\"value\":{\"t\":\"2\",\"ev\":\"<b>page_view</b>\",\"ep\":{\"l\":\"shop & co\",\"t\":\"4\"}}}]}";

    [Fact]
    public async Task The_built_in_document_is_served_with_the_servers_address_and_clock()
    {
        server.Clock = new FixedClock(DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_123));

        var text = await client.GetStringAsync(server.BaseAddress + DevServerHost.MetricsConfigPath + "?app_id=944&platform=android");

        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(1_700_000_000_123, root.GetProperty("timestamp").GetInt64());
        // The address depends on the port chosen at start, so it is filled in when the document is
        // served, like the timestamp.
        Assert.Equal(server.BaseAddress + "/track", root.GetProperty("trackingEndpoint").GetString());
        Assert.Equal(86400, root.GetProperty("maxSessionLength").GetDouble());
        Assert.Equal((true, 60, 30), (root.GetProperty("eventThrottlingEnabled").GetBoolean(), root.GetProperty("eventThrottlingWindow").GetInt32(), root.GetProperty("eventThrottlingThreshold").GetInt32()));
        // ToDictionary throws on a repeated key, so this step also proves that each "ev" value
        // occurs once.
        var rules = root.GetProperty("defaultEvents").EnumerateArray().ToDictionary(r => r.GetProperty("ev").GetString()!);
        Assert.Equal(13, rules.Count);
        Assert.All(rules.Values, r => Assert.Equal((true, 1.0), (r.GetProperty("en").GetBoolean(), r.GetProperty("p").GetDouble())));
        Assert.Equal("minClicks=3 minSessionLength=5", string.Join(" ", rules["session_start"].GetProperty("pr").EnumerateArray().Select(p => p.GetProperty("k").GetString() + "=" + p.GetProperty("v").GetString())));
        Assert.Equal("60;300;600", rules["fps"].GetProperty("pr")[0].GetProperty("v").GetString());
        var request = Assert.Single(server.MetricsConfigRequests);
        Assert.Equal("?app_id=944&platform=android", request.Query);
        // The request is stamped by the same fixed clock as the document.
        Assert.Equal(1_700_000_000_123, request.Time.ToUnixTimeMilliseconds());
    }

    [Fact]
    public async Task Posts_are_recorded_with_their_type_and_fault_and_shown_on_both_views()
    {
        using (var ok = await Post(Batch)) Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        server.SetFault(DevServerHost.TrackRoute, "dropped");
        await Assert.ThrowsAsync<HttpRequestException>(() => Post("{\"records\": []}"));

        // The mode was given as "dropped" but is reported under its canonical name "drop". The
        // post is recorded although its sender got no answer.
        Assert.Equal(["none", "drop"], server.MetricsPosts.Select(p => p.Fault));
        Assert.Equal("application/json", server.MetricsPosts[0].ContentType);
        Assert.Equal(Batch, server.MetricsPosts[0].Body);
        // Posts and records are counted apart: two posts, of which the second has an empty list,
        // give 2 + 0 records.
        Assert.Equal((2, 2), (server.MetricsPostsReceived, server.MetricsRecordsReceived));

        using var metrics = JsonDocument.Parse(await client.GetStringAsync(server.BaseAddress + DevServerHost.DevMetricsPath));
        var root = metrics.RootElement;
        // Checks the order of the properties as well as their names.
        Assert.Equal(["config_requests", "posts", "ad_tracker", "dropped"], root.EnumerateObject().Select(p => p.Name));
        var post = root.GetProperty("posts")[0];
        Assert.Equal(["time", "content_type", "fault", "body"], post.EnumerateObject().Select(p => p.Name));
        Assert.Equal(Batch, post.GetProperty("body").GetString());
        Assert.Equal(0, root.GetProperty("dropped").GetProperty("posts").GetInt64());

        var page = await client.GetStringAsync(server.BaseAddress + DevServerHost.DevPagePath);
        Assert.Contains("<meta http-equiv=\"refresh\"", page);
        Assert.Contains("<td>&lt;b&gt;page_view&lt;/b&gt;</td><td class=\"ep\">l=shop &amp; co, t=4</td>", page);
        // Order is by record, not just by post: page_view is the later of the two in the batch and
        // has to appear above first_open.
        Assert.True(page.IndexOf("page_view", StringComparison.Ordinal) < page.IndexOf("first_open", StringComparison.Ordinal), "newest first");
    }

    [Fact]
    public async Task A_slow_answer_is_released_when_its_switch_is_set_again()
    {
        // Far longer than the 20-second limits below, so an answer within them can only come from
        // the release.
        server.SlowDelay = TimeSpan.FromMinutes(5);
        server.SetFault(DevServerHost.TrackRoute, ConfigFault.Slow);

        var held = Post(Batch);
        // Waits until the server has counted the post. Changing the switch earlier could let the
        // request through without its ever being held.
        Assert.True(SpinWait.SpinUntil(() => server.MetricsPostsReceived == 1, TimeSpan.FromSeconds(20)));
        Assert.False(held.IsCompleted);
        // Setting the switch again frees the waiting request, which then gets the normal answer.
        server.SetFault(DevServerHost.TrackRoute, ConfigFault.None);

        using var answer = await held.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }

    /// <summary>
    /// "garbage" is another word for the NotJson fault. For "truncated" only the first seven
    /// characters are compared, so the test does not depend on where the cut falls.
    /// </summary>
    [Theory]
    [InlineData("500", HttpStatusCode.InternalServerError, "{\"error\":\"internal\"}")]
    [InlineData("garbage", HttpStatusCode.OK, "<!DOCTYPE html>")]
    [InlineData("truncated", HttpStatusCode.OK, "{\"stat")]
    public async Task The_configuration_route_plays_its_faults(string mode, HttpStatusCode status, string start)
    {
        server.SetMetricsConfig("{\"status\":\"a test's document\"}");
        server.SetFault(DevServerHost.MetricsConfigRoute, mode);

        using var response = await client.GetAsync(server.BaseAddress + DevServerHost.MetricsConfigPath);

        Assert.Equal(status, response.StatusCode);
        Assert.StartsWith(start, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public void Fault_switches_read_from_the_command_line()
    {
        // Parsing ignores case and accepts aliases: "Dropped" gives Drop. An unknown word returns
        // false instead of throwing, unlike SetFault.
        Assert.True(FaultRegistry.TryParseMode("Dropped", out var drop));
        Assert.Equal(ConfigFault.Drop, drop);
        Assert.True(FaultRegistry.TryParseMode("garbage", out var garbage));
        Assert.Equal(ConfigFault.NotJson, garbage);
        Assert.False(FaultRegistry.TryParseMode("sometimes", out _));
        Assert.Contains("track", server.Faults.Routes);
        Assert.Contains("metrics-config", server.Faults.Routes);
        Assert.Throws<ArgumentException>(() => server.SetFault("trak", "500"));
    }

    [Fact]
    public void A_record_log_keeps_the_newest_and_counts_the_rest()
    {
        var log = new RecordLog<int>(capacity: 3);
        // Five entries into room for three: 1 and 2 are pushed out and counted as dropped.
        for (int i = 1; i <= 5; i++) log.Add(i);

        Assert.Equal([3, 4, 5], log.Snapshot());
        Assert.Equal(2, log.Dropped);
        log.Clear();
        // Clear resets the dropped count along with the entries.
        Assert.Equal((0, 0L), (log.Snapshot().Length, log.Dropped));
    }
}
