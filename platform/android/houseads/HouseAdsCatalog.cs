using System.Text.Json;

namespace Platform.Android.HouseAds;

/// <summary>One creative of a campaign: a picture (a poster, a panel, or a strip of video frames).</summary>
public sealed class HouseCreative
{
    public string creative_id = "";
    /// <summary>"static", "video", "playable" or "panel".</summary>
    public string kind = "";
    /// <summary>Frames in the picture (video strips hold several, in rows of <see cref="columns"/>).</summary>
    public int frames = 1;
    public int columns = 1;
    /// <summary>The campaign's length of a video, seconds; 0 when it gives none.</summary>
    public int seconds;
    public HouseCampaign campaign = null!;

    public override string ToString() => creative_id;
}

/// <summary>One promoted game's campaign.</summary>
public sealed class HouseCampaign
{
    public string campaign_id = "";
    public string game_id = "";
    public string title = "";
    public string bundle_id = "";
    public string[] keywords = Array.Empty<string>();
    public readonly List<HouseCreative> creatives = new();

    public HouseCreative? CreativeOf(string kind)
    {
        foreach (var c in creatives)
            if (c.kind == kind) return c;
        return null;
    }

    public override string ToString() => campaign_id;
}

/// <summary>
/// The campaigns list of the house-ads service, read with bounds: its size, the number of campaigns
/// and creatives, the length of every text, and ids made only of letters, digits, '.', '-' and '_'
/// (they name files in the cache and go into addresses). Campaigns of this game itself, creatives of
/// unknown kinds and entries that break a bound are skipped, each with a line in the engine's log.
/// </summary>
public static class HouseAdsCatalog
{
    public const int MAX_BODY_BYTES = 256 * 1024;
    public const int MAX_CAMPAIGNS = 64;
    public const int MAX_CREATIVES = 16;
    public const int MAX_KEYWORDS = 16;
    public const int MAX_ID_LENGTH = 64;
    public const int MAX_TITLE_LENGTH = 60;
    public const int MAX_FRAMES = 64;
    public const int MAX_SECONDS = 120;

    /// <summary>The campaigns of <paramref name="json"/>, or null (with <paramref name="error"/>) when it is not a campaigns list.</summary>
    public static List<HouseCampaign>? Parse(string json, string ownBundleId, Action<string> log, out string error)
    {
        error = "";
        JsonDocument document;
        try { document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException)
        {
            error = "the campaigns list is not JSON";
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("campaigns", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                error = "the answer has no \"campaigns\" list";
                return null;
            }
            var campaigns = new List<HouseCampaign>();
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (index++ >= MAX_CAMPAIGNS)
                {
                    log("campaigns past the first " + MAX_CAMPAIGNS + " are skipped");
                    break;
                }
                var campaign = ReadCampaign(item, log);
                if (campaign == null) continue;
                if (string.Equals(campaign.bundle_id, ownBundleId, StringComparison.OrdinalIgnoreCase))
                {
                    log("campaign " + campaign.campaign_id + " promotes this game itself, skipped");
                    continue;
                }
                if (campaigns.Exists(c => c.campaign_id == campaign.campaign_id))
                {
                    log("campaign " + campaign.campaign_id + " is listed twice, the second skipped");
                    continue;
                }
                campaigns.Add(campaign);
            }
            return campaigns;
        }
    }

    static HouseCampaign? ReadCampaign(JsonElement item, Action<string> log)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            log("a campaign that is not an object is skipped");
            return null;
        }
        string? id = Id(item, "campaign_id");
        if (id == null)
        {
            log("a campaign without a usable campaign_id is skipped");
            return null;
        }
        var campaign = new HouseCampaign
        {
            campaign_id = id,
            game_id = Id(item, "game_id") ?? id,
            title = Text(item, "title", MAX_TITLE_LENGTH) ?? "",
            bundle_id = Text(item, "bundle_id", 200) ?? "",
        };
        if (item.TryGetProperty("keywords", out var words) && words.ValueKind == JsonValueKind.Array)
        {
            var kept = new List<string>();
            foreach (var w in words.EnumerateArray())
            {
                if (kept.Count >= MAX_KEYWORDS) break;
                if (KeywordOf(w) is { } word) kept.Add(word);
            }
            campaign.keywords = kept.ToArray();
        }
        if (item.TryGetProperty("creatives", out var creatives) && creatives.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in creatives.EnumerateArray())
            {
                if (campaign.creatives.Count >= MAX_CREATIVES) break;
                var creative = ReadCreative(c, campaign, log);
                if (creative != null) campaign.creatives.Add(creative);
            }
        }
        if (campaign.creatives.Count == 0)
        {
            log("campaign " + id + " has no creative it can show, skipped");
            return null;
        }
        return campaign;
    }

    static HouseCreative? ReadCreative(JsonElement item, HouseCampaign campaign, Action<string> log)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        string? id = Id(item, "creative_id");
        string? kind = Text(item, "type", 32);
        if (id == null)
        {
            log("a creative of campaign " + campaign.campaign_id + " without a usable creative_id is skipped");
            return null;
        }
        if (!HouseAdTypes.IsKnownKind(kind))
        {
            log("creative " + id + " of an unknown type is skipped");
            return null;
        }
        int frames = Math.Clamp(Number(item, "frames", 1), 1, MAX_FRAMES);
        return new HouseCreative
        {
            creative_id = id,
            kind = kind!,
            frames = frames,
            columns = Math.Clamp(Number(item, "columns", frames), 1, frames),
            seconds = Math.Clamp(Number(item, "seconds", 0), 0, MAX_SECONDS),
            campaign = campaign,
        };
    }

    static string? Text(JsonElement item, string name, int max)
    {
        if (!item.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return null;
        // An escaped lone surrogate half is no text.
        try { return v.GetString() is { } s && s.Length <= max ? s : null; }
        catch (InvalidOperationException) { return null; }
    }

    static string? KeywordOf(JsonElement w)
    {
        if (w.ValueKind != JsonValueKind.String) return null;
        try { return w.GetString() is { Length: > 0 and <= 32 } word ? word : null; }
        catch (InvalidOperationException) { return null; }
    }

    static int Number(JsonElement item, string name, int fallback) =>
        item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : fallback;

    static string? Id(JsonElement item, string name)
    {
        var s = Text(item, name, MAX_ID_LENGTH);
        return s != null && IsSafeId(s) ? s : null;
    }

    /// <summary>Letters, digits, '.', '-', '_'; not empty and not starting with '.'.</summary>
    public static bool IsSafeId(string s)
    {
        if (s.Length == 0 || s[0] == '.') return false;
        foreach (char c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')) return false;
        return true;
    }
}
