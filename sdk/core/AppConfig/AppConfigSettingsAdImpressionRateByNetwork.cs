namespace VexaWORKS;

/// <summary>Impression rates of one ad network, by country.</summary>
public class AppConfigSettingsAdImpressionRateByNetwork
{
    public int ad_service_id = -1;
    public AppConfigAdImpressionRate[]? rates_by_country;
}
