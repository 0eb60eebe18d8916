namespace VexaWORKS.DeepLinking;

/// <summary>One authored link entry: a link matches when scheme, authority and route (slashes trimmed) are equal.</summary>
public class DeepLinkData
{
    public bool enabled;
    public string scheme = "";
    public string authority = "";
    public string route = "";

    public bool Matches(Uri link) =>
        string.Equals(scheme, link.Scheme, StringComparison.Ordinal)
        && string.Equals(authority, link.Authority, StringComparison.Ordinal)
        && string.Equals(DeepLinkingManager.TrimSlashes(route), DeepLinkingManager.TrimSlashes(link.AbsolutePath), StringComparison.Ordinal);
}
