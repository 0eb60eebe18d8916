/*
 * Gives the debug console the event-service package's name, version and date.
 */
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

public class VexaMetricsPackageVersions : IOnPackageVersionAdd
{
    public static readonly List<PackageVersion> packageVersions = new()
    {
        new PackageVersion("VexaWORKS VexaMetrics", "2.0.14", new DateTime(2023, 12, 14)),
    };

    /// <summary>
    /// Every call passes the same list instance.
    /// </summary>
    public void OnPackageVersionAdd() => DebugConsole.AddSDKVersion(packageVersions);
}
