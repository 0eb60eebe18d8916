namespace VexaWORKS;

/// <summary>
/// The remote application configuration. The applied document's records are exposed here; the
/// download and fall-back chain follow.
/// </summary>
public static class AppConfig
{
    public const int STATE_LOADING = 0;
    public const int STATE_LOADED = 1;
    public const int STATE_FAILED = 2;
    public const int STATE_DISABLED = 3;

    public static AppConfigInfo? info;
    public static List<AppConfigLocation>? ads;
    public static AppConfigSettings? settings;
    public static List<AppConfigAdNetwork>? ad_networks;
}
