/*
 * Answers the three GET routes of a house-ads service: campaigns list, creative pictures and
 * tracking. Each handler reads its route's fault, lets HouseAdsFault play the shared ones, and
 * otherwise chooses a body and sends it through HouseAdsAnswer. Record notes answers and drops in
 * houseAdsRequests and passes a line to RequestLog, while tracking hits also go to houseAdsHits.
 * Settings that tests change during a run are copied under gate before use. AddHouseAdsRoutes
 * registers the faults that the handlers look up, and MapHouseAds binds the handlers to their
 * paths.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace DevServer;

// The maker's house-ads service: the campaigns of a game, the creatives as PNG files drawn at start,
// and the tracking hits of the engine. Every request is recorded and printed as one line.
public sealed partial class DevServerHost
{
    public const string HouseAdsCampaignsPath = "/houseads/v1/campaigns";
    public const string HouseAdsCreativesPath = "/houseads/v1/creatives/";
    public const string HouseAdsTrackPath = "/houseads/v1/track";
    public const string HouseAdsCampaignsRoute = "houseads-campaigns";
    public const string HouseAdsCreativeRoute = "houseads-creative";
    public const string HouseAdsTrackRoute = "houseads-track";

    /// <summary>
    /// Stops inside the "creatives" array, so no JSON parser accepts it. It is a fixed text and
    /// does not depend on a list set by a test.
    /// </summary>
    const string MalformedCampaigns = "{\"campaigns\": [{\"campaign_id\": \"cmp-bakery-01\", \"creatives\": [";

    readonly RecordLog<HouseAdsRequest> houseAdsRequests = new();
    readonly RecordLog<HouseAdsHit> houseAdsHits = new();
    /// <summary>
    /// Null means the built-in list. Read and written under gate.
    /// </summary>
    string? houseAdsCampaigns;
    /// <summary>
    /// Changed with Interlocked and read with Volatile, because several slow requests can wait at
    /// once.
    /// </summary>
    int houseAdsHeld;

    /// <summary>House-ads answers being held back by the "slow" fault right now.</summary>
    public int HouseAdsHeld => Volatile.Read(ref houseAdsHeld);

    /// <summary>Every request to the house-ads service, oldest first.</summary>
    public IReadOnlyList<HouseAdsRequest> HouseAdsRequests => houseAdsRequests.Snapshot();

    /// <summary>The engine's tracking hits (impressions, clicks, completions), oldest first.</summary>
    public IReadOnlyList<HouseAdsHit> HouseAdsHits => houseAdsHits.Snapshot();

    /// <summary>Answered downloads of one creative file ("{creative_id}.png").</summary>
    public int HouseAdsDownloads(string fileName) =>
        houseAdsRequests.Snapshot().Count(r => r.Status == StatusCodes.Status200OK && r.Path == HouseAdsCreativesPath + fileName);

    /// <summary>Serves <paramref name="json"/> as every game's campaigns list; null goes back to the built-in three games.</summary>
    public void SetHouseAdsCampaigns(string? json)
    {
        // The text is not parsed here, so a test can also serve a broken list. The next campaigns
        // request picks it up.
        lock (gate) houseAdsCampaigns = json;
    }

    /// <summary>The built-in campaigns list, as served.</summary>
    public static string DefaultHouseAdsCampaigns => HouseAdsCreatives.CampaignsJson();

    /// <summary>The built-in creatives' file names.</summary>
    public static async Task<IReadOnlyCollection<string>> HouseAdsCreativeNames() => (await HouseAdsCreatives.Files.ConfigureAwait(false)).Keys.ToArray();

    void AddHouseAdsRoutes()
    {
        // A mode listed here needs code that plays it. HouseAdsFault handles Http404, Http500,
        // Slow and Drop; NotJson, Truncated and EmptyList are chosen in ServeHouseAdsCampaigns,
        // and Corrupt and the mid-body Drop in ServeHouseAdsCreative.
        Faults.AddRoute(HouseAdsCampaignsRoute, ConfigFault.Http404, ConfigFault.Http500, ConfigFault.Slow, ConfigFault.Drop,
            ConfigFault.NotJson, ConfigFault.Truncated, ConfigFault.EmptyList);
        Faults.AddRoute(HouseAdsCreativeRoute, ConfigFault.Http404, ConfigFault.Http500, ConfigFault.Slow, ConfigFault.Drop, ConfigFault.Corrupt);
        Faults.AddRoute(HouseAdsTrackRoute, ConfigFault.Http404, ConfigFault.Http500, ConfigFault.Slow, ConfigFault.Drop);
        // The pictures take a moment to draw: started now, they are ready by the first download.
        HouseAdsCreatives.Prepare();
    }

    void SetHouseAdsRecordLimit(int value)
    {
        // Each log gets the full limit for itself; they do not share it.
        houseAdsRequests.Capacity = value;
        houseAdsHits.Capacity = value;
    }

    IEnumerable<(string name, long count)> HouseAdsDroppedRecords() => new[]
    {
        ("houseads_requests", houseAdsRequests.Dropped),
        ("houseads_hits", houseAdsHits.Dropped),
    };

    void ClearHouseAdsRecords()
    {
        houseAdsRequests.Clear();
        houseAdsHits.Clear();
    }

    void MapHouseAds()
    {
        app.MapGet(HouseAdsCampaignsPath, ServeHouseAdsCampaigns);
        app.MapGet(HouseAdsCreativesPath + "{name}", ServeHouseAdsCreative);
        app.MapGet(HouseAdsTrackPath, ServeHouseAdsTrack);
    }

    async Task ServeHouseAdsCampaigns(HttpContext context)
    {
        var fault = Faults.Get(HouseAdsCampaignsRoute);
        if (await HouseAdsFault(context, fault).ConfigureAwait(false)) return;
        string? custom;
        lock (gate) custom = houseAdsCampaigns;
        // A body fault wins over a list set by a test; the set list wins over the built-in one.
        string body = fault switch
        {
            ConfigFault.NotJson => NotJsonBody,
            ConfigFault.EmptyList => "{\"campaigns\": []}",
            ConfigFault.Truncated => MalformedCampaigns,
            _ => custom ?? HouseAdsCreatives.CampaignsJson(),
        };
        await HouseAdsAnswer(context, fault, StatusCodes.Status200OK, "application/json", Encoding.UTF8.GetBytes(body)).ConfigureAwait(false);
    }

    async Task ServeHouseAdsCreative(HttpContext context, string name)
    {
        var fault = Faults.Get(HouseAdsCreativeRoute);
        if (await HouseAdsFault(context, fault).ConfigureAwait(false)) return;
        // Waits for the drawing to finish if a download comes before the pictures are ready.
        var files = await HouseAdsCreatives.Files.ConfigureAwait(false);
        // The name is looked up before Drop and Corrupt act, so an unknown creative gets a 404
        // even with those switched on, and the record still carries the fault's name.
        if (!files.TryGetValue(name, out var png))
        {
            await HouseAdsAnswer(context, fault, StatusCodes.Status404NotFound, "text/plain", Encoding.UTF8.GetBytes("no such creative")).ConfigureAwait(false);
            return;
        }
        if (fault == ConfigFault.Drop)
        {
            // The answer starts and the connection goes mid-body.
            var response = context.Response;
            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = "image/png";
            // The full length is announced but half the bytes follow: for a 1001-byte picture the
            // client is promised 1001 and gets 500. That lets it notice the cut.
            response.ContentLength = png.Length;
            await response.Body.WriteAsync(png.AsMemory(0, png.Length / 2)).ConfigureAwait(false);
            // Without the flush the abort could discard the half that is still buffered, and the
            // client would see no answer at all.
            await response.Body.FlushAsync().ConfigureAwait(false);
            // Status 0 stands for a dropped answer, so HouseAdsDownloads does not count this
            // request.
            Record(context, 0, fault);
            context.Abort();
            return;
        }
        // Scrambled works on a copy, since the array belongs to the shared set of files and later
        // downloads need it intact.
        if (fault == ConfigFault.Corrupt) png = Scrambled(png);
        await HouseAdsAnswer(context, fault, StatusCodes.Status200OK, "image/png", png).ConfigureAwait(false);
    }

    async Task ServeHouseAdsTrack(HttpContext context)
    {
        var request = context.Request;
        // Added before the fault is played, so a hit that is answered with an error or dropped
        // still shows up in HouseAdsHits.
        houseAdsHits.Add(new HouseAdsHit(ReadQuery(request), request.QueryString.Value ?? "", DateTimeOffset.UtcNow));
        var fault = Faults.Get(HouseAdsTrackRoute);
        if (await HouseAdsFault(context, fault).ConfigureAwait(false)) return;
        await HouseAdsAnswer(context, fault, StatusCodes.Status200OK, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("ok")).ConfigureAwait(false);
    }

    /// <summary>The faults every house-ads route shares; true when one has answered (or dropped) already.</summary>
    async Task<bool> HouseAdsFault(HttpContext context, ConfigFault fault)
    {
        if (fault == ConfigFault.Http404)
        {
            await HouseAdsAnswer(context, fault, StatusCodes.Status404NotFound, "text/plain", Encoding.UTF8.GetBytes("not found")).ConfigureAwait(false);
            return true;
        }
        if (fault == ConfigFault.Http500)
        {
            await HouseAdsAnswer(context, fault, StatusCodes.Status500InternalServerError, "application/json", Encoding.UTF8.GetBytes(Http500Body)).ConfigureAwait(false);
            return true;
        }
        // A creative drops mid-body; the other routes drop before answering.
        if (fault == ConfigFault.Drop && !context.Request.Path.StartsWithSegments(HouseAdsCreativesPath.TrimEnd('/'), StringComparison.Ordinal))
        {
            Record(context, 0, fault);
            context.Abort();
            return true;
        }
        // After the wait the method falls through to false, and the handler then gives its normal
        // answer.
        if (fault == ConfigFault.Slow)
        {
            TimeSpan delay;
            // Copied first, because a lock cannot be held across an await.
            lock (gate) delay = slowDelay;
            Interlocked.Increment(ref houseAdsHeld);
            bool dropped;
            // The finally keeps HouseAdsHeld right even when the wait throws; otherwise the count
            // would stay raised for the rest of the run.
            try { dropped = await PlayFault(context, fault, delay).ConfigureAwait(false); }
            finally { Interlocked.Decrement(ref houseAdsHeld); }
            if (dropped)
            {
                Record(context, 0, fault);
                return true;
            }
        }
        return false;
    }

    async Task HouseAdsAnswer(HttpContext context, ConfigFault fault, int status, string contentType, byte[] body)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        // Recorded before the body is written, so a test that has received the answer already
        // finds it in the log. A client that leaves during the write is still listed with this
        // status.
        Record(context, status, fault);
        await response.Body.WriteAsync(body).ConfigureAwait(false);
    }

    /// <summary>
    /// Notes one request under its status, with 0 for a connection dropped on purpose. The printed
    /// line looks like "GET /houseads/v1/track 200" and leaves out the query, which only the record
    /// keeps.
    /// </summary>
    void Record(HttpContext context, int status, ConfigFault fault)
    {
        var request = context.Request;
        string path = request.Path.Value ?? "";
        string faultName = fault == ConfigFault.None ? "" : FaultRegistry.ModeName(fault);
        houseAdsRequests.Add(new HouseAdsRequest(path, request.QueryString.Value ?? "", status, faultName, DateTimeOffset.UtcNow));
        RequestLog?.Invoke(request.Method + " " + path + " " + (status == 0 ? "dropped" : status.ToString(CultureInfo.InvariantCulture))
            + (faultName.Length == 0 ? "" : " (fault " + faultName + ")"));
    }

    /// <summary>The PNG signature kept, every byte after it scrambled: a file that announces a picture and holds none.</summary>
    static byte[] Scrambled(byte[] png)
    {
        var bytes = (byte[])png.Clone();
        // Starts at 8 because a PNG signature is eight bytes long. The cast keeps the low eight
        // bits: at i = 8 the key is 90 + 248 = 338, which acts as 82. The key depends on the
        // position alone, so a file is scrambled the same way each time.
        for (int i = 8; i < bytes.Length; i++) bytes[i] = (byte)(bytes[i] ^ (0x5A + i * 31));
        return bytes;
    }
}
