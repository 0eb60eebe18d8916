using System.Globalization;
using System.Text;
using Engine;

namespace Singular;

/// <summary>
/// Desktop stand-in for the Singular attribution plugin: its scene component (the first one keeps
/// its object across scene loads, later ones remove themselves) and the calls the adapter makes.
/// Nothing leaves the machine: every call is kept in memory and written as one line to
/// "singular.log" in the data folder. The key is written masked (its first 3 characters and "…")
/// and the secret never. Main thread.
/// </summary>
public class SingularSDK : Behaviour
{
    public const string LOG_FILE = "singular.log";

    public static SingularSDK? instance;

    static readonly object gate = new();
    static readonly List<SingularCall> calls = new();
    static bool trackingStopped;
    static bool initialized;
    static int sessionTimeout;

    /// <summary>Raised when the plugin has a new conversion value (<see cref="UpdateConversionValue"/> plays one).</summary>
    public static event Action<int>? conversionValueUpdated;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
        KeepAcrossLoads(sceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void SetSessionTimeout(int seconds)
    {
        sessionTimeout = seconds;
        Record("SetSessionTimeout", seconds.ToString(CultureInfo.InvariantCulture));
    }

    public static void StopAllTracking()
    {
        trackingStopped = true;
        Record("StopAllTracking", "");
    }

    public static void ResumeAllTracking()
    {
        trackingStopped = false;
        Record("ResumeAllTracking", "");
    }

    public static bool IsAllTrackingStopped()
    {
        Record("IsAllTrackingStopped", trackingStopped ? "true" : "false");
        return trackingStopped;
    }

    /// <summary>The service's key and secret; only a masked key is ever written.</summary>
    public static void SetCredentials(string key, string secret) =>
        Record("SetCredentials", "key " + MaskKey(key) + ", secret " + (string.IsNullOrEmpty(secret) ? "empty" : "given"));

    public static void LimitDataSharing(bool limit) => Record("LimitDataSharing", limit ? "true" : "false");

    public static void TrackingUnder13() => Record("TrackingUnder13", "");

    public static void InitializeSingularSDK()
    {
        initialized = true;
        Record("InitializeSingularSDK", "session timeout " + sessionTimeout.ToString(CultureInfo.InvariantCulture) + " s");
    }

    public static void Event(string name) => Record("Event", Delivery() + name, name);

    public static void Event(string name, IReadOnlyDictionary<string, string> attributes)
    {
        var sb = new StringBuilder(Delivery()).Append(name);
        foreach (var pair in attributes) sb.Append(' ').Append(pair.Key).Append('=').Append(pair.Value);
        Record("Event", sb.ToString(), name);
    }

    public static void AdRevenue(SingularAdData data)
    {
        var sb = new StringBuilder(Delivery());
        sb.Append(data.adPlatform).Append(' ').Append(data.revenue.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(data.currency);
        Part(sb, "ad_unit_id", data.adUnitId);
        Part(sb, "ad_unit_name", data.adUnitName);
        Part(sb, "impression_id", data.impressionId);
        Part(sb, "network", data.networkName);
        Part(sb, "placement", data.placementName);
        Part(sb, "ad_type", data.adType);
        Record("AdRevenue", sb.ToString());
    }

    /// <summary>Plays the service's conversion-value update.</summary>
    public static void UpdateConversionValue(int value)
    {
        Record("ConversionValueUpdated", value.ToString(CultureInfo.InvariantCulture));
        conversionValueUpdated?.Invoke(value);
    }

    /// <summary>Every call so far, oldest first.</summary>
    public static IReadOnlyList<SingularCall> Calls
    {
        get { lock (gate) return calls.ToArray(); }
    }

    /// <summary>The names of the events received so far, in order.</summary>
    public static string[] EventNames()
    {
        lock (gate) return calls.Where(c => c.EventName != null).Select(c => c.EventName!).ToArray();
    }

    /// <summary>"abc…" for a key, "empty" for none: enough to tell keys apart, never enough to use one.</summary>
    public static string MaskKey(string? key) =>
        string.IsNullOrEmpty(key) ? "empty" : (key.Length <= 3 ? key : key.Substring(0, 3)) + "…";

    /// <summary>Marks an event or revenue report that the service would not take in.</summary>
    static string Delivery() => !initialized ? "(not initialised) " : trackingStopped ? "(tracking stopped) " : "";

    static void Part(StringBuilder sb, string name, string? value)
    {
        if (!string.IsNullOrEmpty(value)) sb.Append(' ').Append(name).Append('=').Append(value);
    }

    static void Record(string name, string detail, string? eventName = null)
    {
        var call = new SingularCall(name, detail, eventName);
        string line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + name
                      + (detail.Length > 0 ? " " + OutsideText.ForLog(detail) : "") + "\n";
        lock (gate)
        {
            calls.Add(call);
            Platform.StandInLog.Append(LOG_FILE, line);
        }
    }

    /// <summary>Back to the state at process start (tests): no calls, nothing set, no component.</summary>
    public static void Reset()
    {
        lock (gate) calls.Clear();
        trackingStopped = false;
        initialized = false;
        sessionTimeout = 0;
        instance = null;
        conversionValueUpdated = null;
    }
}
