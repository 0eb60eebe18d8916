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

    [Theory]
    [InlineData("utm_source=store&utm_medium=organic", null, "organic", "store")]
    [InlineData("utm_source%3Dstore%26utm_medium%3Dorganic", null, "organic", "store")]
    [InlineData("utm_campaign=spring&utm_source=google-play&utm_medium=cpc", "spring", "cpc", "google-play")]
    [InlineData("utm_source=store&lonely&utm_medium=organic", null, "organic", "store")] // a piece without "=" is skipped
    [InlineData("utm_source=a=b&utm_medium=", null, "", "a")]                          // value ends at a second "="
    [InlineData("utm_source=first&utm_source=second", null, null, "first")]             // a repeated key: the first counts
    public void Builds_the_record_from_the_referrer_text_and_saves_it(string text, string? name, string? medium, string? source)
    {
        var data = new InstallRefererData(text);

        Assert.Equal((name, medium, source), (data.name, data.medium, data.source));
        Assert.True(InstallRefererData.TryGetFromSavedData(out var saved));
        Assert.Equal((name, medium, source), (saved!.name, saved.medium, saved.source));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_text_gives_an_empty_record_and_saves_nothing(string? text)
    {
        var data = new InstallRefererData(text);
        Assert.Null(data.source);
        Assert.False(InstallRefererData.TryGetFromSavedData(out var saved));
        Assert.Null(saved);
    }

    [Fact]
    public void Prints_its_three_fields()
    {
        var data = new InstallRefererData("utm_source=store&utm_medium=organic&utm_campaign=x");
        Assert.Equal("Name: 'x', medium: 'organic', source: 'store'", data.ToString());
    }
}
