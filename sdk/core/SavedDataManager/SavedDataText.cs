using System.Buffers;
using System.Text;

namespace VexaWORKS.SavedDataManager;

/// <summary>
/// The text rules of the saved-data file.
///
/// Documents stored with <c>SetJSON</c> are held with every quote written as backslash-quote (the
/// "quote-escaped form"); a document read back from the file arrives plain. Both forms reach the
/// file as the plain document under ordinary JSON string escaping, so for every key, plain value
/// and backslash-free document the bytes are those of the established layout, while quotes,
/// backslashes and control characters anywhere can no longer break the file.
/// </summary>
internal static class SavedDataText
{
    static readonly SearchValues<char> mustEscape = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F");

    /// <summary>Appends <paramref name="text"/> as the body of a JSON string.</summary>
    public static void AppendEscaped(StringBuilder sb, string text)
    {
        var span = text.AsSpan();
        int i = span.IndexOfAny(mustEscape);
        if (i < 0)
        {
            sb.Append(text);
            return;
        }
        while (i >= 0)
        {
            sb.Append(span.Slice(0, i));
            char c = span[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
            }
            span = span.Slice(i + 1);
            i = span.IndexOfAny(mustEscape);
        }
        sb.Append(span);
    }

    /// <summary>Appends a stored value: a document (first character "{") as its plain form, anything else as it is.</summary>
    public static void AppendValue(StringBuilder sb, string value)
    {
        if (value.Length == 0 || value[0] != '{')
        {
            AppendEscaped(sb, value);
            return;
        }
        if (IsQuoteEscapedForm(value))
        {
            // The common case: a SetJSON document without backslashes of its own is already its own escaping.
            if (!HasBackslashOutsideQuotePairs(value) && !HasControl(value))
            {
                sb.Append(value);
                return;
            }
            AppendEscaped(sb, UnescapeQuotes(value));
            return;
        }
        AppendEscaped(sb, value);
    }

    /// <summary>True when every double quote is directly preceded by a backslash (no bare quote).</summary>
    public static bool IsQuoteEscapedForm(string value)
    {
        int from = 0;
        while (true)
        {
            int q = value.IndexOf('"', from);
            if (q < 0) return true;
            if (q == 0 || value[q - 1] != '\\') return false;
            from = q + 1;
        }
    }

    /// <summary>Inverse of SetJSON's quote escaping.</summary>
    public static string UnescapeQuotes(string value) => value.Replace("\\\"", "\"");

    /// <summary>
    /// The document a stored value stands for: a quote-escaped value is unescaped; a value that
    /// already holds a bare quote is a document read back from the file and stays as it is.
    /// </summary>
    public static string ToDocument(string value) => IsQuoteEscapedForm(value) ? UnescapeQuotes(value) : value;

    static bool HasBackslashOutsideQuotePairs(string value)
    {
        int from = 0;
        while (true)
        {
            int b = value.IndexOf('\\', from);
            if (b < 0) return false;
            if (b + 1 >= value.Length || value[b + 1] != '"') return true;
            from = b + 2;
        }
    }

    static bool HasControl(string value)
    {
        foreach (char c in value)
            if (c < ' ') return true;
        return false;
    }
}
