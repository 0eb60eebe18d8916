/*
 * Keeps a fixed list of the mediation package, its SDKs and their adapters with version numbers,
 * and hands that list to the debug console when the version hook is called.
 */
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

public class IronSourceMediationPackageVersions : IOnPackageVersionAdd
{
    /// <summary>
    /// Static, so all instances hand over the same list; only the first entry carries a date.
    /// </summary>
    public static readonly List<PackageVersion> packageVersions = new()
    {
        new PackageVersion("VexaWORKS IronSourceMediation", "2.0.15", new DateTime(2023, 12, 11)),
        new PackageVersion("IronSource SDK", "7.5.2"),
        new PackageVersion("AdMob SDK", "22.2.0"),
        new PackageVersion("IS AdMob Adapter", "4.3.39"),
        new PackageVersion("EngineAds SDK", "4.9.1"),
        new PackageVersion("IS EngineAds Adapter", "4.3.33"),
        new PackageVersion("Vungle SDK", "7.0.0"),
        new PackageVersion("IS Vungle Adapter", "4.3.22"),
        new PackageVersion("InMobi SDK", "10.5.9"),
        new PackageVersion("IS InMobi Adapter", "4.3.19"),
    };

    public void OnPackageVersionAdd() => DebugConsole.AddSDKVersion(packageVersions);
}
