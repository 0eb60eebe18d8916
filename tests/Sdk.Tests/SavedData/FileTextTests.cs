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
    [InlineData("plain text 12,5", false, "plain text 12,5")]
    [InlineData("{\\\"a\\\":1,\\\"b\\\":[\\\"x\\\"]}", true, "{\\\"a\\\":1,\\\"b\\\":[\\\"x\\\"]}")]    // a SetJSON document
    [InlineData("{\"a\":1,\"b\":[\"x\"]}", false, "{\\\"a\\\":1,\\\"b\\\":[\\\"x\\\"]}")]              // the same document read back
    [InlineData("ünïcødé ✓ \ud83d\ude00", false, "ünïcødé ✓ \ud83d\ude00")]
    [InlineData("[{\\\"a\\\":1},\\\"b\\\"]", true, "[{\\\"a\\\":1},\\\"b\\\"]")]                      // a SetJSON array
    [InlineData("[{\"a\":1}]", false, "[{\\\"a\\\":1}]")]                                              // the same array read back
    [InlineData("{\\\"p\\\":\\\"a\\\\b\\\"}", true, "{\\\"p\\\":\\\"a\\\\\\\\b\\\"}")]                    // a document holding an escaped backslash
    // Escaped where the old layout broke the file or changed the value:
    [InlineData("a\"b", false, "a\\\"b")]
    [InlineData("say \\\"hi\\\"", false, "say \\\\\\\"hi\\\\\\\"")]                                       // a text holding backslash-quote pairs
    [InlineData("{\\\"a\\\":1}", false, "{\\\\\\\"a\\\\\\\":1}")]                                         // ... also when it looks like a document
    [InlineData("C:\\dir", false, "C:\\\\dir")]
    [InlineData("l1\nl2\t\r", false, "l1\\nl2\\t\\r")]
    [InlineData("bell\u0007", false, "bell\\u0007")]
    [InlineData("{\\\"m\\\":\\\"x\\\\\"y\\\"}", true, "{\\\"m\\\":\\\"x\\\\\\\"y\\\"}")]               // a document holding an escaped quote
    [InlineData("{\n\\\"a\\\": 1\n}", true, "{\\n\\\"a\\\": 1\\n}")]                                      // a pretty-printed document
    public void Values_are_written_as_JSON_strings(string stored, bool document, string written)
    {
        var documents = document ? new HashSet<string> { "k" } : null;
        string text = Store.GenerateJSON(new Dictionary<string, string> { ["k"] = stored }, documents);
        Assert.Equal(Entry("k", written), text);

        // A document reads back as the same document, any other value as the same text.
        string back = SavedDataParserPairs.Parse(text).ToDictionary()["k"];
        if (document) Assert.Equal(SavedDataText.ToDocument(stored), SavedDataText.ToDocument(back));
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
