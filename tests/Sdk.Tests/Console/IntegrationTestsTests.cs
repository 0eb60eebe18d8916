/*
 * Drives the integration-test controller through a whole console and reads what its tab shows.
 * Start supplies the test list and any extra test classes, starts the run, unlocks the console and
 * opens the tab; At and Attempt then run frames up to a moment or to a finished attempt. Row texts
 * are parsed back into pairs of text and colour, so the assertions cover both. A failing test
 * keeps the attempts going with a wait that doubles each time, and a run without failures ends
 * them. The second class checks the shortening and colouring of texts with no console at all.
 */
using System.Text.RegularExpressions;
using Engine;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;
using static VexaWORKS.IntegrationTestResult;

namespace Sdk.Tests.ConsoleTests;

/// <summary>The integration-test controller on the console: the list, the attempts and the rows of the tab.</summary>
public sealed class IntegrationTestsTests : IDisposable
{
    public const string RED = "FF0000FF", GREEN = "00FF00FF", YELLOW = "FFEB04FF";

    /// <summary>
    /// Not started here, because the list and the test classes must be set up before the
    /// controller's first frame.
    /// </summary>
    readonly ConsoleRun run = new(start: false);

    public void Dispose() => run.Dispose();

    void Start(string? list, Action? before = null)
    {
        // Configure is assigned before the run starts, and the extra step comes last so that a
        // test can add classes or override the platform and the list.
        run.Configure = () =>
        {
            Application.platform = RuntimePlatform.Android;
            IntegrationTestController.loadList = () => list;
            before?.Invoke();
        };
        run.Start();
        // The countdown is written while the tab is shown.
        run.Unlock();
        run.ShowTab("Integration tests");
    }

    ContentIntegrationTest tab => run.window.content_integration_test!;
    IntegrationTestController controller => run.console.GetComponent<IntegrationTestController>()!;

    /// <summary>Each row's lines as (text, colour), in row order.</summary>
    List<(string text, string colour)[]> Rows => tab.integration_test_entries.Select(r => Lines(r.full_text)).ToList();

    /// <summary>
    /// Singleline lets a text span several lines, as the network ids do, and the lazy match ends
    /// each one at its own closing tag. The groups are swapped because the markup has the colour
    /// first.
    /// </summary>
    static (string, string)[] Lines(string full) =>
        Regex.Matches(full, "<color=#([0-9A-F]{8})>(.*?)</color>\n", RegexOptions.Singleline).Select(m => (m.Groups[2].Value, m.Groups[1].Value)).ToArray();

    (string text, string colour)[] Row(string header) => Rows.Single(r => r[0].text == header);

    string Status => tab.status!.text;

    /// <summary>Runs frames until <paramref name="seconds"/> of game time since the start (the controller starts in the first frame).</summary>
    void At(float seconds) => Assert.True(run.host.RunUntil(() => Time.time >= seconds, 60f));

    /// <summary>Runs to the next attempt, which comes within a frame of <paramref name="seconds"/>.</summary>
    void Attempt(float seconds, float next_timer_after)
    {
        // next_timer changes when an attempt has run, so its new value marks the end of that
        // attempt. It holds the wait after the current one: the attempt at 5 s starts a wait of 10
        // and leaves 20 here, and the one at 15 s starts a wait of 20 and leaves 40.
        Assert.True(run.host.RunUntil(() => controller.next_timer == next_timer_after, 60f));
        Assert.InRange(Time.time, seconds, seconds + 0.05f);
    }

    static string List(params (string argument, string test_class, bool enabled)[] rows) =>
        Json.ToJson(new IntegrationTestDataRoot { data = rows.Select(r => new IntegrationTestData { argument = r.argument, test_class = r.test_class, enabled = r.enabled }).ToList() });

    [Fact]
    public void Attempts_run_at_5_15_and_35_seconds_while_a_test_fails()
    {
        Start(List(("", "VexaWORKS.DummyTest", true), ("", "VexaWORKS.NoSuchTest", true), ("ironsource_mediation_pangle", "", true)));
        // Four built-in tests and the two named classes. A class that cannot be found still gets a
        // placeholder test, while a row with only an argument adds none.
        Assert.Equal(6, controller.integration_tests.Count);

        At(4.9f);
        Assert.Empty(tab.integration_test_entries);
        Attempt(5f, 20f);
        // Four built-ins, the dummy, the placeholder, the symbol summary.
        Assert.Equal(7, tab.integration_test_entries.Count);
        var dummy = Row("Dummy Test");
        Assert.Equal(RED, dummy[0].colour);
        // An exception thrown inside a test becomes a line of that test's row, with its stack, and
        // the other tests still run.
        Assert.StartsWith("System.InvalidOperationException: Test exception", dummy[1].text);
        Assert.Contains(" at VexaWORKS.DummyTest.CheckIfPackagesWereAdded", dummy[1].text);
        Assert.Equal(new[] { ("VexaWORKS.NoSuchTest", RED), ("Could not find test class", RED) }, Row("VexaWORKS.NoSuchTest"));
        // The switched-on Pangle row breaks the compliance rule, since the platform is Android.
        Assert.Equal(new[] { ("Compliant test failed", RED), ("Make sure IS Pangle is only allowed on Mintleaf games and VexaWORKS games for iOS", RED) }, Row("Compliant test failed"));
        run.host.Step(1);
        // One frame has been taken off the new wait of 10 s.
        Assert.Equal("Time till next attempt: 9.98", Status);

        Attempt(15f, 40f);
        Assert.Equal(new[] { ("Dummy Test", RED), ("Packages were added", GREEN), ("Scripting symbols were added", GREEN),
            ("Configs were loaded\nNetwork Ids:\nHZL…", GREEN), ("Packages were not initialised", RED) }, Row("Dummy Test"));
        run.host.Step(1);
        Assert.Equal("Time till next attempt: 19.98", Status);

        Attempt(35f, 80f);
        // The dummy throws in the first attempt, is not initialised in the second and passes in
        // the third, and its row is rewritten each time.
        Assert.Equal(new[] { ("Dummy Test", GREEN), ("Packages were added", GREEN), ("Scripting symbols were added", GREEN),
            ("Configs were loaded\nNetwork Ids:\nHZL…", GREEN), ("Packages were initialised", GREEN) }, Row("Dummy Test"));
        // The placeholder fails in every attempt, so the attempts go on; every row is the same row as before.
        Assert.Equal(RED, Row("VexaWORKS.NoSuchTest")[0].colour);
        Assert.Equal(7, tab.integration_test_entries.Count);
        Assert.Equal(new[] { ("Scripting Define Symbols", GREEN), ("GEN_DEBUG", GREEN) }, Rows[^1]);
    }

    /// <summary>A test whose checks pass although one of its symbols is not defined.</summary>
    sealed class MissingSymbolTest : IntegrationTest
    {
        public MissingSymbolTest()
        {
            name = "Symbol Test";
            // Only the symbol is added and no check is overridden, so the missing symbol shows up
            // in the summary row and not in this test's own header.
            needed_scripting_symbols.Add("GEN_MISSING");
        }
    }

    [Fact]
    public void A_missing_symbol_turns_the_summary_red_without_keeping_the_attempts_going()
    {
        // The class is registered while the run is being configured, since the controller looks it
        // up by the name in the list.
        Start(List(("", "VexaWORKS.MissingSymbolTest", true)), () => IntegrationTestRegistry.AddTestClass("VexaWORKS.MissingSymbolTest", () => new MissingSymbolTest()));
        At(5.1f);
        Assert.Equal(new[] { ("Scripting Define Symbols", RED), ("GEN_MISSING", RED) }, Rows[^1]);
        Assert.Equal(GREEN, Row("Symbol Test")[0].colour);
        Assert.True(controller.all_tests_passed);
        // A timer of -1 means that no attempt is waiting, and 30 s further on it must still be so.
        Assert.Equal(-1f, controller.timer);
        Assert.Equal(ContentIntegrationTest.ALL_PASSED_TEXT, Status);
        run.host.StepSeconds(30f);
        Assert.Equal(-1f, controller.timer);
    }

    [Theory]
    [InlineData("{\"data\":[]}", 5, null)]
    [InlineData("{\"data\":[{\"argument\":\"vexa_metrics\"},{\"enabled\":true},{\"test_class\":\"VexaWORKS.DummyTest\"}]}", 5, null)]
    [InlineData(null, 1, "No test integration data file found!")]
    [InlineData("not a list {", 1, "IntegrationTestController: the test list \"Vexaworks/integration_tests\" is not a test list")]
    public void The_list_gives_the_built_in_tests_and_a_missing_or_broken_list_none(string? list, int rows, string? logged)
    {
        // In the second case no row adds a test: the first and third are not enabled, and the
        // second is enabled but names neither a class nor an argument.
        Start(list);
        At(5.1f);
        // Four built-in tests and the symbol summary make 5. Without a usable list only the
        // summary is left, and it counts as passed.
        Assert.Equal(rows, tab.integration_test_entries.Count);
        if (rows > 1)
            Assert.Equal(new[] { "Compliant test passed", "Missing some default packages", "Advertising ID Test", "Android API Level 33", "Scripting Define Symbols" },
                Rows.Select(r => r[0].text));
        // The message may come as an error or a warning, but exactly once.
        if (logged != null) Assert.Single(run.Lines(LogType.Error).Concat(run.Lines(LogType.Warning)), l => l.StartsWith(logged, StringComparison.Ordinal));
        // Nothing fails (the default packages only warn): one attempt, then done.
        Assert.Equal(ContentIntegrationTest.ALL_PASSED_TEXT, Status);
        Assert.Empty(run.Lines(LogType.Exception));
    }

    /// <summary>A test that names itself anew in every run, as a summary header may.</summary>
    sealed class RenamingTest : IntegrationTest
    {
        /// <summary>
        /// Counts the runs of this one object, so "Run 2" in the second attempt also shows that the
        /// controller keeps its test objects between attempts.
        /// </summary>
        int runs;

        public override List<IntegrationTestResult> TestIntegration() =>
            new() { new("Run " + ++runs, Result.Failed), new("Singular package is added", Result.Failed) };
    }

    [Fact]
    public void Each_test_keeps_its_own_row_whatever_the_rows_show()
    {
        // The renaming test fails in each run, which brings on the second attempt at 15 s. Its
        // second line mentions another test's name, so a row found by its text would be the wrong
        // one.
        Start(List(("singular", "", true), ("", "VexaWORKS.RenamingTest", true), ("", "VexaWORKS.SingularTest", true)),
            () => IntegrationTestRegistry.AddTestClass("VexaWORKS.RenamingTest", () => new RenamingTest()));
        At(5.1f);
        Assert.Equal(7, tab.integration_test_entries.Count);
        // The default-packages row, expanded, mentions "Singular".
        var packages = tab.integration_test_entries[1];
        run.Click(packages.button!);
        Assert.True(packages.show_full);
        Assert.Contains("Singular", packages.text!.text);

        At(15.1f);
        Assert.Equal(7, tab.integration_test_entries.Count);
        Assert.Equal("Missing some default packages", Lines(packages.full_text)[0].Item1);
        // The row was opened before the second attempt and must stay open, showing the new full
        // text.
        Assert.Equal(packages.full_text, packages.text!.text);
        Assert.Equal("Run 2", Row("Run 2")[0].text);
        Assert.DoesNotContain(Rows, r => r[0].text == "Run 1");
        // Rows follow the list: four built-in tests at 0 to 3, the renaming test at 4, this one at
        // 5.
        Assert.Equal("Singular", Rows[5][0].text);
    }
}

/// <summary>The rows' texts and colours, without a console.</summary>
public sealed class IntegrationTestRowTextTests
{
    const string RED = IntegrationTestsTests.RED, GREEN = IntegrationTestsTests.GREEN, YELLOW = IntegrationTestsTests.YELLOW;

    [Theory]
    [InlineData("<color=#00FF00FF>Kidoz</color>\n<color=#00FF00FF>Packages were added</color>\n", "<color=#00FF00FF>Kidoz</color>")]
    [InlineData("\nsecond line", "\nsecond line")]
    [InlineData("no line end", "no line end")]
    public void A_collapsed_row_shows_its_first_line(string full, string shown) => Assert.Equal(shown, IntegrationTestEntry.ShortText(full));

    [Fact]
    public void A_long_header_is_cut_at_100_characters_tags_included()
    {
        string header = "<color=#FF0000FF>" + new string('x', 120) + "</color>\n<color=#FF0000FF>detail</color>\n";
        // The opening tag takes 17 characters, so 83 of the 120 letters remain and the closing tag
        // is lost; no dots are added.
        Assert.Equal(header[..100], IntegrationTestEntry.ShortText(header));
    }

    [Fact]
    public void Colours_are_opaque_rgba_hex()
    {
        // Each channel is scaled to 255 and rounded: 0.92 gives 235 or EB, and 0.016 gives 4 or
        // 04. Colours made without an alpha end in FF.
        Assert.Equal(new[] { RED, GREEN, YELLOW },
            new[] { new Color(1, 0, 0), new Color(0, 1, 0), new Color(1, 0.92f, 0.016f) }.Select(ContentIntegrationTest.Hex));
    }
}
