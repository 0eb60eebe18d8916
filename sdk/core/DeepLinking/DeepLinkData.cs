namespace VexaWORKS.DeepLinking;

/// <summary>One authored link entry: a link matches when scheme, authority and route (slashes trimmed) are equal.</summary>
public class DeepLinkData
{
    public bool enabled;
    public string scheme = "";
    public string authority = "";
    public string route = "";

    /// <summary>Compared with the parts as the link's text spells them (see <see cref="LinkText"/>).</summary>
    public bool Matches(Uri link) => LinkText.TryParse(link.OriginalString, out var text) && Matches(text);

    internal bool Matches(LinkText link) =>
        string.Equals(scheme, link.scheme, StringComparison.Ordinal)
        && string.Equals(authority, link.authority, StringComparison.Ordinal)
        && string.Equals(DeepLinkingManager.TrimSlashes(route), DeepLinkingManager.TrimSlashes(link.path), StringComparison.Ordinal);
}
