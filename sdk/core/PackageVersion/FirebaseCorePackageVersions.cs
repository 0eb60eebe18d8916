/*
 * Supplies the Firebase package list to the debug console; PackageVersions.Init finds the class by
 * reflection and calls it through a fresh instance, so no other code has to register it.
 */
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

public class FirebaseCorePackageVersions : IOnPackageVersionAdd
{
    public static readonly List<PackageVersion> packageVersions = new()
    {
        new PackageVersion("VexaWORKS Firebase", "2.0.2", new DateTime(2023, 10, 13)),
        new PackageVersion("Firebase SDK for the engine", "11.5.0"),
        new PackageVersion("com.google.firebase:firebase-analytics", "21.3.0"),
        new PackageVersion("com.google.firebase:firebase-common", "20.3.3"),
        new PackageVersion("com.google.android.gms:play-services-base", "18.2.0"),
    };

    public void OnPackageVersionAdd() => DebugConsole.AddSDKVersion(packageVersions);
}
