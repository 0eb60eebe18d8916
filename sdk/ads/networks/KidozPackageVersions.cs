/*
 * Supplies the version entries for the Kidoz adapter and its SDK, handing the static list to the
 * debug console through OnPackageVersionAdd.
 */
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

public class KidozPackageVersions : IOnPackageVersionAdd
{
    public static readonly List<PackageVersion> packageVersions = new()
    {
        new PackageVersion("VexaWORKS Kidoz", "2.0.1", new DateTime(2023, 10, 24)),
        new PackageVersion("Kidoz SDK", "8.9.7"),
    };

    public void OnPackageVersionAdd() => DebugConsole.AddSDKVersion(packageVersions);
}
