using System.Buffers.Binary;
using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using VexaWORKS.Utils.Debug.Console;

namespace VexaWORKS;

/// <summary>
/// The client of the maker's event service: downloads the service's configuration when it wakes,
/// initialises (pseudo user id, sampling value, A/B ids, versions, install source), gates every
/// event by the configuration's rules, and posts records as JSON batches. A scene component with
/// static state; its work runs on the main thread, the posts on a background sender.
/// </summary>
public partial class VexaMetricsWrapper : Behaviour
{
    public const int EVENT_FIELDS_LENGTH_LIMIT = 80;
    public const int STACK_TRACE_LENGTH_LIMIT = 128;
    public const string PSEUDO_ID_LONG_SAVE_KEY = "vexa_metrics_pseudo_id_long";
    public const string PERCENTAGE_KEY = "vexa_metrics_percentage";
    public const string DOUBLE_FORMAT_TEXT = "0.####################";
    public const string DEBUG_TAB_GAME_OBJECT_NAME = "DebugConsole_ContentVexaMetrics";
    public const string DEBUG_TAB_TITLE = "VexaMetrics";

    /// <summary>The setting holding the event service's host.</summary>
    public const string SETTING_METRICS_HOST = "sdk.metrics_host";
    /// <summary>The dev server, so a local run reports to it.</summary>
    public const string DEFAULT_METRICS_HOST = "http://127.0.0.1:8765";
    public const string CONFIG_PATH = "/api/v1/config";
    /// <summary>A larger configuration document counts as a failed download.</summary>
    public const int CONFIG_SIZE_LIMIT = 2 * 1024 * 1024;
    public static readonly TimeSpan CONFIG_TIMEOUT = TimeSpan.FromSeconds(30);
    /// <summary>Seconds between two looks of the initialisation's waits.</summary>
    public const float INIT_POLL_INTERVAL = 0.1f;

    public static string CONFIG_URL => Settings.GetString(SETTING_METRICS_HOST, DEFAULT_METRICS_HOST).TrimEnd('/') + CONFIG_PATH;

    public static VexaMetricsConfig? config;
    public static VexaMetricsWrapper? instance;
    public static bool initialized;
    public static bool installSourceLoaded;
    public static InstallRefererData? installSource;
    /// <summary>The pseudo user id.</summary>
    public static long userID;
    /// <summary>The user's sampling value, 0..1.</summary>
    public static double userEventsPercentage;
    public static int? abTestId;
    public static int? abTestVariantId;
    /// <summary>The application's version code.</summary>
    public static int appVersion;
    /// <summary>This client's package version numbers.</summary>
    public static int majorVersion;
    public static int minorVersion;
    /// <summary>Engine real time at which the client initialised; 0 before.</summary>
    public static float realtimeOffset;
    /// <summary>Unscaled seconds since the component started updating.</summary>
    public static double timer;
    public static float lastPageViewEventTime;
    /// <summary>Called once when the client has initialised; parts add and remove themselves.</summary>
    public static readonly List<Action> onInitialized = new();

    /// <summary>Draws a new user's sampling value; tests replace it.</summary>
    internal static Random random = new();
    /// <summary>The configuration download in flight (tests wait on it).</summary>
    internal static Task? configDownload;
    /// <summary>Bumped by every reset, so that an answer from an earlier run is dropped.</summary>
    static int generation;

    static readonly HttpClient configClient = new() { Timeout = CONFIG_TIMEOUT };
    static readonly WaitForSecondsRealtime pollWait = new(INIT_POLL_INTERVAL);
    static readonly Func<TimeSpan, bool> quitDrain = DrainPosts;

    static VexaMetricsWrapper() => EngineHost.RegisterStaticReset(ResetStatics);

    public static bool IsInitialized => initialized;

    public static VexaMetricsConfig? Config => config;

    public static double UserPercentage => userEventsPercentage;

    /// <summary>The pseudo user id; creates and saves one when none exists yet.</summary>
    public static long UserID
    {
        get
        {
            userID = LoadOrCreatePseudoId(out bool created);
            if (created) SavedData.Save();
            return userID;
        }
    }

    public static string UserPercentageString => userEventsPercentage.ToString(DOUBLE_FORMAT_TEXT, CultureInfo.InvariantCulture);

    /// <summary>Seconds since the client initialised (since process start before that).</summary>
    public static float RealtimeSinceStartup => Time.realtimeSinceStartup - realtimeOffset;

    public static void SetUserEventsPercentage(double percentage)
    {
        float clamped = Math.Clamp((float)percentage, 0f, 1f);
        SavedData.SetDouble(PERCENTAGE_KEY, clamped);
        userEventsPercentage = clamped;
    }

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
        Application.UnregisterQuitDrain(quitDrain);
        Application.RegisterQuitDrain(quitDrain);
        LoadConfig(CONFIG_URL + "?app_id=" + Uri.EscapeDataString(AppConfig.app_id ?? "")
                   + "&platform=" + Uri.EscapeDataString(AppConfig.platform_name ?? ""));
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        SDKDebug.InitDebugService(SDKDebug.ServiceName.VexaMetrics);
        VexaTools.onReceivedInstallReferer -= OnReceivedInstallReferer;
        VexaTools.onReceivedInstallReferer += OnReceivedInstallReferer;
        var bridge = VexaTools.instance;
        if (bridge != null) bridge.RequestInstallReferer();
        else
        {
            // Without the native bridge no answer can come; waiting for it would keep the client from initialising.
            VexaTools.onReceivedInstallReferer -= OnReceivedInstallReferer;
            installSourceLoaded = true;
            LogInfo("VexaMetricsWrapper::Start() - no native bridge, so no install source");
        }

        if (SavedData.first_run) TrackFirstOpen();
        TrackAppOpen();

        AddConsoleTab();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static void OnReceivedInstallReferer(InstallRefererData? data)
    {
        VexaTools.onReceivedInstallReferer -= OnReceivedInstallReferer;
        if (data != null && !string.IsNullOrEmpty(data.source)) installSource = data;
        installSourceLoaded = true;
    }

    // ------------------------------------------------------------------ configuration download

    readonly record struct Download(bool ok, string text);

    static void LoadConfig(string url)
    {
        LogInfo("VexaMetricsWrapper::LoadConfig(string) - Config Link\n" + url);
        int run = generation;
        configDownload = Task.Run(async () =>
        {
            var result = await Get(url).ConfigureAwait(false);
            MainThread.Post(() =>
            {
                if (run == generation) OnConfigDownloaded(url, result);
            });
        });
    }

    static async Task<Download> Get(string url)
    {
        // The outcome tells the engine whether the internet can be reached.
        var outcome = Application.BeginRequest();
        try
        {
            using var response = await configClient.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            outcome.Answered();
            if (response.Content.Headers.ContentLength > CONFIG_SIZE_LIMIT)
                return new Download(false, "the document is larger than " + (CONFIG_SIZE_LIMIT / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MB");
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                if (body.Length + n > CONFIG_SIZE_LIMIT)
                    return new Download(false, "the document is larger than " + (CONFIG_SIZE_LIMIT / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MB");
                body.Write(buffer, 0, n);
            }
            string text = Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length);
            return response.IsSuccessStatusCode ? new Download(true, text) : new Download(false, text);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            if (e is HttpRequestException or OperationCanceledException) outcome.NoAnswer();
            return new Download(false, e is OperationCanceledException ? "no answer within " + CONFIG_TIMEOUT.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s" : e.Message);
        }
    }

    static void OnConfigDownloaded(string url, Download result)
    {
        if (!result.ok)
        {
            LogError("VexaMetricsWrapper::LoadConfig(string) - Could not download config\n" + EscapeForLog(result.text));
            config = null;
            return;
        }
        try
        {
            var document = ParseConfig(result.text);
            StartInitialization(document);
            TrackVexametricsConfigLoaded(url, (int)(realtimeOffset * 1000f));
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            LogError("VexaMetricsWrapper::LoadConfig(string) - " + EscapeForLog(e.Message));
        }
    }

    /// <summary>The document text as a record; "null" is an absent document. Throws on text that is not a document.</summary>
    internal static VexaMetricsConfig? ParseConfig(string text)
    {
        if (text.AsSpan().Trim().SequenceEqual("null")) return null;
        // NaN marks a key the document left out (a missing key keeps the record's value).
        var document = new VexaMetricsConfig { maxSessionLength = double.NaN };
        Json.FromJsonOverwrite(text, document);
        if (double.IsNaN(document.maxSessionLength))
        {
            document.maxSessionLength = 0;
            document.maxSessionLengthMissing = true;
        }
        return document;
    }

    static void StartInitialization(VexaMetricsConfig? document)
    {
        var component = instance;
        if (component == null || !component.sceneObject.activeInHierarchy)
        {
            LogError("VexaMetricsWrapper::OnConfigLoaded(VexaMetricsConfig) - the client component is gone; not initialised");
            return;
        }
        component.StartCoroutine(OnConfigLoaded(document));
    }

    // ------------------------------------------------------------------ initialisation

    const string INIT_PREFIX = "VexaMetricsWrapper::OnConfigLoaded(VexaMetricsConfig) - ";

    /// <summary>The initialisation routine; waits (in steps of <see cref="INIT_POLL_INTERVAL"/>) for the A/B assignment and the install source.</summary>
    internal static IEnumerator OnConfigLoaded(VexaMetricsConfig? document)
    {
        if (!IsPresent(document, out string? reason))
        {
            LogError(INIT_PREFIX + "Config is null" + (reason == null ? "" : "\n" + reason));
            yield break;
        }
        if (IsPresent(config, out _))
        {
            LogError(INIT_PREFIX + "Config is not null, package is already initialized!");
            yield break;
        }

        var cfg = document!;
        stringBuilder = new StringBuilder(1024);
        config = cfg;
        if (cfg.maxSessionLengthMissing)
            LogError(INIT_PREFIX + "the configuration has no maxSessionLength, so every event will be refused with " + SendResult.FailedSessionTooLong + " (2)");

        if (cfg.eventThrottlingEnabled)
        {
            foreach (var rule in AllRules(cfg))
                rule.SetThrottlingParameters(cfg.eventThrottlingWindow, cfg.eventThrottlingThreshold);
        }

        userID = LoadOrCreatePseudoId(out bool newId);
        userEventsPercentage = LoadOrCreatePercentage(out bool newPercentage);
        // At once rather than at the autosave: a run ended within that second must not make the next one a new user.
        if (newId || newPercentage) SavedData.Save();

        while (ABTesting.state == ABTesting.STATE_INITIALIZING) yield return pollWait;
        if (ABTesting.state == ABTesting.STATE_ENABLED && ABTesting.test_id != 0)
        {
            abTestId = ABTesting.test_id;
            abTestVariantId = ABTesting.variant_id;
        }
        else
        {
            abTestId = null;
            abTestVariantId = null;
        }

        (majorVersion, minorVersion) = PackageVersionNumbers(VexaMetricsPackageVersions.packageVersions[0].version);
        realtimeOffset = Time.realtimeSinceStartup;
        // A page view before this moment was timed from process start; from here on times count from initialisation.
        if (lastPageViewEventTime != 0) lastPageViewEventTime -= realtimeOffset;
        appVersion = VersionCode(Application.version);

        while (!installSourceLoaded) yield return pollWait;

        LogInfo(INIT_PREFIX + "Package initialized");
        initialized = true;

        foreach (var callback in onInitialized.ToArray())
        {
            try { callback(); }
            catch (Exception e) { LogError(INIT_PREFIX + "OnLoad Exception\n" + e); }
        }

        TrySendCachedEvents();
        ReportPendingCrashes();
    }

    /// <summary>A usable document: present, with default rules and an absolute http(s) endpoint.</summary>
    static bool IsPresent(VexaMetricsConfig? document, out string? reason)
    {
        reason = null;
        if (document == null) return false;
        if (document.defaultEvents == null) reason = "the document has no defaultEvents";
        else if (string.IsNullOrEmpty(document.trackingEndpoint)) reason = "the document has no trackingEndpoint";
        else if (!IsHttpAddress(document.trackingEndpoint))
            reason = "trackingEndpoint is not an absolute http or https address: " + EscapeForLog(document.trackingEndpoint);
        return reason == null;
    }

    static bool IsHttpAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    static IEnumerable<EventConfig> AllRules(VexaMetricsConfig cfg)
    {
        if (cfg.defaultEvents != null)
            foreach (var rule in cfg.defaultEvents) if (rule != null) yield return rule;
        if (cfg.customEvents != null)
            foreach (var rule in cfg.customEvents) if (rule != null) yield return rule;
    }

    static long LoadOrCreatePseudoId(out bool created)
    {
        created = false;
        if (SavedData.HasKey(PSEUDO_ID_LONG_SAVE_KEY)
            && long.TryParse(SavedData.GetString(PSEUDO_ID_LONG_SAVE_KEY, null), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long saved))
            return saved;
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        long id = BinaryPrimitives.ReadInt64LittleEndian(bytes);
        SavedData.SetString(PSEUDO_ID_LONG_SAVE_KEY, id.ToString(CultureInfo.InvariantCulture));
        created = true;
        return id;
    }

    static double LoadOrCreatePercentage(out bool created)
    {
        created = false;
        if (SavedData.HasKey(PERCENTAGE_KEY)) return SavedData.GetDouble(PERCENTAGE_KEY, 0);
        double value = random.NextDouble();
        SavedData.SetDouble(PERCENTAGE_KEY, value);
        created = true;
        return value;
    }

    /// <summary>The first two numbers of "major.minor.patch"; 0 for a part that is not a number.</summary>
    static (int major, int minor) PackageVersionNumbers(string version)
    {
        var parts = version.Split('.');
        int Part(int i) => i < parts.Length && int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : 0;
        return (Part(0), Part(1));
    }

    /// <summary>
    /// The application's version code: a first part above 1,000,000 is the code itself; "a.b.c" is a
    /// followed by b and c padded to three digits ("1.2.3" → 1002003); 0 (with an error line) for a
    /// text that cannot be read or a code past 32 bits.
    /// </summary>
    internal static int VersionCode(string? version)
    {
        var parts = (version ?? "").Split('.');
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first))
            return UnreadableVersion(version, "cannot be read");
        if (first > 1_000_000) return first;
        if (parts.Length != 3) return 0;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int second)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int third))
            return UnreadableVersion(version, "cannot be read");
        string digits = first.ToString(CultureInfo.InvariantCulture)
                        + second.ToString(CultureInfo.InvariantCulture).PadLeft(3, '0')
                        + third.ToString(CultureInfo.InvariantCulture).PadLeft(3, '0');
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int code)
            ? code
            : UnreadableVersion(version, "gives a code past 32 bits");
    }

    static int UnreadableVersion(string? version, string why)
    {
        LogError(INIT_PREFIX + "the application version \"" + EscapeForLog(version ?? "") + "\" " + why + "; the version code is 0");
        return 0;
    }

    /// <summary>The console tab, only when its template has been registered.</summary>
    static void AddConsoleTab()
    {
        var template = Resources.Load<SceneObject>(DEBUG_TAB_GAME_OBJECT_NAME);
        if (template == null) return;
        DebugConsole.AddTab(DEBUG_TAB_TITLE, template);
    }

    // ------------------------------------------------------------------ debug log

    const string GRAY = "<color=#808080FF>";
    const string RED = "<color=#FF4040FF>";
    const string GREEN = "<color=#40C040FF>";
    const string END = "</color>";

    public static void LogInfo(string text) => SDKDebug.Log(SDKDebug.ServiceName.VexaMetrics, string.Concat(GRAY, text, END));

    public static void LogError(string text) => SDKDebug.Log(SDKDebug.ServiceName.VexaMetrics, string.Concat(RED, text, END));

    public static void LogRequest(string text) => SDKDebug.Log(SDKDebug.ServiceName.VexaMetrics, string.Concat(GREEN, text, END));

    // The per-event lines in one piece each: a line is built once, not once for its text and again for its colour.
    static void LogInfo(string head, string name, string tail) =>
        SDKDebug.Log(SDKDebug.ServiceName.VexaMetrics, string.Concat([GRAY, head, name, tail, END]));

    static void LogRequest(string head, string body) => SDKDebug.Log(SDKDebug.ServiceName.VexaMetrics, string.Concat(GREEN, head, body, END));

    /// <summary>Outside text for a log line: control characters written as escapes, at most <paramref name="limit"/> characters.</summary>
    internal static string EscapeForLog(string text, int limit = 2000)
    {
        bool clean = text.Length <= limit;
        foreach (char c in text)
        {
            if (c < ' ' || c == '\u007F') { clean = false; break; }
        }
        if (clean) return text;
        var sb = new StringBuilder(Math.Min(text.Length, limit) + 16);
        for (int i = 0; i < text.Length && i < limit; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < ' ' || c == '\u007F') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (text.Length > limit) sb.Append("… (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }

    // ------------------------------------------------------------------ reset

    /// <summary>Back to the state at process start (tests; a new engine run). Posts in flight are given up.</summary>
    internal static void ResetStatics()
    {
        generation++;
        configDownload = null;
        config = null;
        instance = null;
        initialized = false;
        installSourceLoaded = false;
        installSource = null;
        userID = 0;
        userEventsPercentage = 0;
        abTestId = null;
        abTestVariantId = null;
        appVersion = 0;
        majorVersion = 0;
        minorVersion = 0;
        realtimeOffset = 0;
        timer = 0;
        lastPageViewEventTime = 0;
        onInitialized.Clear();
        random = new Random();
        VexaTools.onReceivedInstallReferer -= OnReceivedInstallReferer;
        ResetTriggers();
        ResetRecords();
    }
}
