/*
 * Checks how HtmlTextExtractor turns markup into a page of title, text blocks and links. The tests
 * hand Extract a string with a base address and compare the parts of the page it returns, so
 * nothing is fetched and the tests share no changing state. One test reads its markup from the
 * assets folder beside the test binaries. The last theory calls Resolve directly to pin which
 * addresses may become links.
 */
using Platform.Android.Browser;

namespace Platform.Tests.Browser;

public class HtmlTextExtractorTests
{
    /// <summary>
    /// The raw string drops only the indentation of its closing quotes, so the line break and the
    /// extra spaces before "continues" are part of the input and have to collapse to one space.
    /// </summary>
    const string Page = """
        <!DOCTYPE html><html><head><title>Town &amp; Country</title>
        <script>document.write('evil')</script><style>p { color: red }</style></head>
        <body onload="steal()">
        <h1>Welcome</h1>
        <p>First   line
           continues &lt;here&gt;.<br>Second line</p>
        <!-- <p>hidden comment</p> -->
        <ul><li>One</li><li>Two <b>bold</b></li></ul>
        <p>Read <a href="/more.html?x=1">more</a> or <a href="javascript:alert(1)">click</a> or <a href="mailto:a@b.c">mail</a>.</p>
        <script type="text/javascript">var x = "<p>not text</p>";</script>
        <a href="https://example.org/abs">Absolute</a>
        <img src="a.png" alt="A picture"><noscript>Enable scripts</noscript>
        <p>Unclosed <i>tag
        </body></html>
        """;

    [Fact]
    public void Reads_title_text_and_links_and_drops_everything_that_would_run()
    {
        var page = HtmlTextExtractor.Extract(Page, "http://127.0.0.1:5000/policy/index.html");
        Assert.Equal("Town & Country", page.title);
        // A kept link gives its text twice: inside the surrounding block and again as a block of
        // its own, as with "more" and "Absolute". The javascript and mailto links keep their words
        // in the sentence but get no block. The picture's alt text joins "Absolute" because no
        // block element stands between them.
        Assert.Equal(new[]
        {
            "Welcome", "First line continues <here>.", "Second line", "• One", "• Two bold", "Read more or click or mail.", "more",
            "Absolute A picture", "Absolute", "Unclosed tag",
        }, page.blocks.Select(b => b.text));
        Assert.Equal(PageBlockKind.Heading, page.blocks[0].kind);
        // The leading slash resolves against the host root, so the /policy/ folder of the base
        // address is not in the result.
        Assert.Equal(new[] { "http://127.0.0.1:5000/more.html?x=1", "https://example.org/abs" }, page.links.Select(l => l.href));
        Assert.DoesNotContain("evil", page.plainText);
        Assert.DoesNotContain("not text", page.plainText);
        Assert.DoesNotContain("hidden", page.plainText);
        Assert.DoesNotContain("Enable scripts", page.plainText);
    }

    /// <summary>
    /// The last two columns hold the expected block texts and link addresses, each joined with "|";
    /// an empty links column means that no link may be kept.
    /// </summary>
    [Theory]
    [InlineData("entities, named, numeric and legacy",
        "<p>Fish &amp; chips at the caf&eacute;, it&#8217;s &copy 2024 &lt;fun&gt;&nbsp;!</p>",
        "Fish & chips at the café, it’s © 2024 <fun> !", "")]
    [InlineData("unclosed paragraphs and list items",
        "<p>One<p>Two<ul><li>Three<li>Four</ul>Five",
        "One|Two|• Three|• Four|Five", "")]
    [InlineData("nested and misnested inline tags",
        "<p>Some <b>bold <i>both</b> italic</i> and <span><em><u>plain</u></em></span></p>",
        "Some bold both italic and plain", "")]
    [InlineData("a script holding a closing paragraph",
        "<p>Before</p><script>document.write(\"</p><p>injected\")</script><p>After</p>",
        "Before|After", "")]
    [InlineData("javascript: links dropped, in any spelling",
        "<p><a href=\"javascript:alert(1)\">Run</a> <a href=\" JavaScript&colon;alert(1)\">Shout</a></p>",
        "Run Shout", "")]
    [InlineData("data: links dropped",
        "<p><a href=\"data:text/html,&lt;script&gt;alert(1)&lt;/script&gt;\">Data</a></p>",
        "Data", "")]
    [InlineData("relative links resolve, entities in addresses decode",
        "<p>See <a href=\"find?a=1&amp;b=2\">the list</a>.</p>",
        "See the list.|the list", "https://example.org/dir/find?a=1&b=2")]
    [InlineData("comments, templates and a title in the body stay hidden",
        "<p>Shown<!-- </p><p>hidden --></p><template><p>hidden</p></template><title>Late</title>",
        "Shown", "")]
    public void Reads_markup_as_a_browser_parses_it(string name, string html, string blocks, string links)
    {
        var page = HtmlTextExtractor.Extract(html, "https://example.org/dir/page.html");
        Assert.True(page.error == null, name);
        Assert.Equal(blocks, string.Join("|", page.blocks.Select(b => b.text)));
        Assert.Equal(links, string.Join("|", page.links.Select(l => l.href)));
    }

    [Fact]
    public void Packed_privacy_page_reads_as_title_headings_paragraphs_and_list()
    {
        // The packed page has to be copied beside the test binaries, or this read throws before
        // the extractor is reached.
        var html = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "PrivacyPolicy", "PrivacyPolicyNoWifi.html"));
        var page = HtmlTextExtractor.Extract(html, InAppBrowserBridge.LOCAL_FILE_PREFIX + "PrivacyPolicy/PrivacyPolicyNoWifi.html");
        Assert.Equal("Vexa Town Privacy Policy", page.title);
        Assert.Equal(new[] { "Vexa Town Privacy Policy", "For children", "What the game keeps", "What the game sends", "Grown-up areas", "Questions" },
            page.blocks.Where(b => b.kind == PageBlockKind.Heading).Select(b => b.text));
        Assert.Equal(3, page.blocks.Count(b => b.kind == PageBlockKind.ListItem));
        Assert.StartsWith("Hello! This is a short version of how Vexa Town looks after your family's privacy.", page.blocks[1].text);
        Assert.Equal("Thank you for playing Vexa Town!", page.blocks[^1].text);
        Assert.All(page.blocks, b => Assert.False(string.IsNullOrWhiteSpace(b.text)));
    }

    [Fact]
    public void A_page_over_the_cap_is_read_up_to_the_cap()
    {
        var html = "<title>Big</title><p>Start</p><p>" + new string('x', 3_000_000) + "</p><p>After the cap</p>";
        var page = HtmlTextExtractor.Extract(html, "https://example.org/");
        Assert.Equal("Big", page.title);
        Assert.Equal("Start", page.blocks[0].text);
        // The cap counts characters of markup, tags included. The text before the run of x takes
        // 18 + 12 + 3 = 33 characters, so the cut block holds MAX_HTML_LENGTH - 33 of them.
        Assert.Equal(HtmlTextExtractor.MAX_HTML_LENGTH - "<title>Big</title><p>Start</p><p>".Length, page.blocks[1].text.Length);
        Assert.DoesNotContain("After the cap", page.plainText);
    }

    [Fact]
    public void Very_deep_nesting_reads_without_overflowing_the_stack()
    {
        // None of the spans is closed, so the last text sits 100,000 levels deep. Recursing once
        // per level could exhaust the stack, which .NET cannot catch: it would end the whole test
        // run, not just fail this test.
        var html = string.Concat(Enumerable.Repeat("<span>", 100_000)) + "deep text";
        Assert.Equal("deep text", HtmlTextExtractor.Extract(html, "about:blank").plainText);
    }

    [Fact]
    public void A_page_whose_reading_is_stopped_shows_the_error_line()
    {
        // The token is cancelled before the call, so the outcome does not hang on timing. A
        // stopped reading comes back as a page carrying the error, not as an exception.
        var page = HtmlTextExtractor.Extract("<p>never read</p>", "https://example.org/", new CancellationToken(canceled: true));
        Assert.Equal(BrowserErrors.FAILED, page.error);
        Assert.Contains(BrowserErrors.FAILED, page.plainText);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<")]
    [InlineData("<<a href=")]
    [InlineData("<p class=\"unterminated>text")]
    [InlineData("a < b and c > d")]
    [InlineData("<script>never closed")]
    [InlineData("<!-- never closed")]
    public void Broken_markup_never_throws(string html)
    {
        // Only the absence of an exception and a non-null block list are required here; which text
        // survives broken markup is left open.
        var page = HtmlTextExtractor.Extract(html, "about:blank");
        Assert.NotNull(page.blocks);
    }

    /// <summary>
    /// A null expectation means the link is dropped. The base is itself a packed page, so
    /// "page2.html" lands in its folder, while a file address outside android_asset is refused
    /// although it has the same scheme. "#top" is refused too.
    /// </summary>
    [Theory]
    [InlineData("page2.html", "file:///android_asset/PrivacyPolicy/page2.html")]
    [InlineData("https://a.example/x", "https://a.example/x")]
    [InlineData("javascript:void(0)", null)]
    [InlineData("intent://scan/#Intent;end", null)]
    [InlineData("#top", null)]
    [InlineData("file:///etc/passwd", null)]
    public void Links_resolve_only_to_web_and_packed_pages(string href, string? expected) =>
        Assert.Equal(expected, HtmlTextExtractor.Resolve(new Uri("file:///android_asset/PrivacyPolicy/PrivacyPolicyNoWifi.html"), href));
}
