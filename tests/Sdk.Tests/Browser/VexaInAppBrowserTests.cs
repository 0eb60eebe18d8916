/*
 * Tests the in-app browser against a recorded Java side, with no device involved. RegisterFake
 * maps the bridge and options class names to FakeBridge and FakeOptions; the calls made by
 * VexaInAppBrowser are then read back from JavaRegistry. Events travel the other way: the proxy
 * handed to setDelegate is invoked as Java would do it, and the browser's C# events must fire. The
 * browser, the registry and the fake all hold static state, so the constructor clears them before
 * each test.
 */
using Engine;
using VexaWORKS.IABrowser;

namespace Sdk.Tests.Browser;

/// <summary>A recording Java side for the bridge class and the options class.</summary>
public sealed class FakeBridge
{
    /// <summary>
    /// Filled by setDelegate when the browser first connects to the bridge; tests use it to play
    /// the Java side's events.
    /// </summary>
    public static JavaProxy? listener;
    public static bool opened;
    /// <summary>
    /// The method names keep their Java spelling because the bridge is called by member name;
    /// renaming one breaks the lookup.
    /// </summary>
    public static void setDelegate(JavaProxy d) => listener = d;
    /// <summary>
    /// Arguments are ignored here since JavaRegistry records them; the only state the fake needs is
    /// the opened flag that isInAppBrowserOpened returns.
    /// </summary>
    public static void openURL(string url, JavaObject options) => opened = true;
    public static void loadHTML(string html, JavaObject options) { }
    public static void closeBrowser() => opened = false;
    public static void executeJS(string js) { }
    public static void clearCache() { }
    public static void setDisplayOptions(JavaObject options) { }
    public static bool isInAppBrowserOpened() => opened;
}

/// <summary>
/// Takes the place of the Java options class; its fields have to match the member names that
/// DisplayOptions sets.
/// </summary>
public sealed class FakeOptions
{
    public bool navigation_enabled;
    public bool input_html_tags_enabled;
}

public sealed class VexaInAppBrowserTests : IDisposable
{
    readonly EngineHost host;
    readonly List<string> errors = new();

    public VexaInAppBrowserTests()
    {
        // The static state is cleared before the host is built, so nothing from an earlier test,
        // such as an old browser instance with its delegate, is carried over.
        EngineHost.ResetStatics();
        JavaRegistry.Reset();
        VexaInAppBrowser.ResetStatics();
        FakeBridge.listener = null;
        FakeBridge.opened = false;
        Log.writeToStandardError = false;
        // Subscribed before the host is created, so errors logged during its start are collected
        // too.
        Log.messageReceived += OnLog;
        host = new EngineHost(new EngineHostOptions());
    }

    void OnLog(string message, string stack, LogType type)
    {
        // Keeps errors and exceptions only; warnings and plain lines do not count against a test.
        if (type is LogType.Error or LogType.Exception) errors.Add(message);
    }

    public void Dispose()
    {
        // The log handler is static and would keep this finished test object alive, still
        // collecting messages, if it were not removed.
        Log.messageReceived -= OnLog;
        VexaInAppBrowser.ResetStatics();
        JavaRegistry.Reset();
        host.Dispose();
    }

    /// <summary>
    /// Called by each test that wants the library present. Leaving it out is how the last test
    /// simulates an app without the browser library.
    /// </summary>
    static void RegisterFake()
    {
        JavaRegistry.Register(VexaInAppBrowserAndroid.ANDROID_BRIDGE_CLASS, typeof(FakeBridge));
        JavaRegistry.Register<FakeOptions>(DisplayOptions.JAVA_CLASS);
    }

    /// <summary>
    /// Returns the static calls in the order they were made, each with a copied argument array,
    /// leaving out other kinds of access such as object creation.
    /// </summary>
    static (string member, object?[] args)[] BridgeCalls() =>
        JavaRegistry.CallsTo(VexaInAppBrowserAndroid.ANDROID_BRIDGE_CLASS).Where(c => c.kind == JavaCallKind.CallStatic).Select(c => (c.member, c.args.ToArray())).ToArray();

    /// <summary>
    /// Unwraps the fake behind a Java object argument; a null argument or another implementation
    /// type throws and fails the test.
    /// </summary>
    static FakeOptions OptionsOf(object? arg) => (FakeOptions)((JavaObject)arg!).implementation!;

    [Fact]
    public void Operations_call_the_bridge_class_by_name_with_fresh_options_objects()
    {
        RegisterFake();
        VexaInAppBrowser.OpenLocalFile("PrivacyPolicy/PrivacyPolicyNoWifi.html", new DisplayOptions(true, false));
        // No options are passed, yet the bridge still receives an options object, with both flags
        // false.
        VexaInAppBrowser.OpenURL("https://a.example/");
        VexaInAppBrowser.LoadHTML("<p>x</p>", new DisplayOptions(false, true));
        VexaInAppBrowser.SetDisplayOptions(new DisplayOptions(true, true));
        VexaInAppBrowser.ExecuteJS("f()");
        VexaInAppBrowser.ClearCache();
        Assert.True(VexaInAppBrowser.IsInAppBrowserOpened());
        VexaInAppBrowser.CloseBrowser();
        Assert.False(VexaInAppBrowser.IsInAppBrowserOpened());

        var calls = BridgeCalls();
        // setDelegate comes first because the first operation creates the browser and registers
        // its listener. That shifts the indexes below by one: calls[1] is the local file, calls[2]
        // the plain URL and calls[5] the script.
        Assert.Equal(new[] { "setDelegate", "openURL", "openURL", "loadHTML", "setDisplayOptions", "executeJS", "clearCache", "isInAppBrowserOpened", "closeBrowser", "isInAppBrowserOpened" },
            calls.Select(c => c.member));
        Assert.Equal("file:///android_asset/PrivacyPolicy/PrivacyPolicyNoWifi.html", calls[1].args[0]);
        Assert.Equal((true, false), (OptionsOf(calls[1].args[1]).navigation_enabled, OptionsOf(calls[1].args[1]).input_html_tags_enabled));
        Assert.Equal((false, false), (OptionsOf(calls[2].args[1]).navigation_enabled, OptionsOf(calls[2].args[1]).input_html_tags_enabled));
        Assert.Equal((false, true), (OptionsOf(calls[3].args[1]).navigation_enabled, OptionsOf(calls[3].args[1]).input_html_tags_enabled));
        // Two calls must not share one Java object, or a later change of options would show up in
        // an earlier call.
        Assert.NotSame(calls[1].args[1], calls[2].args[1]);
        Assert.Equal(new object?[] { "f()" }, calls[5].args);
    }

    [Fact]
    public void Java_events_reach_the_callbacks_and_events_without_handlers_are_dropped()
    {
        RegisterFake();
        // Reading instance is what creates the browser and hands its listener to the fake, so it
        // has to precede the use of FakeBridge.listener.
        var browser = VexaInAppBrowser.instance;
        var proxy = FakeBridge.listener!;
        Assert.Equal("com.vexaworks.inappbrowser.engine.IVexaBrowserEventListener", proxy.javaInterface);

        foreach (var (method, args) in Events()) proxy.Invoke(method, args); // nobody listens yet

        var got = new List<string>();
        browser.BrowserJSCallbackEvent += s => got.Add("js " + s);
        browser.BrowserFinishedLoadingEvent += u => got.Add("finished " + u);
        browser.BrowserStartedLoadingEvent += u => got.Add("started " + u);
        browser.BrowserHttpResponseEvent += (u, c) => got.Add("http " + u + " " + c);
        browser.BrowserFinishedLoadingWithErrorEvent += (u, e) => got.Add("error " + u + " " + e);
        Action closed = () => got.Add("closed");
        browser.BrowserClosedEvent += closed;
        Action never = () => got.Add("never");
        // Removing a handler that was never added must leave the list as it was, with closed still
        // in it.
        browser.BrowserClosedEvent -= never;

        // Events are raised from a second thread, as a Java callback may be. No frame is stepped
        // before the check, so the handlers must have run by the time the thread ends; Join also
        // makes the unsynchronised list readable here.
        var worker = new Thread(() => { foreach (var (method, args) in Events()) proxy.Invoke(method, args); });
        worker.Start();
        worker.Join();
        Assert.Equal(new[] { "js cb", "finished u1", "started u2", "http u3 200", "error u4 net::ERR_FAILED", "closed" }, got);
        Assert.Empty(errors);
    }

    /// <summary>
    /// One entry for each listener method, in the order the test expects the results. The HTTP
    /// status travels as text, and the closed event has no arguments.
    /// </summary>
    static IEnumerable<(string, object?[])> Events() => new (string, object?[])[]
    {
        ("onBrowserJSCallback", new object?[] { "cb" }),
        ("onBrowserFinishedLoading", new object?[] { "u1" }),
        ("onBrowserStartedLoading", new object?[] { "u2" }),
        ("onBrowserHttpResponse", new object?[] { "u3", "200" }),
        ("onBrowserFinishedLoadingWithError", new object?[] { "u4", "net::ERR_FAILED" }),
        ("onBrowserClosed", Array.Empty<object?>()),
    };

    [Fact]
    public void Handlers_added_and_removed_from_many_threads_are_all_kept_or_gone()
    {
        RegisterFake();
        var browser = VexaInAppBrowser.instance;
        int count = 0;
        var handlers = Enumerable.Range(0, 400).Select(_ => (Action)(() => Interlocked.Increment(ref count))).ToArray();
        // With an unsynchronised add, two threads could start from the same handler list and one
        // addition would be lost, leaving the count below 400.
        Parallel.For(0, handlers.Length, i => browser.BrowserClosedEvent += handlers[i]);
        browser.OnBrowserClosed();
        Assert.Equal(400, count);
        // Index i * 2 runs from 0 to 398, so 200 of the 400 are removed. The handlers all do the
        // same thing, so the test checks how many remain, not which ones.
        Parallel.For(0, 200, i => browser.BrowserClosedEvent -= handlers[i * 2]);
        // Cleared so the second raise is counted on its own and not on top of the first 400.
        count = 0;
        browser.OnBrowserClosed();
        Assert.Equal(200, count);
    }

    [Fact]
    public void Without_the_browser_library_the_operations_do_nothing()
    {
        // Nothing is registered in this test, so the class lookup fails. The operations must log
        // that error and return instead of throwing.
        VexaInAppBrowser.OpenURL("https://a.example/");
        VexaInAppBrowser.CloseBrowser();
        Assert.False(VexaInAppBrowser.IsInAppBrowserOpened());
        Assert.Contains(errors, e => e.Contains("java.lang.ClassNotFoundException: com.vexaworks.inappbrowser.engine.EngineBridge"));
        Assert.False(new VexaInAppBrowserDummy().IsInAppBrowserOpened());
    }
}
