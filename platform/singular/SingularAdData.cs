namespace Singular;

/// <summary>One ad-revenue report: who showed the ad, in which currency and for how much, and which unit.</summary>
public sealed class SingularAdData
{
    public string adPlatform;
    public string currency;
    public double revenue;
    public string? adUnitId;
    public string? adUnitName;
    public string? impressionId;
    public string? networkName;
    public string? placementName;
    public string? adType;

    public SingularAdData(string adPlatform, string currency, double revenue)
    {
        this.adPlatform = adPlatform ?? "";
        this.currency = currency ?? "";
        this.revenue = revenue;
    }
}
