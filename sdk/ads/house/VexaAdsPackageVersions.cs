/*
 * Lists the house-ads package and two libraries with their versions, and hands that list to the
 * debug console when OnPackageVersionAdd is called.
 */
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

public class VexaAdsPackageVersions : IOnPackageVersionAdd
{
    public static readonly List<PackageVersion> packageVersions = new()
    {
        new PackageVersion("VexaWORKS VexaAds", "2.0.10", new DateTime(2023, 11, 17)),
        new PackageVersion("Google Exoplayer SDK", "2.12.1"),
        new PackageVersion("Android GIF Drawable", "1.2.24"),
    };

    public void OnPackageVersionAdd() => DebugConsole.AddSDKVersion(packageVersions);
}
