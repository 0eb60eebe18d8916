using Platform.Android.Browser;

namespace Platform.Tests.Browser;

public class HtmlTextExtractorTests
{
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
        Assert.Equal(new[]
        {
            "Welcome", "First line continues <here>.", "Second line", "• One", "• Two bold", "Read more or click or mail.", "more",
            "Absolute A picture", "Absolute", "Unclosed tag",
        }, page.blocks.Select(b => b.text));
        Assert.Equal(PageBlockKind.Heading, page.blocks[0].kind);
        Assert.Equal(new[] { "http://127.0.0.1:5000/more.html?x=1", "https://example.org/abs" }, page.links.Select(l => l.href));
        Assert.DoesNotContain("evil", page.plainText);
        Assert.DoesNotContain("not text", page.plainText);
        Assert.DoesNotContain("hidden", page.plainText);
        Assert.DoesNotContain("Enable scripts", page.plainText);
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
        var page = HtmlTextExtractor.Extract(html, "about:blank");
        Assert.NotNull(page.blocks);
    }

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
