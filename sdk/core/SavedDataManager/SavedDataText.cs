using System.Buffers;
using System.Text;

namespace VexaWORKS.SavedDataManager;

/// <summary>
/// The text rules of the saved-data file.
///
/// Documents stored with <c>SetJSON</c> are held with every quote written as backslash-quote (the
/// "quote-escaped form"); a document read back from the file arrives plain. A document keeps the
/// bytes of the established layout wherever that layout reads back to the same document; every
/// other value, and every key, is written under ordinary JSON string escaping (lone surrogate halves
/// included), so whatever a setter stored reads back exactly as it was stored.
/// </summary>
internal static class SavedDataText
{
    static readonly SearchValues<char> mustEscape = SearchValues.Create(MustEscape());

    static string MustEscape()
    {
        var chars = new StringBuilder("\"\\");
        for (char c = '\u0000'; c < ' '; c++) chars.Append(c);
        // Surrogates are looked at one by one: a pair is text, a lone half is written as its escape.
        for (char c = '\uD800'; c <= '\uDFFF'; c++) chars.Append(c);
        return chars.ToString();
    }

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
            int used = 1;
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1]))
                    {
                        sb.Append(c).Append(span[i + 1]);
                        used = 2;
                    }
                    else sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
            span = span.Slice(i + used);
            i = span.IndexOfAny(mustEscape);
        }
        sb.Append(span);
    }

    /// <summary>
    /// Appends a stored value. A plain value is written escaped. A <c>SetJSON</c> document
    /// (<paramref name="isDocument"/>) keeps the established bytes (its quote-escaped form, or its
    /// plain form escaped when it begins with "{") whenever they read back to the same document, and
    /// is otherwise written escaped in its quote-escaped form, which reads back as that form.
    /// </summary>
    public static void AppendValue(StringBuilder sb, string value, bool isDocument)
    {
        if (value.AsSpan().IndexOfAny(mustEscape) < 0)
        {
            sb.Append(value);
            return;
        }
        if (!isDocument)
        {
            AppendEscaped(sb, value);
            return;
        }
        if (IsQuoteEscapedForm(value) && !HasBackslashOutsideQuotePairs(value) && !HasControlOrLoneHalf(value))
        {
            sb.Append(value);
            return;
        }
        if (IsQuoteEscapedForm(value))
        {
            string plain = UnescapeQuotes(value);
            // Read back plain, a document must still be told apart from the quote-escaped form.
            if (plain.Length > 0 && plain[0] == '{' && ToDocument(plain) == plain)
            {
                AppendEscaped(sb, plain);
                return;
            }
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

    static bool HasControlOrLoneHalf(string value)
    {
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c < ' ') return true;
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return true;
        }
        return false;
    }
}
