/*
 * Drives the in-app browser bridge through its Java class, with pages served by a test HTTP
 * server, packed with the game or given as HTML. Work runs on the bridge's own thread, which
 * reports to BrowserEventRecorder; the page view belongs to the main thread and changes only when
 * the host steps a frame. A test therefore opens a page, waits for an event with Until, and then
 * calls View or steps the host before it looks at the screen. Engine statics and the Java registry
 * outlive a test, so the constructor and Dispose reset them.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.UI;
using Platform.Android.Browser;
using Tests.Shared;

namespace Platform.Tests.Browser;

public sealed class InAppBrowserBridgeTests : IDisposable
{
    readonly EngineHost host;
    readonly InAppBrowserBridge bridge;
    readonly BrowserEventRecorder events = new();
    readonly TestHttpServer server = new();
    readonly JavaClass java;

    /// <summary>
    /// Order matters: statics left by an earlier test are cleared before the host and the bridge
    /// are created, the bridge is registered before its class is used by name, and the recorder is
    /// set as delegate before a test can open a page, so no event is missed.
    /// </summary>
    public InAppBrowserBridgeTests()
    {
        EngineHost.ResetStatics();
        JavaRegistry.Reset();
        Log.writeToStandardError = false;
        host = new EngineHost(new EngineHostOptions());
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        bridge = InAppBrowserBridge.Register();
        java = new JavaClass(InAppBrowserBridge.ClassName);
        java.CallStatic("setDelegate", events);
    }

    /// <summary>
    /// The bridge goes first, while the server and the host it works with still exist. Reachability
    /// is static and some tests switch it off, so it is put back for the next one.
    /// </summary>
    public void Dispose()
    {
        bridge.Dispose();
        server.Dispose();
        host.Dispose();
        JavaRegistry.Reset();
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>Waits until the browser's thread has done everything queued so far. (An await here would
    /// resume through the engine's main-thread context, which only the host's frames pump.)</summary>
    void Idle() => Assert.True(bridge.WhenIdle().Wait(TimeSpan.FromSeconds(20)), "the browser's thread did not settle");

    static JavaObject Options(bool navigation)
    {
        var o = new JavaObject(BrowserDisplayOptions.ClassName);
        o.Set("navigation_enabled", navigation);
        o.Set("input_html_tags_enabled", false);
        return o;
    }

    void Open(string url, bool navigation = false) => java.CallStatic("openURL", url, Options(navigation));

    /// <summary>
    /// Steps one frame before searching, because a load finishes on the browser's thread but
    /// reaches the view on the main thread. Inactive objects are included so that a hidden view is
    /// found as well.
    /// </summary>
    BrowserPageView View()
    {
        host.Step();
        var view = EngineObject.FindObjectOfType<BrowserPageView>(includeInactive: true);
        Assert.True(view != null, "no page view");
        return view!;
    }

    [Fact]
    public void An_online_page_is_fetched_on_the_browser_thread_and_shown_in_the_game_window()
    {
        server.Page("/policy.html", "<html><head><title>Our policy</title></head><body><h1>Privacy</h1><p>We care.</p><a href='/next.html'>Next</a></body></html>");
        string url = server.Url("/policy.html");
        Open(url);
        Assert.True(java.CallStatic<bool>("isInAppBrowserOpened"));
        var got = events.Until("onBrowserFinishedLoading");
        // Until returns what it took from the queue in order of arrival, so this pins the sequence
        // as well as the contents: started, response with status, finished.
        Assert.Equal(new[] { "onBrowserStartedLoading(" + url + ")", "onBrowserHttpResponse(" + url + ", 200)", "onBrowserFinishedLoading(" + url + ")" },
            got.Select(e => e.ToString()));
        Assert.All(got, e => Assert.Equal(bridge.threadId, e.thread));
        Assert.NotEqual(Environment.CurrentManagedThreadId, bridge.threadId);

        var view = View();
        Assert.True(view.sceneObject.activeSelf);
        Assert.Equal("Our policy", view.titleText);
        Assert.Equal(new[] { "Privacy", "We care.", "Next" }, view.shownTexts);
        // Assert.Single hands back the only link, so this line checks both that there is exactly
        // one and that it cannot be pressed.
        Assert.False(Assert.Single(view.links).interactable);

        // Navigation is off: tapping the link stays on the page.
        view.links[0].Press();
        java.CallStatic("closeBrowser");
        events.Until("onBrowserClosed");
        Assert.DoesNotContain("/next.html", server.requests);
        Assert.False(java.CallStatic<bool>("isInAppBrowserOpened"));
        // The closed event comes from the browser's thread, and isInAppBrowserOpened is already
        // false by then, but the view is hidden on the main thread and needs this frame.
        host.Step();
        Assert.False(view.sceneObject.activeSelf);
    }

    [Fact]
    public void With_navigation_a_link_loads_inside_the_view_and_the_close_button_closes_it()
    {
        server.Page("/a.html", "<p>A</p><a href='b.html'>to B</a>").Page("/b.html", "<title>B</title><p>Page B</p>");
        Open(server.Url("/a.html"), navigation: true);
        events.Until("onBrowserFinishedLoading");
        var view = View();
        Assert.True(view.links[0].interactable);
        view.links[0].Press();
        // The first wait has already taken the events of page A from the queue, so this one ends
        // at the finish of page B. The relative "b.html" resolves against /a.html.
        var got = events.Until("onBrowserFinishedLoading");
        Assert.Equal(server.Url("/b.html"), got[^1].args[0]);
        view = View();
        Assert.Equal("B", view.titleText);

        // The button is found by its object name, so renaming it in the view makes Single throw
        // here.
        var close = view.sceneObject.GetComponentsInChildren<Button>().Single(b => b.name == "CloseButton");
        close.Press();
        events.Until("onBrowserClosed");
        host.Step();
        Assert.False(view.sceneObject.activeSelf);
    }

    [Fact]
    public void Display_options_switch_link_navigation_on_an_open_page()
    {
        server.Page("/a.html", "<a href='/b.html'>B</a>");
        Open(server.Url("/a.html"));
        events.Until("onBrowserFinishedLoading");
        java.CallStatic("setDisplayOptions", Options(true));
        // The flag is read straight after the call, with no wait for the browser's thread and no
        // frame; the link's state below needs the frame that View runs.
        Assert.True(bridge.navigationEnabled);
        Assert.True(View().links[0].interactable);
    }

    [Fact]
    public void A_server_error_page_is_shown_and_reported_with_its_status()
    {
        Open(server.Url("/missing"));
        // An HTTP error status still counts as a finished load: the server's page is shown, and
        // the 404 appears only as the second argument of onBrowserHttpResponse.
        var got = events.Until("onBrowserFinishedLoading");
        Assert.Contains(got, e => e.name == "onBrowserHttpResponse" && e.args[1] == "404");
        Assert.Equal("Not found", View().titleText);
    }

    /// <summary>
    /// Each value selects an address in the switch below, and Offline also changes reachability.
    /// PackedEscape is served by the default arm, so a new value needs an arm of its own or it
    /// would load that address.
    /// </summary>
    public enum Failure { Offline, UnknownHost, NoAnswer, Refused, Dropped, Script, PackedMissing, PackedEscape, PackedNul }

    [Theory]
    [InlineData(Failure.Offline, "net::ERR_INTERNET_DISCONNECTED")]
    [InlineData(Failure.UnknownHost, "net::ERR_NAME_NOT_RESOLVED")]
    [InlineData(Failure.NoAnswer, "net::ERR_CONNECTION_TIMED_OUT")]
    [InlineData(Failure.Refused, "net::ERR_CONNECTION_REFUSED")]
    [InlineData(Failure.Dropped, "net::ERR_EMPTY_RESPONSE")]
    [InlineData(Failure.Script, "net::ERR_UNKNOWN_URL_SCHEME")]
    [InlineData(Failure.PackedMissing, "net::ERR_FILE_NOT_FOUND")]
    [InlineData(Failure.PackedEscape, "net::ERR_FILE_NOT_FOUND")]
    [InlineData(Failure.PackedNul, "net::ERR_FILE_NOT_FOUND")]
    public void Failed_loads_report_the_web_view_error_text(Failure failure, string error)
    {
        server.Hold("/hold").Drop("/drop");
        // Shortens the wait for the held address to 300 ms, far below the 20 seconds after which
        // the recorder gives up.
        bridge.timeout = TimeSpan.FromMilliseconds(300);
        // Makes the unknown name fail with HostNotFound without asking a real name server, so the
        // result does not depend on the machine's network; other names are resolved as usual.
        bridge.resolve = (name, _) => name == "policy.unknown.test"
            ? Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound))
            : Dns.GetHostAddressesAsync(name);
        string url = failure switch
        {
            Failure.Offline => server.Url("/page"),
            Failure.UnknownHost => "http://policy.unknown.test/privacy.html",
            Failure.NoAnswer => server.Url("/hold"),
            Failure.Refused => TestHttpServer.ClosedPortUrl(),
            Failure.Dropped => server.Url("/drop"),
            Failure.Script => "javascript:alert(1)",
            Failure.PackedMissing => "file:///android_asset/PrivacyPolicy/none.html",
            Failure.PackedNul => "file:///android_asset/PrivacyPolicy/Privacy%00PolicyNoWifi.html",
            _ => "file:///android_asset/../../../etc/passwd",
        };
        // The address belongs to a running server, so the empty request list at the end shows that
        // an offline load is refused before a connection is made.
        if (failure == Failure.Offline) Application.internetReachability = NetworkReachability.NotReachable;
        Open(url);
        var last = events.Until("onBrowserFinishedLoadingWithError")[^1];
        Assert.Equal(new[] { url, error }, last.args);
        Assert.Equal(bridge.threadId, last.thread);
        var view = View();
        Assert.Equal(error, view.statusText);
        // A failed load leaves the browser open with the error as its status text; closing it
        // remains a separate step.
        Assert.True(java.CallStatic<bool>("isInAppBrowserOpened"));
        if (failure == Failure.Offline) Assert.Empty(server.requests);
    }

    [Fact]
    public void Packed_pages_and_given_html_load_without_the_network()
    {
        // With the network reported as unreachable, both loads can succeed only if they skip the
        // check that makes online pages fail.
        Application.internetReachability = NetworkReachability.NotReachable;
        string url = InAppBrowserBridge.LOCAL_FILE_PREFIX + "PrivacyPolicy/PrivacyPolicyNoWifi.html";
        Open(url, navigation: true);
        Assert.Equal(url, events.Until("onBrowserFinishedLoading")[^1].args[0]);
        var view = View();
        Assert.Equal("Vexa Town Privacy Policy", view.titleText);
        Assert.Contains("For children", view.shownTexts);

        java.CallStatic("loadHTML", "<p onclick='x()'>Hi <script>bad()</script>there</p>", Options(false));
        java.CallStatic("executeJS", "bad()");
        Assert.Equal("about:blank", events.Until("onBrowserFinishedLoading")[^1].args[0]);
        // The script's text is dropped and the words around it join into a single block, "Hi
        // there".
        Assert.Equal(new[] { "Hi there" }, View().shownTexts);
        // The seen list keeps the events taken by both waits, whereas the list Until returns
        // covers one wait only.
        Assert.DoesNotContain(events.seen, e => e.name == "onBrowserJSCallback");
    }

    [Fact]
    public void A_long_page_shows_its_first_2000_blocks_built_a_few_each_frame()
    {
        var html = new System.Text.StringBuilder("<title>Long</title>");
        for (int i = 0; i < 3000; i++) html.Append("<p>paragraph ").Append(i).Append("</p>");
        java.CallStatic("loadHTML", html.ToString(), Options(false));
        events.Until("onBrowserFinishedLoading");
        // Lets the browser's thread finish its queued work first, so that the first frame, run
        // inside View, already finds the page.
        Idle();

        var view = View();
        Assert.Equal("Long", view.titleText);
        Assert.InRange(view.shownTexts.Count(), 1, BrowserPageView.BLOCKS_PER_FRAME);
        int frames = 0;
        while (view.building)
        {
            int before = view.shownTexts.Count();
            host.Step();
            // Each frame must add at least one block, so building cannot stall, and no more than
            // the per-frame limit, so a long page does not hold up the game.
            Assert.InRange(view.shownTexts.Count() - before, 1, BrowserPageView.BLOCKS_PER_FRAME);
            // At most 199 steps follow the frame run by View, so 2001 texts must fit into 200
            // frames. That holds only while BLOCKS_PER_FRAME is 11 or more.
            Assert.True(++frames < 200, "the page never finished building");
        }
        var shown = view.shownTexts.ToArray();
        // Numbering starts at 0, so the 2000 kept blocks end with "paragraph 1999", and the note
        // about the cut follows as one extra text.
        Assert.Equal(BrowserPageView.MAX_BLOCKS + 1, shown.Length);
        Assert.Equal("paragraph 1999", shown[^2]);
        Assert.Equal(BrowserPageView.CUT_NOTE, shown[^1]);
    }

    [Fact]
    public void A_destroyed_page_view_is_made_anew_for_the_next_page()
    {
        server.Page("/a.html", "<title>A</title><p>A</p>").Page("/b.html", "<title>B</title><p>B</p>");
        Open(server.Url("/a.html"));
        events.Until("onBrowserFinishedLoading");
        var first = View();
        // Removes the view's object without telling the bridge, so the next page can be shown only
        // if a missing view is noticed and built again.
        EngineObject.DestroyImmediate(first.sceneObject);

        Open(server.Url("/b.html"));
        events.Until("onBrowserFinishedLoading");
        var second = View();
        Assert.True(second.sceneObject.activeSelf);
        Assert.Equal("B", second.titleText);
    }

    [Fact]
    public void Closing_during_a_load_drops_it_and_reports_closed_once()
    {
        server.Hold("/hold");
        Open(server.Url("/hold"));
        // Waiting for the start makes sure that the load is under way, held by the server, when
        // the close arrives.
        events.Until("onBrowserStartedLoading");
        java.CallStatic("closeBrowser");
        java.CallStatic("closeBrowser");
        events.Until("onBrowserClosed");
        // Until stops at the first closed event. The wait for idle lets the second close be
        // handled too, so an empty queue afterwards proves that neither a second closed event nor
        // a late load result was sent.
        Idle();
        Assert.Equal(0, events.pending);
        Assert.Null(bridge.currentPage);
    }
}
