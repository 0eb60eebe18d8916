/*
 * Hands the debug console a fixed list of ad-quality package versions each time the callback runs.
 */
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

public class SoomlaPackageVersions : IOnPackageVersionAdd
{
    /// <summary>
    /// One list serves all instances and is passed on uncopied; readonly fixes the reference, not
    /// the contents.
    /// </summary>
    public static readonly List<PackageVersion> packageVersions = new()
    {
        new PackageVersion("VexaWORKS Soomla", "2.0.1", new DateTime(2023, 10, 16)),
        new PackageVersion("com.ironsource:adqualitysdk", "7.14.2"),
        new PackageVersion("com.ironsource.engine:adqualitysdk", "7.14.2"),
    };

    public void OnPackageVersionAdd() => DebugConsole.AddSDKVersion(packageVersions);
}
