/*
 * Looks up a fixed table of packages in the test list and answers with a header and one line per
 * package, present or not. A missing package only warns, so it never makes the controller schedule
 * another attempt.
 */
using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>Built in, second: the packages every build should carry, as the test list switches them on.</summary>
public class DefaultPackagesIntegrationTest : IntegrationTest
{
    static readonly (string argument, string added, string missing)[] packages =
    {
        ("singular", "Singular package is added", "Singular package is not added"),
        ("firebase_analytics", "Firebase Analytics is added", "Firebase Analytics package is not added"),
        ("engine_analytics", "Engine Analytics is added", "Engine Analytics package is not added"),
        ("vexa_metrics", "VexaMetrics is added", "VexaMetrics is not added"),
        ("sfbx_consent", "SFBX Consent is added", "SFBX Consent is not added"),
    };

    /// <summary>
    /// The run writes its own header text, so this name shows only in the row the controller builds
    /// when the test throws.
    /// </summary>
    public DefaultPackagesIntegrationTest() => name = "Default Packages Test";

    public override List<IntegrationTestResult> TestIntegration()
    {
        var header = new IntegrationTestResult("All default packages are added", Result.Succeeded);
        var lines = new List<IntegrationTestResult>(packages.Length + 1) { header };
        foreach (var (argument, added, missing) in packages)
        {
            // Without a test list every package counts as missing: five warnings under a warning
            // header.
            bool on = integration_data != null && integration_data.AnyRowEnabled(argument);
            lines.Add(new IntegrationTestResult(on ? added : missing, on ? Result.Succeeded : Result.Warning));
            if (!on)
            {
                // One missing package is enough, and later ones that are present do not reset the
                // header.
                header.text = "Missing some default packages";
                header.result = Result.Warning;
            }
        }
        return lines;
    }
}
