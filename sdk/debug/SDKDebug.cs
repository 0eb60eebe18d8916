using Engine;

using VexaWORKS.Utils.Debug.Console;

namespace VexaWORKS;

/// <summary>
/// The SDK-wide debug facade: per-service registration for the console's switch rows, timestamped
/// SDK log lines, and the per-service test-mode switch. Works whether or not the console exists.
/// </summary>
public static class SDKDebug
{
    /// <summary>The debuggable services; the value names form the saved switch keys. 8 and 10 are reserved.</summary>
    public enum ServiceName
    {
        VexaAds = 0,
        Chartboost = 1,
        SuperAwesome = 2,
        Kidoz = 3,
        IronSourceMediation = 4,
        AdMobMediation = 5,
        StatsTracker = 6,
        HuaweiAds = 7,
        VexaTools = 9,
        EngineMediation = 11,
        IronSourceAnalytics = 12,
        DeepLinking = 13,
        GraviteMediation = 14,
        EngineAnalytics = 15,
        Mintegral = 16,
        OdeeoPlayOn = 17,
        Playwire = 18,
        VexaMetrics = 19,
        Adverty = 20,
    }

    /// <summary>The saved int key of a service's switch: 1 = enabled (test mode), 0 or missing = disabled.</summary>
    public static string GetSavedDataKey(ServiceName service) => "SDKDebugging_" + service.ToString() + "_enabled";

    /// <summary>Registers a service for a switch row (added at once when the tab exists, remembered otherwise).</summary>
    public static void InitDebugService(ServiceName service) => ContentSDKDebugging.InitDebugService(service);

    /// <summary>Records one line; the caller puts its own prefix into the message.</summary>
    public static void Log(ServiceName service, string message) => ContentSDKDebugging.Enqueue(new SDKLog(service, message, DateTime.Now));

    /// <summary>True exactly when the service's saved switch equals 1; read on every call.</summary>
    public static bool IsServiceInTestMode(ServiceName service) => SavedData.GetInt(GetSavedDataKey(service), 0) == 1;
}
