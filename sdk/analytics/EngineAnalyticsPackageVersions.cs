/*
 * Hands a fixed list of package versions to the debug console when OnPackageVersionAdd is called.
 */
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

public class EngineAnalyticsPackageVersions : IOnPackageVersionAdd
{
    /// <summary>
    /// The release date is optional; the second entry omits it.
    /// </summary>
    public static readonly List<PackageVersion> packageVersions = new()
    {
        new PackageVersion("VexaWORKS EngineAnalytics", "2.0.3", new DateTime(2023, 10, 11)),
        new PackageVersion("Engine vendor's analytics package", "4.0.1"),
    };

    public void OnPackageVersionAdd() => DebugConsole.AddSDKVersion(packageVersions);
}
