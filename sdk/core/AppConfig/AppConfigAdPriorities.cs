namespace VexaWORKS;

/// <summary>Campaign priority for one ad type.</summary>
public class AppConfigAdPriorities
{
    public string? type;
    public int campaign_id;
    public string? campaign_title;
    public int campaign_priority;
    /// <summary>Ad network ids.</summary>
    public List<int>? ad_networks;
}
