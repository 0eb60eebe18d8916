namespace Platform.Android.Browser;

public enum PageBlockKind { Heading, Paragraph, ListItem, Link }

/// <summary>One block of a page as the page view shows it; a link block carries its absolute address.</summary>
public sealed record PageBlock(PageBlockKind kind, string text, string? href = null);

/// <summary>What the page view shows of an HTML page: its title, its text in blocks and its links.</summary>
public sealed class BrowserPage
{
    public string url { get; }
    public string title { get; }
    public IReadOnlyList<PageBlock> blocks { get; }
    public IReadOnlyList<PageBlock> links => blocks.Where(b => b.kind == PageBlockKind.Link).ToArray();
    /// <summary>The network error shown instead of the page, or null for a page.</summary>
    public string? error { get; }

    public BrowserPage(string url, string title, IReadOnlyList<PageBlock> blocks, string? error = null)
    {
        this.url = url;
        this.title = title;
        this.blocks = blocks;
        this.error = error;
    }

    /// <summary>The page shown when a load fails.</summary>
    public static BrowserPage ErrorPage(string url, string error) => new(url, "This page can't be shown",
        new[]
        {
            new PageBlock(PageBlockKind.Paragraph, "The page could not be loaded. Check the connection and try again later."),
            new PageBlock(PageBlockKind.Paragraph, error),
        }, error);

    public string plainText => string.Join("\n", blocks.Select(b => b.text));
}
