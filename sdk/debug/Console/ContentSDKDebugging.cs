using System.Globalization;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// The console's "SDK Debugging" tab. Its static lists live for the whole process so that services
/// can register and log before the console exists; the tab's switch rows come with the console.
/// </summary>
public class ContentSDKDebugging : Behaviour
{
    /// <summary>
    /// Lines not yet shown, newest at index 0. The logs tab keeps only its newest rows, so a bound
    /// well above that row limit loses nothing that could ever be seen.
    /// </summary>
    public static readonly List<SDKLog> logQueue = new();
    public const int LOG_QUEUE_LIMIT = 1000;

    /// <summary>Registered services, in registration order.</summary>
    public static readonly List<SDKDebug.ServiceName> activated_debug_services = new();

    /// <summary>The one tab, unset until the console has woken.</summary>
    public static ContentSDKDebugging? instance;

    /// <summary>The switch row every registration is copied from, set with the console's templates.</summary>
    public SDKDebuggingEntry? entryTemplate;
    /// <summary>The container the switch rows are placed in.</summary>
    public Transform? tList;
    public ScrollRect? scroll_rect;

    /// <summary>Raised for every switch row the tab adds, with its service.</summary>
    public event Action<SDKDebug.ServiceName>? debugEntryAdded;

    /// <summary>Called once by the console after creating the tab; a second tab destroys itself.</summary>
    public void Init()
    {
        if (instance != null && instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        foreach (var service in activated_debug_services.ToArray()) InitDebugEntry(service);
    }

    public static void InitDebugService(SDKDebug.ServiceName service)
    {
        if (instance != null) instance.InitDebugEntry(service);
        activated_debug_services.Add(service);
    }

    /// <summary>Adds the switch row of one service, a copy of the row template under <see cref="tList"/>.</summary>
    public void InitDebugEntry(SDKDebug.ServiceName service)
    {
        if (entryTemplate != null && tList != null)
        {
            var row = Instantiate(entryTemplate, tList);
            row.sceneObject.SetActive(true);
            row.Init(service);
        }
        debugEntryAdded?.Invoke(service);
    }

    /// <summary>Each time the tab is shown its list starts at the left edge again.</summary>
    protected override void OnEnable()
    {
        if (scroll_rect != null) scroll_rect.horizontalNormalizedPosition = 0f;
    }

    internal static void Enqueue(SDKLog line)
    {
        logQueue.Insert(0, line);
        if (logQueue.Count > LOG_QUEUE_LIMIT) logQueue.RemoveRange(LOG_QUEUE_LIMIT, logQueue.Count - LOG_QUEUE_LIMIT);
    }

    /// <summary>The text of a logs-tab row for one line: message, time of logging, line ends.</summary>
    public static string FormatRow(SDKLog line) =>
        line.message + "\n" + line.date.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + "\n";

    /// <summary>
    /// Empties the queue oldest first into <paramref name="addRow"/> (row text, service), as the
    /// SDK Debugging Logs tab does each frame while it is shown.
    /// </summary>
    public static void DrainLogQueue(Action<string, SDKDebug.ServiceName> addRow)
    {
        for (int i = logQueue.Count - 1; i >= 0; i--)
        {
            var line = logQueue[i];
            logQueue.RemoveAt(i);
            addRow(FormatRow(line), line.service_name);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Forgets every registration and line (tests).</summary>
    internal static void ResetStatics()
    {
        logQueue.Clear();
        activated_debug_services.Clear();
        instance = null;
        SDKDebuggingEntry.ResetStatics();
        SDKDebuggingLogEntry.ResetStatics();
    }
}
