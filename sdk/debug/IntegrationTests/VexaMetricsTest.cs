/*
 * Checks the event-service client through the one symbol its constructor registers and the
 * wrapper's initialized flag; it overrides neither the package nor the config check.
 */
using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>The event-service client: its symbol and its initialisation.</summary>
public class VexaMetricsTest : IntegrationTest
{
    public const string SYMBOL = "GEN_VEXA_METRICS";

    public VexaMetricsTest()
    {
        name = "VexaMetrics";
        needed_scripting_symbols.Add(SYMBOL);
    }

    public override Result CheckIfScriptingSymbolsWereAdded() => DefineNeededSymbols();

    public override Result CheckIfPackagesInitialised() => Check(VexaMetricsWrapper.initialized);
}
