namespace VexaWORKS.Utils;

public static class PlatformUtils
{
    /// <summary>The platform name used in service addresses; this build is the Android build.</summary>
    public static string GetCurrentPlatformName(string default_value = "") => "android";
}
