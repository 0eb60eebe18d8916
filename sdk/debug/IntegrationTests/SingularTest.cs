using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>The attribution service: its adapter and plugin, its symbol, key and secret, initialised, and the publisher account it may run for.</summary>
public class SingularTest : IntegrationTest
{
    public const string SYMBOL = "GEN_SINGULAR";

    public SingularTest()
    {
        name = "Singular";
        needed_scripting_symbols.Add(SYMBOL);
    }

    public override List<IntegrationTestResult> TestIntegration()
    {
        var lines = base.TestIntegration();
        int account = AppConfig.account;
        bool allowed = account == AppConfig.ACCOUNT_VEXAWORKS || account == AppConfig.ACCOUNT_GLIM_AND_MOSS || account == AppConfig.ACCOUNT_CORVANE;
        lines.Add(new IntegrationTestResult("Package added to " + AccountName(account) + " game", allowed ? Result.Succeeded : Result.Failed));
        lines[0].result = lines[0].result == Result.Failed || !allowed ? Result.Failed : Result.Succeeded;
        return lines;
    }

    public static string AccountName(int account) => account switch
    {
        AppConfig.ACCOUNT_GLIM_AND_MOSS => "Glim And Moss",
        AppConfig.ACCOUNT_CORVANE => "Corvane",
        AppConfig.ACCOUNT_MINTLEAF => "Mintleaf",
        _ => "VexaWORKS",
    };

    public override Result CheckIfPackagesWereAdded() => ClassesPresent(IntegrationTestRegistry.SINGULAR_WRAPPER, IntegrationTestRegistry.SINGULAR_PLUGIN);

    public override Result CheckIfScriptingSymbolsWereAdded() => DefineNeededSymbols();

    /// <summary>The key and secret the adapter hands the plugin; only the key is listed (masked), never the secret.</summary>
    public override Result CheckIfConfigsWereLoaded()
    {
        var settings = AppConfig.settings;
        if (settings == null || string.IsNullOrEmpty(settings.singular_api_key) || string.IsNullOrEmpty(settings.singular_api_secret)) return Result.Failed;
        network_ids.Add(settings.singular_api_key);
        return Result.Succeeded;
    }

    public override Result CheckIfPackagesInitialised() => Check(SingularWrapper.initialized);
}
