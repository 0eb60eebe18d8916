namespace VexaWORKS;

/// <summary>One A/B test.</summary>
public class AppConfigABTest
{
    public int test_id;
    /// <summary>Share of eligible users who enter the test, as a fraction of 1.</summary>
    public double percentage;
    /// <summary>"ALL", or country codes separated by ";" (compared exactly).</summary>
    public string? enabled_countries;
    public List<AppConfigABTestVariant>? variants;
}
