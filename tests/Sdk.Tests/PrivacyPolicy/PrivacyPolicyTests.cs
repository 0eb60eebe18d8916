/*
 * Runs the policy screen from PrivacyPolicyController.Show through the browser facade and bridge
 * to a page view, with pages served by a local web server. The browser reports from its own
 * thread, so Listen copies its events into a blocking queue and Until takes them out in order on
 * the test's thread. A test sets its configuration, calls Listen, then Show, then waits with Until
 * before asserting. What was requested of the browser is read from the recorded Java calls, and
 * what the user sees from the BrowserPageView. The constructor and Dispose reset the statics these
 * classes share.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Engine;
using Platform.Android.Browser;
using VexaWORKS;
using VexaWORKS.IABrowser;
using Tests.Shared;

namespace Sdk.Tests.PrivacyPolicy;

/// <summary>The policy screen over the desktop browser stand-in and a local web server.</summary>
public sealed class PrivacyPolicyTests : IDisposable
{
    /// <summary>
    /// The page shown when there is no network or when the configured page fails with one of the
    /// network errors tested below.
    /// </summary>
    const string PackedUrl = "file:///android_asset/PrivacyPolicy/PrivacyPolicyNoWifi.html";
    const string PolicyHtml = "<html><head><title>Corvane privacy</title></head><body><h1>Privacy</h1><p>Online text.</p><a href='/more.html'>More</a></body></html>";

    readonly EngineHost host;
    readonly InAppBrowserBridge bridge;
    readonly TestHttpServer server = new();
    readonly BlockingCollection<string> events = new();

    public PrivacyPolicyTests()
    {
        EngineHost.ResetStatics();
        JavaRegistry.Reset();
        VexaInAppBrowser.ResetStatics();
        PrivacyPolicyController.ResetStatics();
        AppConfig.Reset();
        Settings.Reset();
        Log.writeToStandardError = false;
        host = new EngineHost(new EngineHostOptions());
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        bridge = InAppBrowserBridge.Register();
        // Short, so that the request the server holds open under /hold ends in a timeout error
        // long before the 20 seconds that Until allows.
        bridge.timeout = TimeSpan.FromMilliseconds(300);
        // Makes one host name fail in a fixed way without asking a real DNS server; other names
        // are resolved normally.
        bridge.resolve = (name, token) => name == "policy.unknown.test"
            ? Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound))
            : Dns.GetHostAddressesAsync(name, token);
        server.Page("/policy.html", PolicyHtml).Hold("/hold");
    }

    public void Dispose()
    {
        bridge.Dispose();
        server.Dispose();
        VexaInAppBrowser.ResetStatics();
        PrivacyPolicyController.ResetStatics();
        AppConfig.Reset();
        Settings.Reset();
        JavaRegistry.Reset();
        host.Dispose();
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>
    /// Listens to the facade before the page is opened: a packed page can finish on the browser's thread
    /// before a listener attached after the open would hear it.
    /// </summary>
    void Listen()
    {
        var b = VexaInAppBrowser.instance;
        b.BrowserStartedLoadingEvent += u => events.Add("started " + u);
        b.BrowserFinishedLoadingEvent += u => events.Add("finished " + u);
        b.BrowserFinishedLoadingWithErrorEvent += (u, e) => events.Add("error " + u + " " + e);
        b.BrowserClosedEvent += () => events.Add("closed");
    }

    /// <summary>
    /// Takes events until the given line arrives and returns all that were taken, that line
    /// included. Taken events are gone from the queue, so a later call can't wait for one of them
    /// again; callers look in the returned list instead. If nothing arrives for 20 seconds the test
    /// fails and lists what came before.
    /// </summary>
    List<string> Until(string line)
    {
        var got = new List<string>();
        while (true)
        {
            Assert.True(events.TryTake(out var e, TimeSpan.FromSeconds(20)), "no '" + line + "' after " + string.Join("; ", got));
            got.Add(e);
            if (e != line) continue;
            // The policy's own handlers for this line run on the browser's thread too, maybe after ours.
            Idle();
            return got;
        }
    }

    /// <summary>Waits until the browser's thread has done everything queued so far.</summary>
    void Idle() => Assert.True(bridge.WhenIdle().Wait(TimeSpan.FromSeconds(20)), "the browser's thread did not settle");

    /// <summary>
    /// Turns each recorded openURL call into its address and the two option flags it carried, in
    /// call order. The arrays of tuples compare by value, so a test can check the number, order and
    /// content of the opens in one assertion.
    /// </summary>
    static (string url, bool navigation, bool input)[] Opened() =>
        JavaRegistry.CallsTo(InAppBrowserBridge.ClassName, "openURL").Select(c =>
        {
            var o = (BrowserDisplayOptions)((JavaObject)c.args[1]!).implementation!;
            return ((string)c.args[0]!, o.navigation_enabled, o.input_html_tags_enabled);
        }).ToArray();

    /// <summary>
    /// The navigation flag of each setDisplayOptions call, which is how navigation changes after a
    /// page has been opened. An empty result means that the options given at opening still stand.
    /// </summary>
    static bool[] DisplayOptionsSet() =>
        JavaRegistry.CallsTo(InAppBrowserBridge.ClassName, "setDisplayOptions").Select(c => ((BrowserDisplayOptions)((JavaObject)c.args[0]!).implementation!).navigation_enabled).ToArray();

    /// <summary>
    /// Steps one frame first, so that work the browser left for the main thread reaches the view.
    /// Inactive objects are included in the search.
    /// </summary>
    BrowserPageView View()
    {
        host.Step();
        var view = EngineObject.FindObjectOfType<BrowserPageView>(includeInactive: true);
        Assert.True(view != null, "no page view");
        return view!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Online_the_configured_page_is_shown_and_navigation_follows_the_configuration(bool allowNavigation)
    {
        string url = server.Url("/policy.html");
        AppConfig.settings = new AppConfigSettings { privacy_policy_link = url, allow_webview_navigation = allowNavigation };
        Listen();
        PrivacyPolicyController.Show();
        Until("finished " + url);
        Idle();

        // The configured page opens with navigation off in both cases; the configured value
        // follows in a single setDisplayOptions call, even when it is false.
        Assert.Equal(new[] { (url, false, false) }, Opened());
        Assert.Equal(new[] { allowNavigation }, DisplayOptionsSet());
        var view = View();
        Assert.Equal("Corvane privacy", view.titleText);
        Assert.Equal(allowNavigation, view.links[0].interactable);
        Assert.True(PrivacyPolicyController.state);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_configured_link_the_account_default_is_opened(bool documentAllowsNavigation)
    {
        // No document: navigation stays off. A document with an empty link and navigation allowed: it is switched on.
        if (documentAllowsNavigation) AppConfig.settings = new AppConfigSettings { privacy_policy_link = "", allow_webview_navigation = true };
        AppConfig.account = AppConfig.ACCOUNT_CORVANE;
        Settings.Set(PrivacyPolicyController.SETTING_URL_CORVANE, server.Url("/policy.html"));
        // Points the other account's setting at a different address, so that picking the wrong
        // account would show up in the opened address.
        Settings.Set(PrivacyPolicyController.SETTING_URL_VEXAWORKS, server.Url("/wrong.html"));
        Listen();
        PrivacyPolicyController.Show();
        Until("finished " + server.Url("/policy.html"));
        Idle();
        Assert.Equal(new[] { (server.Url("/policy.html"), false, false) }, Opened());
        Assert.Equal(new[] { documentAllowsNavigation }, DisplayOptionsSet());

        // An account number without an address of its own falls back to the VEXAWORKS setting, and
        // once the settings are cleared to the built-in default.
        AppConfig.account = 99;
        Assert.Equal(server.Url("/wrong.html"), PrivacyPolicyController.PolicyUrl);
        Settings.Reset();
        Assert.Equal(PrivacyPolicyController.DEFAULT_URL_VEXAWORKS, PrivacyPolicyController.PolicyUrl);
    }

    [Fact]
    public void Offline_the_packed_page_opens_with_navigation_allowed()
    {
        Application.internetReachability = NetworkReachability.NotReachable;
        Listen();
        PrivacyPolicyController.Show();
        Until("finished " + PackedUrl);
        Assert.Equal(new[] { (PackedUrl, true, false) }, Opened());
        // Offline, the controller goes straight to the packed page and does not try the server
        // first.
        Assert.Empty(server.requests);
        Assert.Empty(DisplayOptionsSet());
        var view = View();
        Assert.Equal("Vexa Town Privacy Policy", view.titleText);
        Assert.Contains("For children", view.shownTexts);
    }

    /// <summary>
    /// Each row is a failure where no server answers: an unknown name, a request that is never
    /// answered and a refused connection. Attribute arguments must be constants, so the last two
    /// rows carry a path or a label that is turned into a real address at run time, when the port
    /// is known.
    /// </summary>
    [Theory]
    [InlineData("http://policy.unknown.test/privacy.html", "net::ERR_NAME_NOT_RESOLVED")]
    [InlineData("/hold", "net::ERR_CONNECTION_TIMED_OUT")]
    [InlineData("closed loopback port", "net::ERR_CONNECTION_REFUSED")] // the local dev server is not running
    public void A_network_error_replaces_the_page_by_the_packed_one_and_keeps_one_view(string link, string error)
    {
        if (link.StartsWith('/')) link = server.Url(link);
        if (link == "closed loopback port") link = TestHttpServer.ClosedPortUrl();
        AppConfig.settings = new AppConfigSettings { privacy_policy_link = link, allow_webview_navigation = true };
        Listen();
        PrivacyPolicyController.Show();
        var got = Until("finished " + PackedUrl);
        Assert.Contains("error " + link + " " + error, got);
        // The failed page's closed event may arrive before or after the packed page finishes. If
        // Until has already taken it, waiting again would run into the time limit.
        if (!got.Contains("closed")) Until("closed");
        Idle();

        Assert.Equal(new[] { (link, false, false), (PackedUrl, true, false) }, Opened());
        Assert.Single(JavaRegistry.CallsTo(InAppBrowserBridge.ClassName, "closeBrowser"));
        // The configuration allows navigation, but that is applied only for a configured page that
        // loads. The packed page has navigation from its opening options.
        Assert.Empty(DisplayOptionsSet());
        // The failed page's closed report came while the packed page was open: still one policy view.
        Assert.True(PrivacyPolicyController.state);
        PrivacyPolicyController.Show();
        // Show does nothing while a policy view is open, so the count stays at two: the failed
        // link and the packed page.
        Assert.Equal(2, Opened().Length);
        Assert.Equal("Vexa Town Privacy Policy", View().titleText);

        // The user closes it; the next Show opens a new view.
        View().sceneObject.GetComponentsInChildren<Engine.UI.Button>().Single(b => b.name == "CloseButton").Press();
        // Until also waits for the browser's thread to settle, so the controller has handled the
        // close before its state is read.
        Until("closed");
        Assert.False(PrivacyPolicyController.state);
        PrivacyPolicyController.Show();
        Assert.Equal(3, Opened().Length);
    }

    [Fact]
    public void Other_load_errors_leave_the_failed_page_in_the_view()
    {
        // A host that took the connection and dropped it is there: its error stays in the view.
        server.Drop("/drop");
        string link = server.Url("/drop");
        AppConfig.settings = new AppConfigSettings { privacy_policy_link = link };
        Listen();
        PrivacyPolicyController.Show();
        Until("error " + link + " net::ERR_EMPTY_RESPONSE");
        Idle();
        Assert.Single(Opened());
        // No closeBrowser call and a single open show that the packed page did not step in, unlike
        // for the network errors above.
        Assert.Empty(JavaRegistry.CallsTo(InAppBrowserBridge.ClassName, "closeBrowser"));
        Assert.Equal("net::ERR_EMPTY_RESPONSE", View().statusText);
        Assert.True(PrivacyPolicyController.state);
    }

    [Fact]
    public void Two_shows_in_a_row_open_one_view_and_a_closed_view_can_be_opened_again()
    {
        Application.internetReachability = NetworkReachability.NotReachable;
        Listen();
        PrivacyPolicyController.Show();
        PrivacyPolicyController.Show();
        Until("finished " + PackedUrl);
        // The second Show came before the page had finished, so the view counts as open from the
        // first call on and not from the load.
        Assert.Single(Opened());
        VexaInAppBrowser.CloseBrowser();
        Until("closed");
        // The state is cleared by the closed event, not by the load, and this is what lets the
        // next Show open a view again.
        Assert.False(PrivacyPolicyController.state);
        PrivacyPolicyController.Show();
        Until("finished " + PackedUrl);
        Assert.Equal(2, Opened().Length);
        // Each handler is attached once however often Show ran.
        VexaInAppBrowser.CloseBrowser();
        Until("closed");
        Idle();
        Assert.False(PrivacyPolicyController.state);
    }
}
