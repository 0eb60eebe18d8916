namespace VexaWORKS.DeepLinking;

/// <summary>
/// Declares a deep-link controller for one scheme and authority. Also the key under which the router
/// keeps routes, so equality is by the two texts only.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class DLControllerAttribute : Attribute
{
    public const string DEFAULT_SCHEME = "enginedl";

    public string scheme { get; set; } = DEFAULT_SCHEME;
    public string authority { get; }

    public DLControllerAttribute() : this(null) { }

    public DLControllerAttribute(string? authority)
    {
        this.authority = authority ?? "";
    }

    /// <summary>The key of a link: its scheme and authority as the link's text spells them.</summary>
    public static DLControllerAttribute FromUri(Uri link) =>
        LinkText.TryParse(link.OriginalString, out var text) ? FromLink(text) : new(link.Authority) { scheme = link.Scheme };

    internal static DLControllerAttribute FromLink(LinkText link) => new(link.authority) { scheme = link.scheme };

    public override bool Equals(object? obj) =>
        obj is DLControllerAttribute other
        && string.Equals(scheme ?? "", other.scheme ?? "", StringComparison.Ordinal)
        && string.Equals(authority, other.authority, StringComparison.Ordinal);

    public override int GetHashCode() => unchecked((scheme ?? "").GetHashCode() + authority.GetHashCode());

    public override string ToString() => (scheme ?? "") + "://" + authority;
}
