using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Text that came from outside the program (an install referrer, a link, a configuration value, a
/// page address, a server's answer), made fit for a log line or a report. A newline inside such
/// text must not start a forged line of its own, a huge text must not flood the log, and nothing
/// that leaves the machine may carry the account's home folder name.
/// </summary>
public static class OutsideText
{
    /// <summary>Longest piece of outside text a log line carries; the rest is counted, not written.</summary>
    public const int MaxLogLength = 2000;

    static string? home;

    /// <summary>The account's home folder ($HOME, else the user profile); tests set their own.</summary>
    public static string homeFolder
    {
        get => home ??= Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        set => home = value;
    }

    /// <summary>
    /// <paramref name="text"/> with control characters written as escapes (\n, \r, \t, \u0000 ...),
    /// line and paragraph separators and lone surrogate halves included, cut after
    /// <see cref="MaxLogLength"/> characters. Null reads as the empty text.
    /// </summary>
    public static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int length = Math.Min(text.Length, MaxLogLength);
        int i = 0;
        while (i < length && !NeedsEscape(text, i)) i++;
        if (i == length && length == text.Length) return text;
        var sb = new StringBuilder(length + 16);
        sb.Append(text, 0, i);
        for (; i < length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(text, i))
            {
                sb.Append(c);
                if (char.IsHighSurrogate(c) && i + 1 < text.Length) sb.Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
            }
        }
        if (text.Length > length)
            sb.Append("... (").Append((text.Length - length).ToString(CultureInfo.InvariantCulture)).Append(" characters more)");
        return sb.ToString();
    }

    static bool NeedsEscape(string text, int i)
    {
        char c = text[i];
        if (c < ' ' || c == '\u007f' || c == '\u0085' || c == '\u2028' || c == '\u2029') return true;
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        return char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(text[i - 1]));
    }

    /// <summary>
    /// <paramref name="text"/> with every path inside the account's home folder written from "~"
    /// ("/home/ann/.local/share/VexaTown" becomes "~/.local/share/VexaTown"): a report still shows
    /// where the data lives without naming the account. Other text is left as it is.
    /// </summary>
    public static string WithoutHome(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        string h = Path.TrimEndingDirectorySeparator(homeFolder ?? "");
        // A home at the root of the file system names no one and would turn every path into "~".
        if (h.Length <= 1 || Path.GetPathRoot(h) == h) return text;
        var sb = new StringBuilder(text.Length);
        int from = 0;
        while (true)
        {
            int at = text.IndexOf(h, from, StringComparison.Ordinal);
            if (at < 0) break;
            int end = at + h.Length;
            bool wholeName = end == text.Length || text[end] == '/' || text[end] == '\\' || !IsNameChar(text[end]);
            bool startsPath = at == 0 || !IsNameChar(text[at - 1]);
            sb.Append(text, from, at - from);
            sb.Append(wholeName && startsPath ? "~" : h);
            from = end;
        }
        if (from == 0) return text;
        sb.Append(text, from, text.Length - from);
        return sb.ToString();
    }

    static bool IsNameChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '-' or '.';
}
