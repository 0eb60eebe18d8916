namespace VexaWORKS.IABrowser;

/// <summary>
/// The SDK's facade to the in-app browser. Its six events are raised on the browser's own thread:
/// handlers that touch scene objects must post to the main thread (<c>Engine.MainThread.Post</c>).
/// Adding and removing handlers is safe from any thread.
/// </summary>
public sealed class VexaInAppBrowser : IVexaInAppBrowserListener
{
    static readonly object create_gate = new();
    static VexaInAppBrowser? _instance;

    /// <summary>The implementation the operations forward to.</summary>
    public static IVexaInAppBrowser? browser { get; private set; }

    /// <summary>The facade; the first access creates it and its Android browser.</summary>
    public static VexaInAppBrowser instance
    {
        get
        {
            var current = Volatile.Read(ref _instance);
            if (current != null) return current;
            lock (create_gate)
            {
                if (_instance == null)
                {
                    var created = new VexaInAppBrowser();
                    created.Init();
                    Volatile.Write(ref _instance, created);
                }
                return _instance;
            }
        }
    }

    // Field-like events add and remove through a compare-and-swap loop on the handler list.
    public event Action? BrowserClosedEvent;
    public event Action<string>? BrowserFinishedLoadingEvent;
    public event Action<string, string>? BrowserFinishedLoadingWithErrorEvent;
    public event Action<string, string>? BrowserHttpResponseEvent;
    public event Action<string>? BrowserJSCallbackEvent;
    public event Action<string>? BrowserStartedLoadingEvent;

    VexaInAppBrowser() { }

    void Init() => browser = new VexaInAppBrowserAndroid(this);

    static IVexaInAppBrowser Browser
    {
        get
        {
            _ = instance;
            return browser!;
        }
    }

    public static void OpenURL(string url, DisplayOptions? options = null) => Browser.OpenURL(url, options ?? DisplayOptions.GetDefaultOptions());
    public static void OpenLocalFile(string file_name, DisplayOptions? options = null) => Browser.OpenLocalFile(file_name, options ?? DisplayOptions.GetDefaultOptions());
    public static void LoadHTML(string html, DisplayOptions? options = null) => Browser.LoadHTML(html, options ?? DisplayOptions.GetDefaultOptions());
    public static void SetDisplayOptions(DisplayOptions options) => Browser.SetDisplayOptions(options);
    public static void CloseBrowser() => Browser.CloseBrowser();
    public static void ExecuteJS(string js_command) => Browser.ExecuteJS(js_command);
    public static void ClearCache() => Browser.ClearCache();
    public static bool IsInAppBrowserOpened() => Browser.IsInAppBrowserOpened();

    public void OnBrowserJSCallback(string callback) => BrowserJSCallbackEvent?.Invoke(callback);
    public void OnBrowserFinishedLoading(string url) => BrowserFinishedLoadingEvent?.Invoke(url);
    public void OnBrowserStartedLoading(string url) => BrowserStartedLoadingEvent?.Invoke(url);
    public void OnBrowserHttpResponse(string url, string status_code) => BrowserHttpResponseEvent?.Invoke(url, status_code);
    public void OnBrowserFinishedLoadingWithError(string url, string error) => BrowserFinishedLoadingWithErrorEvent?.Invoke(url, error);
    public void OnBrowserClosed() => BrowserClosedEvent?.Invoke();

    /// <summary>Forgets the facade and its browser (tests); the next access creates them again.</summary>
    internal static void ResetStatics()
    {
        lock (create_gate)
        {
            _instance = null;
            browser = null;
        }
    }
}
