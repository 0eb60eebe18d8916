using System.Collections.Concurrent;
using System.Text.Json;
using Engine;

namespace Platform.Android;

/// <summary>
/// Desktop stand-in of the maker's Android core bridge, the Java class
/// "com.vexaworks.tools.engine.EngineBridge". Its public static members are the Java class's static
/// methods. It sends its events as native messages to the scene object it was told, answers memory
/// figures from the real process and machine, and runs the not-responding watchdog. Every call is
/// recorded by the Java bridge.
/// </summary>
public sealed class EngineBridge
{
    public const string CLASS_NAME = "com.vexaworks.tools.engine.EngineBridge";
    /// <summary>The facade's method that receives native events by name.</summary>
    public const string EVENT_METHOD = "OnReceiveNativeEvent";
    /// <summary>The setting holding the install-referrer text the stand-in answers.</summary>
    public const string INSTALL_REFERRER_SETTING = "android.install_referrer";
    public const string DEFAULT_INSTALL_REFERRER = "utm_source=desktop&utm_medium=organic";

    static readonly object gate = new();
    static EngineBridge? instance;
    static AnrWatchdog? watchdog;
    static readonly ConcurrentDictionary<string, string> sharedPreferences = new(StringComparer.Ordinal);

    public static string? eventObjectName { get; private set; }
    public static bool initialized { get; private set; }
    public static bool debugMode { get; private set; }
    public static string? productionAppId { get; private set; }
    public static string? platformName { get; private set; }
    public static AnrWatchdog? anrWatchdog => watchdog;

    /// <summary>The packaged application's manifest, as "containsDataInPackage" searches it.</summary>
    public static string packageContents { get; set; } = DefaultManifest();

    EngineBridge() { }

    public override string ToString() => "EngineBridge";

    public static EngineBridge getInstance(JavaObject activity)
    {
        lock (gate) return instance ??= new EngineBridge();
    }

    public static void setEventObjectName(string name) => eventObjectName = name;

    public static void init(JavaObject activity, JavaObject context) => initialized = true;

    /// <summary>Starts the watchdog once; later calls keep the running one.</summary>
    public static void initAnrWatchdog(int timeout)
    {
        lock (gate)
        {
            if (watchdog != null) return;
            watchdog = new AnrWatchdog(timeout, text => SendEvent("receivedANR", text));
            watchdog.Start();
        }
    }

    public static void setDebugMode(bool enabled) => debugMode = enabled;

    public static bool containsDataInPackage(string data) => !string.IsNullOrEmpty(data) && packageContents.Contains(data, StringComparison.Ordinal);

    /// <summary>Answers later, as the native event "receivedInstallReferer" with the configured referrer text.</summary>
    public static void requestInstallReferer() =>
        SendEvent("receivedInstallReferer", Settings.GetString(INSTALL_REFERRER_SETTING, DEFAULT_INSTALL_REFERRER));

    public static void setProductionAppId(string id) => productionAppId = id;

    public static void setPlatformName(string name) => platformName = name;

    /// <summary>This process's resident memory, MB.</summary>
    public static int getCurrentlyUsedMemory() => (int)(Environment.WorkingSet / 1048576);

    /// <summary>The memory this machine makes available to the process, MB.</summary>
    public static int getTotalAvailableMemory() => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 1048576);

    public static string? getSharedPrefsValue(string key) =>
        key != null && sharedPreferences.TryGetValue(key, out var value) ? value : null;

    /// <summary>Stores a value of the application's shared preferences (tools and tests).</summary>
    public static void SetSharedPrefsValue(string key, string? value)
    {
        if (value == null) sharedPreferences.TryRemove(key, out _);
        else sharedPreferences[key] = value;
    }

    /// <summary>Sends one native event {"key","value"} to the event object; dropped while no object was named.</summary>
    public static void SendEvent(string key, string? value)
    {
        var target = eventObjectName;
        if (string.IsNullOrEmpty(target)) return;
        var text = JsonSerializer.Serialize(new Dictionary<string, string?> { ["key"] = key, ["value"] = value });
        NativeMessages.Send(target, EVENT_METHOD, text);
    }

    /// <summary>Stops the watchdog and forgets every state (tests, host shut-down).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            watchdog?.Dispose();
            watchdog = null;
            instance = null;
        }
        eventObjectName = null;
        initialized = false;
        debugMode = false;
        productionAppId = null;
        platformName = null;
        sharedPreferences.Clear();
        packageContents = DefaultManifest();
    }

    static string DefaultManifest() =>
        "<manifest package=\"" + Application.bundleIdentifier + "\">\n" +
        "  <uses-permission android:name=\"android.permission.INTERNET\" />\n" +
        "  <uses-permission android:name=\"android.permission.ACCESS_NETWORK_STATE\" />\n" +
        "</manifest>\n";
}
