/*
 * Reports the base package's version to the debug console once PackageVersions.Init has discovered
 * and created this provider.
 */
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

public class VexaWorksBasePackageVersions : IOnPackageVersionAdd
{
    public static readonly List<PackageVersion> packageVersions = new()
    {
        new PackageVersion("VexaWORKS Base", "2.0.74", new DateTime(2024, 1, 2)),
    };

    public void OnPackageVersionAdd() => DebugConsole.AddSDKVersion(packageVersions);
}
