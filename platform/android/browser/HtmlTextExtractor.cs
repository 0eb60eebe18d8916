using System.Text;
using AngleSharp.Dom;
using AngleSharp.Html.Parser;
using Engine;

namespace Platform.Android.Browser;

/// <summary>
/// Reads an HTML text into a <see cref="BrowserPage"/>: the title, the visible text in blocks and the
/// links. The page is parsed as a browser would (entities, unclosed and misnested tags), then walked:
/// scripts, styles and other non-text elements are skipped whole, comments are dropped, nothing of the
/// page is ever run, and only http(s) and packed-file links are kept.
/// </summary>
public static class HtmlTextExtractor
{
    /// <summary>Pages are cut at this many characters before reading.</summary>
    public const int MAX_HTML_LENGTH = 2_000_000;

    static readonly HashSet<string> skipped = new(StringComparer.OrdinalIgnoreCase)
    {
        "script", "style", "noscript", "template", "iframe", "object", "embed", "svg", "math", "canvas", "select", "textarea", "head",
        "title",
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

    /// <summary>Reading a page stops after this long and shows the error page instead.</summary>
    public static readonly TimeSpan PARSE_TIME_LIMIT = TimeSpan.FromSeconds(5);

    public static BrowserPage Extract(string html, string url)
    {
        using var limit = new CancellationTokenSource(PARSE_TIME_LIMIT);
        return Extract(html, url, limit.Token);
    }

    /// <summary>
    /// As <see cref="Extract(string, string)"/>, stopping when <paramref name="token"/> is cancelled: the
    /// standard tree building costs time in proportion to how deep the open elements go, so a hostile
    /// page of nothing but opening tags would otherwise hold the loader for minutes.
    /// </summary>
    internal static BrowserPage Extract(string html, string url, CancellationToken token)
    {
        html ??= "";
        if (html.Length > MAX_HTML_LENGTH) html = html[..MAX_HTML_LENGTH];
        Uri.TryCreate(url, UriKind.Absolute, out var baseUri);
        try
        {
            // The core parser alone: no scripting, no style engine, nothing fetched. Trees stay within
            // its default nesting depth, deeper elements become siblings, so the walk below may recurse.
            var parser = new HtmlParser(new HtmlParserOptions { IsScripting = false, SkipComments = true });
            using var document = parser.ParseDocumentAsync(html, token).GetAwaiter().GetResult();
            var b = new Builder();
            if (document.Body != null) Walk(document.Body, b, baseUri);
            b.EndLink(baseUri);
            b.Flush();
            return new BrowserPage(url, Collapse(document.Title ?? ""), b.blocks);
        }
        catch (OperationCanceledException)
        {
            Log.Warning("browser: reading " + url + " took too long");
            return BrowserPage.ErrorPage(url, BrowserErrors.FAILED);
        }
        // Outside markup through a third-party parser: any fault in there shows the error page, never a stuck view.
        catch (Exception e)
        {
            Log.Exception(e);
            return BrowserPage.ErrorPage(url, BrowserErrors.FAILED);
        }
    }

    /// <summary>Feeds the text under <paramref name="parent"/> to the builder in reading order.</summary>
    static void Walk(INode parent, Builder b, Uri? baseUri)
    {
        // By index: a node's next sibling is found by searching its parent's children.
        var children = parent.ChildNodes;
        for (int i = 0; i < children.Length; i++)
        {
            var node = children[i];
            if (node is IText text)
            {
                b.Append(text.Data);
                continue;
            }
            if (node is not IElement element || skipped.Contains(element.LocalName)) continue;
            string tag = element.LocalName;
            bool link = tag.Equals("a", StringComparison.OrdinalIgnoreCase), block = blockTags.Contains(tag);
            if (link)
            {
                b.EndLink(baseUri);
                b.linkText = new StringBuilder();
                b.linkHref = element.GetAttribute("href");
            }
            else if (tag.Equals("img", StringComparison.OrdinalIgnoreCase))
            {
                var alt = element.GetAttribute("alt");
                if (alt != null) b.Append(" " + alt + " ");
            }
            else if (block)
            {
                b.EndLink(baseUri);
                b.Flush();
                if (tag.Length == 2 && (tag[0] == 'h' || tag[0] == 'H') && char.IsAsciiDigit(tag[1])) b.kind = PageBlockKind.Heading;
                else if (tag.Equals("li", StringComparison.OrdinalIgnoreCase)) b.kind = PageBlockKind.ListItem;
            }
            Walk(element, b, baseUri);
            if (link || block) b.EndLink(baseUri);
            if (block) b.Flush();
        }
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

    static string Collapse(string s) => string.Join(' ', s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
}
