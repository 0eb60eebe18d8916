/*
 * Checks how package versions are printed and how they reach the console's Versions tab. The first
 * tests format single PackageVersion objects. The others open a console through ConsoleRun, whose
 * waking collects the lists of the providers, and compare the full texts of the rows. One list
 * makes one row, with a line for each package in it.
 */
using Sdk.Tests.ConsoleTests;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

namespace Sdk.Tests.RootTests;

public sealed class PackageVersionTests
{
    /// <summary>The full texts of the Versions tab's rows.</summary>
    public static List<string> VersionRows(ConsoleRun run) => ConsoleRun.Rows(run.window.content_versions!).Select(r => r.full_text).ToList();

    /// <summary>
    /// Year 0 stands for no date, since an attribute argument cannot be a DateTime. The space after
    /// the version is printed even then, so such a text ends in a space.
    /// </summary>
    [Theory]
    [InlineData("VexaWORKS Base", "2.0.74", 2024, 1, 2, "VexaWORKS Base: 2.0.74 January 02, 2024")]
    [InlineData("X", "1.0", 2023, 12, 5, "X: 1.0 December 05, 2023")]
    [InlineData("com.google.firebase:firebase-common", "20.3.3", 0, 0, 0, "com.google.firebase:firebase-common: 20.3.3 ")]
    public void Prints_name_version_and_the_english_date(string name, string version, int y, int m, int d, string expected)
    {
        var v = new PackageVersion(name, version, y == 0 ? null : new DateTime(y, m, d));
        Assert.Equal(expected, v.ToString());
    }

    /// <summary>
    /// A name that already ends in Package does not get the word twice, but keeps an extra space
    /// before it. A run of capitals stays together up to the start of the next word, so ABTest
    /// gives AB Test.
    /// </summary>
    [Theory]
    [InlineData("IronSourceMediation", "Iron Source Mediation Package")]
    [InlineData("KidozPackage", "Kidoz  Package")] // only the ends are trimmed
    [InlineData("ABTest", "AB Test Package")]
    public void Formats_the_name_as_words(string name, string expected) =>
        Assert.Equal(expected, new PackageVersion(name, "1").GetFormattedName());

    /// <summary>
    /// Implements the provider interface but cannot be instantiated, so a provider search that does
    /// not skip abstract types would fail on it.
    /// </summary>
    public abstract class AbstractProvider : IOnPackageVersionAdd
    {
        public void OnPackageVersionAdd() => throw new InvalidOperationException("an abstract provider must not be made");
    }

    [Fact]
    public void The_console_hands_every_concrete_providers_list_to_its_Versions_tab_once_as_it_wakes()
    {
        using var run = new ConsoleRun();

        var rows = VersionRows(run);
        Assert.All(ConsoleRun.Rows(run.window.content_versions!), r => Assert.Equal(Engine.Color.white, r.text!.color));
        // Every line of a row ends with a newline, the last one included.
        Assert.Contains("VexaWORKS Base: 2.0.74 January 02, 2024\n", rows);
        Assert.Contains("VexaWORKS Intro Anima2D: 2.0.5 September 01, 2023\n", rows);
        Assert.Contains("VexaWORKS Soomla: 2.0.1 October 16, 2023\ncom.ironsource:adqualitysdk: 7.14.2 \ncom.ironsource.engine:adqualitysdk: 7.14.2 \n", rows);
        Assert.Contains("VexaWORKS FirebaseAnalytics: 2.0.4 October 23, 2023\nFirebase Analytics for the engine: 11.5.0 \n", rows);
        Assert.Contains("VexaWORKS SingularKids: 2.0.4 October 23, 2023\nSingular plugin for the engine: 4.1.1-KIDS \nSingular SDK: 12.0.6 \n", rows);
        Assert.Contains("VexaWORKS EngineAnalytics: 2.0.3 October 11, 2023\nEngine vendor's analytics package: 4.0.1 \n", rows);
        // Single also proves that the list was added once; the colon in the prefix keeps
        // FirebaseAnalytics from matching.
        var firebase = Assert.Single(rows, r => r.StartsWith("VexaWORKS Firebase:", StringComparison.Ordinal));
        Assert.Equal(new[]
        {
            "VexaWORKS Firebase: 2.0.2 October 13, 2023",
            "Firebase SDK for the engine: 11.5.0 ",
            "com.google.firebase:firebase-analytics: 21.3.0 ",
            "com.google.firebase:firebase-common: 20.3.3 ",
            "com.google.android.gms:play-services-base: 18.2.0 ",
            "",
        }, firebase.Split('\n'));
        // Equal counts mean that no list was handed over twice.
        Assert.Equal(rows.Count, rows.Distinct().Count());
    }

    [Fact]
    public void A_missing_list_adds_nothing_and_no_console_takes_nothing()
    {
        // No console exists yet, so this list is dropped and not queued; the last assertion looks
        // for it in the console opened next.
        DebugConsole.AddSDKVersion(new List<PackageVersion> { new("Early", "1") });
        using var run = new ConsoleRun();
        int before = VersionRows(run).Count;
        DebugConsole.AddSDKVersion(null);
        Assert.Equal(before, VersionRows(run).Count);
        Assert.DoesNotContain(VersionRows(run), r => r.StartsWith("Early", StringComparison.Ordinal));
    }
}
