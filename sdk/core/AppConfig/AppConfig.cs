using System.Globalization;
using System.Text;
using Engine;
using VexaWORKS.Utils;

namespace VexaWORKS;

/// <summary>
/// The remote application configuration: downloads the document from two hosts, falls back to
/// the cached and then the packed copy, applies it, and exposes it with a state and two events.
/// The loaded state is confirmed by the ad-quality bootstrap (<see cref="SoomlaWrapper"/>).
/// </summary>
public static class AppConfig
{
    public const int version = 1;
    public const string PACKAGE_VERSION = "2021-02-25";
    public const double CONFIG_LOAD_TIMEOUT = 30.0;
    public const int MAX_APP_CONFIG_LOAD_FAILS = 10;

    public const string CONFIG_FILE_NAME = "app_config";
    public const string CONFIG_FILE_NAME_JSON = "app_config.json";
    public const string CONFIG_FILE_NAME_XML = "app_config.xml";
    public const string CONFIG_FILE_NAME_ANDROID = "app_config.android";
    public const string CONFIG_FILE_NAME_AMAZON = "app_config.amazon";
    public const string CONFIG_FILE_NAME_IOS = "app_config.ios";
    public const string CONFIG_FILE_NAME_HUAWEI = "app_config.huawei";
    public const string CONFIG_FILE_NAME_TPAY = "app_config.tpay";

    public const string BUNDLE_ID_POSTFIX_FREE = ".free";
    public const string BUNDLE_ID_POSTFIX_FULL = ".full";

    public const string PLATFORM_NAME_ANDROID = "android";
    public const string PLATFORM_NAME_IOS = "ios";
    public const string PLATFORM_NAME_AMAZON = "amazon";
    public const string PLATFORM_NAME_UDP = "udp";
    public const string PLATFORM_NAME_HUAWEI = "huawei";
    public const string PLATFORM_NAME_TPAY = "tpay";
    public const string PLATFORM_NAME_UDP_SANDBOX = "UdpSandbox";
    public const string PLATFORM_NAME_UDP_ONE_STORE = "OneStore";
    public const string PLATFORM_NAME_UDP_APPTUTTI = "Apptutti";
    public const string PLATFORM_NAME_UDP_VIVEPORT = "Htc";
    public const string PLATFORM_NAME_UDP_MI_GETAPPS = "XiaomiStore";
    public const string PLATFORM_NAME_UDP_HUAWEI_APP_GALLERY = "Huawei";
    public const string PLATFORM_NAME_UDP_SAMSUNG_GALAXY_STORE = "SamsungGalaxyStore";
    public const string PLATFORM_NAME_UDP_QOOAPP_GAME_STORE = "QooApp";
    public const string PLATFORM_NAME_UDP_TPAY_MOBILE_STORE = "Tpay";
    public const string PLATFORM_NAME_UDP_UPTODOWN = "Uptodown";
    public const string PLATFORM_NAME_UDP_JIOGAMES = "JioGamesStore";

    public const string BUNDLE_ID_VEXAWORKS = "com.vexaworks.app";
    public const string BUNDLE_ID_GLIM_AND_MOSS = "com.glimandmossbabygames";
    public const string BUNDLE_ID_CORVANE = "com.corvane";
    public const string BUNDLE_ID_MINTLEAF = "games.mintleaf";

    public const int ACCOUNT_VEXAWORKS = 0;
    public const int ACCOUNT_GLIM_AND_MOSS = 1;
    public const int ACCOUNT_CORVANE = 2;
    public const int ACCOUNT_MINTLEAF = 3;

    public const int STATE_LOADING = 0;
    public const int STATE_LOADED = 1;
    public const int STATE_FAILED = 2;
    public const int STATE_DISABLED = 3;

    /// <summary>Setting keys of the two configuration hosts (base addresses ending with "/").</summary>
    public const string SETTING_CONFIG_URL_1 = "sdk.config_url_1";
    public const string SETTING_CONFIG_URL_2 = "sdk.config_url_2";
    /// <summary>The dev server's default address, so a local run sees a downloaded configuration.</summary>
    public const string DEFAULT_CONFIG_URL_1 = "http://127.0.0.1:8765/config1/";
    public const string DEFAULT_CONFIG_URL_2 = "http://127.0.0.1:8765/config2/";

    public static string CONFIG_URL_1 => WithSlash(Settings.GetString(SETTING_CONFIG_URL_1, DEFAULT_CONFIG_URL_1));
    public static string CONFIG_URL_2 => WithSlash(Settings.GetString(SETTING_CONFIG_URL_2, DEFAULT_CONFIG_URL_2));

    public static AppConfigInfo? info;
    public static List<AppConfigLocation>? ads;
    public static AppConfigSettings? settings;
    public static List<AppConfigAdNetwork>? ad_networks;

    public static string platform_name = PLATFORM_NAME_ANDROID;
    public static string? production_app_id = GeneratorConstants.PRODUCTION_APP_ID;
    public static string app_id = GeneratorConstants.APP_ID;
    public static string bundle_id_postfix = BUNDLE_ID_POSTFIX_FREE;
    public static int account = ACCOUNT_VEXAWORKS;
    public static List<string> config_urls = new();
    public static int url_index;
    public static AppConfigRequest? config_loader;
    public static double load_time;
    public static int app_config_fail_counter;
    public static double retry_timeout;
    public static double load_config_start_time;
    public static bool using_embeded_config;

    static readonly object state_gate = new();
    static int _state = STATE_LOADING;
    static volatile bool _initializing_app_config_data;
    // Set once a document has been applied in this run; a later failure then keeps it.
    static bool document_applied;
    static int main_thread_id;

    /// <summary>Raised on every change of <see cref="state"/>, always on the main thread.</summary>
    public static event Action<int>? OnStateChanged;
    /// <summary>Raised each time a document has been applied, inside the apply step.</summary>
    public static event Action? OnConfigInitialized;

    /// <summary>
    /// A change of value raises <see cref="OnStateChanged"/>. The ad-quality bootstrap may set it
    /// from a worker thread; listeners are then called on the main thread at the next pump.
    /// </summary>
    public static int state
    {
        get { lock (state_gate) return _state; }
        set
        {
            lock (state_gate)
            {
                if (_state == value) return;
                _state = value;
            }
            RaiseStateChanged(value);
        }
    }

    /// <summary>A document has been applied and the loaded state is not yet confirmed.</summary>
    public static bool initializing_app_config_data
    {
        get => _initializing_app_config_data;
        set => _initializing_app_config_data = value;
    }

    /// <summary>
    /// The loaded step of the ad-quality bootstrap as one atomic step: only while the state is
    /// still loading, it becomes loaded and the apply guard is released. Safe from any thread.
    /// </summary>
    internal static bool ConfirmLoaded()
    {
        lock (state_gate)
        {
            if (_state != STATE_LOADING) return false;
            _state = STATE_LOADED;
            _initializing_app_config_data = false;
        }
        RaiseStateChanged(STATE_LOADED);
        return true;
    }

    public static void Init()
    {
        main_thread_id = Environment.CurrentManagedThreadId;
        TimeUtils.unscaled_delta_time_cap_source = () => settings?.unscaled_delta_time_cap;
        platform_name = PlatformUtils.GetCurrentPlatformName(PLATFORM_NAME_ANDROID);

        string bundle = SystemUtils.GetBundleID();
        account = AccountFor(bundle);
        int dot = bundle.LastIndexOf('.');
        if (dot >= 0)
        {
            bundle_id_postfix = bundle.Substring(dot);
            Log.Info("Bundle ID postfix: " + bundle_id_postfix);
        }

        string query = ".json?lang=" + SystemUtils.GetSystemLanguageISOCode();
        if (production_app_id != "0") query += "&production_app_id=" + production_app_id;
        string path = bundle + "." + platform_name + query;
        config_urls = new List<string> { CONFIG_URL_1 + path, CONFIG_URL_2 + path };
        url_index = 0;

        LoadConfig();
        load_config_start_time = Time.realtimeSinceStartup;
    }

    public static void Update() => Tick(TimeUtils.capped_unscaled_delta_time);

    /// <summary>One per-frame step with the given frame time in seconds.</summary>
    internal static void Tick(double dt)
    {
        switch (state)
        {
            case STATE_FAILED:
                retry_timeout -= dt;
                if (retry_timeout <= 0) LoadConfig();
                break;
            case STATE_LOADING:
                load_time += dt;
                UpdateDownload();
                break;
        }
    }

    static void UpdateDownload()
    {
        var loader = config_loader;
        // An abandoned or already handled request is never read again.
        if (loader == null || loader.handled) return;
        if (loader.isDone)
        {
            loader.handled = true;
            // Only a 2xx answer read whole is a download; an error page is never applied or cached.
            if (!loader.isSuccess)
            {
                if (!loader.isConnectionError)
                    Log.Warning("AppConfig: the answer from " + loader.url + " is not a document: " + OutsideText.ForLog(loader.error));
                FailedToLoad();
                return;
            }
            string text = loader.text;
            switch (InitData(text))
            {
                case ApplyResult.Applied:
                    // Only a document that parsed and applied may replace the cache.
                    WriteConfigToFile(text);
                    Log.Info("Config loaded from: " + loader.url);
                    LogConfigInitData(loader.url);
                    break;
                case ApplyResult.Ignored:
                    // Another document awaits confirmation; this newer one applies at the next start.
                    if (Parses(text)) WriteConfigToFile(text);
                    break;
                case ApplyResult.Invalid:
                    FailedToLoad();
                    break;
            }
        }
        else if (loader.isConnectionError || loader.isProtocolError || load_time >= CONFIG_LOAD_TIMEOUT)
        {
            FailedToLoad();
        }
        else if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            // Given up, not stopped: its outcome may still show that the internet is back, which
            // nothing else would while every download is given up at once.
            loader.GiveUp();
            FailedToLoad();
        }
    }

    static void LoadConfig()
    {
        state = STATE_LOADING;
        load_time = 0;
        app_config_fail_counter = 0;
        // A retry after the fall-backs ran to their end starts again from the first address.
        if (url_index < 0 || url_index >= config_urls.Count) url_index = 0;
        string url = config_urls[url_index];
        Log.Info("Loading config: " + url);
        config_loader?.Abort();
        // No time-out of its own: the download is given up after CONFIG_LOAD_TIMEOUT of frame time.
        config_loader = new AppConfigRequest(url);
    }

    enum ApplyResult { Applied, Ignored, Invalid }

    static ApplyResult InitData(string? text)
    {
        if (initializing_app_config_data) return ApplyResult.Ignored;
        initializing_app_config_data = true;

        text = DocumentText(text);
        if (text.Length == 0 || text[0] != '{')
        {
            initializing_app_config_data = false;
            return ApplyResult.Invalid;
        }

        AppConfigData data;
        try
        {
            data = MapComplete(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("AppConfig: Failed to initialize AppConfig with error: " + OutsideText.ForLog(e.Message));
            initializing_app_config_data = false;
            return ApplyResult.Invalid;
        }

        var appliedInfo = data.info!;
        var appliedSettings = data.settings!;
        info = appliedInfo;
        ads = data.ads;
        settings = appliedSettings;
        ad_networks = data.ad_networks;
        production_app_id = appliedInfo.production_app_id;
        document_applied = true;

        // Each step is guarded: a failure in one must not keep the document from reaching the
        // bootstrap that confirms the loaded state.
        Guarded("ABTesting.AssignTest", ABTesting.AssignTest);
        Guarded("PrivacySettings.Init", PrivacySettings.Init);
        SafeEvents.Raise(OnConfigInitialized);

        Log.Info("Config loaded: " + OutsideText.ForLog(appliedInfo.bundle_id));
        Log.Info("App config rewarded_ads_enabled: " + (appliedSettings.rewarded_ads_enabled ? "True" : "False"));
        Log.Info("App config interstitial_ads_enabled: " + (appliedSettings.interstitial_ads_enabled ? "True" : "False"));
        return ApplyResult.Applied;
    }

    static void FailedToLoad()
    {
        config_loader?.Abort();

        if (app_config_fail_counter > MAX_APP_CONFIG_LOAD_FAILS - 1)
        {
            if (!document_applied) state = STATE_FAILED;
            return;
        }

        app_config_fail_counter++;
        Log.Warning("Config failed to load");
        url_index++;

        // A document applied earlier in this run stays in force: nothing further to try.
        if (document_applied)
        {
            url_index = 0;
            return;
        }

        if (url_index < config_urls.Count)
        {
            LoadConfig();
            return;
        }

        if (TryApplyCached())
        {
            Log.Info("Config loaded from: cached");
            LogConfigInitData("cached");
            return;
        }

        if (TryApplyPacked())
        {
            Log.Info("Config loaded from: embedded");
            info!.country = "XX";
            LogConfigInitData("embedded");
            using_embeded_config = true;
            return;
        }

        state = STATE_FAILED;
        url_index = 0;
        retry_timeout = CONFIG_LOAD_TIMEOUT;
    }

    static bool TryApplyCached()
    {
        string path = Path.Combine(Application.persistentDataPath, CONFIG_FILE_NAME_JSON);
        string text;
        try
        {
            if (!File.Exists(path)) return false;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("AppConfig: cached copy could not be read: " + e.Message);
            return false;
        }
        return InitData(text) == ApplyResult.Applied;
    }

    static bool TryApplyPacked()
    {
        string? text = Resources.LoadText(CONFIG_FILE_NAME_ANDROID);
        return text != null && InitData(text) == ApplyResult.Applied;
    }

    /// <summary>
    /// The document text with white space and a byte-order mark before its "{" left out: a document
    /// so written is the same document.
    /// </summary>
    static string DocumentText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int start = 0;
        while (start < text.Length && (char.IsWhiteSpace(text[start]) || text[start] == '\uFEFF')) start++;
        return start == 0 ? text : text.Substring(start);
    }

    /// <summary>A complete document: maps, with "info" and "settings". Throws otherwise.</summary>
    static AppConfigData MapComplete(string text)
    {
        var data = MapDocument(text);
        if (data.info == null) throw new FormatException("the document has no \"info\"");
        if (data.settings == null) throw new FormatException("the document has no \"settings\"");
        return data;
    }

    static bool Parses(string text)
    {
        text = DocumentText(text);
        if (text.Length == 0 || text[0] != '{') return false;
        try
        {
            MapComplete(text);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    static void WriteConfigToFile(string text)
    {
        if (DocumentText(text) is not { Length: > 0 } document || document[0] != '{') return;
        string folder = Application.persistentDataPath;
        FileWrapper.WriteFileAsync(Path.Combine(folder, CONFIG_FILE_NAME_JSON), text, null);
        FileWrapper.WriteFileAsync(Path.Combine(folder, CONFIG_FILE_NAME_XML), GenerateAppConfigXML(text), null);
    }

    static string GenerateAppConfigXML(string text)
    {
        try
        {
            var data = MapDocument(DocumentText(text));
            var xml = new StringBuilder();
            xml.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>");
            xml.Append("<data><settings><production_app_id>");
            xml.Append(System.Security.SecurityElement.Escape(data.info!.production_app_id ?? ""));
            xml.Append("</production_app_id></settings></data>");
            return xml.ToString();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("AppConfig: Failed to generate AppConfig with error: " + OutsideText.ForLog(e.Message));
            return "";
        }
    }

    static void Guarded(string step, Action action)
    {
        try { action(); }
        catch (Exception e)
        {
            Log.Error("AppConfig: " + step + " failed: " + OutsideText.ForLog(e.Message));
            Log.Exception(e);
        }
    }

    static void LogConfigInitData(string source)
    {
        int ms = (int)((Time.realtimeSinceStartup - load_config_start_time) * 1000.0);
        VexaMetricsListener.TrackConfigLoaded(source, ms);
    }

    /// <summary>Maps a document text onto its records; throws on text that does not map.</summary>
    internal static AppConfigData MapDocument(string text) =>
        Json.FromJson<AppConfigData>(text) ?? throw new FormatException("the document maps to no record");

    static int AccountFor(string bundle)
    {
        if (bundle.StartsWith(BUNDLE_ID_VEXAWORKS, StringComparison.Ordinal)) return ACCOUNT_VEXAWORKS;
        if (bundle.StartsWith(BUNDLE_ID_GLIM_AND_MOSS, StringComparison.Ordinal)) return ACCOUNT_GLIM_AND_MOSS;
        if (bundle.StartsWith(BUNDLE_ID_CORVANE, StringComparison.Ordinal)) return ACCOUNT_CORVANE;
        if (bundle.StartsWith(BUNDLE_ID_MINTLEAF, StringComparison.Ordinal)) return ACCOUNT_MINTLEAF;
        return ACCOUNT_VEXAWORKS;
    }

    static string WithSlash(string url) => url.EndsWith('/') ? url : url + "/";

    static void RaiseStateChanged(int value)
    {
        if (main_thread_id == 0 || Environment.CurrentManagedThreadId == main_thread_id)
            SafeEvents.Raise(OnStateChanged, value);
        else
            MainThread.Post(() => SafeEvents.Raise(OnStateChanged, value));
    }

    /// <summary>Back to the state before <see cref="Init"/> (tests; a new run).</summary>
    internal static void Reset()
    {
        config_loader?.Stop();
        config_loader = null;
        lock (state_gate) _state = STATE_LOADING;
        _initializing_app_config_data = false;
        document_applied = false;
        main_thread_id = 0;
        info = null; ads = null; settings = null; ad_networks = null;
        platform_name = PLATFORM_NAME_ANDROID;
        production_app_id = GeneratorConstants.PRODUCTION_APP_ID;
        app_id = GeneratorConstants.APP_ID;
        bundle_id_postfix = BUNDLE_ID_POSTFIX_FREE;
        account = ACCOUNT_VEXAWORKS;
        config_urls = new List<string>();
        url_index = 0;
        load_time = 0;
        app_config_fail_counter = 0;
        retry_timeout = 0;
        load_config_start_time = 0;
        using_embeded_config = false;
        OnStateChanged = null;
        OnConfigInitialized = null;
    }
}
