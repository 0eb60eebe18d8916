/*
 * Gives the debug console a fixed list of package names and versions when called back.
 */
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

public class FirebaseAnalyticsPackageVersions : IOnPackageVersionAdd
{
    public static readonly List<PackageVersion> packageVersions = new()
    {
        new PackageVersion("VexaWORKS FirebaseAnalytics", "2.0.4", new DateTime(2023, 10, 23)),
        new PackageVersion("Firebase Analytics for the engine", "11.5.0"),
    };

    /// <summary>
    /// Passes the shared static list itself, not a copy.
    /// </summary>
    public void OnPackageVersionAdd() => DebugConsole.AddSDKVersion(packageVersions);
}
