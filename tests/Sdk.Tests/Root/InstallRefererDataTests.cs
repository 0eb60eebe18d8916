/*
 * Checks how a store referrer text becomes a record of campaign name, medium and source, and when
 * that record is saved. Building a record from a valid text also saves it, so the tests build one
 * and then read it back through TryGetFromSavedData. The saved data must therefore be initialised
 * first, which the constructor does.
 */
using VexaWORKS;

namespace Sdk.Tests.RootTests;

public sealed class InstallRefererDataTests : IDisposable
{
    readonly SdkRun run = new();

    public InstallRefererDataTests()
    {
        run.Start(null);
        VexaWORKS.SavedData.Init();
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// A text whose separators are all encoded is decoded before it is split. A text with raw
    /// separators is split first and its names and values are decoded afterwards, so %26 inside a
    /// campaign cannot start a new field. In the last row the second name decodes to "utm_medium=",
    /// which is not a known name, so the medium stays null.
    /// </summary>
    [Theory]
    [InlineData("utm_source=store&utm_medium=organic", null, "organic", "store")]
    [InlineData("utm_source%3Dstore%26utm_medium%3Dorganic", null, "organic", "store")]            // encoded as a whole: decoded once
    [InlineData("utm_campaign=spring&utm_source=google-play&utm_medium=cpc", "spring", "cpc", "google-play")]
    [InlineData("utm_source=a=b&utm_medium=", null, "", "a")]                                      // value ends at a second "="
    [InlineData("utm_campaign=x%26utm_source%3Dspoofed&utm_source=store", "x&utm_source=spoofed", null, "store")] // encoded separators stay in their value
    [InlineData("utm_source=caf%C3%A9%20bar&utm_medium%3D=m", null, null, "café bar")]             // names decoded on their own too
    public void Builds_the_record_from_the_referrer_text_and_saves_it(string text, string? name, string? medium, string? source)
    {
        var data = new InstallRefererData(text);

        Assert.Equal((name, medium, source), (data.name, data.medium, data.source));
        Assert.True(InstallRefererData.TryGetFromSavedData(out var saved));
        Assert.Equal((name, medium, source), (saved!.name, saved.medium, saved.source));
    }

    [Theory]
    [InlineData("utm_source=store&lonely&utm_medium=organic")]   // a part without "="
    [InlineData("utm_source=store&&utm_medium=organic")]         // an empty part
    [InlineData("utm_source=first&utm_source=second")]           // a name given twice
    [InlineData("utm_source=a&utm_%73ource=b")]                  // twice once decoded
    public void A_malformed_referrer_makes_no_record_and_saves_nothing(string text)
    {
        Assert.Throws<FormatException>(() => new InstallRefererData(text));
        // The exception must come before the save, or a half-read record would be found here on
        // the next start.
        Assert.False(InstallRefererData.TryGetFromSavedData(out _));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_text_gives_an_empty_record_and_saves_nothing(string? text)
    {
        // Null and empty text are accepted without an exception, unlike malformed text, but leave
        // no saved record behind.
        var data = new InstallRefererData(text);
        Assert.Null(data.source);
        Assert.False(InstallRefererData.TryGetFromSavedData(out var saved));
        Assert.Null(saved);
    }

    [Fact]
    public void Prints_its_three_fields()
    {
        var data = new InstallRefererData("utm_source=store&utm_medium=organic&utm_campaign=x");
        // The printed order is fixed and does not follow the order of the fields in the text.
        Assert.Equal("Name: 'x', medium: 'organic', source: 'store'", data.ToString());
    }
}
