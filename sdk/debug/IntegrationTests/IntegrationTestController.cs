using Engine;
using VexaWORKS.Utils;
using VexaWORKS.Utils.Debug.Console;
using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>
/// Runs the integration tests on the console's object: the four built-in tests and the classes the
/// packed list names, first 5 s after start and, while any fails, again after 10, 20, 40 … s, each
/// test's lines into its row of the "Integration tests" tab.
/// </summary>
public class IntegrationTestController : Behaviour
{
    public const string RESOURCE = "Vexaworks/integration_tests";
    public const string SUMMARY_HEADER = "Scripting Define Symbols";

    public readonly List<IntegrationTest> integration_tests = new();
    /// <summary>Seconds to the next attempt; -1 once every test passed.</summary>
    public float timer = 5f;
    public float next_timer = 10f;
    public bool all_tests_passed;

    /// <summary>Reads the packed list (tests give their own text).</summary>
    internal static Func<string?> loadList = () => Resources.LoadText(RESOURCE);

    /// <summary>The row key of the symbol summary, which is no test.</summary>
    static readonly object summary_key = new();

    protected override void Start() => GetTests();

    public void GetTests()
    {
        integration_tests.Clear();
        var data = ReadList();
        if (data == null) return;
        integration_tests.Add(new CompliantIntegrationTest { name = "Compliant Test", integration_data = data });
        integration_tests.Add(new DefaultPackagesIntegrationTest { integration_data = data });
        integration_tests.Add(new AdvertisingIDIntegrationTest { name = "Advertising ID Test", integration_data = data });
        integration_tests.Add(new AndroidApiLevelTest { name = "Android API Level Test", integration_data = data });
        if (data.data == null) return;
        foreach (var row in data.data)
        {
            if (row == null || !row.enabled || string.IsNullOrEmpty(row.test_class)) continue;
            var test = IntegrationTestRegistry.Create(row.test_class);
            if (test == null) test = new IntegrationTest { name = row.test_class, class_not_found = true };
            test.integration_data = data;
            integration_tests.Add(test);
        }
    }

    /// <summary>The parsed list; none (with one log line) when it is missing or not a list.</summary>
    static IntegrationTestDataRoot? ReadList()
    {
        string? text;
        try { text = loadList(); }
        catch (Exception e)
        {
            Log.Error("IntegrationTestController: the test list cannot be read: " + e.Message);
            return null;
        }
        if (text == null)
        {
            Log.Warning("No test integration data file found!");
            return null;
        }
        try { return Json.FromJson<IntegrationTestDataRoot>(text) ?? new IntegrationTestDataRoot(); }
        catch (FormatException e)
        {
            Log.Error("IntegrationTestController: the test list \"" + RESOURCE + "\" is not a test list: " + OutsideText.ForLog(e.Message));
            return null;
        }
    }

    protected override void Update()
    {
        if (all_tests_passed) return;
        timer -= TimeUtils.capped_unscaled_delta_time;
        var tab = Tab();
        if (tab != null) tab.UpdateTimer(timer);
        if (timer >= 0) return;
        RunAttempt(tab);
    }

    /// <summary>One attempt: every test in order, each answer to its row, then the symbol summary.</summary>
    internal void RunAttempt(ContentIntegrationTest? tab)
    {
        all_tests_passed = true;
        timer = next_timer;
        next_timer *= 2;

        var summary = new List<IntegrationTestResult> { new(SUMMARY_HEADER, Result.Succeeded) };
        foreach (var test in integration_tests)
        {
            if (test.test_passed) continue;
            List<IntegrationTestResult> lines;
            try
            {
                lines = test.TestIntegration();
                if (lines.Count > 0 && lines[0].result == Result.Failed) all_tests_passed = false;
                summary.AddRange(test.GetScriptingSymbolsResults());
            }
            catch (Exception e)
            {
                all_tests_passed = false;
                lines = new List<IntegrationTestResult>
                {
                    new(string.IsNullOrEmpty(test.name) ? "Failed test" : test.name, Result.Failed),
                    new(e.ToString(), Result.Failed),
                };
            }
            if (tab != null) tab.UpdateTestResult(test, lines);
        }

        for (int i = 1; i < summary.Count; i++)
            if (summary[i].result == Result.Failed) summary[0].result = Result.Failed;
        if (tab != null) tab.UpdateTestResult(summary_key, summary);

        if (!all_tests_passed) return;
        timer = -1;
        if (tab != null) tab.UpdateTimer(timer);
    }

    /// <summary>The packed list again (tests).</summary>
    internal static void ResetStatics() => loadList = () => Resources.LoadText(RESOURCE);

    internal static ContentIntegrationTest? Tab()
    {
        var console = DebugConsole.instance;
        if (console == null || console.console == null) return null;
        var tab = console.console.content_integration_test;
        return tab != null ? tab : null;
    }
}
