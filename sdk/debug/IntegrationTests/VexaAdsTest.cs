using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>House ads: the adapter and the facade, an enabled unit.</summary>
public class VexaAdsTest : IntegrationTest
{
    public VexaAdsTest() => name = "Vexa Ads";

    public override Result CheckIfPackagesWereAdded() => OwnClassesPresent(IntegrationTestRegistry.VEXAADS_WRAPPER, IntegrationTestRegistry.VEXAADS_FACADE);

    public override Result CheckIfPackagesInitialised() => UnitEnabled(AdService.SERVICE_VEXAADS);
}
