/*
 * Drives a running DevServerHost over real HTTP and checks both the answers and what the server
 * recorded about each request. The base class supplies the server, an HTTP client and the logged
 * lines; InitializeAsync adds one configuration document that many tests fetch through ConfigUrl.
 * Tests usually set a fault, a limit or a clock on the server object, send requests one after
 * another, then compare the response with the server's record lists. Requests are recorded even
 * when the answer is an error or the connection is dropped.
 */
using System.Net;

namespace DevServer.Tests;

public sealed class DevServerHostTests : RunningServer
{
    const string DocumentName = "com.vexaworks.app.town.free.android.json";
    /// <summary>
    /// Tests compare response bodies with this text character for character, and the truncation
    /// case cuts it at half its length.
    /// </summary>
    const string Document = "{\"info\":{\"bundle_id\":\"com.vexaworks.app.town.free\",\"production_app_id\":\"1591\"},\"settings\":{}}";

    public override async Task InitializeAsync()
    {
        // The base call has to come first, since the next line needs a server to put the document
        // in.
        await base.InitializeAsync();
        server.SetConfigDocument(DocumentName, Document);
    }

    /// <summary>
    /// The base address already ends in a slash, as in /config2/, so the name follows directly. The
    /// query is the one that the recording test expects back.
    /// </summary>
    string ConfigUrl(int baseNumber, string name = DocumentName) =>
        server.ConfigBaseAddress(baseNumber) + name + "?lang=en&production_app_id=1591";

    [Fact]
    public async Task Binds_loopback_on_a_system_chosen_port()
    {
        Assert.NotEqual(0, server.Port);
        Assert.Equal("http://127.0.0.1:" + server.Port, server.BaseAddress);
        Assert.Equal(server.BaseAddress + "/config2/", server.ConfigBaseAddress(2));
        // Both servers run at the same time, so they can only coexist on different ports.
        await using var second = await DevServerHost.StartAsync();
        Assert.NotEqual(server.Port, second.Port);
    }

    [Fact]
    public async Task Error_report_is_answered_and_recorded_with_its_decoded_query()
    {
        // The characters &, = and # are chosen on purpose. Sent unescaped, & would start a new
        // parameter and # would cut off the rest as a fragment; escaped, the message must come
        // back whole.
        var message = "SavedData::GetSavedData: Failed To read /data/saved_data.json a&b=c#d";
        var query = "?title=test&bundle_id=com.vexaworks.app.town.free&param1=saved_data_error_v2&param2=error_message&event_data="
            + Uri.EscapeDataString(message);

        using var response = await client.GetAsync(server.BaseAddress + "/v3/insert/temp_event" + query);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("ok", await response.Content.ReadAsStringAsync());
        var report = Assert.Single(server.ErrorReports);
        Assert.Equal(["title", "bundle_id", "param1", "param2", "event_data"], report.Query.Keys);
        Assert.Equal("test", report.Query["title"]);
        Assert.Equal("com.vexaworks.app.town.free", report.Query["bundle_id"]);
        Assert.Equal(message, report.Query["event_data"]);
        // The raw query keeps its leading question mark and its escapes, while the Query entries
        // above are decoded.
        Assert.Equal(query, report.RawQuery);
        Assert.Empty(server.ConfigRequests);

        // Clearing works on a live server and needs no restart.
        server.ClearRecords();
        Assert.Empty(server.ErrorReports);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task Config_document_is_served_from_either_base_and_the_request_recorded(int baseNumber)
    {
        using var response = await client.GetAsync(ConfigUrl(baseNumber));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(Document, await response.Content.ReadAsStringAsync());
        var request = Assert.Single(server.ConfigRequests);
        // Both bases serve the same document, so only the recorded base number tells which address
        // was used.
        Assert.Equal(baseNumber, request.BaseNumber);
        Assert.Equal(DocumentName, request.DocumentName);
        Assert.Equal("en", request.Query["lang"]);
        Assert.Equal("1591", request.Query["production_app_id"]);
        Assert.Equal("?lang=en&production_app_id=1591", request.RawQuery);
    }

    [Fact]
    public async Task Missing_document_answers_404_and_is_still_recorded()
    {
        using var response = await client.GetAsync(ConfigUrl(1, "com.other.app.android.json"));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // The requested name is recorded even though no such document exists.
        Assert.Equal("com.other.app.android.json", Assert.Single(server.ConfigRequests).DocumentName);
    }

    /// <summary>
    /// The truncated case passes null because its expected body is computed from Document in the
    /// test; only the other cases use bodyStart. The broken bodies come with status 200, so a
    /// client cannot detect them by status alone.
    /// </summary>
    [Theory]
    [InlineData(ConfigFault.Http500, HttpStatusCode.InternalServerError, "{\"error\":\"internal\"}")]
    [InlineData(ConfigFault.NotJson, HttpStatusCode.OK, "<!DOCTYPE html>")]
    [InlineData(ConfigFault.Truncated, HttpStatusCode.OK, null)]
    public async Task Fault_applies_to_its_own_base_only(ConfigFault fault, HttpStatusCode status, string? bodyStart)
    {
        server.SetConfigFault(1, fault);

        using var faulty = await client.GetAsync(ConfigUrl(1));
        var body = await faulty.Content.ReadAsStringAsync();
        Assert.Equal(status, faulty.StatusCode);
        if (fault == ConfigFault.Truncated)
        {
            Assert.Equal(Document.Substring(0, Document.Length / 2), body);
        }
        else
        {
            Assert.StartsWith(bodyStart!, body);
        }

        // Base 2 must stay healthy while base 1 is still faulty, which is why it is fetched before
        // the fault is removed.
        using var healthy = await client.GetAsync(ConfigUrl(2));
        Assert.Equal(Document, await healthy.Content.ReadAsStringAsync());

        server.SetConfigFault(1, ConfigFault.None);
        using var repaired = await client.GetAsync(ConfigUrl(1));
        Assert.Equal(Document, await repaired.Content.ReadAsStringAsync());
        // The faulty request counts like the healthy ones, so the order is base 1, base 2, then
        // base 1 again.
        Assert.Equal([1, 2, 1], server.ConfigRequests.Select(r => r.BaseNumber));
    }

    [Fact]
    public async Task Drop_aborts_the_connection_without_a_response()
    {
        server.SetConfigFault(2, ConfigFault.Drop);

        // The client sees the connection end before any response arrives and throws, yet the
        // request has already been recorded.
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(ConfigUrl(2)));
        Assert.Single(server.ConfigRequests);
    }

    [Fact]
    public async Task Slow_answers_the_document_after_the_delay()
    {
        // Shortens the wait so that the complete answer arrives quickly.
        server.SlowDelay = TimeSpan.FromMilliseconds(50);
        server.SetConfigFault(1, ConfigFault.Slow);

        using var response = await client.GetAsync(ConfigUrl(1));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(Document, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Slow_honours_a_cancelled_request_and_does_not_hold_up_shutdown()
    {
        server.SetConfigFault(1, ConfigFault.Slow); // default delay, far beyond the test's life
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));

        // ThrowsAny accepts derived types, which is needed because HttpClient reports cancellation
        // as a TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => client.GetAsync(ConfigUrl(1), cancel.Token));

        // A slow request still pending at shutdown is released rather than waited for.
        var pending = client.GetAsync(ConfigUrl(1));
        while (server.ConfigRequests.Count < 2) await Task.Delay(1);
        // The loop above waits for the second record, the cancelled request being the first. Only
        // then is the new request known to be held inside the server when shutdown begins, rather
        // than still on its way there.
        await server.DisposeAsync();
        await Assert.ThrowsAsync<HttpRequestException>(() => pending);
    }

    [Fact]
    public async Task Each_service_keeps_its_newest_records_and_counts_the_dropped_ones_in_dev_metrics()
    {
        // The limit applies to each log separately. Five reports numbered 0 to 4 leave 2, 3 and 4
        // and count two as dropped, while the single configuration request stays in its own log
        // with nothing dropped.
        server.RecordLimit = 3;
        for (int i = 0; i < 5; i++)
            (await client.GetAsync(server.BaseAddress + "/v3/insert/temp_event?event_data=" + i)).Dispose();
        (await client.GetAsync(ConfigUrl(1))).Dispose();

        Assert.Equal(["2", "3", "4"], server.ErrorReports.Select(r => r.Query["event_data"]));
        Assert.Single(server.ConfigRequests);
        using var metrics = System.Text.Json.JsonDocument.Parse(await client.GetStringAsync(server.BaseAddress + "/dev/metrics"));
        var dropped = metrics.RootElement.GetProperty("dropped");
        Assert.Equal(2, dropped.GetProperty("error_reports").GetInt64());
        Assert.Equal(0, dropped.GetProperty("config_downloads").GetInt64());
        Assert.Equal(0, dropped.GetProperty("privacy_pages").GetInt64());
        Assert.Equal(0, dropped.GetProperty("ad_tracker").GetInt64());
        Assert.Equal(RecordLog<int>.DefaultCapacity, new RecordLog<int>().Capacity);
    }

    [Fact]
    public async Task Served_documents_name_the_server_itself_for_base()
    {
        // The placeholder {base} is replaced when the document is served, so a stored document can
        // link to a server whose port is not known beforehand.
        server.SetConfigDocument(DocumentName, "{\"settings\":{\"privacy_policy_link\":\"{base}/privacy/vexatown.html\"}}");
        string body = await client.GetStringAsync(ConfigUrl(2));
        Assert.Equal("{\"settings\":{\"privacy_policy_link\":\"" + server.BaseAddress + "/privacy/vexatown.html\"}}", body);
    }

    /// <summary>
    /// A null title marks the name that has no page and must answer 404.
    /// </summary>
    [Theory]
    [InlineData("vexatown.html", "Vexa Town Privacy Policy")]
    [InlineData("vexaworks.html", "VexaWORKS Privacy Policy")]
    [InlineData("glim_and_moss.html", "Glim and Moss Privacy Policy")]
    [InlineData("corvane.html", "Corvane Privacy Policy")]
    [InlineData("mintleaf.html", "Mintleaf Privacy Policy")]
    [InlineData("other.html", null)]
    public async Task Policy_pages_are_served_where_the_configuration_and_the_account_defaults_point(string name, string? title)
    {
        using var response = await client.GetAsync(server.BaseAddress + "/privacy/" + name);
        if (title == null) Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        else
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("text/html", response.Content.Headers.ContentType!.MediaType);
            Assert.Contains("<title>" + title + "</title>", await response.Content.ReadAsStringAsync());
        }
        // Holds for the 404 case as well: the name is recorded whether or not a page exists.
        Assert.Equal([name], server.PrivacyPageRequests);
    }

    [Fact]
    public void Document_names_must_be_plain_file_names()
    {
        // Assert.Throws wants the exact exception type, so a bad name has to give a plain
        // ArgumentException, and a base number other than 1 or 2 the more specific
        // ArgumentOutOfRangeException.
        Assert.Throws<ArgumentException>(() => server.SetConfigDocument("../escape.json", "{}"));
        Assert.Throws<ArgumentException>(() => server.SetConfigDocument("", "{}"));
        Assert.Throws<ArgumentOutOfRangeException>(() => server.SetConfigFault(3, ConfigFault.Drop));
    }
    [Fact]
    public async Task Ad_tracker_pings_are_answered_and_recorded_through_every_fault()
    {
        // The value hides an escaped & and =. Splitting has to happen before decoding; otherwise
        // "platform" would turn into a parameter of its own.
        var query = "?action=show&ad_network=a%26platform%3Dx&ad_count=3";

        using (var ok = await client.GetAsync(server.BaseAddress + "/adtracker" + query))
            Assert.Equal("ok", await ok.Content.ReadAsStringAsync());
        server.SetFault("adtracker", "500");
        using (var failed = await client.GetAsync(server.BaseAddress + "/adtracker?action=click"))
            Assert.Equal(HttpStatusCode.InternalServerError, failed.StatusCode);
        server.SetFault("adtracker", "drop");
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(server.BaseAddress + "/adtracker?action=finished"));

        var hits = server.AdTrackerHits;
        Assert.Equal(3, hits.Count);
        Assert.Equal(query, hits[0].RawQuery);
        Assert.Equal("a&platform=x", hits[0].Query["ad_network"]);
        // One line per ping, with the query as sent and the fault, if any, in brackets. The match
        // is on the whole list, so setting a fault must not log a line itself.
        Assert.Equal(["adtracker " + query, "adtracker ?action=click (fault 500)", "adtracker ?action=finished (fault drop)"], lines);
        Assert.Empty(server.ConfigRequests);
    }

    [Fact]
    public async Task Ad_tracker_pings_show_on_both_views_newest_kept_and_the_rest_counted()
    {
        // A fixed clock makes the recorded times predictable, down to the 123 milliseconds
        // expected in the output.
        server.Clock = new FixedClock(DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_123));
        // Three pings against a limit of two: "load" is pushed out and appears only in the dropped
        // count.
        server.RecordLimit = 2;
        foreach (var action in new[] { "load", "show", "click<b>" })
            (await client.GetAsync(server.BaseAddress + "/adtracker?action=" + action + "&ad_count=1")).Dispose();

        using var metrics = System.Text.Json.JsonDocument.Parse(await client.GetStringAsync(server.BaseAddress + "/dev/metrics"));
        var pings = metrics.RootElement.GetProperty("ad_tracker").EnumerateArray()
            .Select(p => p.GetProperty("time").GetString() + " " + p.GetProperty("query").GetString()).ToArray();
        // The JSON view lists the oldest kept ping first, the reverse of the HTML page checked
        // below. The client has escaped the angle brackets as %3C and %3E, and the record keeps
        // them so.
        Assert.Equal(["2023-11-14T22:13:20.123Z ?action=show&ad_count=1", "2023-11-14T22:13:20.123Z ?action=click%3Cb%3E&ad_count=1"], pings);
        Assert.Equal(1, metrics.RootElement.GetProperty("dropped").GetProperty("ad_tracker").GetInt64());

        var page = await client.GetStringAsync(server.BaseAddress + "/dev");
        Assert.Contains("2 pings; 1 older pings no longer kept", page);
        // On the page the raw query is also HTML-escaped, which turns & into &amp;.
        Assert.Contains("<td class=\"ep\">?action=click%3Cb%3E&amp;ad_count=1</td>", page);
        Assert.True(page.IndexOf("click", StringComparison.Ordinal) < page.IndexOf("action=show", StringComparison.Ordinal), "newest first");
    }

    [Fact]
    public async Task One_registry_holds_the_faults_of_every_route()
    {
        // Compared as an ordered list, so the routes must come back sorted by name; a newly
        // built-in route has to be added here in its place.
        Assert.Equal(["adtracker", "config1", "config2", "houseads-campaigns", "houseads-creative", "houseads-track", "metrics-config", "snapshots", "track"], server.Faults.Routes);
        // Setting "config1" by name governs the same base as SetConfigFault(1, ...), as the HTML
        // answer to the next request shows.
        server.SetFault("config1", "notjson");
        Assert.Equal(ConfigFault.NotJson, server.Faults.Get("config1"));
        using (var page = await client.GetAsync(ConfigUrl(1)))
            Assert.StartsWith("<!DOCTYPE html>", await page.Content.ReadAsStringAsync());

        // Three separate refusals: a mode that exists but that this route does not accept, a route
        // that is not registered, and a word that is no mode.
        Assert.Throws<ArgumentException>(() => server.SetFault("adtracker", "notjson"));
        Assert.Throws<ArgumentException>(() => server.SetFault("no-such-route", "500"));
        Assert.Throws<ArgumentException>(() => server.SetFault("config2", "sometimes"));

        server.Faults.AddRoute("metrics", ConfigFault.Slow);
        // Works only because the route was registered on the line before, and shows that mode
        // names ignore case.
        server.SetFault("metrics", "SLOW");
        Assert.Equal(ConfigFault.Slow, server.Faults.Get("metrics"));
        server.SetFault("config1", "none");
        Assert.Equal(Document, await client.GetStringAsync(ConfigUrl(1)));
    }

    [Fact]
    public async Task Served_documents_point_back_at_the_server()
    {
        // A document stored under a second name gets the same substitution of {base}, here
        // requested through base 2.
        server.SetConfigDocument("com.example.game.android.json", "{\"settings\":{\"ad_tracker_link\":\"{base}/adtracker\"}}");

        var text = await client.GetStringAsync(ConfigUrl(2, "com.example.game.android.json"));

        Assert.Equal("{\"settings\":{\"ad_tracker_link\":\"" + server.BaseAddress + "/adtracker\"}}", text);
    }
}
