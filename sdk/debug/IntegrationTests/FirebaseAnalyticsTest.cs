/*
 * Fills in three of the standard run's checks; the configuration check keeps the base class's
 * success.
 */
using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>Firebase Analytics: its adapter and plugin, its symbol, initialised.</summary>
public class FirebaseAnalyticsTest : IntegrationTest
{
    public const string SYMBOL = "GEN_FIREBASE_ANALYTICS";

    public FirebaseAnalyticsTest()
    {
        name = "Firebase Analytics";
        needed_scripting_symbols.Add(SYMBOL);
    }

    public override Result CheckIfPackagesWereAdded() => ClassesPresent(IntegrationTestRegistry.FIREBASE_WRAPPER, IntegrationTestRegistry.FIREBASE_PLUGIN);

    public override Result CheckIfScriptingSymbolsWereAdded() => DefineNeededSymbols();

    /// <summary>
    /// Read afresh on each attempt, so a late initialisation turns the test from failed to passed
    /// on a retry.
    /// </summary>
    public override Result CheckIfPackagesInitialised() => Check(FirebaseWrapper.firebase_initialized);
}
