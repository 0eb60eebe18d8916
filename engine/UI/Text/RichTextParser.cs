using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Splits label text with the tags &lt;color=#RRGGBB[AA]&gt;, &lt;b&gt;, &lt;i&gt; and &lt;size=N&gt;
/// into styled runs. A tag is only a tag when it is known, well formed and properly closed;
/// anything else (unknown tags, bad values, tags never closed, stray closers) stays visible
/// as plain text, so a mistyped label still shows every character the author wrote.
/// </summary>
public static class RichTextParser
{
    private enum Kind { Text, Open, Close }

    private struct Token
    {
        public Kind kind;
        public string raw;      // the exact source text of the token
        public string name;     // tag name for Open/Close
        public Color color;     // value of an opening color tag
        public float size;      // value of an opening size tag
        public bool valid;      // tag matched with its partner
    }

    /// <summary>Parses <paramref name="text"/>; with <paramref name="richText"/> false the whole text is one plain run.</summary>
    public static List<TextRun> Parse(string? text, bool richText = true)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!richText)
        {
            runs.Add(new TextRun(text, null, false, false, null));
            return runs;
        }

        var tokens = Tokenise(text);
        Match(tokens);
        Emit(tokens, runs);
        return runs;
    }

    /// <summary>The visible characters of <paramref name="text"/> with every valid tag removed.</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.text);
        return sb.ToString();
    }

    private static List<Token> Tokenise(string text)
    {
        var tokens = new List<Token>();
        var plain = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i && TryReadTag(text.Substring(i, end - i + 1), out var tag))
                {
                    if (plain.Length > 0) { tokens.Add(new Token { kind = Kind.Text, raw = plain.ToString() }); plain.Clear(); }
                    tokens.Add(tag);
                    i = end + 1;
                    continue;
                }
            }
            plain.Append(text[i]);
            i++;
        }
        if (plain.Length > 0) tokens.Add(new Token { kind = Kind.Text, raw = plain.ToString() });
        return tokens;
    }

    private static bool TryReadTag(string raw, out Token tag)
    {
        tag = new Token { raw = raw };
        var inner = raw[1..^1];
        if (inner.Length == 0) return false;
        if (inner[0] == '/')
        {
            var n = inner[1..];
            if (n is "b" or "i" or "color" or "size") { tag.kind = Kind.Close; tag.name = n; return true; }
            return false;
        }
        if (inner is "b" or "i") { tag.kind = Kind.Open; tag.name = inner; return true; }
        int eq = inner.IndexOf('=');
        if (eq <= 0) return false;
        var name = inner[..eq];
        var value = Unquote(inner[(eq + 1)..]);
        if (name == "color")
        {
            if (!TryParseHexColor(value, out var c)) return false;
            tag.kind = Kind.Open; tag.name = name; tag.color = c;
            return true;
        }
        if (name == "size")
        {
            if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) || s <= 0 || float.IsInfinity(s)) return false;
            tag.kind = Kind.Open; tag.name = name; tag.size = s;
            return true;
        }
        return false;
    }

    private static string Unquote(string v) =>
        v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'') ? v[1..^1] : v;

    /// <summary>Strict "#RRGGBB" or "#RRGGBBAA": exactly 6 or 8 hex digits after the hash.</summary>
    internal static bool TryParseHexColor(string v, out Color c)
    {
        c = Color.white;
        if (v.Length != 7 && v.Length != 9 || v[0] != '#') return false;
        for (int k = 1; k < v.Length; k++) if (!Uri.IsHexDigit(v[k])) return false;
        return Color.TryParseHex(v, out c);
    }

    // Pairs openers with closers by name. A closer that meets a different opener on top of the
    // stack closes the nearest matching opener below it; the openers it skips stay unclosed.
    private static void Match(List<Token> tokens)
    {
        var stack = new List<int>();
        for (int k = 0; k < tokens.Count; k++)
        {
            var t = tokens[k];
            if (t.kind == Kind.Open) stack.Add(k);
            else if (t.kind == Kind.Close)
            {
                int at = stack.FindLastIndex(o => tokens[o].name == t.name);
                if (at < 0) continue;
                var open = tokens[stack[at]]; open.valid = true; tokens[stack[at]] = open;
                t.valid = true; tokens[k] = t;
                stack.RemoveRange(at, stack.Count - at);
            }
        }
    }

    private static void Emit(List<Token> tokens, List<TextRun> runs)
    {
        var styles = new List<Token>();
        var sb = new StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            bool bold = false, italic = false; Color? color = null; float? size = null;
            foreach (var s in styles)
            {
                switch (s.name)
                {
                    case "b": bold = true; break;
                    case "i": italic = true; break;
                    case "color": color = s.color; break;
                    case "size": size = s.size; break;
                }
            }
            var run = new TextRun(sb.ToString(), color, bold, italic, size);
            if (runs.Count > 0 && runs[^1] with { text = run.text } == run) runs[^1] = run with { text = runs[^1].text + run.text };
            else runs.Add(run);
            sb.Clear();
        }

        foreach (var t in tokens)
        {
            if (t.kind == Kind.Text || !t.valid) { sb.Append(t.raw); continue; }
            Flush();
            if (t.kind == Kind.Open) styles.Add(t);
            else
            {
                int at = styles.FindLastIndex(s => s.name == t.name);
                if (at >= 0) styles.RemoveAt(at);
            }
        }
        Flush();
    }
}
