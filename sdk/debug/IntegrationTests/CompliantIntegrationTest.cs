/*
 * Checks two ironSource network rows of the test list against the publisher account and, for
 * Pangle, the platform. Only broken rules add a line, so a passing run returns the header alone; a
 * failed header makes the controller try again later.
 */
using Engine;
using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>Built in, first: the ironSource networks the publisher account may carry.</summary>
public class CompliantIntegrationTest : IntegrationTest
{
    public const string PANGLE = "ironsource_mediation_pangle";
    public const string FACEBOOK = "ironsource_mediation_facebook";

    public override List<IntegrationTestResult> TestIntegration()
    {
        var header = new IntegrationTestResult("", Result.Succeeded);
        var lines = new List<IntegrationTestResult> { header };
        var data = integration_data;
        bool mintleaf = AppConfig.account == AppConfig.ACCOUNT_MINTLEAF;
        bool vexaWorksOnIos = Application.platform == RuntimePlatform.IPhonePlayer && AppConfig.account == AppConfig.ACCOUNT_VEXAWORKS;
        // Without a test list neither rule can fire, and the test passes.
        if (data != null && data.FirstRowEnabled(PANGLE) && !mintleaf && !vexaWorksOnIos)
            lines.Add(new IntegrationTestResult("Make sure IS Pangle is only allowed on Mintleaf games and VexaWORKS games for iOS", Result.Failed));
        if (data != null && data.FirstRowEnabled(FACEBOOK) && !mintleaf)
            lines.Add(new IntegrationTestResult("Make sure IS Facebook is only enabled on Mintleaf games", Result.Failed));
        bool failed = lines.Count > 1;
        header.text = failed ? "Compliant test failed" : "Compliant test passed";
        header.result = failed ? Result.Failed : Result.Succeeded;
        return lines;
    }
}
