/*
 * Plain data for one ad unit, listed under its placement in AppConfigLocation.ad, with no logic of
 * its own.
 */
namespace VexaWORKS;

/// <summary>One ad unit of a placement.</summary>
public class AppConfigAd
{
    public int campaign_id;
    public int ad_id;
    public int ad_network_id;
    public int fill_rate;
    public int priority;
    public bool enabled;
    public string? key;
    public string? key_no_comp;
    public string? type;
}
