using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>Built in, fourth: states the API level the build targets; it checks nothing.</summary>
public class AndroidApiLevelTest : IntegrationTest
{
    public override List<IntegrationTestResult> TestIntegration() =>
        new() { new IntegrationTestResult("Android API Level 33", Result.Succeeded) };
}
