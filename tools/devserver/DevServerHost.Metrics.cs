/*
 * Plays the event service for tests: it serves a configuration document, takes batch posts and
 * shows what arrived as JSON and as a web page. Both service handlers record the request first and
 * then call AnswerWithFault, which reads the route's switch and asks for the body only when one is
 * due. The logs keep a limited number of entries, so separate Interlocked totals count what has
 * been received. The document and the clock can be changed during a run and are guarded by gate.
 * The two views read snapshots of the logs and play no faults.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace DevServer;

// The maker's event service: its configuration document, the batch endpoint, and two views of what
// arrived (/dev/metrics as JSON for tools and tests, /dev as a page that refreshes itself).
public sealed partial class DevServerHost
{
    public const string MetricsConfigPath = "/api/v1/config";
    public const string TrackPath = "/track";
    public const string DevMetricsPath = "/dev/metrics";
    public const string DevPagePath = "/dev";
    /// <summary>Fault route of the configuration download.</summary>
    public const string MetricsConfigRoute = "metrics-config";
    /// <summary>Fault route of the batch endpoint.</summary>
    public const string TrackRoute = "track";
    /// <summary>The document served from the documents folder when no test has set one.</summary>
    public const string MetricsConfigDocumentName = "vexametrics_config.json";

    /// <summary>
    /// Sent for a post whatever its body holds; a body that is not a batch gets the same answer.
    /// </summary>
    const string TrackAnswer = "{\"status\":\"ok\"}";
    /// <summary>Rows the /dev page shows, newest first.</summary>
    const int DevPageRows = 500;

    static readonly JsonSerializerOptions relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static readonly JsonWriterOptions relaxedWriter = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    readonly RecordLog<MetricsConfigRequest> metricsConfigRequests = new();
    readonly RecordLog<MetricsPost> metricsPosts = new();
    /// <summary>
    /// Kept apart from metricsPosts, whose older entries can be dropped. Changed and read through
    /// Interlocked, because posts are received in parallel.
    /// </summary>
    long metricsPostsReceived;
    long metricsRecordsReceived;
    /// <summary>
    /// Null means the file in the documents folder is used. Guarded by gate.
    /// </summary>
    string? metricsConfigDocument;

    public IReadOnlyList<MetricsConfigRequest> MetricsConfigRequests => metricsConfigRequests.Snapshot();

    /// <summary>The newest posts (at most <see cref="RecordLog{T}.DefaultCapacity"/>), oldest first.</summary>
    public IReadOnlyList<MetricsPost> MetricsPosts => metricsPosts.Snapshot();

    /// <summary>Every post received since the last clear, kept or not.</summary>
    public long MetricsPostsReceived => Interlocked.Read(ref metricsPostsReceived);

    /// <summary>Records in every post received since the last clear (a body that is not a batch counts none).</summary>
    public long MetricsRecordsReceived => Interlocked.Read(ref metricsRecordsReceived);

    /// <summary>Serves <paramref name="json"/> as the event-service configuration; null goes back to the documents folder's.</summary>
    public void SetMetricsConfig(string? json)
    {
        lock (gate) metricsConfigDocument = json;
    }

    /// <summary>
    /// Read it through Clock or Now, which take the lock.
    /// </summary>
    TimeProvider clock = TimeProvider.System;

    /// <summary>The clock of the event service's record times and served timestamps; tests fix it.</summary>
    public TimeProvider Clock
    {
        get { lock (gate) return clock; }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (gate) clock = value;
        }
    }

    DateTimeOffset Now => Clock.GetUtcNow();

    void AddMetricsRoutes(ConfigFault[] modes)
    {
        // Both routes get the same modes, since both answer through AnswerWithFault.
        Faults.AddRoute(MetricsConfigRoute, modes);
        Faults.AddRoute(TrackRoute, modes);
    }

    void MapMetrics()
    {
        app.MapGet(MetricsConfigPath, ServeMetricsConfig);
        app.MapPost(TrackPath, ReceiveTrack);
        app.MapGet(DevMetricsPath, ServeDevMetrics);
        app.MapGet(DevPagePath, ServeDevPage);
    }

    Task ServeMetricsConfig(HttpContext context)
    {
        // Recorded before the answer, so a download that is dropped or fails is listed too.
        metricsConfigRequests.Add(new MetricsConfigRequest(Now, context.Request.QueryString.Value ?? ""));
        // The method is passed, not its result. A slow answer therefore builds its text after the
        // wait, with the document and the time of that moment.
        return AnswerWithFault(context, MetricsConfigRoute, MetricsConfigText);
    }

    /// <summary>The document with "{base}" as this server's address and "timestamp" as its clock in milliseconds.</summary>
    string? MetricsConfigText()
    {
        string? text;
        // Only the reference is copied under the lock; reading the file and parsing happen outside
        // it.
        lock (gate) text = metricsConfigDocument;
        text ??= ReadMetricsConfigFile();
        if (text == null) return null;
        // Replaced before parsing, so a document that does not parse still gets the server's
        // address.
        text = text.Replace(BasePlaceholder, BaseAddress, StringComparison.Ordinal);
        JsonNode? node;
        try { node = JsonNode.Parse(text); }
        catch (JsonException) { return text; } // a test's deliberately broken document goes out as it is
        // Valid JSON with another root, such as an array or null, has no place for a timestamp and
        // goes out without one.
        if (node is not JsonObject document) return text;
        // Overwrites a timestamp in the document or adds one. The unit is milliseconds since the
        // Unix epoch, so one second after it gives 1000.
        document["timestamp"] = Now.ToUnixTimeMilliseconds();
        return document.ToJsonString(relaxed);
    }

    /// <summary>
    /// Reads the file anew on each call, so an edit shows without a restart. A missing or
    /// unreadable file gives null, which AnswerWithFault turns into a 404.
    /// </summary>
    string? ReadMetricsConfigFile()
    {
        var folder = documentsFolder ?? Path.Combine(AppContext.BaseDirectory, "documents");
        var path = Path.Combine(folder, MetricsConfigDocumentName);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    async Task ReceiveTrack(HttpContext context)
    {
        string body;
        using (var reader = new StreamReader(context.Request.Body, Encoding.UTF8))
        {
            // The whole body is read as text without checking it, so malformed batches are kept
            // exactly as decoded.
            try { body = await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false); }
            catch (Exception e) when (e is IOException or OperationCanceledException or BadHttpRequestException)
            {
                return; // the client went away mid-body: nothing arrived
            }
        }

        // Recorded before the fault acts, so a dropped answer still shows what reached the service.
        var fault = Faults.Get(TrackRoute);
        // The fault is used here only as a label on the record; AnswerWithFault reads the switch
        // itself to act on it.
        metricsPosts.Add(new MetricsPost(Now, context.Request.ContentType ?? "", FaultRegistry.ModeName(fault), body));
        Interlocked.Increment(ref metricsPostsReceived);
        // A body that is not a batch adds 0 here, though the post itself has been counted.
        Interlocked.Add(ref metricsRecordsReceived, CountRecords(body));

        await AnswerWithFault(context, TrackRoute, () => TrackAnswer).ConfigureAwait(false);
    }

    /// <summary>
    /// Answers as the route's switch says: dropped, a 500, an HTML page, or the JSON body (held first
    /// when slow, cut in half when truncated); 404 when there is no body to give.
    /// </summary>
    async Task AnswerWithFault(HttpContext context, string route, Func<string?> body)
    {
        // nextSet completes when the route's switch is set again. It comes from the same call as
        // the fault, so the wait below belongs to the setting that was read.
        var fault = Faults.Get(route, out var nextSet);
        if (fault == ConfigFault.Slow)
        {
            // Slow does not go through PlayFault here, because a test can end this wait early by
            // setting the switch. The answer that follows is the normal one.
            if (!await HoldUntilReleased(context, nextSet).ConfigureAwait(false)) return;
        }
        else if (await PlayFault(context, fault, SlowDelay).ConfigureAwait(false)) return;

        if (fault == ConfigFault.NotJson)
        {
            await Write(context.Response, StatusCodes.Status200OK, "text/html; charset=utf-8", NotJsonBody).ConfigureAwait(false);
            return;
        }
        // Called only now, after any wait and after the faults that answer without the document.
        var text = body();
        if (text == null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        // Cuts by characters and rounds down: the 15 characters of TrackAnswer become the 7 of
        // {"statu, which is no longer valid JSON.
        if (fault == ConfigFault.Truncated) text = text.Substring(0, text.Length / 2);
        await Write(context.Response, StatusCodes.Status200OK, "application/json; charset=utf-8", text).ConfigureAwait(false);
    }

    /// <summary>Holds a slow answer for <see cref="SlowDelay"/> or until the route's switch is set again; false (aborted) when the client or the server goes first.</summary>
    async Task<bool> HoldUntilReleased(HttpContext context, Task nextSet)
    {
        // One token for both reasons to give up: the client leaves or the server stops.
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token);
        // WhenAny does not throw when the delay is cancelled, so the outcome has to be read from
        // the tokens afterwards.
        await Task.WhenAny(Task.Delay(SlowDelay, wait.Token), nextSet).ConfigureAwait(false);
        // Asks the two source tokens and not the finished task, since a cancelled delay and an
        // elapsed one both end the wait.
        bool gone = context.RequestAborted.IsCancellationRequested || stopping.IsCancellationRequested;
        wait.Cancel(); // stops the delay's timer when the switch came first
        if (!gone) return true;
        context.Abort();
        return false;
    }

    /// <summary>
    /// Counts array elements without looking into them: {"records":[1,2]} gives 2, while a root
    /// that is no object gives 0. The kind is checked first because TryGetProperty throws on
    /// anything but an object. ReadRecords is stricter, so the page can show fewer rows than this
    /// counts.
    /// </summary>
    static int CountRecords(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                   && doc.RootElement.TryGetProperty("records", out var records)
                   && records.ValueKind == JsonValueKind.Array
                ? records.GetArrayLength()
                : 0;
        }
        catch (JsonException) { return 0; }
    }

    Task ServeDevMetrics(HttpContext context)
    {
        // The entries and the number dropped are taken in one call, so that they describe the same
        // moment.
        var (requests, droppedRequests) = metricsConfigRequests.SnapshotWithDropped();
        var (posts, droppedPosts) = metricsPosts.SnapshotWithDropped();

        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the rest into buffer; ToArray
        // before that would give cut-off JSON.
        using (var json = new Utf8JsonWriter(buffer, relaxedWriter))
        {
            json.WriteStartObject();
            json.WriteStartArray("config_requests");
            foreach (var r in requests)
            {
                json.WriteStartObject();
                json.WriteString("time", FormatTime(r.Time));
                json.WriteString("query", r.Query);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("posts");
            foreach (var p in posts)
            {
                json.WriteStartObject();
                json.WriteString("time", FormatTime(p.Time));
                json.WriteString("content_type", p.ContentType);
                json.WriteString("fault", p.Fault);
                // Written as a JSON string, not as nested JSON, so a body that does not parse can
                // be shown without breaking this document.
                json.WriteString("body", p.Body);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("ad_tracker");
            foreach (var hit in adTrackerHits.Snapshot())
            {
                json.WriteStartObject();
                json.WriteString("time", FormatTime(hit.Time));
                json.WriteString("query", hit.RawQuery);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartObject("dropped");
            json.WriteNumber("config_requests", droppedRequests);
            json.WriteNumber("posts", droppedPosts);
            // Utf8JsonWriter does not reject repeated names, so these must differ from the two
            // written above.
            foreach (var (name, count) in DroppedRecords()) json.WriteNumber(name, count);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        // ToArray makes a copy, so the stream may be disposed on return while the write is still
        // running.
        return WriteBytes(context.Response, "application/json; charset=utf-8", buffer.ToArray());
    }

    Task ServeDevPage(HttpContext context)
    {
        var (posts, droppedPosts) = metricsPosts.SnapshotWithDropped();
        var html = new StringBuilder(16 * 1024);
        html.Append("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><meta http-equiv=\"refresh\" content=\"2\">")
            .Append("<title>Vexa Town dev server: events</title><style>")
            .Append("body{font-family:sans-serif;background:#FFF8EC;color:#2B2D42;margin:24px}")
            .Append("table{border-collapse:collapse;width:100%}th,td{padding:6px 10px;text-align:left;vertical-align:top}")
            .Append("th{background:#6C8CE3;color:#fff}tr:nth-child(even){background:#FFF1D6}")
            .Append("td.ep{font-family:monospace;word-break:break-all}</style></head><body>")
            .Append("<h1>Events received</h1><p>")
            .Append(MetricsPostsReceived.ToString(CultureInfo.InvariantCulture)).Append(" posts, ")
            .Append(MetricsRecordsReceived.ToString(CultureInfo.InvariantCulture)).Append(" records, ")
            .Append(metricsConfigRequests.Snapshot().Length.ToString(CultureInfo.InvariantCulture)).Append(" configuration downloads");
        if (droppedPosts > 0) html.Append("; ").Append(droppedPosts.ToString(CultureInfo.InvariantCulture)).Append(" older posts no longer kept");
        html.Append(". Newest first; the page refreshes itself.</p><table><tr><th>time</th><th>ev</th><th>ep</th></tr>");

        int rows = 0;
        // Snapshots run oldest first, so both loops count down. The row limit spans all posts: if
        // the newest post has 300 rows and the next 400, the second adds its newest 200 and the
        // loop ends.
        for (int i = posts.Length - 1; i >= 0 && rows < DevPageRows; i--)
        {
            var rowsOfPost = ReadRecords(posts[i].Body);
            for (int j = rowsOfPost.Count - 1; j >= 0 && rows < DevPageRows; j--, rows++)
            {
                // Records of one post share its arrival time. Posted text is encoded, as it would
                // otherwise be read as markup and break the page.
                html.Append("<tr><td>").Append(FormatTime(posts[i].Time)).Append("</td><td>")
                    .Append(WebUtility.HtmlEncode(rowsOfPost[j].ev)).Append("</td><td class=\"ep\">")
                    .Append(WebUtility.HtmlEncode(rowsOfPost[j].ep)).Append("</td></tr>");
            }
        }
        html.Append("</table>");
        AppendAdTrackerRows(html);
        html.Append("</body></html>");
        return WriteBytes(context.Response, "text/html; charset=utf-8", Encoding.UTF8.GetBytes(html.ToString()));
    }

    /// <summary>The newest ad-tracker pings under the events, newest first.</summary>
    void AppendAdTrackerRows(StringBuilder html)
    {
        var (hits, dropped) = adTrackerHits.SnapshotWithDropped();
        html.Append("<h2>Ad-tracker pings</h2><p>").Append(hits.Length.ToString(CultureInfo.InvariantCulture)).Append(" pings");
        if (dropped > 0) html.Append("; ").Append(dropped.ToString(CultureInfo.InvariantCulture)).Append(" older pings no longer kept");
        html.Append(".</p><table><tr><th>time</th><th>query</th></tr>");
        // This table has its own row count, so many events do not push the pings off the page.
        for (int i = hits.Length - 1, rows = 0; i >= 0 && rows < DevPageRows; i--, rows++)
        {
            html.Append("<tr><td>").Append(FormatTime(hits[i].Time)).Append("</td><td class=\"ep\">")
                .Append(WebUtility.HtmlEncode(hits[i].RawQuery)).Append("</td></tr>");
        }
        html.Append("</table>");
    }

    /// <summary>Each record's "ev" and its "ep" as "key=value" pairs; a body that is not a batch gives one row saying so.</summary>
    static List<(string ev, string ep)> ReadRecords(string body)
    {
        var rows = new List<(string, string)>();
        try
        {
            using var doc = JsonDocument.Parse(body);
            // A root that is no object makes TryGetProperty throw InvalidOperationException. A
            // missing or wrong "records" is thrown as JsonException, so both end in the same
            // catch.
            if (!doc.RootElement.TryGetProperty("records", out var records) || records.ValueKind != JsonValueKind.Array)
                throw new JsonException("no records");
            foreach (var record in records.EnumerateArray())
            {
                // A record without an object under "value" is skipped, and the rest of the batch
                // is still listed.
                if (record.ValueKind != JsonValueKind.Object || !record.TryGetProperty("value", out var value) || value.ValueKind != JsonValueKind.Object) continue;
                string ev = value.TryGetProperty("ev", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
                var ep = new StringBuilder();
                if (value.TryGetProperty("ep", out var parameters) && parameters.ValueKind == JsonValueKind.Object)
                {
                    foreach (var p in parameters.EnumerateObject())
                    {
                        if (ep.Length > 0) ep.Append(", ");
                        // Strings appear without quotes and other values as their JSON text:
                        // {"level":3,"name":"a"} becomes "level=3, name=a".
                        ep.Append(p.Name).Append('=').Append(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText());
                    }
                }
                rows.Add((ev, ep.ToString()));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Removes rows read before the failure, so that the single explaining row stands
            // alone.
            rows.Clear();
            // At most 200 characters of the body are shown, with "…" marking a cut.
            rows.Add(("(not a batch)", body.Length > 200 ? body.Substring(0, 200) + "…" : body));
        }
        return rows;
    }

    /// <summary>
    /// Converts to UTC first, so 14:00 at offset +02:00 shows as 12:00:00.000Z. The invariant
    /// culture keeps the text the same on every machine.
    /// </summary>
    static string FormatTime(DateTimeOffset time) =>
        time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    static async Task WriteBytes(HttpResponse response, string contentType, byte[] bytes)
    {
        // Status and headers must be set before the first write, which sends them.
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = contentType;
        response.ContentLength = bytes.Length;
        await response.Body.WriteAsync(bytes).ConfigureAwait(false);
    }

    /// <summary>
    /// The totals go back to zero together with the logs, since they count from the last clear.
    /// Ad-tracker pings are not touched here.
    /// </summary>
    void ClearMetricsRecords()
    {
        metricsConfigRequests.Clear();
        metricsPosts.Clear();
        Interlocked.Exchange(ref metricsPostsReceived, 0);
        Interlocked.Exchange(ref metricsRecordsReceived, 0);
    }
}
