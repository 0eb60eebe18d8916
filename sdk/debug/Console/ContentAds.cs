using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>The console's Ads tab: the privacy flags and the last completed ad.</summary>
public class ContentAds : Behaviour
{
    /// <summary>Label of the last completed ad.</summary>
    public Label? last_ad_info;
    /// <summary>Label of the privacy flags.</summary>
    public Label? consent_age_info;

    /// <summary>Rewrites the privacy label from the current privacy state.</summary>
    public void UpdateInfo()
    {
        if (consent_age_info == null) return;
        consent_age_info.text = "Age over kids protection limit: " + (PrivacySettings.age_over_kids_protection_limit ? "True" : "False") + "\n" +
            "Consent to collect data: " + (PrivacySettings.consent_to_collect_data ? "True" : "False");
    }

    public void UpdateLastAdInfo(string text)
    {
        if (last_ad_info != null) last_ad_info.text = text;
    }
}
