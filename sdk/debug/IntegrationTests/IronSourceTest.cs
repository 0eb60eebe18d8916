/*
 * Checks the ironSource mediation in steps that each return a Result: adapter class, build
 * symbols, app key, enabled unit. The symbols needed are not fixed but come from the enabled rows
 * of the test list, translated through scripting_symbols. They are then checked against the
 * symbols in defined, so the two tables must use the same spelling.
 */
using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>The ironSource mediation: its adapter, the symbols of the mediated networks the list enables, its app key, an enabled unit.</summary>
public class IronSourceTest : IntegrationTest
{
    /// <summary>List-row argument to the build symbol of that mediated network.</summary>
    public readonly Dictionary<string, string> scripting_symbols = new(StringComparer.Ordinal)
    {
        ["ironsource_mediation_admob"] = "GEN_IRONSOURCE_MEDIATION_ADMOB",
        ["ironsource_mediation_engine_ads"] = "GEN_IRONSOURCE_MEDIATION_ENGINE_ADS",
        ["ironsource_mediation_vungle"] = "GEN_IRONSOURCE_MEDIATION_VUNGLE",
        ["ironsource_mediation_inmobi"] = "GEN_IRONSOURCE_MEDIATION_INMOBI",
        ["ironsource_mediation_pangle"] = "GEN_IRONSOURCE_MEDIATION_PANGLE",
        ["ironsource_mediation_facebook"] = "GEN_IRONSOURCE_MEDIATION_FACEBOOK",
        ["ironsource_mediation_superawesome"] = "GEN_IRONSOURCE_MEDIATION_SUPERAWESOME",
    };

    /// <summary>The mediated networks this build carries (the plugin stand-in's).</summary>
    static readonly string[] defined =
    {
        "GEN_IRONSOURCE_MEDIATION_ADMOB", "GEN_IRONSOURCE_MEDIATION_ENGINE_ADS",
        "GEN_IRONSOURCE_MEDIATION_VUNGLE", "GEN_IRONSOURCE_MEDIATION_INMOBI",
    };

    public bool needed_symbols_updated;

    public IronSourceTest() => name = "Iron Source";

    public override Result CheckIfPackagesWereAdded() => OwnClassesPresent(IntegrationTestRegistry.IRONSOURCE_WRAPPER);

    public override Result CheckIfScriptingSymbolsWereAdded()
    {
        // The rows are read once per instance, so a repeated call does not add the same symbols
        // again.
        if (!needed_symbols_updated)
        {
            needed_symbols_updated = true;
            var rows = integration_data != null ? integration_data.data : null;
            // Rows that are disabled or have an unknown argument ask for nothing. An enabled
            // "ironsource_mediation_vungle" row adds GEN_IRONSOURCE_MEDIATION_VUNGLE, which
            // defined holds; an enabled "ironsource_mediation_pangle" row adds a symbol that
            // defined lacks.
            if (rows != null)
                foreach (var row in rows)
                    if (row != null && row.enabled && row.argument != null && scripting_symbols.TryGetValue(row.argument, out var symbol))
                        needed_scripting_symbols.Add(symbol);
        }
        DefineSymbols(defined);
        return SymbolsDefined();
    }

    public override Result CheckIfConfigsWereLoaded()
    {
        // Only key1 counts: unlike in KidozTest.FirstKeys, an entry with just a no-comp key is
        // passed over.
        var s = Network(AdService.SERVICE_IRONSOURCE, n => !string.IsNullOrEmpty(n.key1));
        if (s == null) return Result.Failed;
        ListIds(s.key1, s.key2, s.key3, s.key1_no_comp, s.key2_no_comp, s.key3_no_comp);
        return Result.Succeeded;
    }

    public override Result CheckIfPackagesInitialised() => UnitEnabled(AdService.SERVICE_IRONSOURCE);
}
