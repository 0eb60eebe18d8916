using Engine;
using VexaWORKS.IABrowser;

namespace VexaWORKS;

/// <summary>
/// Opens the privacy policy in the in-app browser, one view at a time: the publisher's page when the
/// device is online, else the page packed with the game, which also replaces the web page when that
/// fails with a network error. The three browser handlers run on the browser's thread; they only
/// change <see cref="state"/>, detach handlers and call the browser facade.
/// </summary>
public static class PrivacyPolicyController
{
    /// <summary>The packed page, a path inside the packed assets.</summary>
    public const string LOCAL_FILE = "PrivacyPolicy/PrivacyPolicyNoWifi.html";

    /// <summary>Setting keys of the default policy page per publisher account.</summary>
    public const string SETTING_URL_VEXAWORKS = "sdk.privacy_policy_url_vexaworks";
    public const string SETTING_URL_GLIM_AND_MOSS = "sdk.privacy_policy_url_glim_and_moss";
    public const string SETTING_URL_CORVANE = "sdk.privacy_policy_url_corvane";
    public const string SETTING_URL_MINTLEAF = "sdk.privacy_policy_url_mintleaf";

    /// <summary>Defaults on the local dev server, like the configuration hosts; real builds set their own.</summary>
    public const string DEFAULT_URL_VEXAWORKS = "http://127.0.0.1:8765/privacy/vexaworks.html";
    public const string DEFAULT_URL_GLIM_AND_MOSS = "http://127.0.0.1:8765/privacy/glim_and_moss.html";
    public const string DEFAULT_URL_CORVANE = "http://127.0.0.1:8765/privacy/corvane.html";
    public const string DEFAULT_URL_MINTLEAF = "http://127.0.0.1:8765/privacy/mintleaf.html";

    /// <summary>Load errors that send the user to the packed page.</summary>
    public static readonly IReadOnlyList<string> NETWORK_ERRORS = new[]
    {
        "net::ERR_INTERNET_DISCONNECTED", "net::ERR_NAME_NOT_RESOLVED", "net::ERR_CONNECTION_TIMED_OUT", "net::ERR_CONNECTION_ABORTED",
    };

    static volatile bool _state;

    /// <summary>A policy view opened here is open.</summary>
    public static bool state
    {
        get => _state;
        private set => _state = value;
    }

    public static readonly DisplayOptions options_navigation_enabled = new(navigation_enabled: true, input_html_tags_enabled: false);
    public static readonly DisplayOptions options_navigation_disabled = new(navigation_enabled: false, input_html_tags_enabled: false);

    /// <summary>The policy page: the configuration's link when a document is applied and gives one, else the account's default.</summary>
    public static string PolicyUrl
    {
        get
        {
            var link = AppConfig.settings?.privacy_policy_link;
            if (!string.IsNullOrEmpty(link)) return link;
            return AppConfig.account switch
            {
                AppConfig.ACCOUNT_GLIM_AND_MOSS => Settings.GetString(SETTING_URL_GLIM_AND_MOSS, DEFAULT_URL_GLIM_AND_MOSS),
                AppConfig.ACCOUNT_CORVANE => Settings.GetString(SETTING_URL_CORVANE, DEFAULT_URL_CORVANE),
                AppConfig.ACCOUNT_MINTLEAF => Settings.GetString(SETTING_URL_MINTLEAF, DEFAULT_URL_MINTLEAF),
                _ => Settings.GetString(SETTING_URL_VEXAWORKS, DEFAULT_URL_VEXAWORKS),
            };
        }
    }

    /// <summary>Opens the policy unless a policy view is open.</summary>
    public static void Show()
    {
        if (state) return;
        state = true;
        var browser = VexaInAppBrowser.instance;
        browser.BrowserFinishedLoadingWithErrorEvent -= OnBrowserFinishedLoadingWithError;
        browser.BrowserFinishedLoadingEvent -= OnBrowserFinishedLoading;
        browser.BrowserClosedEvent -= OnBrowserClosed;
        browser.BrowserFinishedLoadingWithErrorEvent += OnBrowserFinishedLoadingWithError;
        browser.BrowserFinishedLoadingEvent += OnBrowserFinishedLoading;
        browser.BrowserClosedEvent += OnBrowserClosed;

        if (Application.internetReachability != NetworkReachability.NotReachable) VexaInAppBrowser.OpenURL(PolicyUrl);
        else VexaInAppBrowser.OpenLocalFile(LOCAL_FILE, options_navigation_enabled);
    }

    /// <summary>
    /// A host that is not there at all: nothing listens on a loopback address (the local dev server
    /// is not running), or the address cannot be reached. The user is offline for that page as surely
    /// as with the four network errors, so the packed page is shown instead of an error page.
    /// </summary>
    static bool IsHostAbsent(string url, string error)
    {
        if (error == "net::ERR_ADDRESS_UNREACHABLE") return true;
        return error == "net::ERR_CONNECTION_REFUSED" && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback;
    }

    static void OnBrowserFinishedLoadingWithError(string url, string error)
    {
        if (!NETWORK_ERRORS.Contains(error) && !IsHostAbsent(url, error)) return;
        VexaInAppBrowser.CloseBrowser();
        VexaInAppBrowser.OpenLocalFile(LOCAL_FILE, options_navigation_enabled);
    }

    static void OnBrowserFinishedLoading(string url)
    {
        if (url.Contains("file:///", StringComparison.Ordinal)) return;
        var browser = VexaInAppBrowser.instance;
        browser.BrowserFinishedLoadingWithErrorEvent -= OnBrowserFinishedLoadingWithError;
        browser.BrowserFinishedLoadingEvent -= OnBrowserFinishedLoading;
        var settings = AppConfig.settings;
        VexaInAppBrowser.SetDisplayOptions(settings != null && settings.allow_webview_navigation ? options_navigation_enabled : options_navigation_disabled);
    }

    static void OnBrowserClosed()
    {
        // The fall-back closes the failed page and opens the packed one at once, so the closed report
        // of the failed page can arrive while the packed page is showing: the policy view is still
        // open then, and a further Show must not open a second one.
        if (VexaInAppBrowser.IsInAppBrowserOpened()) return;
        VexaInAppBrowser.instance.BrowserClosedEvent -= OnBrowserClosed;
        state = false;
    }

    /// <summary>Forgets the open view (tests); the handlers go with the browser facade's own reset.</summary>
    internal static void ResetStatics()
    {
        state = false;
    }
}
