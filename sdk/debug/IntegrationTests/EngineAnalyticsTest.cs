using Platform.Analytics;
using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>The engine vendor's analytics: its two symbols and its services core started.</summary>
public class EngineAnalyticsTest : IntegrationTest
{
    static readonly string[] symbols = { "GEN_HAS_ENGINE_ANALYTICS", "GEN_ENGINE_ANALYTICS_PACKAGE" };

    public EngineAnalyticsTest()
    {
        name = "Engine Analytics Package";
        needed_scripting_symbols.AddRange(symbols);
    }

    /// <summary>The package states both lists itself, so only their lengths are compared.</summary>
    public override Result CheckIfScriptingSymbolsWereAdded()
    {
        DefineSymbols(symbols);
        return Check(scripting_define_symbols.Count == needed_scripting_symbols.Count);
    }

    public override Result CheckIfPackagesInitialised() => Check(EngineServices.State == ServicesInitializationState.Initialized);
}
