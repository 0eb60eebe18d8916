using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using Engine;

namespace Platform.Android.Browser;

/// <summary>
/// The desktop's stand-in of the maker's Android in-app browser, the Java class
/// "com.vexaworks.inappbrowser.engine.EngineBridge". Pages are fetched with a real HTTP client and
/// read into title, text and links for a page view inside the game window; nothing on a page is
/// run and no link ever leaves the game. Loads and the six listener events run on the browser's own
/// thread, as on the device; the page view is touched only on the main thread.
/// </summary>
public sealed class InAppBrowserBridge : IDisposable
{
    public const string ClassName = "com.vexaworks.inappbrowser.engine.EngineBridge";
    public const string LOCAL_FILE_PREFIX = "file:///android_asset/";
    public const string BLANK_URL = "about:blank";
    /// <summary>Bodies are read up to this many bytes.</summary>
    public const int MAX_BODY_BYTES = 4 * 1024 * 1024;

    /// <summary>The registered bridge, if any.</summary>
    public static InAppBrowserBridge? current { get; private set; }

    readonly object gate = new();
    readonly BlockingCollection<Action> work = new();
    readonly Thread thread;
    readonly HttpClient http;
    JavaProxy? listener;
    bool opened;
    BrowserDisplayOptions options = new();
    int generation;
    CancellationTokenSource? loadCancel;
    BrowserPage? page;
    bool disposed;

    /// <summary>How long a host may take to answer before the load fails as timed out.</summary>
    internal TimeSpan timeout = TimeSpan.FromSeconds(15);

    /// <summary>Name resolution of the HTTP client (tests replace it).</summary>
    internal Func<string, CancellationToken, Task<IPAddress[]>> resolve = (host, token) => Dns.GetHostAddressesAsync(host, token);

    /// <summary>Makes the view on first use, on the main thread (tests replace it).</summary>
    internal Func<InAppBrowserBridge, IBrowserView> viewFactory = bridge => BrowserPageView.Create(bridge);
    IBrowserView? view;

    /// <summary>The managed id of the browser's own thread.</summary>
    public int threadId => thread.ManagedThreadId;

    /// <summary>The page now shown (or failed), or null while loading or closed.</summary>
    public BrowserPage? currentPage { get { lock (gate) return page; } }

    public bool navigationEnabled { get { lock (gate) return options.navigation_enabled; } }

    /// <summary>Registers a new bridge and the options class with the Java side (replacing an earlier bridge);
    /// the engine's static reset stops it.</summary>
    public static InAppBrowserBridge Register()
    {
        current?.Dispose();
        var bridge = new InAppBrowserBridge();
        JavaRegistry.Register(ClassName, null, bridge);
        JavaRegistry.Register(BrowserDisplayOptions.ClassName, _ => new BrowserDisplayOptions());
        current = bridge;
        EngineHost.RegisterStaticReset(ResetCurrent);
        return bridge;
    }

    static void ResetCurrent() => current?.Dispose();

    InAppBrowserBridge()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 10,
            UseCookies = false,
            // Direct connections, so that the errors are the browser's own (a name that does not
            // resolve is reported as such, not as a proxy's answer).
            UseProxy = false,
            ConnectCallback = ConnectAsync,
        };
        http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MAX_BODY_BYTES };
        http.DefaultRequestHeaders.UserAgent.ParseAdd("VexaTown-InAppBrowser/1.0");
        thread = new Thread(RunThread) { IsBackground = true, Name = "InAppBrowser" };
        thread.Start();
    }

    // ---- The Java class's static methods ----

    public void setDelegate(JavaProxy @delegate)
    {
        lock (gate) listener = @delegate;
    }

    public void openURL(string url, JavaObject displayOptions) => Open(url ?? "", null, Read(displayOptions));

    public void loadHTML(string html, JavaObject displayOptions) => Open(BLANK_URL, html ?? "", Read(displayOptions));

    public void closeBrowser()
    {
        lock (gate)
        {
            if (!opened) return;
            opened = false;
            generation++;
            loadCancel?.Cancel();
            loadCancel = null;
            page = null;
        }
        PostToView(v => v.Close());
        Enqueue(() => Report("onBrowserClosed"));
    }

    /// <summary>Pages never run scripts here, so a script command has nothing to run in.</summary>
    public void executeJS(string jsCommand) { }

    /// <summary>Nothing is cached between loads.</summary>
    public void clearCache() { }

    public void setDisplayOptions(JavaObject displayOptions)
    {
        var o = Read(displayOptions);
        lock (gate) options = o;
        PostToView(v => v.SetNavigationEnabled(o.navigation_enabled));
    }

    public bool isInAppBrowserOpened()
    {
        lock (gate) return opened;
    }

    // ---- From the page view (main thread) ----

    /// <summary>A tap on a link: followed inside the view when navigation is allowed, else ignored.</summary>
    public void FollowLink(string href)
    {
        BrowserDisplayOptions o;
        lock (gate)
        {
            if (!opened || !options.navigation_enabled) return;
            o = options;
        }
        var target = HtmlTextExtractor.Resolve(null, href);
        if (target != null) Open(target, null, o);
    }

    /// <summary>The view's close button.</summary>
    public void CloseFromView() => closeBrowser();

    // ---- Loading ----

    static BrowserDisplayOptions Read(JavaObject? displayOptions) =>
        displayOptions?.implementation is BrowserDisplayOptions o
            ? new BrowserDisplayOptions { navigation_enabled = o.navigation_enabled, input_html_tags_enabled = o.input_html_tags_enabled }
            : new BrowserDisplayOptions();

    void Open(string url, string? html, BrowserDisplayOptions o)
    {
        int gen;
        CancellationToken token;
        lock (gate)
        {
            if (disposed) return;
            opened = true;
            options = o;
            page = null;
            gen = ++generation;
            loadCancel?.Cancel();
            loadCancel = new CancellationTokenSource();
            token = loadCancel.Token;
        }
        PostToView(v => v.ShowLoading(url));
        Enqueue(() => Load(gen, url, html, token));
    }

    bool IsCurrent(int gen)
    {
        lock (gate) return gen == generation && opened;
    }

    void Load(int gen, string url, string? html, CancellationToken token)
    {
        if (!IsCurrent(gen)) return;
        Report("onBrowserStartedLoading", url);
        string? error = null;
        BrowserPage? loaded = null;
        if (html != null) loaded = HtmlTextExtractor.Extract(html, url);
        else if (url.StartsWith(LOCAL_FILE_PREFIX, StringComparison.Ordinal)) loaded = LoadPacked(url, out error);
        else if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) error = BrowserErrors.INVALID_URL;
        else if (uri.Scheme is not ("http" or "https")) error = BrowserErrors.UNKNOWN_URL_SCHEME;
        else if (Application.internetReachability == NetworkReachability.NotReachable) error = BrowserErrors.INTERNET_DISCONNECTED;
        else
        {
            loaded = Fetch(gen, uri, token, out error, out bool stale);
            if (stale) return;
        }

        // A page that could not be read arrives as its error page and is reported as a failed load.
        if (loaded != null && loaded.error != null) (error, loaded) = (loaded.error, null);
        var shown = loaded ?? BrowserPage.ErrorPage(url, error ?? BrowserErrors.FAILED);
        bool navigation;
        lock (gate)
        {
            if (gen != generation || !opened) return;
            page = shown;
            navigation = options.navigation_enabled;
        }
        PostToView(v => v.ShowPage(shown, navigation));
        if (loaded != null) Report("onBrowserFinishedLoading", url);
        else Report("onBrowserFinishedLoadingWithError", url, error ?? BrowserErrors.FAILED);
    }

    static BrowserPage? LoadPacked(string url, out string? error)
    {
        error = null;
        string path = Uri.UnescapeDataString(url[LOCAL_FILE_PREFIX.Length..].Split('?', '#')[0]);
        // Only files inside the packed assets: no rooted paths, no way up.
        var segments = path.Split('/', '\\');
        if (path.Length == 0 || Path.IsPathRooted(path) || segments.Any(s => s is ".." or "." or "") || path.Contains(':'))
        {
            error = BrowserErrors.FILE_NOT_FOUND;
            return null;
        }
        var text = Resources.LoadText(path);
        if (text == null)
        {
            error = BrowserErrors.FILE_NOT_FOUND;
            return null;
        }
        return HtmlTextExtractor.Extract(text, url);
    }

    BrowserPage? Fetch(int gen, Uri uri, CancellationToken token, out string? error, out bool stale)
    {
        error = null;
        stale = false;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
        limit.CancelAfter(timeout);
        var outcome = Application.BeginRequest();
        try
        {
            using var response = http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).GetAwaiter().GetResult();
            outcome.Answered();
            if (!IsCurrent(gen)) { stale = true; return null; }
            Report("onBrowserHttpResponse", uri.OriginalString, ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture));
            var body = response.Content.ReadAsStringAsync(limit.Token).GetAwaiter().GetResult();
            var media = response.Content.Headers.ContentType?.MediaType ?? "text/html";
            string finalUrl = response.RequestMessage?.RequestUri?.AbsoluteUri ?? uri.AbsoluteUri;
            if (media.Contains("html", StringComparison.OrdinalIgnoreCase)) return HtmlTextExtractor.Extract(body, finalUrl);
            if (media.StartsWith("text/", StringComparison.OrdinalIgnoreCase))
                return new BrowserPage(finalUrl, uri.Host, body.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0)
                    .Select(l => new PageBlock(PageBlockKind.Paragraph, l)).ToArray());
            return new BrowserPage(finalUrl, uri.Host, new[] { new PageBlock(PageBlockKind.Paragraph, "This file can't be shown here.") });
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            stale = true;
            return null;
        }
        catch (OperationCanceledException)
        {
            error = BrowserErrors.CONNECTION_TIMED_OUT;
            outcome.NoAnswer();
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException or InvalidOperationException)
        {
            error = BrowserErrors.For(e);
            if (e is HttpRequestException or SocketException) outcome.NoAnswer();
            return null;
        }
    }

    async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        IPAddress[] addresses;
        try { addresses = await resolve(context.DnsEndPoint.Host, token).ConfigureAwait(false); }
        catch (SocketException e) { throw new HttpRequestException(HttpRequestError.NameResolutionError, e.Message, e); }
        if (addresses.Length == 0) throw new HttpRequestException(HttpRequestError.NameResolutionError, "no address for " + context.DnsEndPoint.Host);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(addresses, context.DnsEndPoint.Port, token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    // ---- Threads ----

    void RunThread()
    {
        foreach (var item in work.GetConsumingEnumerable())
        {
            try { item(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    void Enqueue(Action item)
    {
        try { work.Add(item); }
        catch (InvalidOperationException) { } // disposed
    }

    /// <summary>Calls the listener on the browser's thread; a failing handler is logged and the browser goes on.</summary>
    void Report(string method, params object?[] args)
    {
        JavaProxy? target;
        lock (gate) target = listener;
        if (target == null) return;
        try { target.Invoke(method, args); }
        catch (Exception e) { Log.Exception(e); }
    }

    void PostToView(Action<IBrowserView> action) => MainThread.Post(() =>
    {
        lock (gate)
            if (disposed) return;
        // The view is a scene object: once destroyed (an engine reset, a scene's clean-up) a new one is made.
        if (view == null || view is EngineObject shown && shown == null) view = viewFactory(this);
        action(view);
    });

    /// <summary>Runs <paramref name="action"/> after every load and event queued so far (tests).</summary>
    internal Task WhenIdle()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() => done.SetResult());
        return done.Task;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            opened = false;
            loadCancel?.Cancel();
        }
        work.CompleteAdding();
        http.Dispose();
        if (ReferenceEquals(current, this)) current = null;
    }
}
