namespace VexaWORKS;

/// <summary>One variant of an A/B test; its parameters are handed on unread.</summary>
public class AppConfigABTestVariant
{
    public int variant_id;
    public string? parameters;
}
