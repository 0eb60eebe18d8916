namespace VexaWORKS;

/// <summary>One ad network of the configuration (3 SuperAwesome, 4 Kidoz, 7 ironSource, 17 house ads).</summary>
public class AppConfigAdNetwork
{
    public int ad_network_id;
    public string? keyword;
    public string? title;
    public AppConfigAdNetworkSettings? settings;
}
