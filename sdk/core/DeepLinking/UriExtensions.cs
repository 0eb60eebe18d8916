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
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Match m in QueryPart().Matches(uri.PathAndQuery))
        {
            string name = m.Groups[1].Value;
            if (!result.TryAdd(name, m.Groups[2].Value))
                throw new ArgumentException("UriExtensions.ParseQueryString: the query gives '" + name + "' more than once");
        }
        return result;
    }
}
