using System.Text;
using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>
/// One integration test: an ordered answer of result lines, the header first. The standard run
/// asks the four checks in order; a test overrides the checks that concern it, or the whole run.
/// </summary>
public class IntegrationTest
{
    public const string CLASS_NOT_FOUND_TEXT = "Could not find test class";

    /// <summary>The header text.</summary>
    public string name = "";
    /// <summary>Set on the placeholder of a listed class this build does not carry.</summary>
    public bool class_not_found;
    /// <summary>The controller skips a test with this set; nothing sets it.</summary>
    public bool test_passed;
    /// <summary>The build symbols this test takes as defined in this build.</summary>
    public List<string> scripting_define_symbols;
    /// <summary>The build symbols the package needs.</summary>
    public List<string> needed_scripting_symbols;
    /// <summary>Identifiers listed under the configuration line (keys of a network and the like); shown masked.</summary>
    public List<string> network_ids;
    /// <summary>The parsed test list, handed to every test.</summary>
    public IntegrationTestDataRoot? integration_data;

    public IntegrationTest()
    {
        scripting_define_symbols = new List<string>();
        needed_scripting_symbols = new List<string>();
        network_ids = new List<string>();
    }

    public virtual List<IntegrationTestResult> TestIntegration()
    {
        network_ids = new List<string>();
        var header = new IntegrationTestResult(name, Result.Succeeded);
        var lines = new List<IntegrationTestResult> { header };
        if (class_not_found)
        {
            lines.Add(new IntegrationTestResult(CLASS_NOT_FOUND_TEXT, Result.Failed));
            header.result = Result.Failed;
            return lines;
        }

        bool failed = false;
        failed |= AddLine(lines, CheckIfPackagesWereAdded(), "Packages were not added", "Packages were added");
        failed |= AddLine(lines, CheckIfScriptingSymbolsWereAdded(), "Scripting symbols were not added", "Scripting symbols were added");
        var configs = CheckIfConfigsWereLoaded();
        if (configs == Result.Failed) lines.Add(new IntegrationTestResult("Configs were not loaded" + IdentifierBlock("\nInfo:"), Result.Failed));
        else if (configs == Result.Succeeded) lines.Add(new IntegrationTestResult("Configs were loaded" + IdentifierBlock("\nNetwork Ids:"), Result.Succeeded));
        failed |= configs == Result.Failed;
        failed |= AddLine(lines, CheckIfPackagesInitialised(), "Packages were not initialised", "Packages were initialised");
        if (failed) header.result = Result.Failed;
        return lines;
    }

    /// <summary>A line for a failed or succeeded check (a warning adds none); true when it failed.</summary>
    static bool AddLine(List<IntegrationTestResult> lines, Result result, string failedText, string succeededText)
    {
        if (result == Result.Failed) lines.Add(new IntegrationTestResult(failedText, Result.Failed));
        else if (result == Result.Succeeded) lines.Add(new IntegrationTestResult(succeededText, Result.Succeeded));
        return result == Result.Failed;
    }

    /// <summary>The heading and one masked identifier per row of text; empty without identifiers.</summary>
    string IdentifierBlock(string heading)
    {
        if (network_ids.Count == 0) return "";
        var text = new StringBuilder(heading);
        foreach (var id in network_ids) text.Append('\n').Append(MaskedId(id));
        return text.ToString();
    }

    /// <summary>Keys may end up in a saved or copied log: the first three characters and "…".</summary>
    public static string MaskedId(string? id) => IronSourceWrapper.MaskedKey(id);

    public virtual Result CheckIfPackagesWereAdded() => Result.Succeeded;

    public virtual Result CheckIfScriptingSymbolsWereAdded() => Result.Succeeded;

    public virtual Result CheckIfConfigsWereLoaded() => Result.Succeeded;

    public virtual Result CheckIfPackagesInitialised() => Result.Succeeded;

    /// <summary>One line per needed symbol: succeeded when this build defines it.</summary>
    public List<IntegrationTestResult> GetScriptingSymbolsResults()
    {
        var lines = new List<IntegrationTestResult>(needed_scripting_symbols.Count);
        foreach (var symbol in needed_scripting_symbols)
            lines.Add(new IntegrationTestResult(symbol, scripting_define_symbols.Contains(symbol) ? Result.Succeeded : Result.Failed));
        return lines;
    }

    // ---- helpers of the package tests ----

    /// <summary>Every needed symbol is defined.</summary>
    protected Result SymbolsDefined()
    {
        foreach (var symbol in needed_scripting_symbols)
            if (!scripting_define_symbols.Contains(symbol)) return Result.Failed;
        return Result.Succeeded;
    }

    /// <summary>Replaces the defined symbols by the package's fixed list.</summary>
    protected void DefineSymbols(params string[] symbols)
    {
        scripting_define_symbols = new List<string>(symbols);
    }

    /// <summary>For a package whose fixed list of defined symbols is the list it needs: defines them and checks.</summary>
    protected Result DefineNeededSymbols()
    {
        scripting_define_symbols = new List<string>(needed_scripting_symbols);
        return SymbolsDefined();
    }

    /// <summary>Every class is linked into this build (no log line).</summary>
    protected static Result ClassesPresent(params string[] classes)
    {
        foreach (var name in classes)
            if (!IntegrationTestRegistry.IsLinked(name)) return Result.Failed;
        return Result.Succeeded;
    }

    /// <summary>The package's own classes, in order: the first missing one is logged by its full name.</summary>
    protected static Result OwnClassesPresent(params string[] classes)
    {
        foreach (var name in classes)
        {
            if (IntegrationTestRegistry.IsLinked(name)) continue;
            Engine.Log.Error(name);
            return Result.Failed;
        }
        return Result.Succeeded;
    }

    /// <summary>Some unit of the mediation is served by an adapter of <paramref name="service_id"/> that is enabled (not showing).</summary>
    protected static Result UnitEnabled(int service_id)
    {
        foreach (var unit in AdServices.unique_ads)
        {
            var service = unit.ad_service;
            if (service != null && service.service_id == service_id && service.state == AdService.STATE_ENABLED) return Result.Succeeded;
        }
        return Result.Failed;
    }

    /// <summary>The first configured network of <paramref name="id"/> whose settings pass <paramref name="usable"/>.</summary>
    protected static AppConfigAdNetworkSettings? Network(int id, Func<AppConfigAdNetworkSettings, bool> usable)
    {
        var networks = AppConfig.ad_networks;
        if (networks == null) return null;
        foreach (var network in networks)
            if (network != null && network.ad_network_id == id && network.settings != null && usable(network.settings)) return network.settings;
        return null;
    }

    /// <summary>Adds each non-empty key, in order.</summary>
    protected void ListIds(params string?[] keys)
    {
        foreach (var key in keys)
            if (!string.IsNullOrEmpty(key)) network_ids.Add(key);
    }

    protected static Result Check(bool ok) => ok ? Result.Succeeded : Result.Failed;
}
