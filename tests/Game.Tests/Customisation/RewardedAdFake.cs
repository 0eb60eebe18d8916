using VexaWORKS;

namespace Game.Tests.Customisation;

/// <summary>
/// A rewarded network in the mediation that shows whatever keyword it is asked for (or refuses, as
/// the game's build does with no network set up), and finishes its ad when the test says so.
/// </summary>
public sealed class RewardedAdFake : AdService, IDisposable
{
    public bool accept = true;
    /// <summary>The keywords the game asked to show, in order.</summary>
    public readonly List<string> asked = new();

    RewardedAdFake()
    {
        service_id = 9001;
        title = "Fake";
        state = STATE_ENABLED;
    }

    /// <summary>Serves the game's rewarded keywords (the dress-up item's, the watch-ad button's and the gift boxes').</summary>
    public static RewardedAdFake Install()
    {
        var fake = new RewardedAdFake();
        foreach (var keyword in new[] { AdLocation.KEYWORD_DRESS_UP_ITEM, AdLocation.KEYWORD_WATCH_AD_BUTTON, AdLocation.KEYWORD_REWARD_COINS })
        {
            var placement = new AdLocation { keyword = keyword, location_id = AdServices.ad_locations.Count + 1, fill_rate = 1, priority = 1 };
            placement.ad = new AdData(fake.service_id, keyword.keyword, keyword.keyword, AdData.TYPE_VIDEO, placement) { ad_service = fake, is_ad_cached = true };
            AdServices.ad_locations.Add(placement);
        }
        AdServices.state = AdServices.STATE_ENABLED;
        return fake;
    }

    public override bool ShowAd(AdData ad)
    {
        asked.Add(ad.key);
        if (!accept) return false;
        base.ShowAd(ad);
        state = STATE_SHOWING_AD;
        return true;
    }

    /// <summary>The ad closes: the mediation hands the result to the game's callback.</summary>
    public void Finish(bool completed)
    {
        AdCompleted(completed);
        AdServices.Update();
    }

    public void Dispose() => AdServices.ResetStatics();
}
