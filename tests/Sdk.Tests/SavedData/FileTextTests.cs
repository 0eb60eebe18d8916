using VexaWORKS.SavedDataManager;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.SavedData;

/// <summary>
/// The value text inside the file. Where the established layout was already valid JSON that reads
/// back to the stored value, the bytes stay exactly as before; elsewhere proper escaping takes over.
/// </summary>
public class FileTextTests
{
    static string Entry(string key, string value) =>
        "{\n\t\"pairs\":[\n\t\t{\n\t\t\t\"k\":\"" + key + "\",\n\t\t\t\"v\":\"" + value + "\"\n\t\t}\n\t]\n}";

    [Theory]
    // Unchanged from the established layout:
    [InlineData("plain text 12,5", "plain text 12,5")]
    [InlineData("{\\\"a\\\":1,\\\"b\\\":[\\\"x\\\"]}", "{\\\"a\\\":1,\\\"b\\\":[\\\"x\\\"]}")]    // a SetJSON document
    [InlineData("{\"a\":1,\"b\":[\"x\"]}", "{\\\"a\\\":1,\\\"b\\\":[\\\"x\\\"]}")]              // the same document read back
    [InlineData("ünïcødé ✓", "ünïcødé ✓")]
    // Escaped where the old layout broke the file or changed the value:
    [InlineData("a\"b", "a\\\"b")]
    [InlineData("C:\\dir", "C:\\\\dir")]
    [InlineData("l1\nl2\t\r", "l1\\nl2\\t\\r")]
    [InlineData("bell\u0007", "bell\\u0007")]
    [InlineData("[{\\\"a\\\":1}]", "[{\\\\\\\"a\\\\\\\":1}]")]
    [InlineData("{\\\"m\\\":\\\"x\\\\\"y\\\"}", "{\\\"m\\\":\\\"x\\\\\\\"y\\\"}")]               // a document holding an escaped quote
    [InlineData("{\\\"p\\\":\\\"a\\\\b\\\"}", "{\\\"p\\\":\\\"a\\\\\\\\b\\\"}")]                    // a document holding an escaped backslash
    [InlineData("{\n\\\"a\\\": 1\n}", "{\\n\\\"a\\\": 1\\n}")]                                      // a pretty-printed document
    public void Values_are_written_as_JSON_strings(string stored, string written)
    {
        string text = Store.GenerateJSON(new Dictionary<string, string> { ["k"] = stored });
        Assert.Equal(Entry("k", written), text);

        // Whatever was stored reads back as the same document (or the same plain value).
        string back = SavedDataParserPairs.Parse(text).ToDictionary()["k"];
        if (stored.StartsWith('{')) Assert.Equal(SavedDataText.ToDocument(stored), SavedDataText.ToDocument(back));
        else Assert.Equal(stored, back);
    }

    [Theory]
    [InlineData("key", "key")]
    [InlineData("odd\"key\\", "odd\\\"key\\\\")]
    public void Keys_are_written_as_JSON_strings(string key, string written)
    {
        string text = Store.GenerateJSON(new Dictionary<string, string> { [key] = "v" });
        Assert.Equal(Entry(written, "v"), text);
        Assert.Equal("v", SavedDataParserPairs.Parse(text).ToDictionary()[key]);
    }

    [Fact]
    public void An_empty_store_and_a_record_without_pairs_read_as_no_pairs()
    {
        Assert.Equal("{\n\t\"pairs\":[\n\t]\n}", Store.GenerateJSON(new Dictionary<string, string>()));
        Assert.Empty(SavedDataParserPairs.Parse("{}").ToDictionary());
        Assert.Throws<System.Text.Json.JsonException>(() => SavedDataParserPairs.Parse("{\"pairs\":[{\"k\":1}]}"));
    }
}
