using System.Text.RegularExpressions;

namespace VexaWORKS.DeepLinking;

public static partial class UriExtensions
{
    [GeneratedRegex(@"[?&](\w[\w.]*)=([^?&]+)")]
    private static partial Regex QueryPart();

    /// <summary>
    /// The query parameters of a link, values still percent-encoded; parts with an empty value are
    /// skipped. A name given twice throws, which drops the link.
    /// </summary>
    public static IReadOnlyDictionary<string, string> ParseQueryString(this Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        return ParseQueryString(LinkText.TryParse(uri.OriginalString, out var text) ? text.pathAndQuery : uri.PathAndQuery);
    }

    /// <summary>The same over a link's path-and-query text (without its fragment).</summary>
    internal static IReadOnlyDictionary<string, string> ParseQueryString(string pathAndQuery)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Match m in QueryPart().Matches(pathAndQuery))
        {
            string name = m.Groups[1].Value;
            if (!result.TryAdd(name, m.Groups[2].Value))
                throw new ArgumentException("UriExtensions.ParseQueryString: the query gives '" + name + "' more than once");
        }
        return result;
    }
}
