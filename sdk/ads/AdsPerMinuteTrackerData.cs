using System.Globalization;

namespace VexaWORKS;

/// <summary>The ads-watched milestone record of one install, saved as "enabled|last|interstitials|rewarded|playables".</summary>
public class AdsPerMinuteTrackerData
{
    public bool enabled;
    public int lastMinuteTracked;
    public int totalInterstitials;
    public int totalRewarded;
    public int totalPlayable;

    public AdsPerMinuteTrackerData(bool enabled) => this.enabled = enabled;

    /// <summary>
    /// Reads the saved text. A text that does not split into five integers reads as a disabled
    /// record, so a damaged save never sends milestones built from garbage.
    /// </summary>
    public AdsPerMinuteTrackerData(string data)
    {
        var parts = (data ?? "").Split('|');
        var numbers = new int[5];
        if (parts.Length != 5) return;
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i])) return;
        enabled = numbers[0] == 1;
        lastMinuteTracked = numbers[1];
        totalInterstitials = numbers[2];
        totalRewarded = numbers[3];
        totalPlayable = numbers[4];
    }

    public int CurrentIntersitials => AdServices.interstitials_shown + AdServices.interstitial_videos_shown + totalInterstitials;
    public int CurrentRewarded => totalRewarded + AdServices.rewarded_videos_shown;
    public int CurrentPlayables => totalPlayable + AdServices.playables_shown;

    public string ToSavedDataString() => string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}|{3}|{4}",
        enabled ? 1 : 0, lastMinuteTracked, CurrentIntersitials, CurrentRewarded, CurrentPlayables);
}
