/*
 * Compares two switches, the setting in the test list and the manifest permission, with whether
 * the account is Mintleaf, and gives one line for each after the header. It overrides the whole
 * run, so the base class's four checks are not asked.
 */
using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>Built in, third: the advertising-id setting and manifest permission, on for Mintleaf games only.</summary>
public class AdvertisingIDIntegrationTest : IntegrationTest
{
    public const string ARGUMENT = "advertising_id";
    public const string PERMISSION = "com.google.android.gms.permission.AD_ID";

    public override List<IntegrationTestResult> TestIntegration()
    {
        var header = new IntegrationTestResult("Advertising ID Test", Result.Succeeded);
        var lines = new List<IntegrationTestResult>(3) { header };
        bool mintleaf = AppConfig.account == AppConfig.ACCOUNT_MINTLEAF;
        bool setting = integration_data != null && integration_data.FirstRowEnabled(ARGUMENT);
        // Agreement succeeds both ways: off for another account is as good as on for Mintleaf. On
        // a mismatch, Mintleaf lacks the setting (warning) and another account has it (failure).
        lines.Add(setting == mintleaf
            ? new IntegrationTestResult("Advertising ID setting is set correctly in Generator settings", Result.Succeeded)
            : mintleaf
                ? new IntegrationTestResult("It is recommended to enable Advertising ID in Generator settings for Mintleaf games", Result.Warning)
                : new IntegrationTestResult("Advertising ID setting should be disabled in Generator settings", Result.Failed));

        var bridge = VexaTools.instance;
        // Without a bridge the permission counts as absent, which passes for other accounts and
        // warns for Mintleaf.
        bool permission = bridge != null && bridge.ContainsDataInPackage(PERMISSION);
        lines.Add(permission == mintleaf
            ? new IntegrationTestResult("AD_ID permission is set correctly in Android Manifest settings", Result.Succeeded)
            : mintleaf
                ? new IntegrationTestResult("It is recommended to add AD_ID permission in Android Manifest for Mintleaf games", Result.Warning)
                : new IntegrationTestResult("AD_ID permission should not be present in Android Manifest", Result.Failed));

        // The header takes the highest result by enum order; the controller retries only when it
        // ends as Failed.
        foreach (var line in lines)
            if (line.result > header.result) header.result = line.result;
        return lines;
    }
}
