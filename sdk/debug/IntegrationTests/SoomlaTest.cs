/*
 * Checks the ad-quality service by its linked classes, its build symbol, a non-empty app key in
 * the settings and the wrapper's is_initialized flag, each step returning its own Result.
 */
using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>The ad-quality service: its bootstrap and plugin, the app key, started.</summary>
public class SoomlaTest : IntegrationTest
{
    public const string SYMBOL = "GEN_SOOMLA";

    public SoomlaTest()
    {
        name = "Soomla";
        needed_scripting_symbols.Add(SYMBOL);
    }

    public override Result CheckIfPackagesWereAdded() => ClassesPresent(IntegrationTestRegistry.SOOMLA_WRAPPER, IntegrationTestRegistry.SOOMLA_PLUGIN_CONFIG);

    public override Result CheckIfScriptingSymbolsWereAdded() => DefineNeededSymbols();

    public override Result CheckIfConfigsWereLoaded()
    {
        // Missing settings give a null key, which fails below just as an empty one does;
        // network_ids gains an entry only on success.
        var key = AppConfig.settings != null ? AppConfig.settings.soomla_app_key : null;
        if (string.IsNullOrEmpty(key)) return Result.Failed;
        network_ids.Add(key);
        return Result.Succeeded;
    }

    public override Result CheckIfPackagesInitialised() => Check(SoomlaWrapper.is_initialized);
}
