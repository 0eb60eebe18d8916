/*
 * Gives engine tests a common life cycle and a way to observe callbacks. The constructor resets
 * the engine's static state and starts collecting log messages, a test then calls StartHost when
 * its registrations are ready, and Dispose tears the host down and removes the data folder.
 * Behaviours report through the static Calls log, which tests read after stepping the host. Since
 * that log and the engine state are static, tests built on this class must not overlap.
 */
namespace Engine.Tests.Core;

/// <summary>
/// A headless host over a temporary data folder, with the engine's static state reset before and
/// after; log lines are collected instead of printed.
/// </summary>
public abstract class EngineTestBase : IDisposable
{
    /// <summary>
    /// Only the name is made here. The random part keeps test instances from sharing saved data.
    /// </summary>
    protected readonly string dataFolder = Path.Combine(Path.GetTempPath(), "vexatown-core-" + Guid.NewGuid().ToString("N"));
    protected readonly List<string> errors = new();
    protected readonly List<string> warnings = new();
    EngineHost? host;

    protected EngineTestBase()
    {
        EngineHost.ResetStatics();
        Calls.Clear();
        // Listening begins before a host exists, so errors and warnings from host start-up are
        // collected too.
        ListenToLog();
    }

    void ListenToLog()
    {
        Log.writeToStandardError = false;
        Log.messageReceived += (m, _, t) =>
        {
            // Exceptions count as errors; messages of other types than these three are dropped.
            if (t is LogType.Error or LogType.Exception) errors.Add(m);
            else if (t == LogType.Warning) warnings.Add(m);
        };
    }

    protected EngineHost Host => host ?? throw new InvalidOperationException("no host started");

    /// <summary>
    /// configure runs after the defaults are set and may replace them, and before the host is
    /// built. A second call takes over the reference without disposing the earlier host, so a test
    /// that wants a clean restart disposes that one first.
    /// </summary>
    protected EngineHost StartHost(int? startScene = null, Action<EngineHostOptions>? configure = null)
    {
        var options = new EngineHostOptions { DataPath = dataFolder, StartScene = startScene };
        configure?.Invoke(options);
        host = new EngineHost(options);
        // The host resets nothing on start; the log listener stays.
        return host;
    }

    public void Dispose()
    {
        // The host goes first, while its folder still exists. A test that never started one passes
        // through here with null.
        host?.Dispose();
        EngineHost.ResetStatics();
        Calls.Clear();
        // A folder that was never created throws DirectoryNotFoundException, which is an
        // IOException; leftovers that cannot be deleted must not fail the test either.
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>The shared call log of the test behaviours.</summary>
public static class Calls
{
    public static readonly List<string> log = new();
    public static void Add(string entry) => log.Add(entry);
    public static void Clear() => log.Clear();
    /// <summary>
    /// Returns the entries so far and empties the log, so the next assertion sees only what came
    /// after.
    /// </summary>
    public static string[] Take()
    {
        var a = log.ToArray();
        log.Clear();
        return a;
    }
}

/// <summary>Logs every lifecycle callback as "name.Callback", prefixed by the frame when asked.</summary>
public class Recorder : Behaviour
{
    public string label = "";
    /// <summary>
    /// A non-zero value is added to the Awake entry, as in "A.Awake(7)", which shows whether it was
    /// set before waking. Zero prints like a value that was never set.
    /// </summary>
    public int setByBuilder;
    public Action<Recorder>? onAwake, onStart, onUpdate;

    string Id => label.Length > 0 ? label : name;
    /// <summary>
    /// The entry is written before the hook runs, so whatever the hook logs follows it.
    /// </summary>
    protected override void Awake() { Calls.Add(Id + ".Awake" + (setByBuilder != 0 ? "(" + setByBuilder + ")" : "")); onAwake?.Invoke(this); }
    protected override void OnEnable() => Calls.Add(Id + ".OnEnable");
    protected override void Start() { Calls.Add(Id + ".Start"); onStart?.Invoke(this); }
    protected override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
    protected override void Update() { Calls.Add(Id + ".Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
    protected override void OnDisable() => Calls.Add(Id + ".OnDisable");
    protected override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    protected override void OnApplicationPause(bool paused) => Calls.Add(Id + ".Pause(" + paused + ")");
    protected override void OnApplicationFocus(bool focused) => Calls.Add(Id + ".Focus(" + focused + ")");
    protected override void OnApplicationQuit() => Calls.Add(Id + ".Quit");
}

/// <summary>Records only the wake and start, no frame callbacks.</summary>
public class QuietRecorder : Behaviour
{
    protected override void Awake() => Calls.Add(name + ".Awake");
    protected override void Start() => Calls.Add(name + ".Start");
    protected override void OnDestroy() => Calls.Add(name + ".OnDestroy");
}
