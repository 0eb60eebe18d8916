/*
 * Hands the intro package's single version record to the debug console when PackageVersions.Init
 * instantiates and invokes this provider.
 */
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

public class VexaWorksIntroAnima2DPackageVersions : IOnPackageVersionAdd
{
    public static readonly List<PackageVersion> packageVersions = new()
    {
        new PackageVersion("VexaWORKS Intro Anima2D", "2.0.5", new DateTime(2023, 9, 1)),
    };

    public void OnPackageVersionAdd() => DebugConsole.AddSDKVersion(packageVersions);
}
