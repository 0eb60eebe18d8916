/*
 * Forwards each bridge question to static methods on the Java side, using objects that Init
 * obtains. Init must run first: it fetches the activity, its application context and the bridge
 * instance, and until both activity and bridge exist, Ready is false and the other calls return
 * their fallback. A Java failure during that setup leaves the bridge null, so later calls do
 * nothing.
 */
using Engine;

namespace VexaWORKS;

/// <summary>
/// The bridge to the maker's Android library, over the Java bridge. Without an Android side every
/// question answers false, -1 or no value and nothing else happens.
/// </summary>
public class VexaToolsAndroid : IVexaToolsNativeBridge
{
    /// <summary>The application-not-responding watchdog's interval, milliseconds.</summary>
    public const int WATCHDOG_TIMEOUT = 3000;

    JavaObject? activity;
    JavaObject? context;
    JavaObject? nativeBridge;

    public void Init(string event_object_name)
    {
        // A repeated call reuses the bridge, so the event object name from the first successful
        // setup stays in force, while the two calls below are sent again.
        if (nativeBridge == null) InitNativeBridge(event_object_name);
        if (nativeBridge == null) return;
        nativeBridge.CallStatic("init", activity, context);
        nativeBridge.CallStatic("initAnrWatchdog", WATCHDOG_TIMEOUT);
    }

    void InitNativeBridge(string event_object_name)
    {
        // Leaving here keeps nativeBridge null, which makes Init stop before its Java calls.
        if (Application.platform == RuntimePlatform.LinuxEditor) return;
        try
        {
            using (var player = new JavaClass(JavaPlayer.ClassName))
            {
                activity = player.GetStatic<JavaObject>(JavaPlayer.CurrentActivityField);
                context = activity?.Call<JavaObject>("getApplicationContext");
            }
            using (var bridgeClass = new JavaClass(Tools.Utils.ANDROID_NATIVE_BRIDGE_CLASS))
            {
                nativeBridge = bridgeClass.CallStatic<JavaObject>("getInstance", activity);
            }
            // The Java side gets the receiver's name before Init sends "init" and
            // "initAnrWatchdog".
            nativeBridge?.CallStatic("setEventObjectName", event_object_name);
        }
        catch (JavaException e)
        {
            // No Android side in this process: the bridge stays inert.
            Log.Warning("VexaToolsAndroid::InitNativeBridge: " + e.Message);
            // The exception can come from setEventObjectName, after the bridge was assigned;
            // clearing it makes Ready false even though activity may remain set.
            nativeBridge = null;
        }
    }

    bool Ready => nativeBridge != null && activity != null;

    public void SetDebugMode(bool enabled)
    {
        if (Ready) nativeBridge!.CallStatic("setDebugMode", enabled);
    }

    public bool ContainsDataInPackage(string data) => Ready && nativeBridge!.CallStatic<bool>("containsDataInPackage", data);

    public void RequestInstallReferer()
    {
        if (Ready) nativeBridge!.CallStatic("requestInstallReferer");
    }

    public void SetProductionAppId(string production_app_id)
    {
        if (Ready) nativeBridge!.CallStatic("setProductionAppId", production_app_id);
    }

    public void SetPlatformName(string platform_name)
    {
        if (Ready) nativeBridge!.CallStatic("setPlatformName", platform_name);
    }

    public int GetCurrentlyUsedMemory() => Ready ? nativeBridge!.CallStatic<int>("getCurrentlyUsedMemory") : -1;

    public int GetTotalAvailableMemory() => Ready ? nativeBridge!.CallStatic<int>("getTotalAvailableMemory") : -1;

    public string? GetSharedPrefsValue(string key) => Ready ? nativeBridge!.CallStatic<string>("getSharedPrefsValue", key) : null;
}
