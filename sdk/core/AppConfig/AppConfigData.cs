namespace VexaWORKS;

/// <summary>The remote configuration document as a whole.</summary>
public class AppConfigData
{
    public AppConfigInfo? info;
    public List<AppConfigLocation>? ads;
    public AppConfigSettings? settings;
    /// <summary>In the order in which the ad mediation initialises them.</summary>
    public List<AppConfigAdNetwork>? ad_networks;
}
