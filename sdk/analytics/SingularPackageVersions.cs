/*
 * Hands the debug console a fixed list of Singular package names and versions when its version
 * hook is called.
 */
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

public class SingularPackageVersions : IOnPackageVersionAdd
{
    /// <summary>
    /// Entries may omit the date.
    /// </summary>
    public static readonly List<PackageVersion> packageVersions = new()
    {
        new PackageVersion("VexaWORKS SingularKids", "2.0.4", new DateTime(2023, 10, 23)),
        new PackageVersion("Singular plugin for the engine", "4.1.1-KIDS"),
        new PackageVersion("Singular SDK", "12.0.6"),
    };

    public void OnPackageVersionAdd() => DebugConsole.AddSDKVersion(packageVersions);
}
