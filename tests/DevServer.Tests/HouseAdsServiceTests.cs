/*
 * Checks the house-ads routes over real HTTP against a server that the base class starts anew for
 * each test. One test walks from the campaign list to the PNG of each listed creative; the other
 * sends a tracking hit, then switches faults on and reads the changed answers. Both end on the
 * console lines, which the server's log callback adds to a shared list, so reads take the same
 * lock as that callback.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace DevServer.Tests;

/// <summary>The house-ads service: its campaigns, the drawn creatives, the tracking hits and a console line per request.</summary>
public sealed class HouseAdsServiceTests : RunningServer
{
    [Fact]
    public async Task Three_games_each_offer_four_creatives_served_as_pngs_of_their_sizes()
    {
        using var list = JsonDocument.Parse(await client.GetStringAsync(server.BaseAddress + DevServerHost.HouseAdsCampaignsPath + "?bundle_id=b&platform=android"));
        var campaigns = list.RootElement.GetProperty("campaigns").EnumerateArray().ToArray();
        Assert.Equal(3, campaigns.Length);
        var sizes = new Dictionary<string, (int, int)> { ["static"] = (1280, 720), ["video"] = (2560, 1080), ["playable"] = (1280, 720), ["panel"] = (340, 440) };
        foreach (var creative in campaigns.SelectMany(c => c.GetProperty("creatives").EnumerateArray()))
        {
            var png = await client.GetByteArrayAsync(server.BaseAddress + DevServerHost.HouseAdsCreativesPath + creative.GetProperty("creative_id").GetString() + ".png");
            Assert.Equal(0x89, png[0]);
            // A PNG has an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte type,
            // so the big-endian width starts at byte 16 and the height at 20.
            var size = (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            Assert.Equal(sizes[creative.GetProperty("type").GetString()!], size);
        }
        lock (lines) Assert.Contains("GET /houseads/v1/creatives/bakery-panel.png 200", lines);
    }

    [Fact]
    public async Task Tracking_hits_are_recorded_with_their_values_and_faults_answer_as_switched()
    {
        Assert.Equal("ok", await client.GetStringAsync(server.BaseAddress + DevServerHost.HouseAdsTrackPath + "?event=click&campaign_id=c%26d&creative_id=x&ad_type=panel"));
        // The value arrives decoded: c%26d is stored as c&d and does not split the query at the
        // ampersand.
        Assert.Equal("c&d", Assert.Single(server.HouseAdsHits).Query["campaign_id"]);

        server.SetFault(DevServerHost.HouseAdsCreativeRoute, "404");
        var missing = await client.GetAsync(server.BaseAddress + DevServerHost.HouseAdsCreativesPath + "bakery-static.png");
        Assert.Equal(404, (int)missing.StatusCode);
        server.SetFault(DevServerHost.HouseAdsCampaignsRoute, "empty");
        Assert.Equal("{\"campaigns\": []}", await client.GetStringAsync(server.BaseAddress + DevServerHost.HouseAdsCampaignsPath));
        // Modes are checked per route, and one the route does not take throws here rather than at
        // the next request.
        Assert.Throws<ArgumentException>(() => server.SetFault(DevServerHost.HouseAdsTrackRoute, "corrupt"));
        lock (lines) Assert.Contains("GET /houseads/v1/creatives/bakery-static.png 404 (fault 404)", lines);
    }
}
