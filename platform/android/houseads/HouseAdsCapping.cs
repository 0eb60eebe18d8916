namespace Platform.Android.HouseAds;

/// <summary>
/// The engine's capping rules over one session: how often a campaign, a creative and a promoted
/// game may be shown (the per-item limits), loaded (the max-loads switches, same limits) and picked
/// in a row (the in-a-row limits). Counts are kept per ad type where the by-type switch of that
/// item says so. A limit of 0 or less is no limit; the master switch turns every rule off.
/// </summary>
public sealed class HouseAdsCapping
{
    readonly Dictionary<string, int> shows = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> loads = new(StringComparer.Ordinal);
    readonly Dictionary<HouseAdType, (string campaign, string creative, string game, int runCampaign, int runCreative, int runGame)> lastPick = new();

    public bool IsCapped(HouseAdsSettings s, HouseAdType type, HouseCreative creative)
    {
        if (!s.cappingEnabled) return false;
        var c = creative.campaign;
        return Capped(s.campaignCapping, s.campaignMaxLoadsCapping, s.cappingPerCampaign, Key("campaign", type, s.campaignsCappedByAdType, c.campaign_id))
            || Capped(s.creativeCapping, s.creativeMaxLoadsCapping, s.cappingPerCreative, Key("creative", type, s.creativesCappedByAdType, creative.creative_id))
            || Capped(s.gameCapping, s.gameMaxLoadsCapping, s.cappingPerGame, Key("game", type, s.gamesCappedByAdType, c.game_id))
            || InRow(s, type, creative);
    }

    bool Capped(bool showRule, bool loadRule, int limit, string key)
    {
        if (limit <= 0) return false;
        if (showRule && shows.GetValueOrDefault(key) >= limit) return true;
        return loadRule && loads.GetValueOrDefault(key) >= limit;
    }

    bool InRow(HouseAdsSettings s, HouseAdType type, HouseCreative creative)
    {
        if (!lastPick.TryGetValue(type, out var last)) return false;
        var c = creative.campaign;
        return (s.campaignInRowCapping && s.campaignsInRowLimit > 0 && last.campaign == c.campaign_id && last.runCampaign >= s.campaignsInRowLimit)
            || (s.creativeInRowCapping && s.creativesInRowLimit > 0 && last.creative == creative.creative_id && last.runCreative >= s.creativesInRowLimit)
            || (s.gameInRowCapping && s.gamesInRowLimit > 0 && last.game == c.game_id && last.runGame >= s.gamesInRowLimit);
    }

    /// <summary>A load picked the creative.</summary>
    public void CountLoad(HouseAdsSettings s, HouseAdType type, HouseCreative creative)
    {
        Count(loads, s, type, creative);
        var c = creative.campaign;
        lastPick.TryGetValue(type, out var last);
        lastPick[type] = (c.campaign_id, creative.creative_id, c.game_id,
            last.campaign == c.campaign_id ? last.runCampaign + 1 : 1,
            last.creative == creative.creative_id ? last.runCreative + 1 : 1,
            last.game == c.game_id ? last.runGame + 1 : 1);
    }

    /// <summary>The creative went on screen.</summary>
    public void CountShow(HouseAdsSettings s, HouseAdType type, HouseCreative creative) => Count(shows, s, type, creative);

    static void Count(Dictionary<string, int> into, HouseAdsSettings s, HouseAdType type, HouseCreative creative)
    {
        var c = creative.campaign;
        Add(into, Key("campaign", type, s.campaignsCappedByAdType, c.campaign_id));
        Add(into, Key("creative", type, s.creativesCappedByAdType, creative.creative_id));
        Add(into, Key("game", type, s.gamesCappedByAdType, c.game_id));
    }

    static void Add(Dictionary<string, int> into, string key) => into[key] = into.GetValueOrDefault(key) + 1;

    static string Key(string item, HouseAdType type, bool byType, string id) => byType ? item + "|" + HouseAdTypes.WireName(type) + "|" + id : item + "|" + id;
}
