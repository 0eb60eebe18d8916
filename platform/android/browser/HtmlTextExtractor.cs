using System.Net;
using System.Text;

namespace Platform.Android.Browser;

/// <summary>
/// Reads an HTML text into a <see cref="BrowserPage"/>: the title, the visible text in blocks and the
/// links. A small forgiving scanner, no DOM: scripts, styles and other non-text elements are skipped
/// whole, nothing of the page is ever run, and only http(s) and packed-file links are kept.
/// </summary>
public static class HtmlTextExtractor
{
    /// <summary>Pages are cut at this many characters before reading.</summary>
    public const int MAX_HTML_LENGTH = 2_000_000;

    static readonly HashSet<string> skipped = new(StringComparer.OrdinalIgnoreCase)
    {
        "script", "style", "noscript", "template", "iframe", "object", "embed", "svg", "math", "canvas", "select", "textarea", "head",
    };

    static readonly HashSet<string> blockTags = new(StringComparer.OrdinalIgnoreCase)
    {
        "p", "div", "br", "hr", "ul", "ol", "li", "dl", "dt", "dd", "table", "tr", "td", "th", "section", "article", "header",
        "footer", "nav", "main", "aside", "blockquote", "pre", "figure", "figcaption", "address", "form", "fieldset", "body", "html",
        "h1", "h2", "h3", "h4", "h5", "h6",
    };

    sealed class Builder
    {
        public readonly List<PageBlock> blocks = new();
        public readonly StringBuilder text = new();
        public PageBlockKind kind = PageBlockKind.Paragraph;
        public StringBuilder? linkText;
        public string? linkHref;

        /// <summary>Text other than link captions since the last block.</summary>
        bool hasPlainText;

        public void Append(string s) => Append(s, plain: linkText == null);

        void Append(string s, bool plain)
        {
            var target = linkText ?? text;
            if (plain && !string.IsNullOrWhiteSpace(s)) hasPlainText = true;
            foreach (char c in s)
            {
                if (char.IsWhiteSpace(c))
                {
                    if (target.Length > 0 && target[^1] != ' ') target.Append(' ');
                }
                else if (!char.IsControl(c)) target.Append(c);
            }
        }

        /// <summary>Links of the running paragraph; they follow it as buttons, so the text reads on.</summary>
        readonly List<PageBlock> pendingLinks = new();

        public void Flush()
        {
            string t = text.ToString().Trim();
            // A block of links only is shown as its buttons alone.
            bool linksOnly = !hasPlainText && pendingLinks.Count > 0;
            if (t.Length > 0 && !linksOnly) blocks.Add(new PageBlock(kind, kind == PageBlockKind.ListItem ? "• " + t : t));
            blocks.AddRange(pendingLinks);
            hasPlainText = false;
            pendingLinks.Clear();
            text.Clear();
            kind = PageBlockKind.Paragraph;
        }

        public void EndLink(Uri? baseUri)
        {
            if (linkText == null) return;
            string t = linkText.ToString().Trim();
            var href = Resolve(baseUri, linkHref);
            linkText = null;
            linkHref = null;
            Append(t, plain: false);
            if (href != null) pendingLinks.Add(new PageBlock(PageBlockKind.Link, t.Length > 0 ? t : href, href));
        }
    }

    public static BrowserPage Extract(string html, string url)
    {
        html ??= "";
        if (html.Length > MAX_HTML_LENGTH) html = html[..MAX_HTML_LENGTH];
        Uri.TryCreate(url, UriKind.Absolute, out var baseUri);
        var b = new Builder();
        string title = "";
        int i = 0;
        while (i < html.Length)
        {
            int lt = html.IndexOf('<', i);
            if (lt < 0) lt = html.Length;
            if (lt > i) b.Append(WebUtility.HtmlDecode(html[i..lt]));
            if (lt >= html.Length) break;
            i = lt;

            if (Starts(html, i, "<!--"))
            {
                int end = html.IndexOf("-->", i + 4, StringComparison.Ordinal);
                i = end < 0 ? html.Length : end + 3;
                continue;
            }
            if (!TryReadTag(html, i, out var tag, out bool closing, out var attributes, out int after))
            {
                b.Append("<");
                i++;
                continue;
            }
            i = after;

            if (!closing && tag.Equals("title", StringComparison.OrdinalIgnoreCase))
            {
                int end = IndexOfClosing(html, i, "title");
                title = Collapse(WebUtility.HtmlDecode(StripTags(html[i..end])));
                i = SkipClosing(html, end);
                continue;
            }
            if (!closing && skipped.Contains(tag))
            {
                // The head's title is read before the head is skipped.
                int end = IndexOfClosing(html, i, tag);
                if (tag.Equals("head", StringComparison.OrdinalIgnoreCase) && title.Length == 0) title = TitleIn(html[i..end]);
                i = SkipClosing(html, end);
                continue;
            }
            if (tag.Equals("a", StringComparison.OrdinalIgnoreCase))
            {
                b.EndLink(baseUri);
                if (!closing)
                {
                    b.linkText = new StringBuilder();
                    attributes.TryGetValue("href", out b.linkHref);
                }
                continue;
            }
            if (tag.Equals("img", StringComparison.OrdinalIgnoreCase) && attributes.TryGetValue("alt", out var alt))
            {
                b.Append(" " + alt + " ");
                continue;
            }
            if (blockTags.Contains(tag))
            {
                b.EndLink(baseUri);
                b.Flush();
                if (!closing && tag.Length == 2 && (tag[0] == 'h' || tag[0] == 'H') && char.IsAsciiDigit(tag[1])) b.kind = PageBlockKind.Heading;
                else if (!closing && tag.Equals("li", StringComparison.OrdinalIgnoreCase)) b.kind = PageBlockKind.ListItem;
            }
        }
        b.EndLink(baseUri);
        b.Flush();
        return new BrowserPage(url, title, b.blocks);
    }

    static string TitleIn(string head)
    {
        int open = head.IndexOf("<title", StringComparison.OrdinalIgnoreCase);
        if (open < 0) return "";
        int gt = head.IndexOf('>', open);
        if (gt < 0) return "";
        int end = IndexOfClosing(head, gt + 1, "title");
        return Collapse(WebUtility.HtmlDecode(StripTags(head[(gt + 1)..end])));
    }

    /// <summary>An absolute http(s) or packed-file address for a link, or null for any other kind (scripts, mail, apps).</summary>
    public static string? Resolve(Uri? baseUri, string? href)
    {
        href = href?.Trim();
        if (string.IsNullOrEmpty(href) || href.StartsWith('#')) return null;
        Uri? target;
        if (!Uri.TryCreate(href, UriKind.Absolute, out target) || target.IsFile && !href.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (baseUri == null || !Uri.TryCreate(baseUri, href, out target)) return null;
        }
        if (target.Scheme is "http" or "https") return target.AbsoluteUri;
        if (target.Scheme == "file" && target.AbsoluteUri.StartsWith(InAppBrowserBridge.LOCAL_FILE_PREFIX, StringComparison.Ordinal)) return target.AbsoluteUri;
        return null;
    }

    static bool Starts(string s, int at, string prefix) => string.CompareOrdinal(s, at, prefix, 0, prefix.Length) == 0;

    static int IndexOfClosing(string html, int from, string tag)
    {
        int end = html.IndexOf("</" + tag, from, StringComparison.OrdinalIgnoreCase);
        return end < 0 ? html.Length : end;
    }

    static int SkipClosing(string html, int at)
    {
        if (at >= html.Length) return html.Length;
        int gt = html.IndexOf('>', at);
        return gt < 0 ? html.Length : gt + 1;
    }

    static string StripTags(string s)
    {
        var sb = new StringBuilder();
        bool inTag = false;
        foreach (char c in s)
        {
            if (c == '<') inTag = true;
            else if (c == '>') inTag = false;
            else if (!inTag) sb.Append(c);
        }
        return sb.ToString();
    }

    static string Collapse(string s) => string.Join(' ', s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Reads "&lt;name attr=value ...&gt;" or "&lt;/name&gt;" at <paramref name="at"/>; false when it is no tag.</summary>
    static bool TryReadTag(string html, int at, out string name, out bool closing, out Dictionary<string, string> attributes, out int after)
    {
        name = "";
        attributes = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        after = at;
        int i = at + 1;
        closing = i < html.Length && html[i] == '/';
        if (closing) i++;
        if (i < html.Length && (html[i] == '!' || html[i] == '?'))
        {
            // Declarations and processing instructions carry no text.
            int gt = html.IndexOf('>', i);
            after = gt < 0 ? html.Length : gt + 1;
            name = "!";
            return true;
        }
        int start = i;
        while (i < html.Length && (char.IsAsciiLetterOrDigit(html[i]) || html[i] == '-' || html[i] == ':')) i++;
        if (i == start || !char.IsAsciiLetter(html[start])) return false;
        name = html[start..i];
        while (i < html.Length && html[i] != '>')
        {
            if (char.IsWhiteSpace(html[i]) || html[i] == '/') { i++; continue; }
            int ns = i;
            while (i < html.Length && !char.IsWhiteSpace(html[i]) && html[i] != '=' && html[i] != '>' && html[i] != '/') i++;
            string attr = html[ns..i];
            if (attr.Length == 0) { i++; continue; }
            while (i < html.Length && char.IsWhiteSpace(html[i])) i++;
            string value = "";
            if (i < html.Length && html[i] == '=')
            {
                i++;
                while (i < html.Length && char.IsWhiteSpace(html[i])) i++;
                if (i < html.Length && (html[i] == '"' || html[i] == '\''))
                {
                    char q = html[i];
                    int vs = ++i;
                    int ve = html.IndexOf(q, vs);
                    if (ve < 0) ve = html.Length;
                    value = html[vs..ve];
                    i = Math.Min(html.Length, ve + 1);
                }
                else
                {
                    int vs = i;
                    while (i < html.Length && !char.IsWhiteSpace(html[i]) && html[i] != '>') i++;
                    value = html[vs..i];
                }
            }
            attributes.TryAdd(attr, WebUtility.HtmlDecode(value));
        }
        after = Math.Min(html.Length, i + 1);
        return true;
    }
}
