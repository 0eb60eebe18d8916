using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>Kidoz: its adapter and plugin, a publisher key, an enabled unit.</summary>
public class KidozTest : IntegrationTest
{
    public KidozTest() => name = "Kidoz";

    public override Result CheckIfPackagesWereAdded() => ClassesPresent(IntegrationTestRegistry.KIDOZ_WRAPPER, IntegrationTestRegistry.KIDOZ_PLUGIN);

    public override Result CheckIfConfigsWereLoaded() => FirstKeys(this, AdService.SERVICE_KIDOZ);

    public override Result CheckIfPackagesInitialised() => UnitEnabled(AdService.SERVICE_KIDOZ);

    /// <summary>The first entry of the network with a plain or no-comp first key; lists the non-empty ones.</summary>
    internal static Result FirstKeys(IntegrationTest test, int id)
    {
        var s = Network(id, n => !string.IsNullOrEmpty(n.key1) || !string.IsNullOrEmpty(n.key1_no_comp));
        if (s == null) return Result.Failed;
        if (!string.IsNullOrEmpty(s.key1)) test.network_ids.Add(s.key1);
        if (!string.IsNullOrEmpty(s.key1_no_comp)) test.network_ids.Add(s.key1_no_comp);
        return Result.Succeeded;
    }
}
