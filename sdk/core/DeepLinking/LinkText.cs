namespace VexaWORKS.DeepLinking;

/// <summary>
/// The parts of a link as its text spells them. Links are matched exactly and with case, so the
/// parts are cut from the text itself: a parsed <see cref="Uri"/> would lower-case the scheme and
/// host, remove "." and ".." segments and decode escapes before the comparison.
/// </summary>
internal readonly record struct LinkText(string scheme, string authority, string path, string pathAndQuery)
{
    /// <summary>Cuts an absolute link into its parts; false for text that is not an absolute URI.</summary>
    public static bool TryParse(string? url, out LinkText link)
    {
        link = default;
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out _)) return false;
        int colon = url.IndexOf(':');
        if (colon <= 0) return false;
        string scheme = url.Substring(0, colon);
        string rest = url.Substring(colon + 1);
        int fragment = rest.IndexOf('#');
        if (fragment >= 0) rest = rest.Substring(0, fragment);
        string authority = "";
        if (rest.StartsWith("//", StringComparison.Ordinal))
        {
            int end = rest.IndexOfAny(authorityEnd, 2);
            if (end < 0) end = rest.Length;
            authority = rest.Substring(2, end - 2);
            rest = rest.Substring(end);
        }
        int query = rest.IndexOf('?');
        string path = query < 0 ? rest : rest.Substring(0, query);
        link = new LinkText(scheme, authority, path, rest);
        return true;
    }

    static readonly char[] authorityEnd = { '/', '?' };
}
