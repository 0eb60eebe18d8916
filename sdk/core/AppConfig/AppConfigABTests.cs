namespace VexaWORKS;

/// <summary>The A/B tests of the configuration.</summary>
public class AppConfigABTests
{
    /// <summary>Carried by the document; the assignment reads each test's own list.</summary>
    public string? enabled_countries;
    public List<AppConfigABTest>? tests;
}
