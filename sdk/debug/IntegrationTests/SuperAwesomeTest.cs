/*
 * Checks SuperAwesome with the key lookup borrowed from KidozTest, passing itself so the keys land
 * in its own network_ids; either key1 or key1_no_comp is enough to succeed.
 */
using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>SuperAwesome: its adapter and plugin, a key, an enabled unit.</summary>
public class SuperAwesomeTest : IntegrationTest
{
    public SuperAwesomeTest() => name = "Super Awesome";

    public override Result CheckIfPackagesWereAdded() => ClassesPresent(IntegrationTestRegistry.SUPERAWESOME_WRAPPER, IntegrationTestRegistry.SUPERAWESOME_PLUGIN);

    public override Result CheckIfConfigsWereLoaded() => KidozTest.FirstKeys(this, AdService.SERVICE_SUPER_AWESOME);

    public override Result CheckIfPackagesInitialised() => UnitEnabled(AdService.SERVICE_SUPER_AWESOME);
}
