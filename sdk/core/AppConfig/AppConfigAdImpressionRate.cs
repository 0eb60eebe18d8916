namespace VexaWORKS;

/// <summary>Impression rates per ad type for one country, a ";"-separated list of countries, or "all".</summary>
public class AppConfigAdImpressionRate
{
    public string? country;
    public double interstitial;
    public double interstitial_video;
    public double @static;
    public double video;
    public double banner;
    public double more_apps;
    public double panel;
    public double playable;
}
