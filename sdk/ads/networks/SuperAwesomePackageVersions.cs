/*
 * Supplies the version entries for the SuperAwesome adapter and its Engine and Android SDKs,
 * handing the static list to the debug console through OnPackageVersionAdd.
 */
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

public class SuperAwesomePackageVersions : IOnPackageVersionAdd
{
    public static readonly List<PackageVersion> packageVersions = new()
    {
        new PackageVersion("VexaWORKS SuperAwesome", "2.0.2", new DateTime(2023, 10, 24)),
        new PackageVersion("SuperAwesome (Engine) SDK", "9.1.0"),
        new PackageVersion("SuperAwesome (Android) SDK", "9.1.0"),
    };

    public void OnPackageVersionAdd() => DebugConsole.AddSDKVersion(packageVersions);
}
